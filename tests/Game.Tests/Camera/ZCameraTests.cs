/*
 * Checks how ZCamera frames a ZCameraView, shakes and flashes, using small scenes whose expected
 * numbers can be worked out by hand. Stage builds the world, the camera and the flash image, and
 * its View helper makes the rectangles to cover. Tests call the camera directly or go through the
 * static GlobalCamMan, which acts on the stage's camera without being handed it. That static state
 * is reset when a stage is built and again when it is disposed, so one stage should be alive at a
 * time.
 */
using System.Numerics;
using DOrozezuro;
using Engine;
using Engine.UI;
using Game.Tests.Kit;
using Game.Tests.Player;
using RenderCamera = Engine.Rendering.Camera;

namespace Game.Tests.Cameras;

public class ZCameraTests
{
    private sealed class Stage : IDisposable
    {
        public Stage(int width = 1920, int height = 1080, ZCamera.AdaptionType adaption = ZCamera.AdaptionType.Pos)
        {
            World = new KitWorld(frameTime: 0.02f);
            GlobalCamMan.ResetStatics();
            // The screen size sets the aspect that the framing depends on: 1920 by 1080 gives
            // 1.78, and 1080 by 1920 gives 0.5625.
            World.Host.Graphics.ScreenWidth = width;
            World.Host.Graphics.ScreenHeight = height;
            var camGO = new GameObject("camera");
            // The object stays inactive while it is put together, so the adaption type and the
            // flasher are already set when it is switched on.
            camGO.SetActive(false);
            Camera = camGO.AddComponent<RenderCamera>();
            // Half of this angle is 30 degrees, the angle behind the expected distances, such as 5
            // / tan 30° = 8.66.
            Camera.fieldOfView = 60f;
            Z = camGO.AddComponent<ZCamera>();
            Z.camAdaptionType = adaption;
            var canvas = new GameObject("flash canvas");
            canvas.AddComponent<Canvas>();
            Z.flasher = RectTransform.Create("flasher", RectTransform.Of(canvas)).GameObject.AddComponent<Image>();
            Z.flasher.GameObject.SetActive(false);
            camGO.SetActive(true);
        }

        public KitWorld World { get; }

        public RenderCamera Camera { get; }

        public ZCamera Z { get; }

        /// <summary>
        /// The view's size is carried by its scale, x for the width and y for the height, in world
        /// units.
        /// </summary>
        public static ZCameraView View(Vector3 at, float w, float h, ZCamera.CoveringType covering, ZCamera.Pivot pivot)
        {
            var go = new GameObject("view");
            go.Transform.Position = at;
            go.Transform.LocalScale = new Vector3(w, h, 1f);
            var view = go.AddComponent<ZCameraView>();
            view.coveringType = covering;
            view.pivot = pivot;
            return view;
        }

        public void Dispose()
        {
            World.Dispose();
            GlobalCamMan.ResetStatics();
        }
    }

    // The views face +z (their default forward), so the camera stands on +z looking back along -z.
    // 16:9 and a 10 m square view: d = 5 / tan 30° = 8.66, o = |17.78 - 10| / 2 = 3.89.
    [Theory]
    [InlineData(ZCamera.Pivot.Center, 0f)]
    [InlineData(ZCamera.Pivot.Left, 3.8889f)]
    [InlineData(ZCamera.Pivot.BottomRight, -3.8889f)]
    [InlineData(ZCamera.Pivot.Top, 0f)]
    public void A_square_view_on_a_wide_screen_is_height_matched_and_shifted_by_the_pivot(ZCamera.Pivot pivot, float cameraX)
    {
        using var stage = new Stage();
        var view = Stage.View(Vector3.Zero, 10f, 10f, ZCamera.CoveringType.Envelope, pivot);
        var reached = 0;
        stage.Z.CoverView(view, 0f, 0f, () => reached++);
        // No frame has run yet, so with zero delay and zero duration the callback fires inside
        // CoverView itself.
        Assert.Equal(1, reached);
        var p = stage.Camera.Transform.Position;
        Assert.Equal(8.660f, p.Z, 2);
        // The screen spans 17.78 m here, 8.89 m to each side. Left puts the view's edge at x = -5
        // on the screen's edge, so the camera stands at -5 + 8.89 = 3.89, and BottomRight mirrors
        // that. The height fits exactly, so the vertical part of a pivot shifts nothing.
        Assert.Equal(cameraX, p.X, 2);
        Assert.Equal(0f, p.Y, 3);
        JoystickTests.AssertVector(new Vector3(0f, 0f, -1f), stage.Camera.Transform.Forward);
        // Position adaption moves the camera and must leave the lens as it was.
        Assert.Equal(60f, stage.Camera.fieldOfView, 3);
    }

    [Fact]
    public void Field_of_view_adaption_keeps_the_distance_and_a_tall_view_is_width_matched()
    {
        using var stage = new Stage(1080, 1920, ZCamera.AdaptionType.FoV);
        stage.Camera.Transform.Position = new Vector3(0f, 0f, 10f);
        var view = Stage.View(Vector3.Zero, 9f, 32f, ZCamera.CoveringType.FitInside, ZCamera.Pivot.Center);

        // Aspect 0.5625 > 9/32: fill the screen by the width, s = 9 / 0.5625 = 16 visible metres high.
        stage.Z.CoverView(view, 0f, 0f, null);
        // Half the visible height is 8 m at a distance of 10 m: atan(0.8) is about 38.7 degrees,
        // doubled to about 77.3.
        var expected = 2f * MathF.Atan(8f / 10f) * 180f / MathF.PI;
        Assert.Equal(expected, stage.Camera.fieldOfView, 2);
        Assert.Equal(10f, stage.Camera.Transform.Position.Z, 3);
    }

    [Fact]
    public void Fit_inside_with_an_offset_pivot_is_refused_with_an_error_and_the_camera_stays()
    {
        using var stage = new Stage();
        // A recognisable starting position, so that any move made before the refusal would show.
        stage.Camera.Transform.Position = new Vector3(1f, 2f, 3f);
        var view = Stage.View(Vector3.Zero, 40f, 10f, ZCamera.CoveringType.FitInside, ZCamera.Pivot.Left);
        stage.Z.CoverView(view, 0f, 0f, null);
        Assert.Equal(new Vector3(1f, 2f, 3f), stage.Camera.Transform.Position);
        Assert.Contains(stage.World.Logs.Entries, e => e.Message.Contains(ZCamera.FitInsideNotDevelopedError, StringComparison.Ordinal));
    }

    [Fact]
    public void An_eased_cover_arrives_exactly_and_calls_back_once_and_a_later_shake_rests_at_the_new_view()
    {
        using var stage = new Stage();
        var first = Stage.View(Vector3.Zero, 10f, 10f, ZCamera.CoveringType.Envelope, ZCamera.Pivot.Center);
        stage.Z.CoverView(first, 0f, 0f, null);
        var second = Stage.View(new Vector3(20f, 0f, 0f), 10f, 10f, ZCamera.CoveringType.Envelope, ZCamera.Pivot.Center);
        var reached = 0;
        // The move waits 0.1 s and then takes 0.5 s, ending at 0.6 s. The checks fall at 0.1 s,
        // not yet moved; at 0.35 s, about halfway, with wide bounds that leave the easing curve
        // open; and at 0.65 s, arrived.
        GlobalCamMan.ChangeView(second, 0.1f, 0.5f, () => reached++);
        stage.World.Host.RunSeconds(0.1f);
        Assert.Equal(0f, stage.Camera.Transform.Position.X, 3);
        stage.World.Host.RunSeconds(0.25f);
        Assert.InRange(stage.Camera.Transform.Position.X, 2f, 18f);
        Assert.Equal(0, reached);
        stage.World.Host.RunSeconds(0.3f);
        Assert.Equal(1, reached);
        Assert.Equal(20f, stage.Camera.Transform.Position.X, 4);

        GlobalCamMan.Shake(0.5f, 0.2f);
        stage.World.Host.RunSeconds(0.1f);
        Assert.True(stage.Z.IsShaking);
        // The strength of 0.5 bounds the swing around x = 20, with 0.01 of slack.
        Assert.InRange(stage.Camera.Transform.Position.X, 19.49f, 20.51f);
        stage.World.Host.RunSeconds(0.15f);
        // At 0.25 s the 0.2 s shake is over. The exact comparison shows that the camera rests at
        // the second view, with no leftover offset and no return to the first.
        Assert.Equal(new Vector3(20f, 0f, 8.660254f), stage.Camera.Transform.Position);
    }

    [Fact]
    public void A_flash_rises_to_its_power_holds_fades_and_hides_and_an_instant_one_shows_nothing()
    {
        using var stage = new Stage();
        var flasher = stage.Z.flasher!;
        GlobalCamMan.Flash(new FlashData(Color.White, 0f, 0f, 0f, 0f));
        Assert.False(flasher.GameObject.ActiveSelf);
        // Full power with no rise, hold or fade still shows nothing, and the image must not be
        // left active or tinted.
        GlobalCamMan.Flash(new FlashData(Color.White, 0.8f, 0f, 0f, 0f));
        Assert.False(flasher.GameObject.ActiveSelf);
        Assert.Equal(0f, flasher.color.A);

        // The rise, hold and fade take 0.2 s each. The checks fall at 0.1 s, near 0.4 on the way
        // up; at 0.3 s, holding 0.8; at 0.5 s, fading; and at 0.65 s, past the end and hidden.
        GlobalCamMan.Flash(new FlashData(new Color(1f, 0f, 0f, 1f), 0.8f, 0.2f, 0.2f, 0.2f));
        Assert.True(flasher.GameObject.ActiveSelf);
        stage.World.Host.RunSeconds(0.1f);
        Assert.InRange(flasher.color.A, 0.3f, 0.5f);
        stage.World.Host.RunSeconds(0.2f);
        Assert.Equal(0.8f, flasher.color.A, 3);
        Assert.Equal(0f, flasher.color.G);
        stage.World.Host.RunSeconds(0.2f);
        Assert.InRange(flasher.color.A, 0.1f, 0.79f);
        stage.World.Host.RunSeconds(0.15f);
        Assert.False(flasher.GameObject.ActiveSelf);
    }
}
