/*
 * Builds a level's award screens in code and connects them to the player, the enemies handler and
 * the saved values. Add makes the choice canvas with its manager, selector, wave offers and reset,
 * then has separate helpers build the extra offer and the unlock screen on canvases of their own.
 * Each canvas is switched off while its components are added and filled, and switched on once they
 * are wired. The category array from a single catalog call is shared by the manager, the reset and
 * the extra offer, and the main components are returned in an AwardsLevel.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>What a level's awards consist of, for the level's builder to wire further.</summary>
public sealed class AwardsLevel
{
    public required AwardsManager Manager { get; init; }

    public required AwardsSelector Selector { get; init; }

    public required AwardsExpUnlocker ExpUnlocker { get; init; }

    public required RVExtraUpgrade ExtraUpgrade { get; init; }

    public required AwardWaveOffers Offers { get; init; }

    /// <summary>For the level's data resetter: the grants and the raised values go back at a reset.</summary>
    public required ResettableComponent[] Resettables { get; init; }
}

/// <summary>
/// The awards of a level: the manager over the award categories, the choice offered after
/// cleared waves, the experience unlocks at the level's end and the rewarded extra award.
/// </summary>
public static class AwardsLevelParts
{
    // Above the tutorial's hints (200s) and the result screen, below the pause and other popups (500 up).
    public const int SelectorSortingOrder = 300;
    /// <summary>
    /// The extra offer takes SelectorSortingOrder + 1, which is 301, so the unlock screen at 310
    /// draws over both the choice and the offer.
    /// </summary>
    public const int UnlockerSortingOrder = 310;
    public const string ExtraAreaLevelPath = "Economy/AreaSlot1Level";

    /// <summary>The result screen's award card reads the game's experience table.</summary>
    public static void HookEndScreen() => EndScreenBuilder.AwardsSource = AwardsCatalog.ExpTable;

    public static AwardsLevel Add(GameObject player, EnemiesHandler handler)
    {
        var categories = AwardsCatalog.Categories();
        WirePlayer(player);

        var canvas = Ui.Canvas("Awards", SelectorSortingOrder);
        // Kept inactive so that Awake and OnEnable wait for the wiring below. The selector
        // subscribes to its manager and menu view in OnEnable and skips whichever is null, so
        // enabling it early would leave it deaf to the view's hidden event.
        canvas.GameObject.SetActive(false);
        var badges = canvas.GameObject.AddComponent<AwardBadges>();
        badges.badgeValues = AwardsUi.Badges();

        var manager = canvas.GameObject.AddComponent<AwardsManager>();
        manager.categories = categories;
        manager.playerHealthy = player.GetComponent<Healthy>();
        manager.rewardSFX = new SFXClip(Engine.Audio.SoundLibrary.Get(Engine.Audio.SoundLibrary.LevelUp), new FloatRange(0.7f, 0.7f), new FloatRange(1f, 1f));

        var selector = canvas.GameObject.AddComponent<AwardsSelector>();
        selector.awardsManager = manager;
        selector.canvasRaycaster = canvas.GameObject.GetComponent<GraphicRaycaster>();
        var menu = AwardsUi.Menu(canvas, AwardsUi.ChooseTitle, 520f, out var menuView);
        selector.menuUIEG = menuView;
        // As wide as a card and 900 high: three cards of 250 with two gaps of 40 take 830, while a
        // fourth would need 1120.
        var holder = Ui.Rect("Slots", menu, Ui.Center, new Vector2(0f, -60f), new Vector2(AwardsUi.CardSize.X, 900f));
        var layout = holder.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 40f;
        layout.childAlignment = TextAnchor.UpperCenter;
        // The group only positions the cards; with size control and expansion off, they keep the
        // CardSize they were built with.
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        selector.slotsHolder = holder.Transform;
        var poolHolder = Ui.Rect("Slot Pool", canvas, Ui.Center, Vector2.Zero, Vector2.Zero);
        var sample = AwardsUi.Card("Award Slot", poolHolder);
        // The sample card is the template the pool is built from. This has to come before the
        // canvas is activated, because the selector's Awake initializes the pool.
        selector.slotsPool.Construct([sample], poolHolder.Transform, true, 0, true);
        if (selector.canvasRaycaster is not null)
        {
            // Starts off so that the full-screen menu takes no touches until ShowMenu turns the
            // raycaster on.
            selector.canvasRaycaster.Enabled = false;
        }

        var offers = canvas.GameObject.AddComponent<AwardWaveOffers>();
        offers.handler = handler;
        offers.awardsManager = manager;

        var reset = canvas.GameObject.AddComponent<AwardsLevelReset>();
        reset.categories = categories;
        // The held weapon's index is handed to the reset as a value to keep; if the asset does not
        // load, keptValues stays at its default.
        if (Resources.Load<ScriptableFloat>(WeaponTemplates.HeldWeaponIndexPath) is { } held)
        {
            reset.keptValues = [held];
        }

        var extra = ExtraOffer(manager, categories);
        var unlocker = ExpUnlocker(player);
        canvas.GameObject.SetActive(true);
        return new AwardsLevel
        {
            Manager = manager,
            Selector = selector,
            ExpUnlocker = unlocker,
            ExtraUpgrade = extra,
            Offers = offers,
            Resettables = [reset],
        };
    }

    /// <summary>The player's motor and weapon read the speed and reach awards.</summary>
    private static void WirePlayer(GameObject player)
    {
        var speed = Resources.Load<ScriptableFloat>(AwardsCatalog.PlayerSpeedPath);
        // A motor that already has a multiplier value keeps it, and if the speed asset is missing
        // the motor is not touched at all.
        if (player.GetComponent<CharacterMotor>() is { } motor && motor.movementSpeedMultiplierSF is null && speed is not null)
        {
            // Re-enabled so the motor starts listening to the value it was just given.
            var enabled = motor.Enabled;
            motor.Enabled = false;
            motor.movementSpeedMultiplierSF = speed;
            motor.Enabled = enabled;
            motor.ResetMovementSpeedMultiplier();
        }

        var range = player.AddComponent<WeaponRangeUpgrade>();
        // The attacker on the player's own object wins over one on a child, and the result is null
        // if neither exists.
        range.attacker = player.GetComponent<CharacterAttacker>() ?? player.GetComponentInChildren<CharacterAttacker>();
        range.rangeMultiplierSF = Resources.Load<ScriptableFloat>(AwardsCatalog.WeaponRangePath);
    }

    private static AwardsExpUnlocker ExpUnlocker(GameObject player)
    {
        var canvas = Ui.Canvas("Award Unlocks", UnlockerSortingOrder);
        canvas.GameObject.SetActive(false);
        var unlocker = canvas.GameObject.AddComponent<AwardsExpUnlocker>();
        unlocker.expSF = AwardsCatalog.Experience();
        unlocker.awardExps.AddRange(AwardsCatalog.ExpTable());
        unlocker.playerHealthy = player.GetComponent<Healthy>();
        unlocker.canvasRaycaster = canvas.GameObject.GetComponent<GraphicRaycaster>();
        // Counts on Ui.Canvas having put a raycaster on the object; without one, building the
        // level would throw here.
        unlocker.canvasRaycaster!.Enabled = false;

        var menu = AwardsUi.Menu(canvas, AwardsUi.UnlockedTitle, 640f, out var view);
        // Replaces the 0.2 second fade that Menu sets for showing; the menu's fade for hiding
        // stays as it was.
        view.showAnimation = UIAnimation.PopIn();
        unlocker.menuUIEG = view;
        var glow = Ui.Rect("Glow", menu, Ui.Center, new Vector2(0f, 230f), new Vector2(560f, 560f));
        // Created before the icon at the same centre, so the 560 wide glow lies behind the 300
        // wide icon and shows around it.
        Ui.Image(glow, HudPalette.Gold with { A = 0.4f }).sprite = IconFactory.Get(IconKind.SoftCircle, 128);
        var icon = Ui.Image(Ui.Rect("Icon", menu, Ui.Center, new Vector2(0f, 230f), new Vector2(300f, 300f)), Color.White);
        icon.preserveAspect = true;
        unlocker.awardDisplayImage = icon;
        var slot = AwardsUi.Card("Award", menu);
        RectTransform.Of(slot.GameObject).AnchoredPosition = new Vector2(0f, -130f);
        // The card is for display only here, so its button is off and the player answers with the
        // confirm button below it.
        slot.selectionBtn!.Interactable = false;
        unlocker.awardDisplaySlot = slot;
        unlocker.confirmBtn = AwardsUi.Pill(menu, EndScreenBuilder.OkText, new Vector2(0f, -480f), new Vector2(460f, 150f), HudPalette.ButtonGreen, IconKind.Check);
        canvas.GameObject.SetActive(true);
        return unlocker;
    }

    private static RVExtraUpgrade ExtraOffer(AwardsManager manager, AwardsCategory[] categories)
    {
        // One above the choice menu, so the offer covers it should both be up.
        var canvas = Ui.Canvas("Extra Award", SelectorSortingOrder + 1);
        canvas.GameObject.SetActive(false);
        var extra = canvas.GameObject.AddComponent<RVExtraUpgrade>();
        extra.awardsManager = manager;
        extra.consumableAreaLevel = Resources.Load<ScriptableFloat>(ExtraAreaLevelPath);
        var pool = new List<Award>();
        // Flattens the categories in order and without removing duplicates: categories of 3 and 2
        // awards give a pool of 5, and an award listed in both would appear twice.
        for (var c = 0; c < categories.Length; c++)
        {
            pool.AddRange(categories[c].awards);
        }

        // The array is a snapshot, so an award added to a category's collection later does not
        // reach this offer.
        extra.awardsPool = [.. pool];
        extra.canvasRaycaster = canvas.GameObject.GetComponent<GraphicRaycaster>();
        extra.canvasRaycaster!.Enabled = false;
        // From the top down the centres are the title at 360, the card at 80, the watch button at
        // -220 and the cancel button at -420. The card's lower edge is at -45 and the watch
        // button's upper edge at -140, so moving either has 95 units to spare.
        var menu = AwardsUi.Menu(canvas, AwardsUi.ExtraTitle, 360f, out var view);
        extra.uieg = view;
        var slot = AwardsUi.Card("Award", menu);
        RectTransform.Of(slot.GameObject).AnchoredPosition = new Vector2(0f, 80f);
        // Tapping the card must not take the award; only the two buttons below answer the offer.
        slot.selectionBtn!.Interactable = false;
        extra.awardSlot = slot;
        extra.rvBtn = AwardsUi.Pill(menu, AwardsUi.WatchText, new Vector2(0f, -220f), new Vector2(560f, 160f), HudPalette.ButtonGreen, IconKind.Video);
        extra.cancelBtn = AwardsUi.Pill(menu, AwardsUi.CancelText, new Vector2(0f, -420f), new Vector2(380f, 110f), HudPalette.Plate with { A = 0.95f }, null);
        canvas.GameObject.SetActive(true);
        return extra;
    }
}
