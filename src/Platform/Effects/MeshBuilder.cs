using System.Numerics;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>
/// Builds run-time meshes for ground markings, area fills and radial progress: flat quads, discs
/// and rings with a fill angle, quad strips and extruded outlines. Flat shapes lie in the XZ
/// plane and face up (+Y). Passing the previous mesh as <c>reuse</c> refills its arrays when the
/// sizes match (a disc or ring keeps its sizes for every fill angle), so an animated fill does
/// not allocate; the mesh's version is bumped either way.
/// </summary>
public static class MeshBuilder
{
    /// <summary>A flat rectangle centred on the origin.</summary>
    public static Mesh Quad(float width, float depth, Mesh? reuse = null, Color? color = null)
    {
        var m = Prepare(reuse, 4, 6, color);
        float x = width * 0.5f, z = depth * 0.5f;
        m.Vertices[0] = new Vector3(-x, 0f, -z);
        m.Vertices[1] = new Vector3(-x, 0f, z);
        m.Vertices[2] = new Vector3(x, 0f, z);
        m.Vertices[3] = new Vector3(x, 0f, -z);
        SetQuad(m.Indices, 0, 0, 1, 2, 3);
        FillNormals(m, Vector3.UnitY);
        m.MarkChanged();
        return m;
    }

    /// <summary>
    /// A disc (or, with <paramref name="innerRadius"/> &gt; 0, a ring) covering
    /// <paramref name="fillAngle"/> degrees from local +Z turning towards +X (clockwise seen
    /// from above). The vertex count depends only on <paramref name="segments"/>.
    /// </summary>
    public static Mesh Disc(float radius, int segments = 48, float fillAngle = 360f, float innerRadius = 0f, Mesh? reuse = null, Color? color = null)
    {
        segments = Math.Max(3, segments);
        var fill = MathUtil.Deg2Rad * Math.Clamp(fillAngle, 0f, 360f);
        var ring = innerRadius > 0f;
        var vertexCount = ring ? 2 * (segments + 1) : segments + 2;
        var m = Prepare(reuse, vertexCount, segments * (ring ? 6 : 3), color);
        var v = m.Vertices;
        var idx = m.Indices;
        if (!ring)
        {
            v[0] = Vector3.Zero;
        }

        for (var k = 0; k <= segments; k++)
        {
            var (sin, cos) = MathF.SinCos(fill * k / segments);
            var dir = new Vector3(sin, 0f, cos);
            if (ring)
            {
                v[2 * k] = dir * innerRadius;
                v[2 * k + 1] = dir * radius;
            }
            else
            {
                v[k + 1] = dir * radius;
            }
        }

        for (var k = 0; k < segments; k++)
        {
            if (ring)
            {
                int inner = 2 * k, outer = 2 * k + 1, nextInner = 2 * k + 2, nextOuter = 2 * k + 3;
                SetQuad(idx, k * 6, inner, outer, nextOuter, nextInner);
            }
            else
            {
                idx[k * 3] = 0;
                idx[k * 3 + 1] = k + 1;
                idx[k * 3 + 2] = k + 2;
            }
        }

        FillNormals(m, Vector3.UnitY);
        m.MarkChanged();
        return m;
    }

    /// <summary>
    /// A strip of quads between two rails of points (a road, a ribbon, a sweep). Seen with
    /// <paramref name="left"/> on the left of the direction of travel, the strip faces the
    /// viewer's up side.
    /// </summary>
    public static Mesh QuadStrip(ReadOnlySpan<Vector3> left, ReadOnlySpan<Vector3> right, Mesh? reuse = null, Color? color = null)
    {
        if (left.Length != right.Length)
        {
            throw new ArgumentException("both rails need the same number of points", nameof(right));
        }

        var n = left.Length;
        var quads = Math.Max(0, n - 1);
        var m = Prepare(reuse, 2 * n, quads * 6, color);
        for (var i = 0; i < n; i++)
        {
            m.Vertices[2 * i] = left[i];
            m.Vertices[2 * i + 1] = right[i];
        }

        for (var i = 0; i < quads; i++)
        {
            SetQuad(m.Indices, i * 6, 2 * i, 2 * i + 2, 2 * i + 3, 2 * i + 1);
        }

        SmoothNormals(m);
        m.MarkChanged();
        return m;
    }

    /// <summary>
    /// A prism: the outline (x, z points, either winding, convex or not) raised to
    /// <paramref name="height"/>, with outward walls and an optional top cap. Walls get their own
    /// vertices so edges stay sharp.
    /// </summary>
    public static Mesh Extrude(ReadOnlySpan<Vector2> outline, float height, bool capTop = true, Mesh? reuse = null, Color? color = null)
    {
        var n = outline.Length;
        if (n < 3)
        {
            throw new ArgumentException("an outline needs at least three points", nameof(outline));
        }

        var clockwise = SignedArea(outline) < 0f;
        var capTriangles = capTop ? n - 2 : 0;
        var m = Prepare(reuse, n * 4 + (capTop ? n : 0), n * 6 + capTriangles * 3, color);
        var v = m.Vertices;
        var normals = m.Normals;
        var idx = m.Indices;
        for (var i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            var edge = b - a;
            var outward = Vector3.Normalize(clockwise ? new Vector3(-edge.Y, 0f, edge.X) : new Vector3(edge.Y, 0f, -edge.X));
            var baseIndex = i * 4;
            v[baseIndex] = new Vector3(a.X, 0f, a.Y);
            v[baseIndex + 1] = new Vector3(a.X, height, a.Y);
            v[baseIndex + 2] = new Vector3(b.X, height, b.Y);
            v[baseIndex + 3] = new Vector3(b.X, 0f, b.Y);
            for (var k = 0; k < 4; k++)
            {
                normals[baseIndex + k] = outward;
            }

            AddFacing(idx, i * 6, v, baseIndex, baseIndex + 1, baseIndex + 2, outward);
            AddFacing(idx, i * 6 + 3, v, baseIndex, baseIndex + 2, baseIndex + 3, outward);
        }

        if (capTop)
        {
            var top = n * 4;
            for (var i = 0; i < n; i++)
            {
                v[top + i] = new Vector3(outline[i].X, height, outline[i].Y);
                normals[top + i] = Vector3.UnitY;
            }

            Triangulate(outline, clockwise, idx, n * 6, top, v);
        }

        m.MarkChanged();
        return m;
    }

    private static Mesh Prepare(Mesh? reuse, int vertexCount, int indexCount, Color? color)
    {
        var m = reuse ?? new Mesh();
        if (m.Vertices.Length != vertexCount)
        {
            m.Vertices = new Vector3[vertexCount];
        }

        if (m.Normals.Length != vertexCount)
        {
            m.Normals = new Vector3[vertexCount];
        }

        if (m.Indices.Length != indexCount)
        {
            m.Indices = new int[indexCount];
        }

        if (color is { } c)
        {
            if (m.Colors is null || m.Colors.Length != vertexCount)
            {
                m.Colors = new Color[vertexCount];
            }

            Array.Fill(m.Colors, c);
        }
        else
        {
            m.Colors = null;
        }

        return m;
    }

    // Two triangles a-b-c and a-c-d; clockwise quads seen from the front face the viewer.
    private static void SetQuad(int[] idx, int at, int a, int b, int c, int d)
    {
        idx[at] = a;
        idx[at + 1] = b;
        idx[at + 2] = c;
        idx[at + 3] = a;
        idx[at + 4] = c;
        idx[at + 5] = d;
    }

    private static void AddFacing(int[] idx, int at, Vector3[] v, int a, int b, int c, Vector3 facing)
    {
        var normal = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (Vector3.Dot(normal, facing) < 0f)
        {
            (b, c) = (c, b);
        }

        idx[at] = a;
        idx[at + 1] = b;
        idx[at + 2] = c;
    }

    private static void FillNormals(Mesh m, Vector3 normal) => Array.Fill(m.Normals, normal);

    private static void SmoothNormals(Mesh m)
    {
        var normals = m.Normals;
        var v = m.Vertices;
        var idx = m.Indices;
        Array.Clear(normals);
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(normals[i]);
        }
    }

    private static float SignedArea(ReadOnlySpan<Vector2> outline)
    {
        var area = 0f;
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            area += a.X * b.Y - b.X * a.Y;
        }

        return area * 0.5f;
    }

    // Ear clipping over the outline; writes n - 2 upward-facing triangles.
    private static void Triangulate(ReadOnlySpan<Vector2> outline, bool clockwise, int[] idx, int at, int firstVertex, Vector3[] v)
    {
        var n = outline.Length;
        var remaining = new List<int>(n);
        for (var i = 0; i < n; i++)
        {
            remaining.Add(i);
        }

        var written = 0;
        var guard = n * n;
        while (remaining.Count > 3 && guard-- > 0)
        {
            var clipped = false;
            for (var i = 0; i < remaining.Count; i++)
            {
                int prev = remaining[(i + remaining.Count - 1) % remaining.Count], cur = remaining[i], next = remaining[(i + 1) % remaining.Count];
                if (!IsEar(outline, remaining, prev, cur, next, clockwise))
                {
                    continue;
                }

                AddFacing(idx, at + written * 3, v, firstVertex + prev, firstVertex + cur, firstVertex + next, Vector3.UnitY);
                written++;
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }

            if (!clipped)
            {
                break;
            }
        }

        // What is left (a triangle, or a degenerate outline) is closed as a fan.
        for (var i = 1; i + 1 < remaining.Count && written < n - 2; i++)
        {
            AddFacing(idx, at + written * 3, v, firstVertex + remaining[0], firstVertex + remaining[i], firstVertex + remaining[i + 1], Vector3.UnitY);
            written++;
        }
    }

    private static bool IsEar(ReadOnlySpan<Vector2> outline, List<int> remaining, int prev, int cur, int next, bool clockwise)
    {
        Vector2 a = outline[prev], b = outline[cur], c = outline[next];
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (clockwise ? cross >= 0f : cross <= 0f)
        {
            return false;
        }

        for (var i = 0; i < remaining.Count; i++)
        {
            var p = remaining[i];
            if (p != prev && p != cur && p != next && InTriangle(outline[p], a, b, c))
            {
                return false;
            }
        }

        return true;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 q, Vector2 r) => (p.X - r.X) * (q.Y - r.Y) - (q.X - r.X) * (p.Y - r.Y);
        var d1 = Side(p, a, b);
        var d2 = Side(p, b, c);
        var d3 = Side(p, c, a);
        var negative = d1 < 0f || d2 < 0f || d3 < 0f;
        var positive = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(negative && positive);
    }
}
