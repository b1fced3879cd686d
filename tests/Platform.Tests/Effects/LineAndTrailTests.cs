/*
 * Checks the line segments that LineRenderer and TrailRenderer add to a frame. Each test sets up a
 * component, steps a HeadlessHost and reads the segments from the graphics object's LastFrame, so
 * a changed setting shows only after another frame has run. A line draws the points it is given,
 * while a trail lays its own points as its object moves and drops them with age.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Rendering;

namespace Platform.Tests.Effects;

public class LineAndTrailTests
{
    /// <summary>
    /// Three points make two pairs. Looping adds a third segment from the last point back to the
    /// first.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 3)]
    public void A_line_emits_one_segment_per_pair_with_blended_width_and_colour(bool loop, int segments)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 1f)]);
        line.startWidth = 1f;
        line.endWidth = 0f;
        line.startColor = Color.White;
        line.endColor = Color.Black;
        line.loop = loop;

        host.RunFrames(1);

        var lines = host.Graphics.LastFrame!.Lines.Items;
        Assert.Equal(segments, lines.Length);
        Assert.Equal(new Vector3(1f, 0f, 0f), lines[0].To);
        Assert.Equal(lines[0].To, lines[1].From);
        // Width runs from 1 to 0 and colour from white to black along the line, so the first
        // segment must be both wider and brighter than the second.
        Assert.True(lines[0].Width > lines[1].Width);
        Assert.True(lines[0].Color.R > lines[1].Color.R);
        if (loop)
        {
            Assert.Equal(Vector3.Zero, lines[2].To);
        }
    }

    [Fact]
    public void Local_space_points_follow_the_object_and_count_changes_keep_points()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        // Setting the count creates points at zero. Only point 1 is given a value, so the segment
        // starts exactly at the object's position.
        line.PositionCount = 2;
        line.SetPosition(1, new Vector3(0f, 0f, 2f));
        line.Transform.Position = new Vector3(5f, 1f, 0f);

        host.RunFrames(1);
        var segment = host.Graphics.LastFrame!.Lines[0];
        Assert.Equal(new Vector3(5f, 1f, 0f), segment.From);
        Assert.Equal(new Vector3(5f, 1f, 2f), segment.To);

        // Growing keeps the old points and fills the new one with zero. With a count of 3, index 3
        // is the first one out of range.
        line.PositionCount = 3;
        Assert.Equal(new Vector3(0f, 0f, 2f), line.GetPosition(1));
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.One));

        line.PositionCount = 1;
        host.RunFrames(1);
        Assert.Equal(0, host.Graphics.LastFrame!.Lines.Count);

        line.Enabled = false;
        // Three points would draw again if the component were enabled, so the empty frame is due
        // to Enabled alone.
        line.PositionCount = 3;
        host.RunFrames(1);
        Assert.Equal(0, host.Graphics.LastFrame!.Lines.Count);
    }

    [Fact]
    public void A_trail_lays_points_as_it_moves_and_they_fade_out_after_its_time()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var trail = new GameObject("trail").AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 0.25f;
        trail.startColor = Color.White;
        trail.endColor = Color.White.WithAlpha(0f);

        // Twenty frames of 0.02 seconds last 0.4 seconds, less than the trail's time of 0.5, so no
        // point has expired when the count is checked.
        for (var i = 0; i < 20; i++)
        {
            trail.Transform.Position = new Vector3(i * 0.1f, 0f, 0f);
            host.RunFrames(1);
        }

        // 1.9 units laid at least 0.25 apart: one point every third frame.
        Assert.InRange(trail.PositionCount, 6, 8);
        var lines = host.Graphics.LastFrame!.Lines.Items;
        // There are as many segments as points, not one fewer, because the last segment joins the
        // newest point to the object's current place at X 1.9.
        Assert.Equal(trail.PositionCount, lines.Length);
        Assert.Equal(new Vector3(1.9f, 0f, 0f), lines[^1].To);
        Assert.True(lines[^1].Color.A > lines[0].Color.A);
        Assert.True(lines[^1].Width > lines[0].Width);

        var laid = trail.PositionCount;
        // The object now stands still and lays nothing new. After 0.3 seconds only the older
        // points are gone, and after 0.6 even the newest has outlived 0.5.
        host.RunSeconds(0.3f);
        Assert.InRange(trail.PositionCount, 1, laid - 1);
        host.RunSeconds(0.3f);
        Assert.Equal(0, trail.PositionCount);

        trail.emitting = false;
        trail.Transform.Position = new Vector3(10f, 0f, 0f);
        host.RunFrames(5);
        Assert.Equal(0, trail.PositionCount);

        trail.emitting = true;
        host.RunFrames(1);
        trail.Transform.Position = new Vector3(11f, 0f, 0f);
        host.RunFrames(1);
        Assert.Equal(2, trail.PositionCount);
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
        // Clearing does not stop emission: the next frame lays a point where the object stands,
        // and a single point there gives no segment.
        host.RunFrames(1);
        Assert.Equal(1, trail.PositionCount);
        Assert.Equal(0, host.Graphics.LastFrame!.Lines.Count);
    }
}
