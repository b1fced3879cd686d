/*
 * Builds the pause, settings, exit and message windows, which share one skeleton: a canvas, a
 * full-screen Window with a fading view, a dimming layer, and a Dialog that is given the same
 * view. Each method adds the window's component to the canvas, then fills its fields with the view
 * and controls as they are made. The first three work inside a TemplateScope and name their click
 * targets by component and method, while BuildInfoPopup keeps its canvas inactive until the popup
 * is complete. Window, Dialog, Header and Caption hold the look the windows have in common.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace SkullSiege.Content;

/// <summary>
/// The windows of the game, built in code: the kept pause menu, settings and exit popups as
/// templates, and the message popup each scene carries.
/// </summary>
public static class PopupTemplates
{
    /// <summary>
    /// The orders decide which window covers which: settings opens over the pause menu, messages
    /// over both, and the exit popup over them all. The developer options sit at 700, between
    /// settings and messages.
    /// </summary>
    public const int PauseOrder = 500;
    public const int SettingsOrder = 600;
    public const int InfoOrder = 800;
    public const int ExitOrder = 900;

    public static GameObject PauseMenu()
    {
        // Stays open until the method returns, so the whole window is put together inside the
        // scope.
        using var scope = TemplateScope.Open();
        var canvas = Ui.Canvas("Pause Menu", PauseOrder);
        var menu = canvas.GameObject.AddComponent<PauseMenu>();
        var opener = canvas.GameObject.AddComponent<PauseMenuOpener>();
        var settings = canvas.GameObject.AddComponent<SettingsPopupOpener>();
        var window = Window(canvas, out var view);
        menu.myUIEG = view;
        // Made before the dialog so that it lies behind it. The veil is a child of the blur and
        // tints it, and the blur itself takes raycasts, so touches do not pass through to the
        // level.
        var blur = Ui.Fill("Blur", window);
        menu.blurImage = blur.GameObject.AddComponent<BlurredBackdrop>();
        menu.blurImage.color = new Color(0.55f, 0.42f, 0.36f, 1f);
        menu.blurImage.raycastTarget = true;
        ScreensUi.Veil(blur, new Color(0.08f, 0.03f, 0.02f, 0.45f));

        var frame = Dialog(window, view, new Vector2(0f, 40f), new Vector2(820f, 1020f));
        Header(frame, "暂停", IconKind.Pause);
        var resume = ScreensUi.Button(frame, "继续", Ui.Center, new Vector2(0f, 210f), new Vector2(620f, 160f), ScreensUi.Green, IconKind.Play);
        ClickBinding.Bind(resume, opener, nameof(PauseMenuOpener.Close));
        var restart = ScreensUi.Button(frame, "重新开始", Ui.Center, new Vector2(0f, 20f), new Vector2(620f, 150f), ScreensUi.Orange);
        // The global prefix is needed because this class has a method named PauseMenu, which would
        // hide the type of the same name inside nameof. The exit popup's binding needs it for the
        // same reason.
        ClickBinding.Bind(restart, menu, nameof(global::PauseMenu.RestartLevel));
        var home = ScreensUi.Button(frame, "返回主页", Ui.Center, new Vector2(0f, -160f), new Vector2(620f, 150f), Color.Hex("#b2572b"), IconKind.Home);
        ClickBinding.Bind(home, menu, nameof(global::PauseMenu.OpenHome));
        var gear = ScreensUi.IconButton(frame, "Settings", IconKind.Gear, new Vector2(0.5f, 0f), new Vector2(0f, 60f), 130f, Color.Hex("#6b4a36"));
        ClickBinding.Bind(gear, settings, nameof(SettingsPopupOpener.Open));
        return canvas.GameObject;
    }

    public static GameObject SettingsPopup()
    {
        using var scope = TemplateScope.Open();
        var canvas = Ui.Canvas("Settings Popup", SettingsOrder);
        var popup = canvas.GameObject.AddComponent<SettingsPopup>();
        var opener = canvas.GameObject.AddComponent<SettingsPopupOpener>();
        var window = Window(canvas, out var view);
        popup.uieg = view;
        ScreensUi.Veil(window, ScreensUi.Shade);

        var frame = Dialog(window, view, new Vector2(0f, 0f), new Vector2(880f, 1160f));
        Header(frame, "设置", IconKind.Gear);
        var close = ScreensUi.IconButton(frame, "Close", IconKind.Close, new Vector2(1f, 1f), new Vector2(-30f, -30f), 110f, Color.Hex("#c4452f"));
        ClickBinding.Bind(close, opener, nameof(SettingsPopupOpener.Close));
        const float width = 760f;
        // The rows step down by 140 from the frame's top. The two buttons below are placed from
        // its centre instead: -290 in a frame 1160 high is 870 below the top, clear of the last
        // row at 670. Changing the frame's height therefore moves the buttons against the rows.
        popup.sfxToggle = ScreensUi.SwitchRow(frame, "音效", IconKind.SpeakerOn, new Vector2(0f, -250f), width);
        popup.musicToggle = ScreensUi.SwitchRow(frame, "音乐", IconKind.MusicNote, new Vector2(0f, -390f), width);
        popup.vibrationToggle = ScreensUi.SwitchRow(frame, "震动", IconKind.Vibration, new Vector2(0f, -530f), width);
        popup.notificationsToggle = ScreensUi.SwitchRow(frame, "通知", IconKind.Clock, new Vector2(0f, -670f), width);
        popup.privacyPolicyButton = ScreensUi.Button(frame, "隐私政策", Ui.Center, new Vector2(-190f, -290f), new Vector2(340f, 110f), Color.Hex("#6b4a36"));
        popup.YHXYButton = ScreensUi.Button(frame, "用户协议", Ui.Center, new Vector2(190f, -290f), new Vector2(340f, 110f), Color.Hex("#6b4a36"));
        // Starts as a bare V; the popup holds the label so that the text can be completed later.
        popup.gameVersionTxt = Ui.Label(frame, "V", 36f, new Color(1f, 0.94f, 0.84f, 0.6f), new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(600f, 50f));
        return canvas.GameObject;
    }

    /// <summary>
    /// Just the stay button is bound here. The close button, the veil's button and the exit button
    /// get no listener in this method; they are handed to the popup through its fields.
    /// </summary>
    public static GameObject ExittingPopup()
    {
        using var scope = TemplateScope.Open();
        var canvas = Ui.Canvas("Exit Popup", ExitOrder);
        var popup = canvas.GameObject.AddComponent<ExittingPopup>();
        var window = Window(canvas, out var view);
        popup.uieg = view;
        // Turns the veil around the dialog into a second close button, so that a tap beside the
        // dialog can be handled like one on the cross.
        popup.CloseButton2 = Catcher(ScreensUi.Veil(window, ScreensUi.Shade));

        var frame = Dialog(window, view, new Vector2(0f, 0f), new Vector2(860f, 1040f));
        Header(frame, "退出游戏", IconKind.Home);
        popup.CloseButton = ScreensUi.IconButton(frame, "Close", IconKind.Close, new Vector2(1f, 1f), new Vector2(-30f, -30f), 110f, Color.Hex("#c4452f"));
        var question = Ui.Label(frame, "确定要退出游戏吗？", 54f, ScreensUi.Cream, new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(760f, 80f));
        question.bold = true;
        // An empty panel between the question and the buttons; the popup receives its rect, not
        // any content.
        popup.msg = Ui.Rect("Advert", frame, Ui.Center, new Vector2(0f, -20f), new Vector2(740f, 360f));
        Ui.Image(popup.msg, ScreensUi.PanelInner, cornerRadius: 28f);
        popup.ExitButton = ScreensUi.Button(frame, "退出", new Vector2(0.5f, 0f), new Vector2(-185f, 140f), new Vector2(330f, 140f), ScreensUi.Orange);
        var stay = ScreensUi.Button(frame, "取消", new Vector2(0.5f, 0f), new Vector2(185f, 140f), new Vector2(330f, 140f), ScreensUi.Green);
        ClickBinding.Bind(stay, popup, nameof(global::ExittingPopup.Close));
        return canvas.GameObject;
    }

    /// <summary>The scene's message popup (hidden until a screen displays a message).</summary>
    public static InfoPopup BuildInfoPopup()
    {
        var canvas = Ui.Canvas("Info Popup", InfoOrder);

        // Kept inactive while it is put together, so the popup wakes with its parts in place
        // also when a running scene adds it.
        canvas.GameObject.SetActive(false);
        var popup = canvas.GameObject.AddComponent<InfoPopup>();
        var window = Window(canvas, out var view);
        popup.uieg = view;
        ScreensUi.Veil(window, ScreensUi.Shade);
        var frame = Dialog(window, view, Vector2.Zero, new Vector2(860f, 720f));
        // Three layers, drawn back to front. Each is raised by half its own size, 85 for 170, 75
        // for 150 and 50 for 100, so they share one centre on the frame's top edge. Resizing one
        // means changing its offset too.
        ScreensUi.Icon(frame, IconKind.Circle, new Vector2(0.5f, 1f), new Vector2(0f, 85f), 170f, ScreensUi.PanelEdge, "Badge Rim");
        ScreensUi.Icon(frame, IconKind.Circle, new Vector2(0.5f, 1f), new Vector2(0f, 75f), 150f, ScreensUi.Orange, "Badge");
        ScreensUi.Icon(frame, IconKind.Skull, new Vector2(0.5f, 1f), new Vector2(0f, 50f), 100f, ScreensUi.Cream, "Badge Skull");
        popup.title = Ui.Label(frame, "", 60f, ScreensUi.Gold, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(760f, 90f));
        popup.title.bold = true;
        popup.description = Ui.Label(frame, "", 52f, ScreensUi.Cream, Ui.Center, new Vector2(0f, 70f), new Vector2(720f, 300f));
        popup.description.bold = true;
        popup.description.lineSpacing = 1.2f;
        // Built with an empty caption because Button returns no label. Caption adds one that the
        // popup can reach, so each message can bring its own button texts.
        popup.confirmBtn = ScreensUi.Button(frame, "", new Vector2(0.5f, 0f), new Vector2(185f, 130f), new Vector2(330f, 140f), ScreensUi.Green);
        popup.confirmLabel = Caption(popup.confirmBtn, ScreensUi.Green);
        popup.cancelBtn = ScreensUi.Button(frame, "", new Vector2(0.5f, 0f), new Vector2(-185f, 130f), new Vector2(330f, 140f), ScreensUi.Orange);
        popup.cancelLabel = Caption(popup.cancelBtn, ScreensUi.Orange);
        // Confirm stands at x 185 and cancel at -185, a pair around the middle. The component on
        // confirm watches over its place and needs cancel as its partner, so it is added once both
        // exist.
        popup.confirmBtn.GameObject.AddComponent<ButtonCentring>().partner = popup.cancelBtn.GameObject;
        canvas.GameObject.SetActive(true);
        return popup;
    }

    /// <summary>The full-screen part that shows and hides: a plain fade, so the veil stays still; the dialog pops on its own.</summary>
    private static RectTransform Window(RectTransform canvas, out UIView view)
    {
        var window = Ui.Fill("Window", canvas);
        view = window.GameObject.AddComponent<UIView>();
        view.showAnimation = UIAnimation.Fade(0.2f);
        view.hideAnimation = UIAnimation.Fade(0.18f);
        view.startVisible = false;

        // Built at run time the element has already woken visible; hidden either way.
        view.Hide(true);
        return window;
    }

    /// <summary>
    /// Ties the frame to the window's view through DialogPop, so callers must pass the view that
    /// came from the same Window call.
    /// </summary>
    private static RectTransform Dialog(RectTransform window, UIView view, Vector2 position, Vector2 size)
    {
        var frame = ScreensUi.Frame("Dialog", window, Ui.Center, position, size);
        frame.GameObject.AddComponent<DialogPop>().view = view;
        return frame;
    }

    private static Button Catcher(RectTransform veil)
    {
        var button = veil.GameObject.AddComponent<Button>();
        // Switches off the button's state visuals, so pressing the veil does not change its look.
        button.transition = SelectableTransition.None;
        return button;
    }

    private static void Header(RectTransform frame, string text, IconKind icon)
    {
        // The darker base has the band's size but sits 8 units lower, and it is made first, so it
        // shows as a thin lip under the band.
        var baseRt = Ui.Rect("Header Base", frame, new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(620f, 130f));
        Ui.Image(baseRt, ScreensUi.Darker(ScreensUi.Orange, 0.6f), cornerRadius: 50f);
        var band = Ui.Rect("Header", frame, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(620f, 130f));
        Ui.Image(band, ScreensUi.Orange, cornerRadius: 50f);
        ScreensUi.Icon(band, icon, new Vector2(0f, 0.5f), new Vector2(90f, 0f), 72f, ScreensUi.Cream);
        var label = Ui.Label(band, text, 66f, ScreensUi.Cream, Ui.Center, new Vector2(20f, 2f), new Vector2(500f, 110f));
        label.bold = true;
        label.outline = true;
        label.outlineColor = ScreensUi.Darker(ScreensUi.Orange, 0.4f);
        label.outlineWidth = 3f;
    }

    /// <summary>
    /// Expects a button built with an empty caption; otherwise two texts would lie on top of each
    /// other. The outline is a darkened form of face, so pass the button's own colour.
    /// </summary>
    private static TextLabel Caption(Button button, Color face)
    {
        var label = Ui.Label(button.GetComponent<RectTransform>()!, "", 54f, ScreensUi.Cream, Ui.Center, new Vector2(0f, 2f), new Vector2(320f, 130f));
        label.bold = true;
        label.outline = true;
        label.outlineColor = ScreensUi.Darker(face, 0.45f);
        label.outlineWidth = 3f;
        return label;
    }
}
