using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The unit shapes of <see cref="PrimitiveShape"/> as meshes: what the backend draws for a
/// primitive, and what a combined mesh of primitives is made of, so both look alike.
/// </summary>
public static class PrimitiveMeshes
{
    private const int Slices = 24;

    private static readonly Mesh?[] Built = new Mesh?[Enum.GetValues<PrimitiveShape>().Length];

    /// <summary>
    /// The shared mesh of <paramref name="shape"/>, in the engine's space and winding. It is
    /// everyone's: read it, never change it.
    /// </summary>
    public static Mesh Of(PrimitiveShape shape)
    {
        var index = (int)shape;
        if ((uint)index >= (uint)Built.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(shape), shape, "no such primitive shape");
        }

        return Built[index] ??= Build(shape);
    }

    /// <summary>
    /// The shapes are laid out in a right-handed space with counter-clockwise front faces, then
    /// mirrored along z into the engine's left-handed one. Every shape is symmetric under that
    /// mirroring, so only the numbers change, not the shape.
    /// </summary>
    private static Mesh Build(PrimitiveShape shape)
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
                    b.Lathe([new(0.5f, -1f, n.X, n.Y), new(0f, 1f, n.X, n.Y)], Slices);
                    b.Disc(-1f, 0.5f, up: false, Slices);
                    break;
                }

            default:
                BuildBox(b);
                break;
        }

        var count = b.Vertices.Count;
        var vertices = new Vector3[count];
        var normals = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var (p, n) = b.Vertices[i];
            vertices[i] = new Vector3(p.X, p.Y, -p.Z);
            normals[i] = new Vector3(n.X, n.Y, -n.Z);
        }

        // Mirroring turns each triangle over, so its last two corners swap to keep it facing out.
        var indices = new int[b.Indices.Count];
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            indices[t] = b.Indices[t];
            indices[t + 1] = b.Indices[t + 2];
            indices[t + 2] = b.Indices[t + 1];
        }

        return new Mesh { Vertices = vertices, Normals = normals, Indices = indices };
    }

    private static void BuildBox(Builder b)
    {
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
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
            var a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            var (s, c) = MathF.SinCos(a);
            list.Add(new ProfilePoint(r * c, centreY + r * s, c, s));
        }

        return list;
    }

    private readonly record struct ProfilePoint(float Radius, float Y, float NormalRadial, float NormalY);

    private sealed class Builder
    {
        public List<(Vector3 Position, Vector3 Normal)> Vertices { get; } = [];

        public List<ushort> Indices { get; } = [];

        private ushort Add(Vector3 p, Vector3 n)
        {
            Vertices.Add((p, Vector3.Normalize(n)));
            return (ushort)(Vertices.Count - 1);
        }

        /// <summary>Adds a triangle, turning it so its front (counter-clockwise) side faces along the vertex normals.</summary>
        private void Triangle(ushort a, ushort b, ushort c)
        {
            var pa = Vertices[a].Position;
            var face = Vector3.Cross(Vertices[b].Position - pa, Vertices[c].Position - pa);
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
