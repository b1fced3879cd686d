/*
 * Checks the arithmetic that turns anchors, pivots, offsets, canvas scale and layout groups into
 * screen rectangles. Expected values are worked out by hand for a canvas with a reference size of
 * 1080 by 1920. Anchored positions count Y upwards from the anchor, while screen rectangles have
 * their origin at the top left, so heights are flipped in between. Plain rectangles are correct as
 * soon as they are read; the layout group tests run a frame first so that the children are placed.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using static Platform.Tests.UI.UIFixture;

namespace Platform.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// The two ratios are width / 1080 and height / 1920, blended as logarithms. For 2160 by 1920
    /// they are 2 and 1, and halfway gives the square root of 2, 1.41421, not 1.5. For 1080 by 1080
    /// they are 1 and 0.5625, and halfway gives 0.75. Expand takes the smaller ratio and Shrink the
    /// larger, whatever the match value.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1f)]
    [InlineData(540, 960, ScreenMatchMode.MatchWidthOrHeight, 0f, 0.5f)]
    [InlineData(1080, 1080, ScreenMatchMode.MatchWidthOrHeight, 0f, 1f)]
    [InlineData(1080, 1080, ScreenMatchMode.MatchWidthOrHeight, 1f, 0.5625f)]
    [InlineData(1080, 1080, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 0.75f)]
    [InlineData(2160, 1920, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.41421f)]
    [InlineData(1080, 1080, ScreenMatchMode.Expand, 0f, 0.5625f)]
    [InlineData(1080, 1080, ScreenMatchMode.Shrink, 0f, 1f)]
    public void Canvas_scaler_blends_width_and_height_ratios_logarithmically(int width, int height, ScreenMatchMode mode, float match, float expected)
    {
        using var host = new HeadlessHost();
        host.Graphics.ScreenWidth = width;
        host.Graphics.ScreenHeight = height;
        var canvas = Canvas();
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.screenMatchMode = mode;
        scaler.matchWidthOrHeight = match;

        // No frame has run since the mode and match were set, so the scale must follow them when
        // it is read.
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The root rectangle always covers the window, in canvas units.
        Assert.Equal(width / expected, canvas.RectTransform.Width, 1);
        Assert.Equal(height / expected, canvas.RectTransform.Height, 1);
    }

    /// <summary>
    /// The size is the anchor span plus sizeDelta, and the pivot sits at anchoredPosition from its
    /// anchor point. In the fourth row the span is the whole screen, so the size is 1080 - 40 by
    /// 1920 - 60. The centre lies at (530, 950) with Y up, which puts the left edge at 10 and the
    /// top at 1920 - (950 + 930) = 40.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, RectF> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> screen rect (origin top-left)
        { new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(200, 100), new RectF(440, 910, 200, 100) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new RectF(10, 1850, 100, 50) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 100), new RectF(970, 10, 100, 100) },
        { Vector2.Zero, Vector2.One, new(0.5f), new(-10, -10), new(-40, -60), new RectF(10, 40, 1040, 1860) },
        { new(0, 1), Vector2.One, new(0.5f, 1), new(0, -50), new(-100, 200), new RectF(50, 50, 980, 200) },
        { new(0.25f, 0.5f), new(0.75f, 0.5f), new(0, 0), new(0, 0), new(0, 80), new RectF(270, 880, 540, 80) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_size_give_the_drawn_rectangle(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta, RectF expected)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var rt = RectTransform.Create("box", canvas.RectTransform);
        rt.Set(anchorMin, anchorMax, pivot, anchored, sizeDelta);
        rt.GameObject.AddComponent<Image>().color = Color.Red;

        // The rectangle is checked before any frame runs, then again as the single draw it leads
        // to, so layout and rendering must agree.
        AssertRect(expected, rt.GetScreenRect());
        host.RunFrames(1);
        var drawn = Assert.Single(Overlay(host));
        Assert.Equal(Draw2DKind.Rect, drawn.Kind);
        AssertRect(expected, drawn.Rect);

        // World space of an overlay canvas is the screen with Y up.
        Span<Vector3> corners = stackalloc Vector3[4];
        // Corner 0 is the bottom left and corner 2 the top right, so Y is 1920 minus the
        // rectangle's bottom and top.
        rt.GetWorldCorners(corners);
        Assert.Equal(expected.X, corners[0].X, 2);
        Assert.Equal(1920f - expected.Bottom, corners[0].Y, 2);
        Assert.Equal(expected.Right, corners[2].X, 2);
        Assert.Equal(1920f - expected.Y, corners[2].Y, 2);
    }

    [Fact]
    public void Offsets_and_size_setters_agree_with_the_rectangle()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var rt = RectTransform.Create("box", canvas.RectTransform);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // OffsetMin is measured from the lower left anchor and OffsetMax from the upper right one.
        // That gives a width of 1080 - 20 - 40 = 1020, a height of 1920 - 30 - 50 = 1840 and a top
        // of 50.
        rt.OffsetMin = new Vector2(20, 30);
        rt.OffsetMax = new Vector2(-40, -50);
        AssertRect(new RectF(20, 50, 1020, 1840), rt.GetScreenRect());

        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 300);
        Assert.Equal(300f, rt.Width, 3);
        rt.SetInsetAndSizeFromParentEdge(RectEdge.Top, 100, 60);
        // X is read back from the rectangle itself, so this checks only the top inset, the width
        // kept from the call before, and the new height.
        AssertRect(new RectF(rt.GetScreenRect().X, 100, 300, 60), rt.GetScreenRect());
    }

    [Fact]
    public void Window_resize_rescales_and_keeps_anchored_positions()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var corner = Rect(canvas.RectTransform, "corner", new Vector2(-20, -20), new Vector2(100, 100));
        // The box is anchored again to the top right corner with its pivot there, so -20, -20
        // means 20 in from both edges.
        corner.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-20, -20), new Vector2(100, 100));
        host.RunFrames(1);
        AssertRect(new RectF(960, 20, 100, 100), corner.GetScreenRect());

        // Both sides are halved, so the scale drops to 0.5 and every screen number halves with it.
        // The anchored position is in canvas units and must not change.
        host.Graphics.ScreenWidth = 540;
        host.Graphics.ScreenHeight = 960;
        host.RunFrames(1);
        AssertRect(new RectF(480, 10, 50, 50), corner.GetScreenRect());
        Assert.Equal(new Vector2(-20, -20), corner.AnchoredPosition);
    }

    [Fact]
    public void Transform_scale_rotation_and_outside_moves_apply_to_children()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var parent = Rect(canvas.RectTransform, "parent", Vector2.Zero, new Vector2(100, 100));
        var child = Rect(parent, "child", new Vector2(50, 0), new Vector2(20, 20));

        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        // The parent's scale doubles the child's offset as well as its size: its centre is 100
        // right of the screen centre, at 640, and it is 40 wide, so the left edge is at 620.
        AssertRect(new RectF(620, 940, 40, 40), child.GetScreenRect());

        // A quarter turn counter-clockwise carries the child from the right to the top.
        parent.Transform.LocalScale = Vector3.One;
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var at = child.ScreenPosition;
        Assert.Equal(540f, at.X, 2);
        // The child sat 50 to the right; after the turn it is 50 above the centre, at 960 - 50 =
        // 910.
        Assert.Equal(910f, at.Y, 2);

        // A tween moving the transform moves the anchored position by as much.
        parent.Transform.LocalEulerAngles = Vector3.Zero;
        child.Transform.LocalPosition += new Vector3(30, 0, 0);
        Assert.Equal(new Vector2(80, 0), child.AnchoredPosition);
        // Setting the screen position works backwards to the anchored one: 100 pixels above the
        // centre is (0, 100) under an unscaled, unrotated parent.
        child.ScreenPosition = new Vector2(540, 860);
        Assert.Equal(new Vector2(0, 100), child.AnchoredPosition);
    }

    [Fact]
    public void Vertical_group_stacks_children_with_padding_spacing_and_preferred_heights()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var list = Rect(canvas.RectTransform, "list", Vector2.Zero, new Vector2(400, 600));
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        // The values are left, right and top padding, then bottom. Children start at 340 + 10 and
        // are 400 - 10 - 20 = 370 wide.
        group.padding = new Padding(10, 20, 30, 0);
        group.spacing = 5;
        // Otherwise the children would share the spare height of the 600 high list instead of
        // keeping their preferred heights.
        group.childForceExpandHeight = false;
        var heights = new[] { 50f, 80f, 20f };
        var items = new List<RectTransform>();
        foreach (var h in heights)
        {
            var item = RectTransform.Create("item", list);
            item.GameObject.AddComponent<LayoutElement>().preferredHeight = h;
            items.Add(item);
        }

        // Neither the inactive child nor the one that ignores layout may take a place, a height or
        // a gap. The 500 is large enough to show at once in the positions and in the preferred
        // height.
        var hidden = RectTransform.Create("hidden", list);
        hidden.GameObject.AddComponent<LayoutElement>().preferredHeight = 500;
        hidden.GameObject.SetActive(false);
        var ignored = RectTransform.Create("ignored", list);
        ignored.GameObject.AddComponent<LayoutElement>().ignoreLayout = true;

        host.RunFrames(1);
        // The list's top-left is at screen (340, 660); the inner width is 400 - 30.
        var top = 660f + 30f;
        // The tops come out at 690, then 690 + 50 + 5 = 745, then 745 + 80 + 5 = 830.
        for (var i = 0; i < items.Count; i++)
        {
            AssertRect(new RectF(350, top, 370, heights[i]), items[i].GetScreenRect());
            top += heights[i] + 5;
        }

        // The group's preferred height is the padding plus the stack.
        Assert.Equal(30 + 50 + 80 + 20 + 10, LayoutUtility.GetPreferredSize(list, 1), 3);
    }

    [Fact]
    public void Horizontal_group_shares_extra_width_by_flexibility_and_a_fitter_sizes_a_list()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var row = Rect(canvas.RectTransform, "row", Vector2.Zero, new Vector2(600, 100));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        // Without forced expansion the spare width goes by flexibleWidth alone, and only the
        // second item has any.
        group.childForceExpandWidth = false;
        var fixedItem = RectTransform.Create("fixed", row);
        fixedItem.GameObject.AddComponent<LayoutElement>().preferredWidth = 100;
        var stretchy = RectTransform.Create("stretchy", row);
        var e = stretchy.GameObject.AddComponent<LayoutElement>();
        e.preferredWidth = 100;
        e.flexibleWidth = 1;

        var content = Rect(canvas.RectTransform, "content", Vector2.Zero, new Vector2(300, 10));
        content.Pivot = new Vector2(0.5f, 1f);
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.childForceExpandHeight = false;
        // The fitter replaces the height of 10 given above with the column's preferred height, 4
        // entries of 40, or 160.
        content.GameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 4; i++)
        {
            RectTransform.Create("entry", content).GameObject.AddComponent<LayoutElement>().preferredHeight = 40;
        }

        // No constraint is set here, so the number of columns follows from the width: three cells
        // and two gaps need 320 of the 330, while a fourth would need 430.
        var grid = Rect(canvas.RectTransform, "grid", Vector2.Zero, new Vector2(330, 330));
        var cells = grid.GameObject.AddComponent<GridLayoutGroup>();
        cells.cellSize = new Vector2(100, 100);
        cells.spacing = new Vector2(10, 10);
        var gridItems = new List<RectTransform>();
        for (var i = 0; i < 5; i++)
        {
            gridItems.Add(RectTransform.Create("cell", grid));
        }

        host.RunFrames(1);
        Assert.Equal(100f, fixedItem.Width, 3);
        // The row is 600 wide and the two preferred widths use 200, so the remaining 400 all go to
        // the stretchy item: 100 + 400 = 500.
        Assert.Equal(500f, stretchy.Width, 3);
        // The row starts at 540 - 300 = 240, and the second item follows directly at 340.
        AssertRect(new RectF(240, 910, 100, 100), fixedItem.GetScreenRect());
        AssertRect(new RectF(340, 910, 500, 100), stretchy.GetScreenRect());
        Assert.Equal(160f, content.Height, 3);

        // Three columns fit 330 units: the fifth cell starts the second row, second column.
        AssertRect(new RectF(375 + 110, 795 + 110, 100, 100), gridItems[4].GetScreenRect());
    }
}
