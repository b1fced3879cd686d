/*
 * Tests UIView's show and hide timing, its end events and whether it takes the pointer. View
 * builds a popup at the screen centre with fade animations, and each test then steps a headless
 * host in frames of 0.02 s and counts the events raised.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using static Platform.Tests.UI.UIFixture;

namespace Platform.Tests.UI;

/// <summary>Show/hide elements: their end events come when their durations have passed.</summary>
public class UIViewTests
{
    private static UIView View(HeadlessHost host, float hideSeconds, float showSeconds = 0.2f)
    {
        var panel = Panel(Canvas().RectTransform, "popup", Vector2.Zero, new Vector2(300f, 300f));
        var view = panel.GameObject.AddComponent<UIView>();
        view.hideAnimation = UIAnimation.Fade(hideSeconds);
        view.showAnimation = UIAnimation.Fade(showSeconds);
        // Runs one frame so that the view is already live before a test hides it.
        host.RunFrames(1);
        return view;
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.2f)]
    public void Hidden_is_raised_once_after_the_hiding_duration(float seconds)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var view = View(host, seconds);
        var hidden = 0;
        view.OnHidden += () => hidden++;

        view.Hide();
        Assert.False(view.IsVisible);
        Assert.True(view.IsHiding);
        // Stops three frames short of the end, where the event must not have come yet; the next
        // 0.1 s passes the end by 0.04 s.
        host.RunSeconds(seconds - 0.06f);
        Assert.Equal(0, hidden);
        host.RunSeconds(0.1f);
        Assert.Equal(1, hidden);
        Assert.False(view.IsAnimating);
        host.RunSeconds(0.5f);
        Assert.Equal(1, hidden);
    }

    [Fact]
    public void Hiding_runs_on_real_time_while_paused_an_instant_hide_is_at_once_and_a_hiding_view_takes_no_pointer()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var view = View(host, 0.4f);
        var hidden = 0;
        view.OnHidden += () => hidden++;
        Time.TimeScale = 0f;

        view.Hide();
        host.RunFrames(1);
        // The hide has barely begun, yet the popup under the screen centre no longer catches the
        // pointer.
        Assert.False(EventSystem.Current.Raycast(Screen(0f, 0f)).IsValid);
        host.RunSeconds(0.45f);
        Assert.Equal(1, hidden);
        Time.TimeScale = 1f;

        // Shown again, then hidden before showing finished: the hide starts from there and ends once.
        var shown = 0;
        view.OnShown += () => shown++;
        view.Show();
        // Showing takes 0.2 s, so this interrupts it halfway and OnShown must not fire. The hide
        // then needs at most 0.4 s of the 0.5 s given.
        host.RunSeconds(0.1f);
        view.Hide();
        host.RunSeconds(0.5f);
        Assert.Equal((0, 2), (shown, hidden));

        view.Show(instant: true);
        // An instant change raises its event inside the call, with no frame in between.
        Assert.Equal(1, shown);
        host.RunFrames(1);
        Assert.True(EventSystem.Current.Raycast(Screen(0f, 0f)).IsValid);
        view.Hide(instant: true);
        Assert.Equal(3, hidden);
    }
}
