/*
 * Covers the game controller's static screen-shape maths, its back key handling and its shifting
 * of screen parts. The back key test runs the full game from splash to home, because the
 * controller has to survive that scene change; the fitting test needs only an empty scene and a
 * controller of its own.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using VelkinKit;

namespace Game.Tests.Screens;

public class GameControllerTests
{
    /// <summary>
    /// The size keeps the screen's shape. For 1536 x 2048 the height is brought to 1920, a factor
    /// of 0.9375, and the width follows: 1536 * 0.9375 = 1440. The other two already have a width
    /// of 1080 and stay as they are.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, true, false, 1080f, 2340f)]
    [InlineData(1536, 2048, false, true, 1440f, 1920f)]
    [InlineData(1080, 1920, false, false, 1080f, 1920f)]
    public void Screen_metrics_follow_the_screen_shape(int width, int height, bool tall, bool wide, float trulyWidth, float trulyHeight)
    {
        Assert.Equal(tall, GameController.IsTallScreen(width, height));
        Assert.Equal(wide, GameController.IsWidePhone(width, height));
        var size = GameController.TrulySize(width, height);
        Assert.Equal(trulyWidth, size.X, 2);
        Assert.Equal(trulyHeight, size.Y, 2);
    }

    [Fact]
    public void The_back_key_opens_the_exit_popup_once_and_the_controller_outlives_the_splash()
    {
        using var world = ScreensWorld.Game(prepare: () => Prefs.SetInt(SplashScreen.InitLoadKey, 1));
        world.RunUntilScene("Home");
        AD.isSkipVideo = true;
        var controller = GameController.Instance;
        Assert.NotNull(controller);
        Assert.True(Application.KeepScreenAwake);
        Assert.Contains(world.Logs.Entries, e => e.Message.Contains(GameController.StartEvent));

        world.Host.Input.PressKey(Key.Escape);
        // One frame must run between press and release, so that the controller gets to see the
        // key.
        world.Host.RunFrames(1);
        world.Host.Input.ReleaseKey(Key.Escape);
        world.Settle();
        var popup = ExittingPopupController.Popup!;
        Assert.True(popup.IsOpen);
        // The open popup stops game time, so closing it has to restore the scale to 1.
        Assert.Equal(0f, Time.TimeScale);

        // A second press while the popup is open must not open it again: a single click on close
        // is enough afterwards.
        world.Host.Input.PressKey(Key.Escape);
        world.Host.RunFrames(1);
        world.Host.Input.ReleaseKey(Key.Escape);
        popup.CloseButton!.OnClick.Invoke();
        world.Settle();
        Assert.False(popup.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Fitting_lowers_a_screen_part_only_on_tall_screens()
    {
        using var world = ScreensWorld.WithScenes(new SceneDefinition("Empty", _ => { }));
        var controller = new GameObject("Controller").AddComponent<GameController>();
        var rt = RectTransform.Create("Panel");
        rt.AnchoredPosition = new Vector2(0f, -100f);

        // The flag is set by hand, so the result does not depend on the test host's screen size.
        // With it on, the panel moves 80 units down, from -100 to -180.
        controller.isFitScreen = false;
        controller.FitScreen(rt.Transform);
        Assert.Equal(-100f, rt.AnchoredPosition.Y);
        controller.isFitScreen = true;
        controller.FitScreen(rt.Transform);
        Assert.Equal(-180f, rt.AnchoredPosition.Y);
    }
}
