/*
 * Checks the geometry that MeshBuilder produces for discs, rings, extruded outlines and quad
 * strips. The tests read the vertex and index arrays directly and need no host or frames.
 * Triangles works out facing and area from the index order, so a shape with the wrong winding
 * fails even if its stored normals are right. UpArea sums the upward triangles, and the tests
 * compare that sum with the area known from geometry.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Rendering;

namespace Platform.Tests.Effects;

public class MeshBuilderTests
{
    /// <summary>
    /// The cross product of two edges points to the side the winding faces, and its length is twice
    /// the triangle's area. The returned Normal is not scaled to length 1, so a triangle without
    /// area yields a zero vector.
    /// </summary>
    private static IEnumerable<(Vector3 Normal, float Area)> Triangles(Mesh m)
    {
        for (var i = 0; i < m.Indices.Length; i += 3)
        {
            var a = m.Vertices[m.Indices[i]];
            var b = m.Vertices[m.Indices[i + 1]];
            var c = m.Vertices[m.Indices[i + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            yield return (cross, cross.Length() * 0.5f);
        }
    }

    private static float UpArea(Mesh m) => Triangles(m).Where(t => t.Normal.Y > 0f).Sum(t => t.Area);

    [Theory]
    [InlineData(360f, 0f)]
    [InlineData(90f, 0f)]
    [InlineData(360f, 0.5f)]
    [InlineData(180f, 0.5f)]
    public void Discs_and_rings_face_up_and_cover_their_fill_angle(float fill, float inner)
    {
        var m = MeshBuilder.Disc(1f, segments: 256, fillAngle: fill, innerRadius: inner);

        // A Y of zero is accepted so that triangles without area pass, while a downward one fails.
        Assert.All(Triangles(m), t => Assert.True(t.Normal.Y >= 0f && MathF.Abs(t.Normal.X) + MathF.Abs(t.Normal.Z) < 1e-4f));
        // Ring area times the filled share: an inner radius of 0.5 and 180 degrees give pi * 0.75
        // / 2, about 1.178. Straight segments cut inside the true circle, so the range below
        // allows more shortfall than excess.
        var expected = MathF.PI * (1f - inner * inner) * fill / 360f;
        Assert.InRange(UpArea(m), expected * 0.99f, expected * 1.001f);
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void A_quarter_fill_starts_at_forward_and_turns_towards_right()
    {
        var m = MeshBuilder.Disc(2f, segments: 8, fillAngle: 90f);
        // Forward is +Z and right is +X, so a quarter turn between them has no negative
        // coordinates beyond rounding.
        Assert.All(m.Vertices, v => Assert.True(v.X >= -1e-5f && v.Z >= -1e-5f));
        Assert.Equal(new Vector3(0f, 0f, 2f), m.Vertices[1]);
    }

    [Fact]
    public void Refilling_a_disc_with_another_angle_reuses_its_arrays_and_bumps_the_version()
    {
        var m = MeshBuilder.Disc(1f, segments: 32, fillAngle: 10f, innerRadius: 0.8f);
        var vertices = m.Vertices;
        var indices = m.Indices;
        // The version is copied before the refill because the same mesh object is returned, so the
        // old number could not be read afterwards.
        var version = m.Version;

        var again = MeshBuilder.Disc(1f, segments: 32, fillAngle: 300f, innerRadius: 0.8f, reuse: m);

        Assert.Same(m, again);
        Assert.Same(vertices, m.Vertices);
        Assert.Same(indices, m.Indices);
        Assert.True(m.Version > version);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_extruded_outline_has_outward_walls_and_an_upward_cap_of_its_area(bool reverse)
    {
        // An L shape: concave, area 3.
        Vector2[] outline = [new(0f, 0f), new(2f, 0f), new(2f, 1f), new(1f, 1f), new(1f, 2f), new(0f, 2f)];
        // Reversing the points flips the winding of the outline. The mesh must come out the same
        // way round for both.
        if (reverse)
        {
            Array.Reverse(outline);
        }

        var m = MeshBuilder.Extrude(outline, 1.5f);

        Assert.InRange(UpArea(m), 2.999f, 3.001f);
        foreach (var (normal, area) in Triangles(m))
        {
            // A triangle with a noticeable Y part belongs to the cap and must face up, so a
            // downward bottom face would fail here. The others are walls and must have a real
            // area.
            if (MathF.Abs(normal.Y) > 1e-4f)
            {
                Assert.True(normal.Y > 0f);
                continue;
            }

            Assert.True(area > 0f);
        }

        // Every wall faces away from the inside: a point just outside its middle is outside the shape.
        for (var i = 0; i < outline.Length * 6; i += 3)
        {
            // Walls come first in the index list, with two triangles or six indices for each
            // outline edge, which makes 36 indices for the six edges here.
            var a = m.Vertices[m.Indices[i]];
            var b = m.Vertices[m.Indices[i + 1]];
            var c = m.Vertices[m.Indices[i + 2]];
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var probe = (a + b + c) / 3f + n * 0.05f;
            // The outline's second coordinate becomes Z in the mesh. The L is the 2 by 2 square
            // without the corner where both X and Z exceed 1.
            var inside = probe.X is > 0f and < 2f && probe.Z is > 0f and < 2f && !(probe.X > 1f && probe.Z > 1f);
            Assert.False(inside, $"wall {i / 3} faces inwards");
        }
    }

    [Fact]
    public void A_quad_strip_between_rails_faces_up()
    {
        Vector3[] left = [new(-1f, 0f, 0f), new(-1f, 0f, 1f), new(-1f, 0f, 2f)];
        Vector3[] right = [new(1f, 0f, 0f), new(1f, 0f, 1f), new(1f, 0f, 2f)];

        var m = MeshBuilder.QuadStrip(left, right, color: Color.Red);

        // Three points on each rail span two quads, so four triangles and 12 indices. The strip is
        // 2 wide and 2 long, hence the area of 4.
        Assert.Equal(12, m.Indices.Length);
        Assert.InRange(UpArea(m), 3.999f, 4.001f);
        Assert.All(m.Normals, n => Assert.True(n.Y > 0.999f));
        Assert.All(m.Colors!, c => Assert.Equal(Color.Red, c));
        // Dropping one point leaves rails of three and two points, which cannot be paired.
        Assert.Throws<ArgumentException>(() => MeshBuilder.QuadStrip(left, right.AsSpan(1)));
    }
}
