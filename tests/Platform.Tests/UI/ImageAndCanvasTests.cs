/*
 * Checks what images, grids, world-space canvases and the safe area produce on a 1080 by 1920
 * screen, and what the icon factory draws. The layout and drawing tests set up the UI, run a frame
 * and compare either the recorded overlay draws or the screen rectangles with numbers worked out
 * by hand. Screen rectangles have their origin at the top left, so the canvas centre is (540,
 * 960). The icon test reads the texture bytes directly and needs no frame.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using static Platform.Tests.UI.UIFixture;

namespace Platform.Tests.UI;

/// <summary>Filled images, grids, world-space canvases, the safe area and the procedural icons.</summary>
public class ImageAndCanvasTests
{
    /// <summary>
    /// Gives the one overlay draw of a kind, and fails the test if there is none or more than one.
    /// </summary>
    private static Draw2D Only(HeadlessHost host, Draw2DKind kind) => Assert.Single(Overlay(host), d => d.Kind == kind);

    /// <summary>
    /// The left column is relative to the screen centre. The bar runs from -200 to 200, so a
    /// quarter from the right starts at 100 and is 100 wide. An amount of 1.5 is held at the full
    /// 400.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Left, 0.25f, -200f, 100f)]
    [InlineData(FillOrigin.Right, 0.25f, 100f, 100f)]
    [InlineData(FillOrigin.Left, 1.5f, -200f, 400f)]
    public void A_horizontal_fill_shows_its_amount_from_its_origin(FillOrigin origin, float amount, float left, float width)
    {
        using var host = new HeadlessHost();
        var image = Panel(Canvas().RectTransform, "bar", Vector2.Zero, new Vector2(400f, 50f));
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Horizontal;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        host.RunFrames(1);

        // The top is 960 - 25 = 935, half the bar's height above the centre; a horizontal fill
        // leaves the height alone.
        AssertRect(new RectF(540f + left, 935f, width, 50f), Only(host, Draw2DKind.Rect).Rect);
    }

    /// <summary>
    /// Angles are in degrees, with 0 at the top and clockwise positive. A quarter clockwise is 0 to
    /// 90; a half the other way is -180 to 0, so the smaller angle comes first in both directions.
    /// </summary>
    [Theory]
    [InlineData(true, 0.25f, 0f, 90f)]
    [InlineData(false, 0.5f, -180f, 0f)]
    public void A_radial_fill_sweeps_from_the_top(bool clockwise, float amount, float from, float to)
    {
        using var host = new HeadlessHost();
        var image = Panel(Canvas().RectTransform, "timer", Vector2.Zero, new Vector2(200f, 200f));
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Radial360;
        image.fillClockwise = clockwise;
        image.fillAmount = amount;
        host.RunFrames(1);

        // The ring draw carries its start angle in P0.X and its end angle in P0.Y.
        var ring = Only(host, Draw2DKind.Ring);
        Assert.Equal(from, ring.P0.X, 2);
        Assert.Equal(to, ring.P0.Y, 2);
        Assert.Equal(200f, ring.Rect.Width, 2);

        // An empty fill must drop the draw altogether, not leave a ring of zero sweep.
        image.fillAmount = 0f;
        host.RunFrames(1);
        Assert.DoesNotContain(Overlay(host), d => d.Kind == Draw2DKind.Ring);
    }

    [Fact]
    public void A_grid_fills_rows_of_fixed_columns_with_spacing_and_padding()
    {
        using var host = new HeadlessHost();
        var area = Rect(Canvas().RectTransform, "grid", Vector2.Zero, new Vector2(400f, 400f));
        var grid = area.GameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100f, 50f);
        grid.spacing = new Vector2(10f, 20f);
        // The first value is the left padding and the third the top, which puts the first cell at
        // 340 + 5 and 760 + 8.
        grid.padding = new Padding(5f, 0f, 8f, 0f);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 2;
        var cells = new List<RectTransform>();
        for (var i = 0; i < 5; i++)
        {
            // The panels start at 1 by 1, so the sizes checked below can only come from the grid's
            // cellSize.
            cells.Add(Panel(area, $"c{i}", Vector2.Zero, Vector2.One).RectTransform);
        }

        host.RunFrames(1);

        // The grid's top-left is at screen (340, 760).
        AssertRect(new RectF(345f, 768f, 100f, 50f), cells[0].GetScreenRect());
        // The next column is one cell and one gap further: 345 + 100 + 10 = 455.
        AssertRect(new RectF(455f, 768f, 100f, 50f), cells[1].GetScreenRect());
        // With two columns the third cell opens row two at 768 + 50 + 20 = 838, and the fifth
        // opens row three at 908.
        AssertRect(new RectF(345f, 838f, 100f, 50f), cells[2].GetScreenRect());
        AssertRect(new RectF(345f, 908f, 100f, 50f), cells[4].GetScreenRect());
    }

    [Fact]
    public void A_world_space_canvas_is_drawn_where_its_world_point_appears_and_not_when_behind_the_camera()
    {
        using var host = new HeadlessHost();
        var cameraGo = new GameObject("camera") { Tag = Camera.MainCameraTag };
        cameraGo.Transform.Position = new Vector3(0f, 10f, -10f);
        cameraGo.Transform.LookAt(Vector3.Zero);
        var camera = cameraGo.AddComponent<Camera>();
        var canvas = Canvas("bar");
        canvas.renderMode = RenderMode.WorldSpace;
        // Constant pixel size keeps the canvas 120 pixels wide whatever its distance from the
        // camera, so the width can be checked exactly.
        canvas.worldScaling = WorldCanvasScaling.ConstantPixelSize;
        canvas.RectTransform.SizeDelta = new Vector2(120f, 20f);
        canvas.GameObject.AddComponent<Image>();
        canvas.Transform.Position = new Vector3(3f, 1f, 2f);
        host.RunFrames(1);

        var expected = camera.WorldToScreenPoint(new Vector3(3f, 1f, 2f));
        var rect = Only(host, Draw2DKind.Rect).Rect;
        // The camera's own projection gives the expected point, and the canvas must be centred on
        // it.
        Assert.Equal(expected.X, rect.X + rect.Width * 0.5f, 1);
        Assert.Equal(expected.Y, rect.Y + rect.Height * 0.5f, 1);
        Assert.Equal(120f, rect.Width, 1);

        // The camera at (0, 10, -10) looks down and towards positive Z, so a point 10 further back
        // along Z is behind it.
        canvas.Transform.Position = new Vector3(0f, 10f, -20f);
        host.RunFrames(1);
        Assert.DoesNotContain(Overlay(host), d => d.Kind == Draw2DKind.Rect);
    }

    [Fact]
    public void The_safe_area_fitter_keeps_its_panel_inside_the_insets()
    {
        using var host = new HeadlessHost();
        var panel = Panel(Canvas().RectTransform, "safe", Vector2.Zero, Vector2.One);
        panel.GameObject.AddComponent<SafeAreaFitter>();
        host.RunFrames(1);
        // The panel was created at 1 by 1; with no insets the fitter stretches it over the whole
        // screen.
        AssertRect(new RectF(0f, 0f, 1080f, 1920f), panel.RectTransform.GetScreenRect());

        // Y is the top inset and W the bottom one, which leaves 1920 - 120 - 60 = 1740 in height.
        // The full name keeps the type apart from the fixture's Screen helper.
        Engine.Rendering.Screen.SafeAreaInsets = new Vector4(0f, 120f, 0f, 60f);
        host.RunFrames(2);
        Assert.Equal(new RectF(0f, 120f, 1080f, 1740f), Engine.Rendering.Screen.SafeArea);
        AssertRect(new RectF(0f, 120f, 1080f, 1740f), panel.RectTransform.GetScreenRect());
    }

    [Theory]
    [InlineData(IconKind.Skull)]
    [InlineData(IconKind.RedSkull)]
    [InlineData(IconKind.Gem)]
    [InlineData(IconKind.Heart)]
    [InlineData(IconKind.Coin)]
    [InlineData(IconKind.Lock)]
    [InlineData(IconKind.ArrowLeft)]
    [InlineData(IconKind.ArrowUp)]
    [InlineData(IconKind.Drone)]
    [InlineData(IconKind.Rocket)]
    [InlineData(IconKind.Tornado)]
    [InlineData(IconKind.HealCross)]
    public void Icons_are_drawn_at_the_size_asked_with_a_shape_on_a_clear_ground(IconKind kind)
    {
        using var host = new HeadlessHost();
        foreach (var size in new[] { 32, 128 })
        {
            var sprite = IconFactory.Get(kind, size);
            Assert.Equal((size, size), (sprite.Texture.Width, sprite.Texture.Height));
            // Asking again for the same kind and size gives the same sprite instance, not a new
            // drawing.
            Assert.Same(sprite, IconFactory.Get(kind, size));
            var covered = Coverage(sprite.Texture);
            // The bounds rule out both an empty texture and one filled edge to edge.
            Assert.InRange(covered, 0.08f, 0.9f);
            Assert.Equal(0, sprite.Texture.Pixels[3]); // the top-left corner is transparent
        }

        // The red skull differs from the plain one in colour, arrows from each other in shape.
        if (kind == IconKind.RedSkull)
        {
            // NotEqual compares the two pixel arrays by content, so one differing byte is enough.
            Assert.NotEqual(IconFactory.Render(IconKind.Skull, 64).Pixels, IconFactory.Render(kind, 64).Pixels);
        }

        if (kind == IconKind.ArrowLeft)
        {
            Assert.NotEqual(IconFactory.Render(IconKind.ArrowRight, 64).Pixels, IconFactory.Render(kind, 64).Pixels);
        }
    }

    /// <summary>Fraction of texels that are mostly opaque (RGBA bytes).</summary>
    private static float Coverage(Texture t)
    {
        var opaque = 0;
        // Alpha is the fourth byte of each texel, so the scan starts at 3 and steps by 4.
        for (var i = 3; i < t.Pixels.Length; i += 4)
        {
            if (t.Pixels[i] > 128)
            {
                opaque++;
            }
        }

        return opaque / (float)(t.Width * t.Height);
    }
}
