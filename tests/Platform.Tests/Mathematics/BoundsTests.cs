/*
 * Checks the Bounds box type: its centre, size and corner views, growing, containment, overlap,
 * closest point and ray entry. Nearly all tests measure against one shared Box whose minimum
 * corner is the origin, so expected numbers can be read off directly. Tests that change a box
 * first assign it to a local, because the other expectations hold only while Box keeps its values.
 * Row tables feed the theories with one geometric situation per row.
 */
using System.Numerics;
using Engine;
using static Platform.Tests.Mathematics.MathAssert;

namespace Platform.Tests.Mathematics;

public class BoundsTests
{
    // Box from (0, 0, 0) to (2, 4, 6).
    private static readonly Bounds Box = new(V(1, 2, 3), V(2, 4, 6));

    [Fact]
    public void Centre_and_size_give_min_max_and_back()
    {
        Assert.Equal(V(1, 2, 3), Box.Extents);
        Assert.Equal(Vector3.Zero, Box.Min);
        Assert.Equal(V(2, 4, 6), Box.Max);
        Assert.Equal(V(2, 4, 6), Box.Size);
        Assert.Equal(Box, Bounds.FromMinMax(Vector3.Zero, V(2, 4, 6)));

        var moved = Box;
        // Setting Max must hold Min in place, so the centre moves to half of (4, 4, 6) instead of
        // the box sliding.
        moved.Max = V(4, 4, 6);
        Assert.Equal(Vector3.Zero, moved.Min);
        Assert.Equal(V(2, 2, 3), moved.Center);
    }

    /// <summary>
    /// Two opposite corners count as inside. Each false row leaves the box on a single axis, so a
    /// skipped axis check shows up.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(2f, 4f, 6f, true)]
    [InlineData(2.01f, 1f, 1f, false)]
    [InlineData(1f, -0.01f, 1f, false)]
    [InlineData(1f, 1f, 6.5f, false)]
    public void Contains_includes_the_faces(float x, float y, float z, bool expected) =>
        Assert.Equal(expected, Box.Contains(V(x, y, z)));

    [Fact]
    public void Encapsulate_grows_to_cover_points_and_boxes()
    {
        var box = Box;
        // X falls below the minimum, Y rises above the maximum and Z is already covered, so just
        // two faces move.
        box.Encapsulate(V(-1, 5, 3));
        Assert.Equal(V(-1, 0, 0), box.Min);
        Assert.Equal(V(2, 5, 6), box.Max);

        // This box spans 9..11 on X and -1..1 on Y and Z, which gives the corners expected below.
        box.Encapsulate(new Bounds(V(10, 0, 0), V(2, 2, 2)));
        Assert.Equal(V(-1, -1, -1), box.Min);
        Assert.Equal(V(11, 5, 6), box.Max);

        // A point already inside must not shrink the box.
        box.Encapsulate(V(0, 0, 0));
        Assert.Equal(V(11, 5, 6), box.Max);
    }

    public static TheoryData<Bounds, bool> IntersectCases => new()
    {
        { new Bounds(V(1, 2, 3), V(1, 1, 1)), true },           // inside
        { new Bounds(V(3, 2, 3), V(2, 2, 2)), true },           // touching the +X face
        { new Bounds(V(3.1f, 2, 3), V(2, 2, 2)), false },       // just apart along X
        { new Bounds(V(1, 2, -1.5f), V(1, 1, 2)), false },      // apart along Z only
        { new Bounds(V(1, 2, 3), V(100, 100, 100)), true },     // swallows the box
    };

    [Theory]
    [MemberData(nameof(IntersectCases))]
    public void Intersects_needs_overlap_on_every_axis(Bounds other, bool expected)
    {
        Assert.Equal(expected, Box.Intersects(other));
        // Overlap is symmetric, so swapping the boxes must give the same answer.
        Assert.Equal(expected, other.Intersects(Box));
    }

    /// <summary>
    /// The last value is the squared distance: off the edge, 3 on X and 2 on Y give 9 + 4 = 13.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> ClosestCases => new()
    {
        { V(1, 1, 1), V(1, 1, 1), 0f },        // inside: itself
        { V(5, 2, 3), V(2, 2, 3), 9f },        // off a face
        { V(5, 6, 3), V(2, 4, 3), 13f },       // off an edge
        { V(-1, -2, 8), V(0, 0, 6), 9f },      // off a corner
    };

    [Theory]
    [MemberData(nameof(ClosestCases))]
    public void ClosestPoint_and_SqrDistance(Vector3 point, Vector3 closest, float sqrDistance)
    {
        Assert.Equal(closest, Box.ClosestPoint(point));
        Near(sqrDistance, Box.SqrDistance(point));
    }

    /// <summary>
    /// The directions have length one, so the result is a true distance. The diagonal ray enters at
    /// the origin corner, √3 away.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, float> RayCases => new()
    {
        { V(-3, 1, 1), Vector3.UnitX, true, 3f },
        { V(1, 1, 1), Vector3.UnitZ, true, 0f },        // starts inside
        { V(-3, 1, 1), -Vector3.UnitX, false, 0f },     // points away
        { V(-3, 5, 1), Vector3.UnitX, false, 0f },      // passes above
        { V(1, 1, -2), Vector3.UnitX, false, 0f },      // parallel, outside the slab
        { V(-1, -1, -1), Vector3.Normalize(V(1, 1, 1)), true, MathF.Sqrt(3f) },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void IntersectRay_reports_the_entry_distance(Vector3 origin, Vector3 direction, bool hit, float distance)
    {
        Assert.Equal(hit, Box.IntersectRay(origin, direction, out var actual));
        // On a miss the distance is not checked, and the 0 in those rows is only a filler.
        if (hit)
        {
            Near(distance, actual);
        }
    }

    [Fact]
    public void Expand_grows_the_size_evenly()
    {
        var box = Box;
        // The amount is added to the whole size, so each face moves out by 1.
        box.Expand(2f);
        Assert.Equal(V(4, 6, 8), box.Size);
        Assert.Equal(Box.Center, box.Center);
    }
}
