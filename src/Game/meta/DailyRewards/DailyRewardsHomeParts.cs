/*
 * Builds the daily-rewards interface in code and wires it to a DailyRewarder, which then fills the
 * slots, opens the popup and recolours the button. Add loads the two currencies, turns them into
 * the reward cycle, and builds the popup before the button, because the button takes its colour
 * from the rewarder and attaches to it. A day's position in the cycle is also its slot and its
 * place in the rewarder's streak, so reordering days changes what a saved streak points to. No
 * state is kept here once the parts are built.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using SkullSiege.Content;
using VelkinKit;
using VelkinKit.MobileNotifications;

/// <summary>
/// The daily rewards on the home screen: a calendar button under the currency pills showing the
/// countdown or "可领取！", and the calendar popup with a week of skulls and red skulls.
/// </summary>
public static class DailyRewardsHomeParts
{
    public const int PopupOrder = 700;
    public const string PanelTitle = "每日奖励";
    public const string ClaimCaption = "领取";
    /// <summary>
    /// Offset from the parent's top-left corner, where AddButton anchors it; negative y goes down.
    /// </summary>
    public static readonly Vector2 ButtonPosition = new(40f, -175f);
    public static readonly Vector2 SlotSize = new(250f, 300f);

    /// <summary>Adds the button to the home screen's main UI and the popup on its own canvas.</summary>
    public static DailyRewarder Add(RectTransform main)
    {
        // A currency that fails to load becomes null: its days still appear in the calendar, but
        // claiming skips a change without a type and adds nothing.
        var skulls = Resources.TryLoad<Currency>(HomeSceneBuilder.SkullsPath, out var s, out _) ? s : null;
        var reds = Resources.TryLoad<Currency>(HomeSceneBuilder.RedSkullsPath, out var r, out _) ? r : null;
        var rewarder = BuildPopup(Cycle(skulls, reds));
        AddButton(main, rewarder, ButtonPosition);
        return rewarder;
    }

    /// <summary>The week: skulls on most days, red skulls on the third, sixth and seventh.</summary>
    public static DailyReward[] Cycle(ScriptableFloat? skulls, ScriptableFloat? reds)
    {
        (ScriptableFloat? Value, float Amount, IconKind Icon)[] days =
        [
            (skulls, 100f, IconKind.Skull),
            (skulls, 150f, IconKind.Skull),
            (reds, 5f, IconKind.RedSkull),
            (skulls, 250f, IconKind.Skull),
            (skulls, 350f, IconKind.Skull),
            (reds, 10f, IconKind.RedSkull),
            (reds, 25f, IconKind.Gift),
        ];
        var cycle = new DailyReward[days.Length];
        for (var i = 0; i < days.Length; i++)
        {
            var (value, amount, icon) = days[i];
            // The title shows the amount without decimals, so 100 reads "×100". The change holds a
            // reference to the currency itself, which is what claiming adds to.
            cycle[i] = new DailyReward
            {
                Title = "×" + amount.ToString("0", System.Globalization.CultureInfo.InvariantCulture),
                Icon = IconFactory.Get(icon, 256),
                Color = value == reds ? Color.Hex("#ff8a7a") : ScreensUi.Cream,
                Rewards = [new FloatChange { type = value, amount = amount }],
            };
        }

        return cycle;
    }

    /// <summary>The popup and its rewarder, hidden until a reward is there or the button opens it.</summary>
    public static DailyRewarder BuildPopup(DailyReward[] cycle)
    {
        var canvas = Ui.Canvas("Daily Rewards", PopupOrder);

        // Inactive while it is put together, so every part wakes with its fields in place.
        canvas.GameObject.SetActive(false);
        // Added while the canvas is inactive, so its Awake, which sets the shared Instance and
        // reads the saved availability flag, waits until the canvas is activated below.
        var rewarder = canvas.GameObject.AddComponent<DailyRewarder>();
        rewarder.dailyRewards = cycle;
        rewarder.timerTxtColor = ScreensUi.Cream;
        rewarder.readyTxtColor = Color.White;
        rewarder.timerBtnColor = Color.Hex("#4a2c1c");
        rewarder.readyBtnColor = ScreensUi.Green;
        // Claim schedules this; one day matches the rewarder's 86400-second countdown, so the
        // reminder falls due about when the next reward does.
        rewarder.reminderNotification = new Notification
        {
            Title = PanelTitle,
            Body = DailyRewarder.ReadyText,
            DeliverAfter = new TimeSpanSimple { Days = 1 },
        };

        var window = Ui.Fill("Window", canvas);
        var view = window.GameObject.AddComponent<UIView>();
        view.showAnimation = UIAnimation.Fade(0.2f);
        view.hideAnimation = UIAnimation.Fade(0.18f);
        view.startVisible = false;
        rewarder.dailyRewardUIEG = view;
        ScreensUi.Veil(window, ScreensUi.Shade);

        var frame = ScreensUi.Frame("Dialog", window, Ui.Center, new Vector2(0f, 0f), new Vector2(960f, 1360f));
        frame.GameObject.AddComponent<DialogPop>().view = view;
        Header(frame);
        var close = ScreensUi.IconButton(frame, "Close", IconKind.Close, new Vector2(1f, 1f), new Vector2(-30f, -30f), 110f, Color.Hex("#c4452f"));
        // Closing does not claim: the availability flag stays set, so the reward can still be
        // taken when the panel is opened again.
        close.OnClick.AddListener(rewarder.HidePanel);

        // One slot per day in the same order, because the rewarder pairs slots and rewards by
        // index and passes over a day that has no slot.
        var slots = new DailyRewardSlot[cycle.Length];
        for (var i = 0; i < cycle.Length; i++)
        {
            slots[i] = Slot(frame, i, cycle.Length);
        }

        rewarder.slots = slots;

        // The holder and the button are controlled separately: the rewarder shows and hides the
        // holder's view with the panel and on claiming, and switches the button inside it on or
        // off with the countdown. The button can be pressed only when both allow it.
        var claimHolder = Ui.Rect("Claim", frame, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(560f, 170f));
        rewarder.claimBtnUIE = claimHolder.GameObject.AddComponent<UIView>();
        rewarder.claimBtnUIE.startVisible = false;
        rewarder.claimBtn = ScreensUi.Button(claimHolder, ClaimCaption, Ui.Center, Vector2.Zero, new Vector2(520f, 160f), ScreensUi.Green, IconKind.Gift);
        rewarder.claimBtn.OnClick.AddListener(rewarder.Claim);

        // The parts wake here with their fields set. Both views are then hidden at once, without
        // their animations, so the popup does not flash up while the scene is being built.
        canvas.GameObject.SetActive(true);
        view.Hide(true);
        rewarder.claimBtnUIE.Hide(true);
        return rewarder;
    }

    /// <summary>The home screen's calendar button: icon over the countdown or the ready text.</summary>
    public static DailyRewarderButton AddButton(RectTransform parent, DailyRewarder rewarder, Vector2 position)
    {
        var rt = Ui.Rect("Daily Rewards Button", parent, new Vector2(0f, 1f), position, new Vector2(200f, 200f));
        var baseRt = Ui.Fill("Base", rt);
        baseRt.Stretch(new Vector2(0f, -10f), new Vector2(0f, 10f));
        Ui.Image(baseRt, new Color(0.06f, 0.03f, 0.02f, 0.7f), cornerRadius: 44f);
        // This one image is both the button's target graphic and the picture the rewarder
        // recolours between the countdown and ready looks.
        var face = Ui.Image(Ui.Fill("Face", rt), rewarder.timerBtnColor, cornerRadius: 44f, raycastTarget: true);
        ScreensUi.Icon(rt, IconKind.Calendar, new Vector2(0.5f, 1f), new Vector2(0f, -18f), 104f, ScreensUi.Gold);
        var text = Ui.Label(rt, DailyRewarder.ReadyText, 38f, ScreensUi.Cream, new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(196f, 56f));
        text.bold = true;
        text.outline = true;
        text.outlineColor = new Color(0.1f, 0.04f, 0.02f, 0.9f);
        text.outlineWidth = 3f;
        var button = rt.GameObject.AddComponent<Button>();
        button.targetGraphic = face;

        var opener = rt.GameObject.AddComponent<DailyRewarderButton>();
        opener.btnImage = face;
        opener.timerTxt = text;
        opener.dailyRewarder = rewarder;
        // Attached by hand because, under an active parent, the opener's Awake may already have
        // run before its fields were filled. If Awake runs later instead, it attaches the same
        // parts again, which only refreshes the look.
        rewarder.AttachButton(face, text);
        button.OnClick.AddListener(opener.OpenDailyRewardsScreen);
        return opener;
    }

    private static void Header(RectTransform frame)
    {
        // The darker copy sits 8 units lower than the band (-28 against -20), which leaves a strip
        // visible as the band's lower edge.
        var baseRt = Ui.Rect("Header Base", frame, new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(620f, 130f));
        Ui.Image(baseRt, ScreensUi.Darker(ScreensUi.Orange, 0.6f), cornerRadius: 50f);
        var band = Ui.Rect("Header", frame, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(620f, 130f));
        Ui.Image(band, ScreensUi.Orange, cornerRadius: 50f);
        ScreensUi.Icon(band, IconKind.Calendar, new Vector2(0f, 0.5f), new Vector2(90f, 0f), 76f, ScreensUi.Cream);
        var label = Ui.Label(band, PanelTitle, 66f, ScreensUi.Cream, Ui.Center, new Vector2(20f, 2f), new Vector2(500f, 110f));
        label.bold = true;
        label.outline = true;
        label.outlineColor = ScreensUi.Darker(ScreensUi.Orange, 0.4f);
        label.outlineWidth = 3f;
    }

    /// <summary>Three days a row, the last day alone and wide at the bottom.</summary>
    private static DailyRewardSlot Slot(RectTransform frame, int index, int count)
    {
        // True only when the last day would be alone in its row: with 7 days, index 6 qualifies
        // since 7 % 3 is 1; with 8 or 9 days no slot is widened.
        var last = index == count - 1 && count % 3 == 1;
        var row = index / 3;
        var col = index % 3;
        // The wide slot spans a full row: three widths of 250 plus two gaps of 20 make 790.
        var size = last ? new Vector2(SlotSize.X * 3f + 40f, 240f) : SlotSize;
        // Columns are centred on the frame: 0, 1 and 2 give -270, 0 and 270.
        var x = last ? 0f : (col - 1) * (SlotSize.X + 20f);
        // Each row lies 324 below the one before (300 high plus a gap of 24), so rows 0, 1 and 2
        // start at -190, -514 and -838.
        var y = -190f - row * (SlotSize.Y + 24f);
        var rt = Ui.Rect("Day " + (index + 1), frame, new Vector2(0.5f, 1f), new Vector2(x, y), size);
        var slot = rt.GameObject.AddComponent<DailyRewardSlot>();

        // The layers are added from back to front: highlight, background, contents, claimed shade
        // and check marker. Keep that order when adding parts, or a later one may cover them.
        var current = Ui.Fill("Current", rt);
        current.Stretch(new Vector2(-10f, -10f), new Vector2(-10f, -10f));
        Ui.Image(current, ScreensUi.Gold, cornerRadius: 40f);
        slot.currentLook = current.GameObject.AddComponent<UIView>();
        slot.currentLook.showAnimation = UIAnimation.Fade(0.2f);
        slot.currentLook.hideAnimation = UIAnimation.Fade(0.2f);

        slot.slotBg = Ui.Image(Ui.Fill("Back", rt), ScreensUi.PanelInner, cornerRadius: 32f);
        var band = Ui.Rect("Day Band", rt, new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(size.X - 16f, 64f));
        Ui.Image(band, ScreensUi.PanelEdge, cornerRadius: 26f);
        // Days are counted from 1 for the player. The slot rewrites this text whenever its claimed
        // state is set.
        slot.statusTxt = Ui.Label(band, string.Format(DailyRewardSlot.DayTextFormat, index + 1), 40f, ScreensUi.Cream, Ui.Center, new Vector2(0f, 1f), band.SizeDelta);
        slot.statusTxt.bold = true;

        var iconSize = last ? 130f : 120f;
        // In the wide slot the icon stands left of the amount; in a normal one it sits above it.
        var iconPos = last ? new Vector2(-150f, -20f) : new Vector2(0f, 6f);
        ScreensUi.Icon(rt, IconKind.SoftCircle, Ui.Center, iconPos, iconSize * 1.6f, new Color(1f, 0.8f, 0.45f, 0.22f), "Glow");
        // The skull is only a starting picture; Initialize puts in the reward's own icon if it has
        // one, and fills the empty title below.
        slot.icon = ScreensUi.Icon(rt, IconKind.Skull, Ui.Center, iconPos, iconSize, Color.White);
        var titlePos = last ? new Vector2(110f, -20f) : new Vector2(0f, 40f);
        slot.titleTxt = Ui.Label(rt, "", last ? 64f : 46f, ScreensUi.Cream, last ? Ui.Center : new Vector2(0.5f, 0f), titlePos, new Vector2(size.X - 20f, 70f));
        slot.titleTxt.bold = true;
        slot.titleTxt.outline = true;
        slot.titleTxt.outlineColor = new Color(0.08f, 0.03f, 0.01f, 0.9f);
        slot.titleTxt.outlineWidth = 3f;

        var claimed = Ui.Fill("Claimed", rt);
        Ui.Image(claimed, new Color(0.05f, 0.02f, 0.01f, 0.6f), cornerRadius: 32f);
        slot.claimedLook = Ui.FadeView(claimed, 0.25f, startVisible: false);

        var marker = Ui.Rect("Marker", rt, Ui.Center, new Vector2(0f, 0f), new Vector2(130f, 130f));
        // A radius of half the 130 side makes the marker a circle.
        Ui.Image(marker, ScreensUi.Green, cornerRadius: 65f);
        ScreensUi.Icon(marker, IconKind.Check, Ui.Center, Vector2.Zero, 86f, ScreensUi.Cream);
        // This view's showing time is what SetCollectionMarker returns, so a longer animation here
        // also delays the panel's closing after a claim.
        slot.collectionMarker = marker.GameObject.AddComponent<UIView>();
        slot.collectionMarker.startVisible = false;
        return slot;
    }
}
