using System.Numerics;
using Engine;
using Engine.Rendering;

namespace SkullSiege.Content;

/// <summary>
/// The desert floor as one coloured mesh: flat where the fight happens, rising into dunes all
/// round it so the world has no visible edge, tinted by noise into darker ground and paler
/// sand patches, with wind ripples on the dune slopes. Colour lives in the vertices, so the
/// patches cost nothing to draw and never flicker against the ground.
/// </summary>
internal static class GroundMesh
{
    public const float Cell = 1.25f;

    /// <summary>Height of the ground at a point (0 on and near the walkable area).</summary>
    public static float Height(float x, float z, float seed)
    {
        var outside = Outside(x, z);
        if (outside <= 0f)
        {
            return 0f;
        }

        var rise = Smooth(MathUtil.Clamp01(outside / 7f));
        var bulk = 1.8f + (2.6f * PerlinNoise.Sample((x * 0.06f) + seed, (z * 0.06f) - seed));
        var ripple = 0.25f * PerlinNoise.Signed((x * 0.2f) - seed, (z * 0.2f) + seed);
        return (rise * bulk) + (ripple * rise);
    }

    public static Mesh Build(ArenaPalette palette, float seed, Vector2 min, Vector2 max)
    {
        var nx = (int)MathF.Ceiling((max.X - min.X) / Cell);
        var nz = (int)MathF.Ceiling((max.Y - min.Y) / Cell);
        var vertices = new Vector3[(nx + 1) * (nz + 1)];
        var colors = new Color[vertices.Length];
        for (var j = 0; j <= nz; j++)
        {
            for (var i = 0; i <= nx; i++)
            {
                var x = min.X + (i * Cell);
                var z = min.Y + (j * Cell);
                var h = Height(x, z, seed);
                vertices[(j * (nx + 1)) + i] = new Vector3(x, h, z);
                colors[(j * (nx + 1)) + i] = Tint(palette, x, z, h, seed);
            }
        }

        var indices = new int[nx * nz * 6];
        var at = 0;
        for (var j = 0; j < nz; j++)
        {
            for (var i = 0; i < nx; i++)
            {
                var a = (j * (nx + 1)) + i;
                var b = a + nx + 1;
                indices[at++] = a;
                indices[at++] = b;
                indices[at++] = b + 1;
                indices[at++] = a;
                indices[at++] = b + 1;
                indices[at++] = a + 1;
            }
        }

        var mesh = new Mesh { Vertices = vertices, Colors = colors, Indices = indices };
        mesh.RecalculateNormals();
        return mesh;
    }

    private static Color Tint(ArenaPalette p, float x, float z, float h, float seed)
    {
        var n = PerlinNoise.Sample((x * 0.09f) + (seed * 3f), (z * 0.09f) + seed);
        var c = Color.Lerp(p.GroundDark, p.Ground, Smooth(MathUtil.InverseLerp(0.3f, 0.7f, n)));
        var patch = PerlinNoise.Sample((x * 0.16f) - seed, (z * 0.16f) + (seed * 2f));
        c = Color.Lerp(c, p.SandPatch, 0.85f * Smooth(MathUtil.InverseLerp(0.58f, 0.7f, patch)));
        var fine = PerlinNoise.Signed(x * 0.7f, z * 0.7f);
        c *= 1f + (0.04f * fine);
        if (h > 0f)
        {
            c = Color.Lerp(c, p.Dune, MathUtil.Clamp01(h * 0.7f));
            var band = MathF.Sin((x * 0.9f) + (z * 0.35f) + (3f * PerlinNoise.Signed(x * 0.05f, z * 0.05f)));
            c *= 1f - (0.05f * MathUtil.Clamp01(h) * band);
        }

        return c with { A = 1f };
    }

    private static float Outside(float x, float z)
    {
        var dx = MathF.Abs(x) - (ArenaLayout.HalfWidth + 1.5f);
        var dz = MathF.Abs(z) - (ArenaLayout.HalfDepth + 1.5f);
        var ox = MathF.Max(dx, 0f);
        var oz = MathF.Max(dz, 0f);
        return MathF.Sqrt((ox * ox) + (oz * oz));
    }

    private static float Smooth(float t) => t * t * (3f - (2f * t));
}
