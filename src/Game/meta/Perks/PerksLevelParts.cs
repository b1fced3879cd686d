/*
 * Builds the window's canvas in code and wires it to the perks manager on the same object. Add
 * assembles everything while the canvas is inactive, then activates it, so the selector subscribes
 * before the manager's Start can pick. Header and Slot each build one piece of the dialog, and the
 * selector fills the cards once perks are picked. The caller gets the manager back, while the
 * selector is reached only through the canvas.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using SkullSiege.Content;
using VelkinKit;

/// <summary>
/// The level-start perks of a level: the manager that picks them and the window that offers
/// them, three cards each taken for a rewarded video, over a tap-anywhere start.
/// </summary>
public static class PerksLevelParts
{
    public const string SelectedCharacterPath = "Characters/SelectedCharacter";
    public const string ExperiencePath = "Values/Experience";
    public const string HeaderText = "开局增益";
    public const string TapToStartText = "点击任意处开始";
    public const int WindowOrder = 650;
    public const int SlotCount = 3;

    /// <summary>
    /// Adds the perks to the level being built. Give the manager to the level's data resetter so
    /// a reset offers the window again.
    /// </summary>
    public static LevelStarterPerksManager Add(PerksContainer? perks, float minRequiredExpToUnlock = 100f, int maxPerksToPick = SlotCount)
    {
        var canvas = Ui.Canvas("Level Starter Perks", WindowOrder);

        // Inactive while it is put together: the manager picks in its first frame and the
        // selector must already be listening then.
        canvas.GameObject.SetActive(false);
        var manager = canvas.GameObject.AddComponent<LevelStarterPerksManager>();
        // May be null: the manager then picks nothing and the window stays shut.
        manager.perks = perks;
        manager.minRequiredExpToUnlock = minRequiredExpToUnlock;
        // Should not exceed SlotCount, since the selector fills only the cards there are and
        // further picks would not be shown. With fewer picks the spare cards are hidden.
        manager.maxPerksToPick = maxPerksToPick;
        // A missing asset leaves null, which the manager reads as character 0; for the experience
        // below, null counts as 0.
        manager.currPlayableCharacterSF = Resources.TryLoad<ScriptableFloat>(SelectedCharacterPath, out var c, out _) ? c : null;
        manager.expSF = Resources.TryLoad<ScriptableFloat>(ExperiencePath, out var e, out _) ? e : null;

        var selector = canvas.GameObject.AddComponent<LevelStarterBerksSelector>();
        // Must be set before the canvas is activated, because the selector subscribes in OnEnable
        // and does nothing there without a manager.
        selector.PerksManager = manager;
        var window = Ui.Fill("Window", canvas);
        var view = window.GameObject.AddComponent<UIView>();
        view.showAnimation = UIAnimation.Fade(0.2f);
        view.hideAnimation = UIAnimation.Fade(0.18f);
        view.startVisible = false;
        selector.PerksUIEG = view;
        // The shade fills the window, so it is kept out of raycasts; the cards' faces take them
        // instead.
        Ui.Image(window, ScreensUi.Shade, raycastTarget: false);

        var frame = ScreensUi.Frame("Dialog", window, Ui.Center, new Vector2(0f, 230f), new Vector2(960f, 720f));
        frame.GameObject.AddComponent<DialogPop>().view = view;
        Header(frame);
        selector.slots = new PerkSlot[SlotCount];
        for (var i = 0; i < SlotCount; i++)
        {
            selector.slots[i] = Slot(frame, i);
        }

        // Only an empty rectangle: the selector passes it to the advert call, which places the
        // advert over it.
        selector.Msg = Ui.Rect("Advert", window, new Vector2(0.5f, 0f), new Vector2(0f, 380f), new Vector2(900f, 260f));
        var tap = Ui.Label(window, TapToStartText, 60f, ScreensUi.Cream, new Vector2(0.5f, 0f), new Vector2(0f, 220f), new Vector2(900f, 90f));
        tap.bold = true;
        tap.outline = true;
        tap.outlineColor = new Color(0.1f, 0.04f, 0.02f, 0.9f);
        tap.outlineWidth = 4f;
        // The selector hides this label when the window opens and shows it after its delay. A tap
        // closes the window only while the label is active.
        selector.TapToStartTxt = tap.GameObject;

        canvas.GameObject.SetActive(true);
        // Comes before the manager's first frame, so it cannot hide a window that a pick has just
        // opened.
        view.Hide(true);
        return manager;
    }

    private static void Header(RectTransform frame)
    {
        var band = Ui.Rect("Header", frame, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(620f, 130f));
        Ui.Image(band, ScreensUi.Orange, cornerRadius: 50f);
        ScreensUi.Icon(band, IconKind.Star, new Vector2(0f, 0.5f), new Vector2(90f, 0f), 76f, ScreensUi.Cream);
        var label = Ui.Label(band, HeaderText, 66f, ScreensUi.Cream, Ui.Center, new Vector2(20f, 2f), new Vector2(500f, 110f));
        label.bold = true;
        label.outline = true;
        label.outlineColor = ScreensUi.Darker(ScreensUi.Orange, 0.4f);
        label.outlineWidth = 3f;
    }

    private static PerkSlot Slot(RectTransform frame, int index)
    {
        var size = new Vector2(270f, 480f);
        // Index 1 sits in the middle, so the cards are centred only for a SlotCount of 3: x is
        // -294, 0 and 294, and the row is 858 wide in a frame of 960.
        var x = (index - 1) * (size.X + 24f);
        // The y places the card's centre: -180 - 240 = -420, so its top edge lies 180 below the
        // frame's top, leaving room for the header.
        var rt = Ui.Rect("Perk " + (index + 1), frame, new Vector2(0.5f, 1f), new Vector2(x, -180f - size.Y * 0.5f), size);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        var slot = rt.GameObject.AddComponent<PerkSlot>();
        var face = Ui.Image(rt, ScreensUi.PanelInner, cornerRadius: 36f, raycastTarget: true);
        ScreensUi.Icon(rt, IconKind.SoftCircle, new Vector2(0.5f, 1f), new Vector2(0f, -5f), 260f, new Color(1f, 0.8f, 0.45f, 0.25f), "Glow");
        // The star remains on the card when an award has no icon, as Populate replaces the sprite
        // only when there is one.
        slot.iconImg = ScreensUi.Icon(rt, IconKind.Star, new Vector2(0.5f, 1f), new Vector2(0f, -60f), 150f, Color.White);
        slot.titleTxt = Ui.Label(rt, "", 42f, ScreensUi.Cream, Ui.Center, new Vector2(0f, -40f), new Vector2(size.X - 24f, 130f));
        slot.titleTxt.bold = true;
        var take = ScreensUi.Button(rt, "", new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(220f, 110f), ScreensUi.Green, IconKind.Video);
        // No listener is added here, because the slot's first Populate adds Clicked to this
        // button; adding it here too would run the selection twice per press.
        slot.selectionBtn = take;
        // The whole card is a button too, leading to the same Clicked. Until Populate has given
        // the slot its action, a press selects no perk.
        var button = rt.GameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.OnClick.AddListener(slot.Clicked);
        return slot;
    }
}
