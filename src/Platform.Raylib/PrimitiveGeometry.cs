/*
 * Turns a shape kind into vertex and index arrays. Build makes a fresh Builder, lets the chosen
 * case add surfaces as quads, lathed profiles or discs, then copies out its two lists. Vertices
 * must be added before the triangles that use them, because Triangle reads their positions and
 * normals back to drop empty triangles and choose the winding. Separate surfaces do not share
 * vertices, so a hard edge, such as a cylinder's rim, keeps a different normal on each side.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Desktop;

/// <summary>
/// Builds the unit shapes in GL space (right-handed, counter-clockwise front faces). Every shape
/// is symmetric under z-mirroring, so the same data serves the left-handed world.
/// </summary>
internal static class PrimitiveGeometry
{
    /// <summary>
    /// A slice spans 15°, the same angle as one arc step of the sphere (180° / 12) and of the
    /// capsule caps (90° / 6).
    /// </summary>
    private const int Slices = 24;

    public static (MeshVertex[] Vertices, ushort[] Indices) Build(PrimitiveShape shape)
    {
        var b = new Builder();
        switch (shape)
        {
            case PrimitiveShape.Box:
                BuildBox(b);
                break;
            case PrimitiveShape.Sphere:
                b.Lathe(ArcProfile(0f, 0.5f, -90f, 90f, 12), Slices);
                break;
            case PrimitiveShape.Capsule:
                {
                    // The bottom cap ends at radius 0.5, Y -0.5 and the top cap starts at radius
                    // 0.5, Y 0.5. Lathe joins neighbouring profile points, so the band between
                    // them becomes the straight wall.
                    var profile = ArcProfile(-0.5f, 0.5f, -90f, 0f, 6);
                    profile.AddRange(ArcProfile(0.5f, 0.5f, 0f, 90f, 6));
                    b.Lathe(profile, Slices);
                    break;
                }

            case PrimitiveShape.Cylinder:
                b.Lathe([new(0.5f, -1f, 1f, 0f), new(0.5f, 1f, 1f, 0f)], Slices);
                b.Disc(1f, 0.5f, up: true, Slices);
                b.Disc(-1f, 0.5f, up: false, Slices);
                break;
            case PrimitiveShape.Plane:
                b.Quad(new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, 0.5f), new Vector3(-0.5f, 0f, 0.5f), Vector3.UnitY);
                break;
            case PrimitiveShape.Cone:
                {
                    // Side slope: radius 0.5 over height 2; the outward normal leans up by atan(0.25).
                    var n = Vector2.Normalize(new Vector2(2f, 0.5f));
                    // The tip is a row of 24 coincident vertices instead of one, so each slice
                    // keeps its own slanted normal there.
                    b.Lathe([new(0.5f, -1f, n.X, n.Y), new(0f, 1f, n.X, n.Y)], Slices);
                    b.Disc(-1f, 0.5f, up: false, Slices);
                    break;
                }

            default:
                BuildBox(b);
                break;
        }

        return (b.Vertices.ToArray(), b.Indices.ToArray());
    }

    private static void BuildBox(Builder b)
    {
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // u must be perpendicular to n for the cross product to have unit length. For n = +X,
            // u is Y and v is Z, giving the corners (0.5, ±0.5, ±0.5).
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            u *= 0.5f;
            v *= 0.5f;
            b.Quad(c - u - v, c + u - v, c + u + v, c - u + v, n);
        }
    }

    /// <summary>Profile points of a circular arc of radius r centred on (0, centreY), angles in degrees from the equator.</summary>
    private static List<ProfilePoint> ArcProfile(float centreY, float r, float fromDeg, float toDeg, int steps)
    {
        var list = new List<ProfilePoint>(steps + 1);
        for (var i = 0; i <= steps; i++)
        {
            // Both ends are included, and steps must be at least 1. Step 6 of the sphere gives -90
            // + 180 * 6 / 12 = 0°: radius 0.5 at Y 0, normal (1, 0).
            var a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            var (s, c) = MathF.SinCos(a);
            list.Add(new ProfilePoint(r * c, centreY + r * s, c, s));
        }

        return list;
    }

    private readonly record struct ProfilePoint(float Radius, float Y, float NormalRadial, float NormalY);

    private sealed class Builder
    {
        public List<MeshVertex> Vertices { get; } = [];

        public List<ushort> Indices { get; } = [];

        private ushort Add(Vector3 p, Vector3 n)
        {
            Vertices.Add(new MeshVertex(p, Vector3.Normalize(n), 0xFFFFFFFFu));
            // Indices are 16-bit, which limits a mesh to 65,536 vertices. The largest here, the
            // capsule, has 14 rows of 24, or 336.
            return (ushort)(Vertices.Count - 1);
        }

        /// <summary>Adds a triangle, turning it so its front (counter-clockwise) side faces along the vertex normals.</summary>
        private void Triangle(ushort a, ushort b, ushort c)
        {
            var pa = Vertices[a].Position;
            var face = Vector3.Cross(Vertices[b].Position - pa, Vertices[c].Position - pa);
            // Where a profile reaches the axis (sphere poles, cone tip) a whole row collapses to a
            // point, so one of the two triangles per slice has no area and no usable direction.
            if (face.LengthSquared() < 1e-12f)
            {
                return;
            }

            var n = Vertices[a].Normal + Vertices[b].Normal + Vertices[c].Normal;
            if (Vector3.Dot(face, n) < 0f)
            {
                (b, c) = (c, b);
            }

            Indices.Add(a);
            Indices.Add(b);
            Indices.Add(c);
        }

        /// <summary>
        /// Corners must run around the perimeter in either direction, since the split is along the
        /// diagonal from a to c.
        /// </summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            var ia = Add(a, n);
            var ib = Add(b, n);
            var ic = Add(c, n);
            var id = Add(d, n);
            Triangle(ia, ib, ic);
            Triangle(ia, ic, id);
        }

        public void Lathe(List<ProfilePoint> profile, int slices)
        {
            // The builder may already hold other surfaces, so row and slice numbers are offset
            // from here.
            var first = Vertices.Count;
            foreach (var p in profile)
            {
                for (var j = 0; j < slices; j++)
                {
                    var (s, c) = MathF.SinCos(MathF.Tau * j / slices);
                    Add(new Vector3(p.Radius * c, p.Y, p.Radius * s), new Vector3(p.NormalRadial * c, p.NormalY, p.NormalRadial * s));
                }
            }

            for (var i = 0; i + 1 < profile.Count; i++)
            {
                for (var j = 0; j < slices; j++)
                {
                    // The last slice wraps to the first, closing the seam without duplicate
                    // vertices. With first 0, i 1 and j 23, the corners are 47, 24, 48 and 71.
                    var j1 = (j + 1) % slices;
                    var a = (ushort)(first + i * slices + j);
                    var b = (ushort)(first + i * slices + j1);
                    var c = (ushort)(first + (i + 1) * slices + j1);
                    var d = (ushort)(first + (i + 1) * slices + j);
                    Triangle(a, b, c);
                    Triangle(a, c, d);
                }
            }
        }

        public void Disc(float y, float radius, bool up, int slices)
        {
            var n = up ? Vector3.UnitY : -Vector3.UnitY;
            var centre = Add(new Vector3(0f, y, 0f), n);
            // Taken after the centre is added, so it is the index of the first rim vertex.
            var ring = Vertices.Count;
            for (var j = 0; j < slices; j++)
            {
                var (s, c) = MathF.SinCos(MathF.Tau * j / slices);
                Add(new Vector3(radius * c, y, radius * s), n);
            }

            for (var j = 0; j < slices; j++)
            {
                Triangle(centre, (ushort)(ring + j), (ushort)(ring + (j + 1) % slices));
            }
        }
    }
}
