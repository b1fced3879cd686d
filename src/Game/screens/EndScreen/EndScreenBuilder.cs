/*
 * Creates the end-of-level UI in code and hands its parts to a LevelEndScreen, which receives them
 * through its fields. Build makes the canvas inactive, reads the static sources, then lets one
 * helper per section create objects and store them on the screen. EndScreenStack is added after
 * those helpers because it reads what they stored, and the canvas is activated last. The small
 * helpers at the end (Card, Bar, the button and view makers) only create and return parts; they do
 * not touch the screen.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>
/// The result screen's layout over a blurred copy of the arena: the banner with its medal, the
/// best result, the two progress cards (next character, next award), the award popup and the
/// buttons (revive and next level, then home and replay).
/// </summary>
public static class EndScreenBuilder
{
    public const string NextText = "下一关";
    public const string ReviveText = "复活";
    /// <summary>
    /// This caption and HomeText also become the names of their button objects, through
    /// SmallButton.
    /// </summary>
    public const string ReplayText = "重新开始";
    public const string HomeText = "主页";
    public const string UnlockText = "解锁";
    public const string OkText = "好的";

    /// <summary>Where the characters and awards come from once they exist; none leaves their cards out.</summary>
    public static Func<IPlayableCharactersSource?>? CharactersSource { get; set; }

    /// <summary>
    /// Read once per Build, so it must be set before the screen is built. The entries are appended
    /// to the screen's own list, so items added to the source list later do not appear there.
    /// </summary>
    public static Func<IReadOnlyList<AwardExp>>? AwardsSource { get; set; }

    /// <summary>The red-skull price currency is the character's; the experience is the game's saved value.</summary>
    public static Func<ScriptableFloat?>? ExperienceSource { get; set; }

    /// <summary>
    /// Has no fallback, unlike ExperienceSource: without a source the screen's gameMode is null.
    /// </summary>
    public static Func<ScriptableFloat?>? GameModeSource { get; set; }

    /// <summary>
    /// Returns the screen with its canvas already active. The sources are asked again on each call,
    /// and each call makes a new canvas.
    /// </summary>
    public static LevelEndScreen Build(EnemiesHandler handler, GameObject player)
    {
        // Built inactive, so the screen and its elements wake with their level data already set.
        var canvas = Ui.Canvas("Level End Screen", sortingOrder: 50);
        canvas.GameObject.SetActive(false);
        var root = Ui.Fill("Screen", canvas);
        var group = root.GameObject.AddComponent<CanvasGroup>();
        var view = Ui.FadeView(root, 0.35f, startVisible: false);

        var screen = canvas.GameObject.AddComponent<LevelEndScreen>();
        // The view fades the whole root, and the group on the same object gives the screen a
        // handle on everything under it; the award popup is outside both.
        screen.myUIEG = view;
        screen.screenCanvasGroup = group;
        screen.enemiesHandler = handler;
        screen.player = player;
        screen.homeSceneIndex = GameScenes.HomeIndex;
        screen.charactersContainer = CharactersSource?.Invoke();
        // The saved asset is loaded when the source is unset and also when it returns null.
        screen.expSF = ExperienceSource?.Invoke() ?? Resources.Load<ScriptableFloat>("Values/Experience");
        screen.gameMode = GameModeSource?.Invoke();
        // The pattern matches only a non-null list, so an unset source or a null result leaves
        // awardExps as it was.
        if (AwardsSource?.Invoke() is { } awards)
        {
            screen.awardExps.AddRange(awards);
        }

        // Backdrop, shade and safe area are created from back to front, since later siblings draw
        // over earlier ones.
        var blur = Ui.Fill("Backdrop", root).GameObject.AddComponent<BlurredBackdrop>();
        blur.color = new Color(0.9f, 0.82f, 0.76f, 1f);
        // Catches pointer input that misses the buttons, so it does not reach UI behind this
        // screen.
        blur.raycastTarget = true;
        screen.blurImage = blur;
        Ui.Image(Ui.Fill("Shade", root), new Color(0.1f, 0.05f, 0.03f, 0.3f));

        // Only the content is fitted to the safe area; the backdrop and shade stay on the root and
        // cover the full screen.
        var safe = Ui.Fill("Safe Area", root);
        safe.GameObject.AddComponent<SafeAreaFitter>();
        Banner(screen, safe);
        CharacterCard(screen, safe);
        AwardCard(screen, safe);
        Buttons(screen, safe);
        // Must come after the card and button helpers: the null-forgiving reads below rely on the
        // partitions and the home view they stored on the screen.
        var stack = safe.GameObject.AddComponent<EndScreenStack>();
        stack.cards = [RectTransform.Of(screen.nextCharacterPartition!), RectTransform.Of(screen.nextWeaponPartition!)];
        stack.buttons = RectTransform.Of(screen.reviveAndNextPartition!);
        stack.home = screen.homeButtonUIE!.RectTransform;
        // Parented to the canvas rather than the root, and created after it, so the popup draws
        // over the whole screen and does not fade with it.
        AwardPopup(screen, canvas);
        var msg = Ui.Rect("Message Advert", safe, new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(900f, 150f));
        screen.msg = msg;
        // Wakes the components, so a field they read in Awake or OnEnable has to be assigned above
        // this line.
        canvas.GameObject.SetActive(true);
        return screen;
    }

    private static void Banner(LevelEndScreen screen, RectTransform parent)
    {
        var banner = Ui.Rect("Banner", parent, Ui.Center, new Vector2(0f, 560f), new Vector2(1080f, 420f));
        var medal = Ui.Rect("Medal", banner, Ui.Center, new Vector2(0f, 110f), new Vector2(200f, 200f));
        // A corner radius of half the 200 side turns the square into a disc.
        Ui.Image(medal, new Color(0.12f, 0.06f, 0.04f, 0.9f), cornerRadius: 100f);
        var ring = Ui.Fill("Ring", medal);
        var ringImage = Ui.Image(ring, HudPalette.Gold);
        // The fill method below has an effect only on a Filled image.
        ringImage.type = ImageType.Filled;
        ringImage.fillMethod = FillMethod.Radial360;
        ringImage.radialHole = 0.86f;
        var icon = Ui.Rect("Icon", medal, Ui.Center, Vector2.Zero, new Vector2(120f, 120f));
        var iconImage = Ui.Image(icon, Color.White);
        iconImage.preserveAspect = true;

        var ribbon = Ui.Rect("Ribbon", banner, Ui.Center, new Vector2(0f, -70f), new Vector2(1080f, 190f));
        // The 190 repeats the ribbon's height above; change both together.
        HudBuilder.Band(ribbon, 190f);

        // The two rules share a size and differ in their anchor: y = 1 puts this one on the
        // ribbon's top edge, y = 0 puts the other on the bottom edge.
        var rule = Ui.Rect("Rule", ribbon, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(800f, 6f));
        var ruleImage = Ui.Image(rule, HudPalette.Gold);
        var rule2 = Ui.Rect("Rule", ribbon, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(800f, 6f));
        var rule2Image = Ui.Image(rule2, HudPalette.Gold);
        var text = Ui.Label(ribbon, "", 120f, HudPalette.Win, Ui.Center, Vector2.Zero, new Vector2(1040f, 180f));
        text.bold = true;
        text.outline = true;
        text.outlineWidth = 4f;
        screen.bannerTXT = text;
        // The screen gets the three outcome colours; EndBannerLook does not choose among them but
        // copies whatever colour the text has when the banner starts to show.
        screen.bannerWinColor = HudPalette.Win;
        screen.bannerDeathColor = HudPalette.Death;
        screen.bannerNightmareColor = HudPalette.Nightmare;

        // EndBannerLook looks this view up on its own object, so both components must stay on the
        // banner.
        var bannerView = banner.GameObject.AddComponent<UIView>();
        bannerView.startVisible = false;
        // The fade takes 0.25 s and the scale 0.45 s, so the banner is fully opaque while it is
        // still settling; OutBack runs a little past the final size before it comes to rest.
        bannerView.showAnimation = new UIAnimation
        {
            fade = new UIFadePart { enabled = true, duration = 0.25f },
            scale = new UIScalePart { enabled = true, scale = new Vector2(1.6f), duration = 0.45f, ease = UIEase.OutBack },
        };
        bannerView.hideAnimation = UIAnimation.Fade(0.25f);
        screen.deathBannerUIE = bannerView;
        // The icon is passed apart from the accents because it changes sprite as well as colour;
        // the ring and both rules are only tinted.
        banner.GameObject.AddComponent<EndBannerLook>().Bind(screen, iconImage, ringImage, ruleImage, rule2Image);

        var best = Ui.Rect("Best", parent, Ui.Center, new Vector2(0f, 330f), new Vector2(520f, 90f));
        Ui.Image(best, HudPalette.Plate, cornerRadius: 45f);
        var trophy = Ui.Rect("Trophy", best, new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(60f, 60f));
        Ui.Image(trophy, HudPalette.Gold).sprite = IconFactory.Get(IconKind.Trophy, 96);
        var bestText = Ui.Label(best, "", 50f, HudPalette.Title, Ui.Center, new Vector2(30f, 0f), new Vector2(420f, 80f));
        bestText.bold = true;
        screen.highScoreTXT = bestText;
        screen.highScoreUIE = Pop(best);
    }

    /// <summary>
    /// Progress and Unlocked fill the same 600 by 200 place on the card. Progress starts visible
    /// and Unlocked hidden, each with its own view, so one can replace the other without moving
    /// anything.
    /// </summary>
    private static void CharacterCard(LevelEndScreen screen, RectTransform parent)
    {
        var card = Card("Next Character", parent, new Vector2(0f, 120f), out var portrait, IconKind.Lock);
        screen.nextCharacterPartition = card.GameObject;
        screen.nextCharacterPartitionUIE = Slide(card);
        screen.nextCharacterPortrait = portrait;

        var progress = Ui.Rect("Progress", card, Ui.Center, new Vector2(110f, 0f), new Vector2(600f, 200f));
        var skull = Ui.Rect("Skull", progress, new Vector2(0f, 0.5f), new Vector2(40f, 40f), new Vector2(64f, 64f));
        Ui.Image(skull, Color.White).sprite = IconFactory.Get(IconKind.RedSkull, 96);
        var price = Ui.Label(progress, "", 56f, HudPalette.Gold, new Vector2(0f, 0.5f), new Vector2(96f, 40f), new Vector2(400f, 70f), TextAnchor.MiddleLeft);
        price.bold = true;
        screen.nextCharacterPriceProgress = price;
        // The bar sits at y = -40 and the skull and price at y = 40, which makes two rows around
        // the middle of the block.
        screen.nextCharacterProgressSlider = Bar(progress, new Vector2(0f, -40f), HudPalette.Death, out var fill);
        screen.nextCharacterFillIMG = fill;
        screen.nextCharacterProgressUIE = Fade(progress, startVisible: true);

        var unlocked = Ui.Rect("Unlocked", card, Ui.Center, new Vector2(110f, 0f), new Vector2(600f, 200f));
        // The click action is empty here; the button itself goes to the screen, which can attach
        // its own listener.
        var button = Ui.Button(unlocked, UnlockText, Ui.Center, Vector2.Zero, new Vector2(380f, 120f), HudPalette.ButtonGreen, Color.White, static () => { });
        screen.unlockNewCharacterBTN = button;
        screen.nextCharacterUnlockedUIE = Pop(unlocked);
        // Keeps the card asleep when Build activates the canvas. It must be set active before its
        // views can show, and it is switched off last, once its parts exist.
        card.GameObject.SetActive(false);
    }

    /// <summary>
    /// Built like CharacterCard, with a star and a bar for progress, but its unlocked side shows a
    /// check mark and the new awards instead of a button.
    /// </summary>
    private static void AwardCard(LevelEndScreen screen, RectTransform parent)
    {
        var card = Card("Next Award", parent, new Vector2(0f, -140f), out var portrait, IconKind.Gift);
        screen.nextWeaponPartition = card.GameObject;
        screen.nextWeaponPartitionUIE = Slide(card);
        screen.nextWeaponPortrait = portrait;

        var progress = Ui.Rect("Progress", card, Ui.Center, new Vector2(110f, 0f), new Vector2(600f, 200f));
        var star = Ui.Rect("Star", progress, new Vector2(0f, 0.5f), new Vector2(40f, 40f), new Vector2(64f, 64f));
        Ui.Image(star, HudPalette.Gold).sprite = IconFactory.Get(IconKind.Star, 96);
        screen.nextWeaponProgressSlider = Bar(progress, new Vector2(0f, -40f), HudPalette.ButtonBlue, out var fill);
        screen.nextWeaponFillIMG = fill;
        screen.nextWeaponProgressUIE = Fade(progress, startVisible: true);

        var unlocked = Ui.Rect("Unlocked", card, Ui.Center, new Vector2(110f, 0f), new Vector2(600f, 200f));
        // The check spans x from -255 to -145 and the award row from -110 to 250, so both fit the
        // 600 wide block with 35 between them.
        var check = Ui.Rect("Check", unlocked, Ui.Center, new Vector2(-200f, 0f), new Vector2(110f, 110f));
        Ui.Image(check, HudPalette.ButtonGreen, cornerRadius: 55f);
        Ui.Image(Ui.Rect("Mark", check, Ui.Center, Vector2.Zero, new Vector2(70f, 70f)), Color.White).sprite = IconFactory.Get(IconKind.Check, 96);
        screen.nextWeaponUnlockedUIE = Pop(unlocked);

        var row = Ui.Rect("New Awards", unlocked, Ui.Center, new Vector2(70f, 0f), new Vector2(360f, 120f));
        // The row has three slots, so at most three new awards can be shown at a time. The length
        // sets the loop, but the offsets and the row width are worked out for three.
        var icons = new Image[3];
        for (var i = 0; i < icons.Length; i++)
        {
            // Slot centres fall at -120, 0 and 120. With slots 104 wide that leaves gaps of 16 and
            // a total of 344, inside the row's 360.
            var slot = Ui.Rect("Slot", row, Ui.Center, new Vector2(-120f + i * 120f, 0f), new Vector2(104f, 104f));
            Ui.Image(slot, new Color(0f, 0f, 0f, 0.35f), cornerRadius: 24f);
            icons[i] = Ui.Image(Ui.Rect("Icon", slot, Ui.Center, Vector2.Zero, new Vector2(80f, 80f)), Color.White);
            icons[i].preserveAspect = true;
            // Only the icon is switched off; its dark slot stays as an empty place until the icon
            // is set active.
            icons[i].GameObject.SetActive(false);
        }

        screen.newUpgradeIcons = icons;
        // The row has its own view inside the unlocked block, so it needs its own show call and
        // can appear after the check mark.
        screen.newUpgradePartitionUIE = Pop(row);
        card.GameObject.SetActive(false);
    }

    /// <summary>
    /// Revive and Next occupy the same place in the partition and both start hidden, so showing
    /// both at once would stack one on the other.
    /// </summary>
    private static void Buttons(LevelEndScreen screen, RectTransform parent)
    {
        var partition = Ui.Rect("Revive And Next", parent, Ui.Center, new Vector2(0f, -440f), new Vector2(1080f, 180f));
        screen.reviveAndNextPartition = partition.GameObject;

        var revive = Ui.Rect("Revive", partition, Ui.Center, Vector2.Zero, new Vector2(560f, 170f));
        screen.reviveBTN = BigButton(revive, ReviveText, HudPalette.ButtonGreen, IconKind.Video);
        screen.reviveUIE = Pop(revive);
        // While enabled, the pulse sets this object's scale every frame, between 0.96 and 1.04
        // with its default amplitude, so a lasting scale set elsewhere belongs on a child.
        revive.GameObject.AddComponent<ButtonPulse>();

        var next = Ui.Rect("Next", partition, Ui.Center, Vector2.Zero, new Vector2(560f, 170f));
        screen.nextBTN = BigButton(next, NextText, HudPalette.Button, IconKind.ArrowRight);
        screen.nextUIE = Pop(next);
        next.GameObject.AddComponent<ButtonPulse>();

        // One view on the shared parent shows and hides Home and Replay together. Their centres at
        // -195 and 195 leave a gap of 30 between the 360 wide buttons.
        var home = Ui.Rect("Home And Replay", parent, Ui.Center, new Vector2(0f, -650f), new Vector2(760f, 130f));
        screen.homeBTN = SmallButton(home, HomeText, new Vector2(-195f, 0f), IconKind.Home);
        screen.replayBTN = SmallButton(home, ReplayText, new Vector2(195f, 0f), null);
        screen.homeButtonUIE = Pop(home);
    }

    private static void AwardPopup(LevelEndScreen screen, RectTransform canvas)
    {
        var popup = Ui.Fill("New Award", canvas);
        // Covers the full canvas and takes pointer input, so the buttons of the result screen
        // cannot be pressed while the popup is up.
        Ui.Image(Ui.Fill("Dim", popup), new Color(0f, 0f, 0f, 0.55f), raycastTarget: true);
        var panel = Ui.Rect("Panel", popup, Ui.Center, new Vector2(0f, 60f), new Vector2(860f, 900f));
        Ui.Image(panel, new Color(0.16f, 0.09f, 0.06f, 0.97f), cornerRadius: 60f);
        var glow = Ui.Rect("Glow", panel, Ui.Center, new Vector2(0f, 170f), new Vector2(420f, 420f));
        // The with expression changes only the alpha of the copy; HudPalette.Gold itself keeps its
        // value.
        Ui.Image(glow, HudPalette.Gold with { A = 0.35f }).sprite = IconFactory.Get(IconKind.SoftCircle, 128);
        var icon = Ui.Image(Ui.Rect("Icon", panel, Ui.Center, new Vector2(0f, 170f), new Vector2(260f, 260f)), Color.White);
        icon.preserveAspect = true;
        // The icon, name and description are stored without content, so the screen must fill them
        // before it shows the popup.
        screen.newUpgradeScreenLargeIcon = icon;
        var name = Ui.Label(panel, "", 72f, HudPalette.Gold, Ui.Center, new Vector2(0f, -60f), new Vector2(780f, 100f));
        name.bold = true;
        screen.newUpgradeScreenUpgradeName = name;
        screen.newUpgradeScreenUpgradeDescription = Ui.Label(panel, "", 44f, HudPalette.Soft, Ui.Center, new Vector2(0f, -180f), new Vector2(740f, 140f));
        screen.newUpgradeScreenOkBTN = Ui.Button(panel, OkText, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(420f, 130f), HudPalette.ButtonGreen, Color.White, static () => { });
        var view = popup.GameObject.AddComponent<UIView>();
        view.startVisible = false;
        screen.newUpgradeScreen = view;
    }

    /// <summary>
    /// Makes the plate and portrait frame common to both cards. The caller adds its own content to
    /// the returned rect and gets the portrait image through the out parameter.
    /// </summary>
    private static RectTransform Card(string name, RectTransform parent, Vector2 position, out Image portrait, IconKind placeholder)
    {
        var card = Ui.Rect(name, parent, Ui.Center, position, new Vector2(920f, 230f));
        Ui.Image(card, HudPalette.Plate, cornerRadius: 44f);
        var frame = Ui.Rect("Portrait", card, new Vector2(0f, 0.5f), new Vector2(130f, 0f), new Vector2(180f, 180f));
        Ui.Image(frame, new Color(0f, 0f, 0f, 0.4f), cornerRadius: 36f);
        // Created before the portrait, so the faint icon lies behind it; the portrait is larger,
        // 160 against 100, and an opaque one hides most of it.
        var back = Ui.Image(Ui.Rect("Placeholder", frame, Ui.Center, Vector2.Zero, new Vector2(100f, 100f)), new Color(1f, 1f, 1f, 0.25f));
        back.sprite = IconFactory.Get(placeholder, 96);
        portrait = Ui.Image(Ui.Rect("Image", frame, Ui.Center, Vector2.Zero, new Vector2(160f, 160f)), Color.White);
        portrait.preserveAspect = true;
        return card;
    }

    /// <summary>
    /// A slider used only as a progress display: its Value drives the width of the fill, and the
    /// fill image is also returned for the caller to store.
    /// </summary>
    private static Slider Bar(RectTransform parent, Vector2 position, Color color, out Image fill)
    {
        var track = Ui.Rect("Bar", parent, Ui.Center, position, new Vector2(560f, 44f));
        Ui.Image(track, HudPalette.Track, cornerRadius: 22f);
        var area = Ui.Fill("Fill Area", track);
        // The inset of 5 on each side leaves the fill 34 of the track's 44 height, so its radius
        // of 17 is again half the height and both ends stay round.
        area.Stretch(new Vector2(5f, 5f), new Vector2(5f, 5f));
        var fillRect = Ui.Fill("Fill", area);
        fill = Ui.Image(fillRect, color, cornerRadius: 17f);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.fillRect = fillRect;
        // Blocks dragging by the player; code can still set Value. With no transition, the
        // disabled state does not change how the bar looks.
        slider.Interactable = false;
        slider.transition = SelectableTransition.None;
        slider.Value = 0f;
        return slider;
    }

    /// <summary>
    /// The rect must already have its final size, since the shadow copies SizeDelta once. The
    /// button sits on the outer rect, but its face receives the pointer and is the target graphic,
    /// so state tints leave the shadow alone.
    /// </summary>
    private static Button BigButton(RectTransform rt, string caption, Color face, IconKind icon)
    {
        // The drop shadow sits behind the face (children draw over their parent).
        var shadow = Ui.Rect("Shadow", rt, Ui.Center, new Vector2(0f, -12f), rt.SizeDelta);
        Ui.Image(shadow, new Color(0f, 0f, 0f, 0.35f), cornerRadius: 70f);
        var faceRect = Ui.Fill("Face", rt);
        var image = Ui.Image(faceRect, face, cornerRadius: 70f, raycastTarget: true);
        var button = rt.GameObject.AddComponent<Button>();
        button.targetGraphic = image;
        Ui.Image(Ui.Rect("Icon", faceRect, new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(84f, 84f)), Color.White).sprite = IconFactory.Get(icon, 96);
        // Moved 40 to the right and kept to 380 wide to leave room for the icon on the left of the
        // 560 wide button.
        var label = Ui.Label(faceRect, caption, 74f, Color.White, Ui.Center, new Vector2(40f, 0f), new Vector2(380f, 150f));
        label.bold = true;
        label.shadow = true;
        return button;
    }

    /// <summary>
    /// A flat button without a shadow; here the outer rect itself is the face and takes the
    /// pointer. A null icon is allowed and gives a caption alone.
    /// </summary>
    private static Button SmallButton(RectTransform parent, string caption, Vector2 position, IconKind? icon)
    {
        var rt = Ui.Rect(caption, parent, Ui.Center, position, new Vector2(360f, 120f));
        var image = Ui.Image(rt, HudPalette.Plate with { A = 0.92f }, cornerRadius: 60f, raycastTarget: true);
        var button = rt.GameObject.AddComponent<Button>();
        button.targetGraphic = image;
        if (icon is { } kind)
        {
            Ui.Image(Ui.Rect("Icon", rt, new Vector2(0f, 0.5f), new Vector2(72f, 0f), new Vector2(60f, 60f)), HudPalette.Gold).sprite = IconFactory.Get(kind, 96);
        }

        // With an icon the caption gets 260 and moves 34 to the right; without one it is centred
        // and gets 340 of the button's 360, leaving 10 on each side.
        var label = Ui.Label(rt, caption, 48f, HudPalette.Title, Ui.Center, new Vector2(icon is null ? 0f : 34f, 0f), new Vector2(icon is null ? 340f : 260f, 110f));
        label.bold = true;
        return button;
    }

    /// <summary>
    /// Sets no animations, so the view keeps the ones UIView starts with. Hidden at the start, the
    /// part needs an explicit show.
    /// </summary>
    private static UIView Pop(RectTransform rt)
    {
        var view = rt.GameObject.AddComponent<UIView>();
        view.startVisible = false;
        return view;
    }

    private static UIView Fade(RectTransform rt, bool startVisible) => Ui.FadeView(rt, 0.25f, startVisible);

    /// <summary>
    /// The card comes in from 300 units to the left as it fades in, the fade ending 0.1 s before
    /// the slide. Hiding only fades, so the card does not travel back.
    /// </summary>
    private static UIView Slide(RectTransform rt)
    {
        var view = rt.GameObject.AddComponent<UIView>();
        view.startVisible = false;
        view.showAnimation = new UIAnimation
        {
            fade = new UIFadePart { enabled = true, duration = 0.3f },
            slide = new UISlidePart { enabled = true, edge = SlideEdge.Custom, offset = new Vector2(-300f, 0f), duration = 0.4f, ease = UIEase.OutCubic },
        };
        view.hideAnimation = UIAnimation.Fade(0.2f);
        return view;
    }
}
