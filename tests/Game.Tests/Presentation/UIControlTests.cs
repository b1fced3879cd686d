/*
 * Tests the UI controls by building small canvases in code and driving them with presses, pointer
 * input and frames. CanvasRect and Rect lay out the objects, and Chain builds a ready row of
 * cells. Controls that read their fields on waking are wired while their object is inactive, and
 * most tests then run a frame so that start-up code has finished before anything is checked. The
 * KitWorld supplies the host, the logs and the registered settings, and is disposed after each
 * test.
 */
using System.Numerics;
using DOrozezuro;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Kit;
using VelkinKit;
using VelkinKit.UI;

namespace Game.Tests.Presentation;

public sealed class UIControlTests : IDisposable
{
    /// <summary>
    /// Frames of 0.05 s set the scale for the waits below: two frames are 0.1 s.
    /// </summary>
    private readonly KitWorld world = new(frameTime: 0.05f);

    public void Dispose() => world.Dispose();

    private HeadlessHost Host => world.Host;

    private static RectTransform CanvasRect()
    {
        var go = new GameObject("Canvas");
        go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        return RectTransform.Of(go);
    }

    /// <summary>
    /// The offset is the anchored position, so it counts from the anchor in the parent and not from
    /// the screen corner.
    /// </summary>
    private static RectTransform Rect(RectTransform parent, string name, Vector2 offset, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.SizeDelta = size;
        rt.AnchoredPosition = offset;
        return rt;
    }

    [Fact]
    public void A_button_clicks_with_its_sound_only_while_interactable()
    {
        // The settings must be registered before Initialize, which needs them to set up the
        // player.
        world.Register(new SFXPlayerSettings());
        SFXPlayer.Initialize();
        var button = Rect(CanvasRect(), "button", Vector2.Zero, new Vector2(200f, 80f)).GameObject.AddComponent<ZButton>();
        // 441 samples at 44,100 per second last 10 ms. No frame runs during the test, so a started
        // sound stays in PlayingCount and a wrongly played one would raise it to 2.
        button.m_OnClickSFX = new SFXClip(AudioClip.Create("click", 441, 1, 44100), new FloatRange(1f, 1f), new FloatRange(1f, 1f));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        button.Press();
        Assert.Equal(1, clicks);
        Assert.Equal(1, SFXPlayer.PlayingCount);

        button.Interactable = false;
        // Pointer press and submit are separate ways in, and both must respect Interactable.
        button.Press();
        button.OnSubmit();
        Assert.Equal(1, clicks);
        Assert.Equal(1, SFXPlayer.PlayingCount);

        button.Interactable = true;
        button.OnSubmit();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_buttons_content_is_nudged_to_the_offset_of_each_state()
    {
        var rect = Rect(CanvasRect(), "button", Vector2.Zero, new Vector2(200f, 80f));
        var content = Rect(rect, "label", Vector2.Zero, new Vector2(200f, 80f));
        // Inactive while it is wired, so the button wakes with its content and offsets already
        // set.
        rect.GameObject.SetActive(false);
        var button = rect.GameObject.AddComponent<ZButton>();
        button.m_NodgeContent = true;
        button.m_Content = content;
        button.m_NodgeBlock = new NodgeBlock { pressedNodge = new Vector2(0f, -10f), disabledNodge = new Vector2(5f, 0f), defaultNodgeDuration = 0.2f };
        rect.GameObject.SetActive(true);
        Host.RunFrames(1);
        Assert.Equal(Vector3.Zero, content.Transform.LocalPosition);

        button.OnPointerDown(new PointerEventData());
        // 0.1 s is half the nudge duration, so the content must be between its two ends, which
        // shows that it slides instead of jumping.
        Host.RunFrames(2);
        Assert.InRange(content.Transform.LocalPosition.Y, -9.9f, -0.1f);
        Host.RunSeconds(0.3f);
        Assert.Equal(new Vector3(0f, -10f, 0f), content.Transform.LocalPosition);

        // Pauses do not hold the nudge back: it runs on real time.
        Time.TimeScale = 0f;
        // Offsets replace each other and do not add up: from (0, -10) the content goes to (5, 0),
        // not (5, -10).
        button.Interactable = false;
        Host.RunSeconds(0.3f);
        Assert.Equal(new Vector3(5f, 0f, 0f), content.Transform.LocalPosition);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void A_toggle_slides_its_check_mark_and_reports_every_set_even_without_a_change()
    {
        var canvas = CanvasRect();
        var off = Rect(canvas, "off", new Vector2(-50f, 0f), new Vector2(40f, 40f));
        var on = Rect(canvas, "on", new Vector2(50f, 0f), new Vector2(60f, 60f));
        // The mark starts far from both places and with its own size, so matching "on" after the
        // first frame proves it was moved and resized.
        var mark = Rect(canvas, "mark", new Vector2(-300f, 0f), new Vector2(10f, 10f));
        var rtr = mark.GameObject.AddComponent<RectToRect>();
        rtr.rectsPlaces = [off, on];
        rtr.duration = 0.5f;
        // -1 selects no place, which leaves the first position to the toggle. In rectsPlaces,
        // index 0 stands for off and index 1 for on.
        rtr.defaultPlace = -1;
        var toggle = new GameObject("toggle").AddComponent<ToggleWithMotion>();
        toggle.checkMarkRTR = rtr;
        var heard = new List<bool>();
        toggle.OnValueChanged.AddListener(heard.Add);
        Host.RunFrames(1);

        Assert.True(toggle.IsOn());
        Assert.Equal(on.Transform.Position, mark.Transform.Position);
        Assert.Equal(new Vector2(60f, 60f), mark.SizeDelta);

        // Sets the value it already has. Together with the report at start-up and the one from
        // Switch, this gives the three entries true, true, false.
        toggle.SetValue(true, false);
        toggle.Switch();
        // 0.15 s of the 0.5 s slide have passed, so the mark is still clear of both ends.
        Host.RunFrames(3);
        Assert.InRange(mark.Transform.Position.X, off.Transform.Position.X + 1f, on.Transform.Position.X - 1f);
        Host.RunSeconds(0.5f);
        Assert.Equal(off.Transform.Position, mark.Transform.Position);
        Assert.Equal([true, true, false], heard);

        // Indexes outside rectsPlaces are ignored, so the mark stays where it is.
        rtr.GoToRect(5);
        rtr.GoToRect(-1, 0f);
        Assert.Equal(off.Transform.Position, mark.Transform.Position);
    }

    [Fact]
    public void A_copy_of_a_sliding_rectangle_moves_itself_not_the_original()
    {
        var canvas = CanvasRect();
        var place = Rect(canvas, "place", new Vector2(100f, 0f), new Vector2(20f, 20f));
        var mark = Rect(canvas, "mark", Vector2.Zero, new Vector2(10f, 10f));
        var rtr = mark.GameObject.AddComponent<RectToRect>();
        rtr.rectsPlaces = [place];
        rtr.defaultPlace = -1;
        Host.RunFrames(1);
        // The original moves once before it is copied, so that a reference to its own rectangle,
        // if it keeps one, is already filled in when the copy is made.
        rtr.GoToRect(0, 0f);

        var copy = EngineObject.Instantiate(mark.GameObject, canvas.Transform);
        Host.RunFrames(1);
        // Both start at zero, so whichever one the copy's call moves is plain to see.
        copy.Transform.Position = Vector3.Zero;
        mark.Transform.Position = Vector3.Zero;
        copy.GetComponent<RectToRect>()!.GoToRect(0, 0f);
        Assert.Equal(place.Transform.Position, copy.Transform.Position);
        Assert.Equal(Vector3.Zero, mark.Transform.Position);
    }

    [Fact]
    public void Tabs_open_one_at_a_time_and_lock_the_open_tabs_button()
    {
        var canvas = CanvasRect();
        var tabs = new Tab[3];
        for (var i = 0; i < tabs.Length; i++)
        {
            var page = Rect(canvas, "page" + i, Vector2.Zero, new Vector2(100f, 100f)).GameObject.AddComponent<UIView>();
            var button = Rect(canvas, "tab" + i, new Vector2(i * 100f, -300f), new Vector2(90f, 50f)).GameObject.AddComponent<TabButton>();
            tabs[i] = new Tab { tabUIE = page, tabButton = button };
        }

        var group = new GameObject("tabs").AddComponent<TabGroup>();
        group.tabs = tabs;
        // The default tab opens during the first frame without raising OnTabOpened: the event list
        // below starts with the close of tab 1.
        group.defaultTabIndex = 1;
        var events = new List<string>();
        group.OnTabOpened.AddListener(i => events.Add("open" + i));
        group.OnTabClosed.AddListener(i => events.Add("close" + i));
        Host.RunFrames(1);
        Assert.Equal([false, true, false], tabs.Select(t => t.tabUIE!.IsVisible));
        Assert.Equal([true, false, true], tabs.Select(t => t.tabButton!.Interactable));

        tabs[2].tabButton!.Press();
        Assert.Equal(2, group.ActiveTabIndex);
        // The old tab's close is reported before the new tab's open. The open tab's button is
        // locked, and the previous one is released.
        Assert.Equal(["close1", "open2"], events);
        Assert.Equal([true, true, false], tabs.Select(t => t.tabButton!.Interactable));

        // Opening the open tab and opening an index out of range both change nothing and raise no
        // event, so the count stays at 2.
        group.OpenTab(2);
        group.OpenTabImmediate(7);
        Assert.Equal(2, events.Count);
        group.OpenTabImmediate(0);
        Assert.Equal([true, false, false], tabs.Select(t => t.tabUIE!.IsVisible));
    }

    [Fact]
    public void A_tab_group_with_a_default_beyond_its_tabs_opens_the_first()
    {
        var page = Rect(CanvasRect(), "page", Vector2.Zero, new Vector2(100f, 100f)).GameObject.AddComponent<UIView>();
        var group = new GameObject("tabs").AddComponent<TabGroup>();
        group.tabs = [new Tab { tabUIE = page }];
        // Index 4 is out of range for a single tab, and the group falls back to index 0 instead of
        // opening nothing.
        group.defaultTabIndex = 4;
        Host.RunFrames(1);
        Assert.Equal(0, group.ActiveTabIndex);
        Assert.True(page.IsVisible);
    }

    /// <summary>
    /// Positions are in pages, starting from page 1. Past some point between 0.2 and 0.3 of a page
    /// the drag goes on to the next page in its direction: 1.2 returns to 1, 1.3 goes to 2, 0.7
    /// goes to 0. Longer drags apply the same rule to the last page passed, so 3.3 gives 4 and 3.1
    /// gives 3. Results stay within 0 to 4.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 1)]
    [InlineData(1.3f, 2)]
    [InlineData(3.3f, 4)]
    [InlineData(3.1f, 3)]
    [InlineData(0.8f, 1)]
    [InlineData(0.7f, 0)]
    [InlineData(-0.5f, 0)]
    [InlineData(6f, 4)]
    public void A_drag_settles_on_the_page_it_went_far_enough_toward(float releasedAtPages, int page)
    {
        var paged = new GameObject("pages").AddComponent<PagedScrollRect>();
        paged.GoToPage(1, true);
        // Positions are normalised from 0 to 1. Five pages have four gaps between them, so one
        // page is 1 / 4.
        Assert.Equal(0.25f, paged.PageWidth);
        Assert.Equal(page, paged.PageAfterDrag(releasedAtPages * paged.PageWidth));
    }

    [Fact]
    public void A_real_drag_settles_on_the_next_page_and_reports_it()
    {
        var view = Rect(CanvasRect(), "view", Vector2.Zero, new Vector2(400f, 400f));
        view.GameObject.AddComponent<Image>();
        var content = RectTransform.Create("content", view);
        // 2000 wide in a view of 400 makes five pages. The scrollable distance is 1600, so one
        // page is 400 / 1600 = 0.25.
        content.Set(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(2000f, 0f));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = view;
        scroll.vertical = false;
        scroll.movementType = MovementType.Clamped;
        // Wired before the scroll view wakes, as a scene builder does.
        view.GameObject.SetActive(false);
        var paged = view.GameObject.AddComponent<PagedScrollRect>();
        var pages = new List<int>();
        paged.OnPageChanged.AddListener(pages.Add);
        view.GameObject.SetActive(true);
        Host.RunFrames(1);

        var from = new Vector2(600f, 960f);
        Host.Input.PointerDown(from);
        Host.RunFrames(1);
        // Drags left in five steps with a frame after each, as the input is read per frame. The
        // 130 pixels in total are well short of a full page but enough to pass the turning point.
        for (var i = 1; i <= 5; i++)
        {
            Host.Input.MovePointer(from - new Vector2(26f * i, 0f));
            Host.RunFrames(1);
        }

        Host.Input.PointerUp();
        Host.RunFrames(1);
        // The page is reported on release, before the slide to it has finished; the position is
        // checked only after a further 0.4 s.
        Assert.Equal([1], pages);
        Host.RunSeconds(0.4f);
        Assert.Equal(0.25f, scroll.HorizontalNormalizedPosition, 3);

        paged.GoToPage(5, false);
        Assert.True(world.Logs.Contains(Engine.LogLevel.Error, "The page index is out of range."));
        // From page 1 the first three calls reach 2, 3 and 4. The fourth has nowhere to go and
        // must not report page 4 again.
        paged.GoToNextPage();
        paged.GoToNextPage();
        paged.GoToNextPage();
        paged.GoToNextPage();
        Assert.Equal(4, paged.CurrentPageIndex);
        Assert.Equal([1, 2, 3, 4], pages);
    }

    private (HighlighterCellChain Chain, ChainCell[] Cells) Chain(bool allowDeselection = true)
    {
        var row = Rect(CanvasRect(), "row", Vector2.Zero, new Vector2(320f, 100f));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.padding = new Padding(10f, 10f, 5f, 5f);
        var cells = new ChainCell[3];
        for (var i = 0; i < cells.Length; i++)
        {
            // The cells exist before the chain is added and the frame runs, so the chain can find
            // and measure them.
            cells[i] = RectTransform.Create("cell" + i, row).GameObject.AddComponent<ChainCell>();
        }

        var chain = row.GameObject.AddComponent<HighlighterCellChain>();
        chain.allowCellDeselection = allowDeselection;
        Host.RunFrames(1);
        return (chain, cells);
    }

    [Fact]
    public void Cells_are_measured_from_the_row_and_one_grows_at_a_time()
    {
        var (chain, cells) = Chain();
        // Width is (320 - 10 - 10) / 3 = 100 and height is 100 - 5 - 5 = 90.
        Assert.Equal(100f, cells[0].Width, 3);
        Assert.Equal(90f, cells[0].Height, 3);

        chain.HighlightCell(0);
        chain.HighlightCell(2);
        Assert.False(cells[0].IsHighlighted);
        Assert.True(cells[2].IsHighlighted);
        Assert.Equal(2, chain.LastHighlightedCellIndex);

        // Choosing the chosen cell again keeps it chosen.
        chain.HighlightCell(2);
        Assert.True(cells[2].IsHighlighted);

        // CellAction toggles: on the highlighted cell it dims it, and the last index goes back to
        // -1, meaning none.
        chain.CellAction(2);
        Assert.False(cells[2].IsHighlighted);
        Assert.Equal(-1, chain.LastHighlightedCellIndex);
        // Indexes outside the row must be ignored without an exception.
        chain.HighlightCell(9);
        chain.DimCell(-1);
    }

    [Fact]
    public void Without_deselection_acting_on_the_chosen_cell_keeps_it()
    {
        var (chain, cells) = Chain(allowDeselection: false);
        chain.CellAction(1);
        // The second action would dim the cell if deselection were allowed, as in the test above.
        chain.CellAction(1);
        Assert.True(cells[1].IsHighlighted);
    }

    [Fact]
    public void A_cell_grows_past_its_target_and_settles_exactly_on_it_after_three_quarters_of_a_second()
    {
        var (chain, cells) = Chain();
        chain.HighlightCell(1);
        var peak = 0f;
        // Fourteen frames are 0.7 s, just before the animation ends, so the peak is taken while
        // the cell still swings. Two more frames reach 0.8 s, past the end at 0.75 s.
        for (var i = 0; i < 14; i++)
        {
            Host.RunFrames(1);
            peak = MathF.Max(peak, cells[1].Width);
        }

        Assert.True(peak > 110f, $"elastic overshoot expected, peak {peak}");
        Host.RunFrames(2);
        // Both sizes grow by a tenth: 100 to 110 and 90 to 99.
        Assert.Equal(110f, cells[1].Width);
        Assert.Equal(99f, cells[1].Height);
    }

    [Fact]
    public void The_safe_area_becomes_the_anchors_of_each_fitted_rectangle_and_follows_changes()
    {
        var canvas = CanvasRect();
        var panel = Rect(canvas, "panel", Vector2.Zero, Vector2.Zero);
        canvas.GameObject.SetActive(false);
        var manager = canvas.GameObject.AddComponent<SafeAreaManager>();
        manager.safeAreaTransforms = [panel];
        // The insets are set while the canvas is inactive, so the manager must apply them as it
        // wakes; no frame runs before the check.
        Screen.SafeAreaInsets = new Vector4(0f, 96f, 0f, 192f);
        canvas.GameObject.SetActive(true);
        var area = Screen.SafeArea;
        var (min, max) = SafeAreaFitter.AnchorsFor(area, Screen.Width, Screen.Height);
        Assert.Equal(min, panel.AnchorMin);
        Assert.Equal(max, panel.AnchorMax);
        // Guards the comparison above: if the insets had no effect, the anchors would match while
        // proving nothing.
        Assert.NotEqual(Vector2.Zero, min);

        Screen.SafeAreaInsets = Vector4.Zero;
        // The change is picked up on the next frame without any call to the manager. With no
        // insets the anchors span the full screen, from 0 to 1.
        Host.RunFrames(1);
        Assert.Equal(Vector2.Zero, panel.AnchorMin);
        Assert.Equal(Vector2.One, panel.AnchorMax);
    }
}
