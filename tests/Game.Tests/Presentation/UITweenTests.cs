/*
 * Checks the rectangle and colour tweens by running a headless host at a fixed 0.1 s per frame, so
 * five frames always mean half a second of tween time. Each test builds its objects inside its own
 * host, starts a tween, advances frames and reads values at the midpoint, after the end, or both.
 * The memory sink added in the constructor catches log output for the invalid-input case, and
 * Dispose removes it again so that sinks don't pile up between tests.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using VelkinKit;
using VelkinKit.ZTweeners;

namespace Game.Tests.Presentation;

public sealed class UITweenTests : IDisposable
{
    private readonly MemoryLogSink logs = new();

    public UITweenTests()
    {
        VelkinDebugger.settings = null;
        Log.AddSink(logs);
    }

    public void Dispose() => Log.RemoveSink(logs);

    private static RectTransform NewRect(string name, Vector2 size, Vector2 pivot, Vector3 position)
    {
        var rect = RectTransform.Create(name);
        rect.SizeDelta = size;
        rect.Pivot = pivot;
        rect.Transform.Position = position;
        return rect;
    }

    [Fact]
    public void A_rectangle_takes_the_targets_size_scale_and_place_lining_up_the_pivots()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var mine = NewRect("mine", new Vector2(100f, 100f), new Vector2(0.5f, 0.5f), Vector3.Zero);
        var target = NewRect("target", new Vector2(200f, 50f), Vector2.Zero, new Vector3(300f, 100f, 0f));
        target.Transform.LocalScale = new Vector3(2f);

        var tween = mine.ZTweenAdaptRect(null, target, 1f);
        host.RunFrames(5);
        // Half of the one-second run has passed: the width is midway from 100 to 200, and x is
        // midway from 0 to its final 400.
        Assert.Equal(150f, mine.SizeDelta.X, 2);
        Assert.Equal(200f, mine.Transform.Position.X, 2);

        host.RunFrames(10);
        Assert.False(tween.IsPlaying);
        Assert.Equal(new Vector2(200f, 50f), mine.SizeDelta);
        // The pivots differ by half the target's size, so the final place is 300 + 0.5 * 200 = 400
        // and 100 + 0.5 * 50 = 125. The target's scale of 2 does not enter this offset.
        Assert.Equal(new Vector3(400f, 125f, 0f), mine.Transform.Position);
        Assert.Equal(new Vector3(2f), mine.Transform.LocalScale);
    }

    [Fact]
    public void A_rectangle_follows_a_target_that_moves_during_the_run()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var mine = NewRect("mine", new Vector2(10f, 10f), new Vector2(0.5f, 0.5f), Vector3.Zero);
        var target = NewRect("target", new Vector2(10f, 10f), new Vector2(0.5f, 0.5f), new Vector3(100f, 0f, 0f));
        ZTweener.RTAdaptRect(null, mine, target, 1f);
        host.RunFrames(5);
        // The target jumps at the halfway point. Ending at -100 proves that the destination is
        // read during the run and not fixed at the start, which would give 100.
        target.Transform.Position = new Vector3(-100f, 0f, 0f);
        host.RunFrames(10);
        Assert.Equal(-100f, mine.Transform.Position.X, 3);
    }

    [Fact]
    public void A_rectangle_tween_without_its_rectangle_logs_and_moves_nothing()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var target = NewRect("target", new Vector2(10f, 10f), new Vector2(0.5f, 0.5f), new Vector3(100f, 0f, 0f));
        var tween = ZTweener.RTAdaptRect(null, null, target, 0.2f);
        host.RunFrames(5);
        // Even with a null rectangle the call returns a tween object, so callers can hold it; the
        // problem shows only in its null myRT and in the log.
        Assert.Null(tween.myRT);
        Assert.True(logs.Contains(Engine.LogLevel.Info, "You're trying to construct a tween with a null rect transform."));
        Assert.Equal(new Vector3(100f, 0f, 0f), target.Transform.Position);
    }

    [Fact]
    public void An_image_colour_tween_starts_from_the_images_colour()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var image = RectTransform.Create("icon").GameObject.AddComponent<Image>();
        image.color = new Color(1f, 0f, 0f, 1f);
        var tween = image.ZTweenImageColor(null, new Color(0f, 0f, 1f, 0f), 1f);
        host.RunFrames(5);
        // Red and alpha both go from 1 to 0, so each must read 0.5 at half time; alpha is blended
        // like the other channels.
        Assert.Equal(0.5f, image.color.R, 3);
        Assert.Equal(0.5f, image.color.A, 3);
        host.RunFrames(10);
        Assert.Equal(new Color(0f, 0f, 1f, 0f), image.color);
        Assert.False(tween.IsPlaying);
    }
}
