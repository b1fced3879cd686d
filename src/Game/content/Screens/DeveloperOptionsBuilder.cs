/*
 * Puts the debug panel together on its own canvas and hands the popup component the controls it
 * has to drive. Build keeps the canvas inactive until the last field is set, because the component
 * is added before its lists, button and toggle exist. Row stacks the buttons downwards through a
 * shared y cursor, and the UI switch takes the place below the last of them.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>
/// The developer options of debug builds: a small button at the left edge opens a panel with the
/// currency, reset, unlock and skip-adverts actions and the gameplay UI switch.
/// </summary>
public static class DeveloperOptionsBuilder
{
    public const int SortingOrder = 700;

    public static DeveloperOptionsPopup Build(Currency?[] currencies, PlayableCharacter[] characters)
    {
        var canvas = Ui.Canvas("Developer Options", SortingOrder);
        canvas.GameObject.SetActive(false);
        var safe = Ui.Fill("Safe Area", canvas);
        safe.GameObject.AddComponent<SafeAreaFitter>();
        var dev = canvas.GameObject.AddComponent<DeveloperOptionsPopup>();
        var list = new List<Currency>();
        foreach (var c in currencies)
        {
            // The home scene passes null for a currency asset it could not load. Such entries are
            // dropped here, so skullsSF holds no nulls.
            if (c is not null)
            {
                list.Add(c);
            }
        }

        dev.skullsSF = [.. list];
        dev.charactersContainer = characters;

        var open = ScreensUi.IconButton(safe, "Developer", IconKind.Lightning, new Vector2(0f, 0.5f), new Vector2(20f, 120f), 90f, new Color(0.2f, 0.14f, 0.1f, 0.7f));
        // The button has its own inactive flag, so activating the canvas at the end does not
        // reveal it; it stays hidden until something activates it.
        open.GameObject.SetActive(false);
        dev.openDeveloperOptionsBtn = open;

        var panel = ScreensUi.Frame("Panel", safe, new Vector2(0f, 0.5f), new Vector2(130f, 120f), new Vector2(560f, 900f), radius: 40f);
        var view = panel.GameObject.AddComponent<UIView>();
        view.showAnimation = UIAnimation.Slide(SlideEdge.Left, 0.25f);
        view.hideAnimation = UIAnimation.Slide(SlideEdge.Left, 0.2f);
        view.startVisible = false;
        open.OnClick.AddListener(() => view.SwitchVisibility());

        var y = -90f;
        Row(panel, "Unlimited Skulls", ref y, dev.AddUnlimitedSkulls);
        Row(panel, "Reset Game", ref y, dev.ResetGame);
        Row(panel, "Unlock Levels", ref y, dev.UnlockAllLevels);
        Row(panel, "Unlock Characters", ref y, dev.UnlockAllCharacters);
        dev.SkipVideo = Row(panel, "", ref y, null);
        dev.SkipVideoText = Ui.Label(dev.SkipVideo.GetComponent<RectTransform>()!, "", 44f, ScreensUi.Cream, Ui.Center, Vector2.Zero, new Vector2(460f, 110f));
        dev.SkipVideoText.bold = true;
        dev.uiToggle = ScreensUi.SwitchRow(panel, "UI", IconKind.Star, new Vector2(0f, y - 10f), 480f);
        canvas.GameObject.SetActive(true);
        return dev;
    }

    /// <summary>
    /// Places one button at y, then lowers the caller's y by 135: the height of 110 plus a gap of
    /// 25. Five rows starting at -90 end at -630 and leave y at -765, so the switch lands at -775.
    /// A null onClick leaves the button without a listener.
    /// </summary>
    private static Button Row(RectTransform panel, string caption, ref float y, Action? onClick)
    {
        var button = ScreensUi.Button(panel, caption, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(460f, 110f), Color.Hex("#6b4a36"), fontSize: 40f);
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }

        y -= 135f;
        return button;
    }
}
