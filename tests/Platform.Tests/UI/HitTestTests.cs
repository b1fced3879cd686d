/*
 * Checks which object the event system finds under a screen point and whether the pointer counts
 * as being over the UI. The tests build overlapping panels on one or more canvases, run a frame so
 * that layout and order are up to date, then ask through HitAt or move the scripted pointer and
 * ask IsPointerOverUI. Changes to sorting, groups or active state are likewise followed by a frame
 * before the next question. Positions are offsets from the canvas centre, turned into screen
 * points by Screen.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using static Platform.Tests.UI.UIFixture;

namespace Platform.Tests.UI;

/// <summary>What the pointer hits: drawing order across canvases, canvas groups, and the pointer-over-UI test.</summary>
public class HitTestTests
{
    /// <summary>
    /// Returns the name of the hit object, or null when the raycast finds none.
    /// </summary>
    private static string? HitAt(Vector2 screen) => EventSystem.Current.Raycast(screen).GameObject?.Name;

    [Theory]
    [InlineData(0, 5, "top")]
    [InlineData(5, 0, "bottom")]
    [InlineData(3, 3, "top")] // same order: the canvas enabled later draws on top
    public void The_canvas_drawn_last_takes_the_pointer(int bottomOrder, int topOrder, string expected)
    {
        using var host = new HeadlessHost();
        // Both panels cover the same square, so nothing but the canvas order can decide the hit.
        Panel(Canvas("A", bottomOrder).RectTransform, "bottom", Vector2.Zero, new Vector2(300f, 300f));
        Panel(Canvas("B", topOrder).RectTransform, "top", Vector2.Zero, new Vector2(300f, 300f));
        host.RunFrames(1);

        Assert.Equal(expected, HitAt(Screen(0f, 0f)));
    }

    [Fact]
    public void Later_siblings_win_and_a_nested_canvas_with_its_own_sorting_rises_above_other_canvases()
    {
        using var host = new HeadlessHost();
        var low = Canvas("low", 0).RectTransform;
        Panel(low, "first", Vector2.Zero, new Vector2(300f, 300f));
        // The first panel spans -150 to 150 and the second -50 to 250, so they share -50 to 150
        // and only the first reaches -100.
        Panel(low, "second", new Vector2(100f, 0f), new Vector2(300f, 300f));
        var nestedRt = Rect(low, "nested", new Vector2(-300f, 0f), new Vector2(200f, 200f));
        var nested = nestedRt.GameObject.AddComponent<Canvas>();
        nested.overrideSorting = true;
        nested.sortingOrder = 10;
        Panel(nestedRt, "raised", Vector2.Zero, new Vector2(200f, 200f));
        // It covers exactly the nested panel, on a canvas whose order 5 lies between the parent's
        // 0 and the nested canvas's 10.
        Panel(Canvas("middle", 5).RectTransform, "cover", new Vector2(-300f, 0f), new Vector2(200f, 200f));
        host.RunFrames(1);

        // At 50 both siblings are hit and the later one wins; at -100 only the first is there.
        Assert.Equal("second", HitAt(Screen(50f, 0f)));
        Assert.Equal("first", HitAt(Screen(-100f, 0f)));
        Assert.Equal("raised", HitAt(Screen(-300f, 0f)));

        // Without its own sorting the nested canvas falls back to its parent's place at order 0,
        // below the cover at 5.
        nested.overrideSorting = false;
        host.RunFrames(1);
        Assert.Equal("cover", HitAt(Screen(-300f, 0f)));
    }

    [Fact]
    public void Canvas_groups_that_do_not_block_let_the_pointer_through_and_non_interactable_ones_still_block()
    {
        using var host = new HeadlessHost();
        var clicks = 0;
        var under = Panel(Canvas("under", 0).RectTransform, "under", Vector2.Zero, new Vector2(400f, 400f));
        var button = under.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks++);
        var overlay = Panel(Canvas("over", 1).RectTransform, "overlay", Vector2.Zero, new Vector2(400f, 400f));
        var group = overlay.GameObject.AddComponent<CanvasGroup>();
        host.RunFrames(1);

        Assert.Equal("overlay", HitAt(Screen(0f, 0f)));
        // The overlay has no click handler of its own, yet it takes the click and the button
        // beneath gets nothing.
        Click(host, Screen(0f, 0f));
        Assert.Equal(0, clicks);

        // Not blocking: the overlay and everything under it are passed through.
        group.blocksRaycasts = false;
        // The child has no group of its own and sits in the middle of the overlay, so it would
        // catch the pointer if the parent's group did not apply to it too.
        Panel(overlay.RectTransform, "child", Vector2.Zero, new Vector2(100f, 100f));
        host.RunFrames(1);
        Assert.Equal("under", HitAt(Screen(0f, 0f)));
        Click(host, Screen(0f, 0f));
        Assert.Equal(1, clicks);

        // A group above the button that is not interactable: the button is hit but neither clicks nor looks enabled.
        group.blocksRaycasts = true;
        // With the overlay inactive, the button is on top again and the result depends only on its
        // own group.
        overlay.GameObject.SetActive(false);
        under.GameObject.AddComponent<CanvasGroup>().interactable = false;
        host.RunFrames(1);
        Assert.Equal("under", HitAt(Screen(0f, 0f)));
        Click(host, Screen(0f, 0f));
        Assert.Equal(1, clicks);
        // The button's own Interactable was not changed; the group alone puts it in the Disabled
        // state.
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
    }

    [Fact]
    public void The_pointer_is_over_UI_only_above_graphics_that_catch_it()
    {
        using var host = new HeadlessHost();
        var root = Canvas().RectTransform;
        Panel(root, "panel", Vector2.Zero, new Vector2(200f, 200f));
        var label = Panel(root, "decoration", new Vector2(0f, 400f), new Vector2(200f, 200f));
        // Two ways of not catching the pointer are compared: this graphic opts out itself, while
        // the faded one is let through by its group.
        label.raycastTarget = false;
        var faded = Panel(root, "faded", new Vector2(0f, -400f), new Vector2(200f, 200f));
        faded.GameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        host.RunFrames(1);

        (Vector2 At, bool Over)[] cases =
        [
            (Screen(0f, 0f), true),
            (Screen(99f, 99f), true),
            (Screen(101f, 0f), false),
            (Screen(0f, 400f), false),
            (Screen(0f, -400f), false),
        ];
        // The panel reaches 100 from the centre, so 99 is on it and 101 is off. The call without
        // an id agrees with pointer 0, and pointer 3, which is not in use, is over nothing.
        foreach (var (at, over) in cases)
        {
            host.Input.MovePointer(at);
            host.RunFrames(1);
            Assert.True(over == EventSystem.IsPointerOverUI(), $"at {at}: expected over UI = {over}");
            Assert.Equal(over, EventSystem.IsPointerOverUI(0));
            Assert.False(EventSystem.IsPointerOverUI(3));
        }

        // Switching events off leaves nothing under the pointer.
        host.Input.MovePointer(Screen(0f, 0f));
        EventSystem.Current.SendEvents = false;
        host.RunFrames(1);
        Assert.False(EventSystem.IsPointerOverUI());
    }
}
