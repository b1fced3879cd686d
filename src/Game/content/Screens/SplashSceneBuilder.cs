/*
 * Assembles the splash scene in code and hands its moving parts to one SplashScreen component
 * through that component's fields. Build makes the camera, environment and controller objects
 * first, then the canvas, on which Revolver and Bar fill in the drum and the progress slider. The
 * loading group starts hidden and holds the drum, the bar and the tap prompt, so fading that group
 * affects all three. Creation order matters on the canvas, since later siblings cover earlier
 * ones.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace SkullSiege.Content;

/// <summary>The splash scene: the title over a dusk backdrop, the revolver drum turning chamber by chamber and the loading bar.</summary>
public static class SplashSceneBuilder
{
    public static void Build(Scene scene)
    {
        var cameraGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraGo.AddComponent<Camera>();
        cameraGo.AddComponent<BlurSource>();
        new GameObject("Environment").AddComponent<SceneEnvironment>().skyColor = Color.Hex("#2a1a14");
        new GameObject("Game Controller").AddComponent<GameController>();

        var canvas = Ui.Canvas("Splash", sortingOrder: 0);
        HomeSceneBuilder.Backdrop(canvas, Color.Hex("#4a2a1a"), Color.Hex("#1c100b"));
        var splash = canvas.GameObject.AddComponent<SplashScreen>();

        HomeSceneBuilder.Title(canvas, new Vector2(0f, -360f), 1f);

        var loading = Ui.Fill("Loading", canvas);
        // This view starts hidden, so the drum and the bar stay unseen until it is shown, even
        // though the bar's own view starts visible.
        splash.loadingUIEG = Ui.FadeView(loading, 0.4f, startVisible: false);
        Revolver(loading, splash);

        var bar = Ui.Rect("Loading Bar", loading, new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(760f, 150f));
        splash.loadingBarUIE = Ui.FadeView(bar, 0.25f, startVisible: true);
        splash.loadingSlider = Bar(bar);
        var caption = Ui.Label(bar, "加载中...", 46f, ScreensUi.Cream, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(700f, 60f));
        caption.bold = true;

        var tap = Ui.Rect("Tap To Play", loading, new Vector2(0.5f, 0f), new Vector2(0f, 360f), new Vector2(800f, 120f));
        // The prompt takes nearly the same place as the loading bar, so the two have opposite
        // starting visibility and are meant to be swapped.
        splash.tapToPlayUIE = Ui.FadeView(tap, 0.3f, startVisible: false);
        var tapLabel = Ui.Label(tap, "点击开始", 70f, ScreensUi.Gold, Ui.Center, Vector2.Zero, new Vector2(800f, 120f));
        tapLabel.bold = true;
        tapLabel.outline = true;
        // A fully transparent image over the whole canvas catches the tap, so the player need not
        // hit the text. It is a child of the canvas and not of the loading group, so that group's
        // fade does not touch it. It is active from the start, so taps reach the handler during
        // loading as well.
        var tapButton = Ui.Image(Ui.Fill("Catcher", canvas), new Color(0f, 0f, 0f, 0f), raycastTarget: true).GameObject.AddComponent<Button>();
        tapButton.transition = SelectableTransition.None;
        tapButton.OnClick.AddListener(splash.OpenNextSceneIfLoaded);
    }

    private static void Revolver(RectTransform parent, SplashScreen splash)
    {
        var holder = Ui.Rect("Revolver", parent, Ui.Center, new Vector2(0f, -170f), new Vector2(520f, 520f));
        ScreensUi.Icon(holder, IconKind.SoftCircle, Ui.Center, new Vector2(0f, -14f), 620f, new Color(0f, 0f, 0f, 0.45f), "Shadow");
        // The drum is separate from its holder so that turning it leaves the shadow, a child of
        // the holder, in place.
        var drum = Ui.Rect("Drum", holder, Ui.Center, Vector2.Zero, new Vector2(520f, 520f));
        splash.revolver = drum;
        ScreensUi.Icon(drum, IconKind.Circle, Ui.Center, Vector2.Zero, 500f, Color.Hex("#5b5f6b"), "Steel");
        ScreensUi.Icon(drum, IconKind.Circle, Ui.Center, Vector2.Zero, 440f, Color.Hex("#7d8290"), "Face");
        ScreensUi.Icon(drum, IconKind.Ring, Ui.Center, Vector2.Zero, 470f, Color.Hex("#454852"), "Rim");
        splash.bullets = new UIView[6];
        for (var i = 0; i < 6; i++)
        {
            // Chambers run clockwise from the top in steps of 60 degrees: index 0 lies at (0,
            // 148), index 1 at about (128, 74) and index 3 at (0, -148). Neighbours are 148 apart
            // and 128 wide, which leaves 20 between them.
            var angle = MathF.PI / 2f - i * MathF.PI / 3f;
            var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 148f;
            ScreensUi.Icon(drum, IconKind.Circle, Ui.Center, at, 128f, Color.Hex("#23252b"), "Chamber");
            // The bullet lies over its chamber as a separate object, so hiding its view uncovers
            // the dark hole.
            var bulletRt = Ui.Rect("Bullet", drum, Ui.Center, at, new Vector2(104f, 104f));
            var brass = Ui.Image(bulletRt, Color.Hex("#d9a441"));
            brass.sprite = IconFactory.Get(IconKind.Circle, 128);
            ScreensUi.Icon(bulletRt, IconKind.Circle, Ui.Center, Vector2.Zero, 62f, Color.Hex("#f2cf7a"), "Primer");
            var view = bulletRt.GameObject.AddComponent<UIView>();
            view.showAnimation = UIAnimation.PopIn();
            view.showAnimation.scale.scale = new Vector2(0.4f);
            view.hideAnimation = UIAnimation.PopOut();
            view.hideAnimation.scale.scale = new Vector2(0.4f);
            // The array index follows the clockwise order, so code that walks the array fills or
            // empties the drum around the circle.
            splash.bullets[i] = view;
        }

        ScreensUi.Icon(drum, IconKind.Circle, Ui.Center, Vector2.Zero, 120f, Color.Hex("#454852"), "Pin");
        ScreensUi.Icon(drum, IconKind.Circle, Ui.Center, Vector2.Zero, 56f, Color.Hex("#9aa0ad"), "Pin Cap");
    }

    private static Slider Bar(RectTransform bar)
    {
        var track = Ui.Rect("Track", bar, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(760f, 58f));
        Ui.Image(track, Color.Hex("#140b07"), cornerRadius: 29f);
        var area = Ui.Fill("Fill Area", track);
        // The inset of 8 leaves a dark border and a fill 42 high, for which the radius of 21 gives
        // round ends.
        area.Stretch(new Vector2(8f, 8f), new Vector2(8f, 8f));
        var fill = Ui.Fill("Fill", area);
        Ui.Image(fill, ScreensUi.Orange, cornerRadius: 21f);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        // The slider only displays progress; players cannot drag it. Its value is set by code.
        slider.Interactable = false;
        slider.transition = SelectableTransition.None;
        slider.SetValueWithoutNotify(0f);
        return slider;
    }
}
