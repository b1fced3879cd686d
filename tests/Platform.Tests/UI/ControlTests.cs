/*
 * Drives buttons, toggles, sliders and scroll views through a headless host, with pointer input
 * scripted frame by frame. Each test builds a canvas, adds the control, then alternates an input
 * change with RunFrames, because the control reacts to the pointer only when a frame runs. Screen
 * turns an offset from the canvas centre, Y up, into a pointer position, so the numbers in the
 * tests can be compared directly with the panel positions and sizes. Results are read from the
 * control's state and from listeners that record what was raised.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using static Platform.Tests.UI.UIFixture;

namespace Platform.Tests.UI;

/// <summary>Buttons, toggles, sliders and scroll views driven by the scripted pointer.</summary>
public class ControlTests
{
    [Fact]
    public void A_button_clicks_on_press_and_release_over_it_and_reports_its_five_states()
    {
        using var host = new HeadlessHost();
        var image = Panel(Canvas().RectTransform, "button", Vector2.Zero, new Vector2(200f, 100f));
        var button = image.GameObject.AddComponent<Button>();
        var clicks = 0;
        var states = new List<SelectionState>();
        button.OnClick.AddListener(() => clicks++);
        button.OnStateChanged += (s, _) => states.Add(s);
        // Park the pointer off the button for one frame, 400 above a centre whose half height is
        // 50, so that the later move onto it is a real entry.
        host.Input.MovePointer(Screen(0f, 400f));
        host.RunFrames(1);

        host.Input.MovePointer(Screen(0f, 0f));
        host.RunFrames(1);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        host.Input.PointerDown(Screen(0f, 0f));
        host.RunFrames(1);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        // The press alone does not click; the count goes up only after the release.
        Assert.Equal(0, clicks);
        host.Input.PointerUp();
        host.RunFrames(1);
        Assert.Equal(1, clicks);
        // After the release the button reports Selected, not Highlighted, although the pointer is
        // still over it.
        Assert.Equal(SelectionState.Selected, button.CurrentState);

        // Pressed on it but released elsewhere: no click. A press on empty space clears the selection.
        host.Input.PointerDown(Screen(0f, 0f));
        host.RunFrames(1);
        host.Input.MovePointer(Screen(0f, 500f));
        host.RunFrames(1);
        host.Input.PointerUp();
        host.RunFrames(1);
        Assert.Equal(1, clicks);
        Click(host, Screen(0f, 500f));
        Assert.Equal(SelectionState.Normal, button.CurrentState);

        button.Interactable = false;
        Click(host, Screen(0f, 0f));
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        // Distinct keeps the first occurrence of each state in order, so repeats from the second
        // press do not matter, only the order in which the states first appeared.
        Assert.Equal(
            [SelectionState.Highlighted, SelectionState.Pressed, SelectionState.Selected, SelectionState.Normal, SelectionState.Disabled],
            states.Distinct());
    }

    [Fact]
    public void A_toggle_flips_on_click_and_a_group_keeps_one_on()
    {
        using var host = new HeadlessHost();
        var root = Canvas().RectTransform;
        var group = root.GameObject.AddComponent<ToggleGroup>();
        var a = Panel(root, "a", new Vector2(-200f, 0f), new Vector2(100f, 100f)).GameObject.AddComponent<Toggle>();
        var b = Panel(root, "b", new Vector2(200f, 0f), new Vector2(100f, 100f)).GameObject.AddComponent<Toggle>();
        var seen = new List<bool>();
        b.OnValueChanged.AddListener(seen.Add);
        host.RunFrames(1);

        Click(host, Screen(200f, 0f));
        Assert.True(b.IsOn);
        Click(host, Screen(200f, 0f));
        Assert.False(b.IsOn);
        Assert.Equal([true, false], seen);

        // The group is joined only now, because the clicks above need a toggle that is free to go
        // off again.
        a.Group = group;
        b.Group = group;
        Click(host, Screen(-200f, 0f));
        Click(host, Screen(200f, 0f));
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        Click(host, Screen(200f, 0f));
        Assert.True(b.IsOn); // the last one on stays on unless the group allows none
    }

    [Fact]
    public void A_slider_follows_a_press_and_a_drag_along_its_track()
    {
        using var host = new HeadlessHost();
        var track = Rect(Canvas().RectTransform, "track", Vector2.Zero, new Vector2(400f, 40f));
        track.GameObject.AddComponent<Image>();
        var fill = RectTransform.Create("fill", track);
        fill.Stretch();
        // The fill is stretched over the track, so it gives up raycasts and leaves the press to
        // the track's own image.
        fill.GameObject.AddComponent<Image>().raycastTarget = false;
        var slider = track.GameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.minValue = 0f;
        slider.maxValue = 10f;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        host.RunFrames(1);

        // A press jumps to the point; a drag to the right end (and beyond) reaches the maximum.
        host.Input.PointerDown(Screen(-100f, 0f));
        host.RunFrames(1);
        // The track spans -200 to 200, so -100 is 100 / 400 = 0.25 of the way, which is 2.5 on a
        // range of 0 to 10.
        Assert.Equal(2.5f, slider.Value, 3);
        // One frame per 50 units, so the slider sees a real drag. The last point, 300, lies 100
        // past the right end and must be held at the maximum.
        for (var x = -100f; x <= 300f; x += 50f)
        {
            host.Input.MovePointer(Screen(x, 0f));
            host.RunFrames(1);
        }

        host.Input.PointerUp();
        host.RunFrames(1);
        Assert.Equal(10f, slider.Value, 3);
        // The fill shows the value through its right anchor, which holds the value as a fraction
        // of the range.
        Assert.Equal(1f, fill.AnchorMax.X, 3);
        Assert.True(values.Count >= 3);
        Assert.Equal(10f, values[^1], 3);

        slider.wholeNumbers = true;
        // Dropping at -62 gives 138 / 400 = 0.345, or 3.45 on the range, which whole numbers round
        // to 3.
        Drag(host, Screen(200f, 0f), Screen(-62f, 0f), 4);
        Assert.Equal(3f, slider.Value);
    }

    [Fact]
    public void A_scroll_view_moves_its_content_with_a_drag_within_bounds_and_reports_begin_and_end()
    {
        using var host = new HeadlessHost();
        var area = Panel(Canvas().RectTransform, "view", Vector2.Zero, new Vector2(400f, 400f));
        area.GameObject.AddComponent<RectMask2D>();
        var content = RectTransform.Create("content", area.RectTransform);
        // Anchored to the top edge with its pivot at the top, so an anchored Y of 0 shows the
        // start and a positive Y moves the content up. It is 1200 high in a view of 400, which
        // leaves 800 to travel.
        content.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 1200f));
        var scroll = area.GameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = area.RectTransform;
        scroll.horizontal = false;
        // Clamped and without inertia, the content stops with the pointer, so exact positions can
        // be checked.
        scroll.movementType = MovementType.Clamped;
        scroll.inertia = false;
        var begins = 0;
        var ends = 0;
        scroll.OnDragStarted.AddListener(_ => begins++);
        scroll.OnDragEnded.AddListener(_ => ends++);
        host.RunFrames(1);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // Dragging up by 200 pixels shows content further down: 200 of the 800 it can travel.
        Drag(host, Screen(0f, -100f), Screen(0f, 100f), 5);
        Assert.Equal(200f, content.AnchoredPosition.Y, 1);
        // The normalized position runs from 1 at the top to 0 at the bottom: 1 - 200 / 800 = 0.75.
        Assert.Equal(0.75f, scroll.VerticalNormalizedPosition, 2);
        Assert.Equal((1, 1), (begins, ends));

        // Far past the end: clamped at the bottom of the content.
        Drag(host, Screen(0f, -190f), Screen(0f, 190f), 3);
        Drag(host, Screen(0f, -190f), Screen(0f, 190f), 3);
        Drag(host, Screen(0f, -190f), Screen(0f, 190f), 3);
        Assert.Equal(800f, content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 2);
        Assert.Equal(0f, content.AnchoredPosition.X);
    }
}
