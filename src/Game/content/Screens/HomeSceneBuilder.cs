using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Rendering;
using Engine.UI;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>
/// The home scene: the areas' graveyards on a turntable behind the selected character, the
/// currency pills and the settings and characters buttons at the top, the area card with its
/// arrows, the normal and nightmare play buttons at the bottom, and the character shop.
/// </summary>
public static class HomeSceneBuilder
{
    /// <summary>
    /// Distance from the table's centre to the front of a graveyard, measured along -z towards the
    /// camera. The character's spot and the camera's aim are derived from it too: at 6.5 the
    /// character stands at z -7.3 and the camera looks at z -6.5.
    /// </summary>
    public const float TurntableRadius = 6.5f;
    public const string SkullsPath = "Currencies/Skulls";
    public const string RedSkullsPath = "Currencies/RedSkulls";
    /// <summary>
    /// The number is one-based, so area index 0 reads Endless/HighScores/Level1.
    /// </summary>
    public const string HighScorePathFormat = "Endless/HighScores/Level{0}";
    public const float CharacterYaw = 200f;
    public const float CharacterScale = 1.25f;
    /// <summary>
    /// Indexed by zero-based area. An area beyond the end of this list gets a numbered name in
    /// PlayRow instead, so adding a level does not require a name here.
    /// </summary>
    public static readonly string[] AreaNames = ["烈日墓地", "黄昏荒原"];

    /// <summary>Where the selected character stands, in front of the turntable.</summary>
    public static readonly Vector3 CharacterSpot = new(0f, 0f, -TurntableRadius - 0.8f);

    public static void Build(Scene scene)
    {
        var count = GameScenes.LevelCount;
        var palettes = new ArenaPalette[count];
        // ForArea takes a one-based area number while the array is zero-based. At least one level
        // is required, since palettes[0] colours the scene at the start.
        for (var i = 0; i < count; i++)
        {
            palettes[i] = ArenaPalette.ForArea(i + 1);
        }

        var camera = Camera3D();
        // The scene opens in the first area's colours. The nightmare button below receives the
        // same palette as its default fog and sky, so the two must stay in step.
        var environment = Lighting(palettes[0]);
        var world = HomeTurntable.Build(palettes, TurntableRadius);
        var characters = Resources.TryLoad<PlayableCharactersContainer>(CharacterLevelParts.ContainerPath, out var c, out _) ? c : null;
        if (characters is not null)
        {
            CharacterPortraits.Fill(characters);
        }

        // Display can also yield null with the container loaded. Either way the plain gunslinger
        // takes the spot and the shop further down is left out, because it needs a display to work
        // on.
        var display = characters is null ? null : CharacterShopBuilder.Display(characters, CharacterSpot, CharacterYaw, CharacterScale);
        if (display is null)
        {
            Gunslinger();
        }

        var canvas = Ui.Canvas("Home", sortingOrder: 0);
        var safe = Ui.Fill("Safe Area", canvas);
        safe.GameObject.AddComponent<SafeAreaFitter>();
        var main = Ui.Fill("Main UI", safe);
        // The things parented to main fade together through this one view. The nightmare button
        // and the shop receive it so that they can act on the whole main interface at once.
        var mainView = Ui.FadeView(main, 0.35f, startVisible: true);

        var home = canvas.GameObject.AddComponent<HomeScreen>();
        // Has to be set before NightmareButton runs, which sizes its high score array from it.
        home.levelsCount = count;
        home.levelsHolder = world.Holder;
        home.gameModeSF = Resources.Load<ScriptableFloat>(ScreensLevelParts.GameModePath);
        home.groundMeshRenderer = world.Ground;
        home.patchesMeshRenderers = world.Patches;
        home.dunesMeshRenderers = world.Dunes;
        home.colorChangingEaseType = new EasingType(MotionType.EaseInOut, new EasingEquationsParameters());
        home.levelsData = new LevelsData[count];

        var (skulls, reds) = TopBar(main);
        Title(main, new Vector2(0f, -120f), 0.7f, withSkull: false);
        var card = AreaCard(main, home);
        var play = PlayRow(main, home, count, palettes);
        // Comes after PlayRow, which assigns a new LevelsData to each slot; filled in earlier, the
        // holder and particles would be lost or have no entry to go into. The turntable's arrays
        // share the palettes' index, so slot i describes the same area throughout.
        for (var i = 0; i < count; i++)
        {
            home.levelsData[i].environmentHolder = world.Environments[i];
            home.levelsData[i].particles = world.Particles[i];
        }

        // The activator comes back incomplete: its camera push is set on the next line and its
        // touch blocker further down.
        var nightmare = NightmareButton(main, home, environment, palettes[0], world, mainView);
        nightmare.vCam = CameraPush.Build(camera, new Vector3(0f, 3.9f, -16.2f));
        card.GameObject.AddComponent<AreaDots>().Build(card, home, count);

        // An empty area of 1000 by 120 near the bottom edge; nothing is drawn in it here.
        home.ADHT = Ui.Rect("Cross Promotion", main, new Vector2(0.5f, 0f), new Vector2(0f, 225f), new Vector2(1000f, 120f));
        _ = play;

        // Parented to the canvas rather than to the safe area or main, so it reaches the screen's
        // edges and does not fade with mainView. Its image is fully transparent but still a
        // raycast target, so while it is active it catches touches meant for what lies beneath it.
        var blocker = Ui.Fill("Touch Blocker", canvas);
        Ui.Image(blocker, new Color(0f, 0f, 0f, 0f), raycastTarget: true);
        blocker.GameObject.SetActive(false);
        nightmare.touchBlocker = blocker.GameObject;

        if (display is not null)
        {
            CharacterShopBuilder.Build(main, mainView, home, display, characters, reds);
        }

        PopupTemplates.BuildInfoPopup();
        DailyRewardsHomeParts.Add(main);
        if (Application.IsDebugBuild)
        {
            // Either currency may be null here; the builder drops null entries.
            DeveloperOptionsBuilder.Build([skulls, reds], []);
        }
    }

    /// <summary>The game's name: a skull over the Chinese title and the Latin one beneath.</summary>
    public static void Title(RectTransform parent, Vector2 position, float scale, bool withSkull = true)
    {
        var holder = Ui.Rect("Title", parent, new Vector2(0.5f, 1f), position, new Vector2(1000f, 360f));
        // Scaling the holder shrinks the children's sizes and offsets together, so the layout
        // below is written for scale 1. At the home screen's 0.7 the Latin line sits 91 units
        // below the centre instead of 130.
        holder.Transform.LocalScale = new Vector3(scale, scale, 1f);
        ScreensUi.Icon(holder, IconKind.SoftCircle, Ui.Center, new Vector2(0f, 10f), 700f, new Color(0.1f, 0.04f, 0.02f, 0.5f), "Glow");
        if (withSkull)
        {
            ScreensUi.Icon(holder, IconKind.Skull, Ui.Center, new Vector2(0f, 150f), 150f, Color.Hex("#f3e6c8"), "Skull");
        }

        var title = Ui.Label(holder, "骷髅围城", 170f, ScreensUi.Gold, Ui.Center, new Vector2(0f, -10f), new Vector2(1000f, 200f));
        title.bold = true;
        title.outline = true;
        title.outlineColor = Color.Hex("#3a1607");
        title.outlineWidth = 6f;
        title.shadow = true;
        title.shadowOffset = new Vector2(0f, -10f);
        title.shadowColor = new Color(0.1f, 0.03f, 0f, 0.7f);
        var latin = Ui.Label(holder, "SKULL  SIEGE", 56f, Color.Hex("#f0c58a"), Ui.Center, new Vector2(0f, -130f), new Vector2(900f, 70f));
        latin.bold = true;
        latin.outline = true;
        latin.outlineColor = Color.Hex("#3a1607");
    }

    /// <summary>A vertical gradient backdrop for 2D-only screens, lighter behind the middle.</summary>
    public static void Backdrop(RectTransform canvas, Color top, Color bottom)
    {
        // The base is painted in the bottom colour and the bands are laid over it, from the lowest
        // up.
        var back = Ui.Fill("Back", canvas);
        Ui.Image(back, bottom);
        const int bands = 24;
        for (var i = 0; i < bands; i++)
        {
            var band = Ui.Fill("Band", back);
            // The cast keeps the division in floating point; with integers each lower edge would
            // come out as 0. Band 6 covers the heights from 0.25 to about 0.29.
            band.AnchorMin = new Vector2(0f, (float)i / bands);
            band.AnchorMax = new Vector2(1f, (float)(i + 1) / bands);
            // Dividing by bands - 1 lets the first band be exactly bottom and the last exactly
            // top. The smoothstep below eases both ends: band 6 has t of about 0.26 but mixes in
            // only about 0.17 of the top colour.
            var t = (float)i / (bands - 1);
            Ui.Image(band, Color.Lerp(bottom, top, t * t * (3f - 2f * t)));
        }

        ScreensUi.Icon(back, IconKind.SoftCircle, new Vector2(0.5f, 0.6f), Vector2.Zero, 1600f, new Color(1f, 0.72f, 0.42f, 0.22f), "Glow");
    }

    private static Camera Camera3D()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 42f;
        go.Transform.Position = new Vector3(0f, 4.6f, -19f);
        // The position must be set first, as the direction is the aim point minus the position.
        // Here that is (0, -4.1, 12.5), a gentle look down at the front of the table.
        go.Transform.Rotation = QuaternionUtil.LookRotation(new Vector3(0f, 0.5f, -TurntableRadius) - go.Transform.Position);
        go.AddComponent<BlurSource>();
        return camera;
    }

    private static SceneEnvironment Lighting(ArenaPalette p)
    {
        var env = new GameObject("Environment").AddComponent<SceneEnvironment>();
        env.skyColor = p.Sky;
        env.ambientColor = p.Ambient;
        env.fog = true;
        env.fogColor = p.Fog;
        // The camera stands about 12.6 units from the character and 19.5 from the table's centre,
        // so both lie between the start and the end of the fog. Moving the camera changes how much
        // haze they get.
        env.fogStart = 9f;
        env.fogEnd = 34f;
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = QuaternionUtil.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.color = p.Sun;
        light.intensity = 0.7f;
        return env;
    }

    // Without the characters' data the gunslinger still stands there, only not for sale.
    private static void Gunslinger()
    {
        // Uses the same spot, yaw and scale that the shop's display receives, so the scene is
        // framed alike with or without the characters' data.
        var model = GunslingerModel.Build();
        model.Root.Name = "Selected Character";
        model.Root.Transform.Position = CharacterSpot;
        model.Root.Transform.Rotation = QuaternionUtil.Euler(0f, CharacterYaw, 0f);
        model.Root.Transform.LocalScale = new Vector3(CharacterScale, CharacterScale, CharacterScale);
    }

    /// <summary>
    /// Loads both currencies once and returns them, null where the asset is missing, so that the
    /// shop and the developer options work with the same results. The pills are built even for a
    /// null currency. At 330 wide, starting at x 40 and 400, they leave a gap of 30 between them.
    /// </summary>
    private static (Currency? Skulls, Currency? RedSkulls) TopBar(RectTransform main)
    {
        var skulls = Resources.TryLoad<Currency>(SkullsPath, out var s, out _) ? s : null;
        var reds = Resources.TryLoad<Currency>(RedSkullsPath, out var r, out _) ? r : null;
        Pill(main, IconKind.Skull, Color.Hex("#f3e6c8"), new Vector2(40f, -40f), skulls, "Skulls");
        Pill(main, IconKind.RedSkull, Color.White, new Vector2(400f, -40f), reds, "Red Skulls");
        var opener = main.GameObject.AddComponent<SettingsPopupOpener>();
        var gear = ScreensUi.IconButton(main, "Settings", IconKind.Gear, new Vector2(1f, 1f), new Vector2(-40f, -30f), 130f, Color.Hex("#6b4a36"));
        gear.OnClick.AddListener(opener.Open);
        return (skulls, reds);
    }

    /// <summary>
    /// Builds one currency pill, anchored to the top left corner. The icon kind also decides which
    /// component drives the amount, so passing RedSkull changes behaviour and not just the picture.
    /// </summary>
    private static void Pill(RectTransform parent, IconKind icon, Color iconColor, Vector2 position, ScriptableFloat? value, string name)
    {
        var pill = Ui.Rect(name, parent, new Vector2(0f, 1f), position, new Vector2(330f, 110f));
        Ui.Image(pill, new Color(0.12f, 0.06f, 0.03f, 0.78f), cornerRadius: 55f);
        ScreensUi.Icon(pill, IconKind.Circle, new Vector2(0f, 0.5f), new Vector2(-6f, 0f), 124f, Color.Hex("#5a3420"), "Badge");
        var iconImage = ScreensUi.Icon(pill, icon, new Vector2(0f, 0.5f), new Vector2(8f, 0f), 96f, iconColor);
        var amount = Ui.Label(pill, "0", 58f, ScreensUi.Cream, new Vector2(0f, 0.5f), new Vector2(140f, 2f), new Vector2(180f, 80f), TextAnchor.MiddleLeft);
        amount.bold = true;
        // The early return matters: the label must get one driver, either the gain animation's
        // counter or the plain CurrencyCounter below.
        if (icon == IconKind.RedSkull)
        {
            // Red skulls are won with a flight of icons into this counter, which waits for them.
            var bar = GainAnimationParts.Counter(pill, amount, iconImage.RectTransform, value);
            GainAnimationParts.Handler(value, bar);
            return;
        }

        var counter = pill.GameObject.AddComponent<CurrencyCounter>();
        counter.valueSF = value;
        counter.amountTXT = amount;
    }

    private static RectTransform AreaCard(RectTransform main, HomeScreen home)
    {
        var card = ScreensUi.Frame("Area Card", main, new Vector2(0.5f, 0f), new Vector2(0f, 705f), new Vector2(640f, 190f), radius: 60f);
        // The name has its own rect and view inside the card, so it can animate on an area change
        // while the frame stays put.
        var nameRt = Ui.Fill("Name", card);
        home.levelNameUIE = Ui.FadeView(nameRt, 0.18f, startVisible: true);
        // Replaces just the show animation that FadeView set up; the hide animation stays as it
        // was. The new name therefore slides in from 30 units below.
        home.levelNameUIE.showAnimation = UIAnimation.Slide(SlideEdge.Custom, 0.22f);
        home.levelNameUIE.showAnimation.slide.offset = new Vector2(0f, -30f);
        home.levelNameTXT = Ui.Label(nameRt, "", 82f, ScreensUi.Gold, Ui.Center, new Vector2(0f, 18f), new Vector2(560f, 110f));
        home.levelNameTXT.bold = true;
        home.levelNameTXT.outline = true;
        home.levelNameTXT.outlineColor = Color.Hex("#2a1206");

        // The arrows are 140 wide and centred 420 from the middle, so their inner edges are at
        // 350, 30 units clear of the card's edge at 320. They belong to main, not to the card.
        home.prevBTN = ScreensUi.IconButton(main, "Previous", IconKind.ArrowLeft, new Vector2(0.5f, 0f), new Vector2(-420f, 705f), 140f, ScreensUi.Orange);
        home.nextBTN = ScreensUi.IconButton(main, "Next", IconKind.ArrowRight, new Vector2(0.5f, 0f), new Vector2(420f, 705f), 140f, ScreensUi.Orange);
        return card;
    }

    /// <summary>
    /// Builds one play button per area, stacked in the same place and hidden at the start, and
    /// creates the levelsData entry that holds each button's view. Showing one area's view and
    /// hiding the others makes them look like a single button. The row spans x -450 to 150, which
    /// leaves 10 units before the nightmare button's left edge at 160.
    /// </summary>
    private static RectTransform PlayRow(RectTransform main, HomeScreen home, int count, ArenaPalette[] palettes)
    {
        var row = Ui.Rect("Play Row", main, new Vector2(0.5f, 0f), new Vector2(-150f, 420f), new Vector2(600f, 200f));
        for (var i = 0; i < count; i++)
        {
            var button = ScreensUi.Button(row, "开始", Ui.Center, Vector2.Zero, new Vector2(600f, 200f), ScreensUi.Green, IconKind.Play, 88f);
            button.GameObject.Name = "Play Area " + (i + 1);
            button.OnClick.AddListener(home.PlaySelectedLevel);
            var view = button.GameObject.AddComponent<UIView>();
            view.startVisible = false;
            home.levelsData[i] = new LevelsData
            {
                name = i < AreaNames.Length ? AreaNames[i] : "区域 " + (i + 1),
                groundColor = palettes[i].Ground,
                patchesColor = palettes[i].SandPatch,
                dunesColor = palettes[i].Dune,
                playBTNUIE = view,
            };
        }

        var locked = ScreensUi.Button(row, "未解锁", Ui.Center, Vector2.Zero, new Vector2(600f, 200f), ScreensUi.Grey, IconKind.Lock, 80f);
        locked.GameObject.Name = "Locked Play";
        // The locked button calls the same method as the open ones, so what a tap on a locked area
        // does is decided in HomeScreen and not here.
        locked.OnClick.AddListener(home.PlaySelectedLevel);
        home.lockedPlayBTNUIE = locked.GameObject.AddComponent<UIView>();
        home.lockedPlayBTNUIE.startVisible = false;

        home.NormalContinue = Badge(main, "继续", new Vector2(110f, 520f), ScreensUi.Orange).GameObject;
        return row;
    }

    /// <summary>
    /// Builds the button and fills in the activator's references, apart from vCam and touchBlocker,
    /// which Build sets afterwards. It needs home.levelsCount to be set already.
    /// </summary>
    private static NightmareModeActivator NightmareButton(RectTransform main, HomeScreen home, SceneEnvironment environment, ArenaPalette palette, HomeTurntable world, UIView mainView)
    {
        var holder = Ui.Rect("Nightmare", main, new Vector2(0.5f, 0f), new Vector2(310f, 420f), new Vector2(300f, 200f));
        var activator = holder.GameObject.AddComponent<NightmareModeActivator>();
        var button = ScreensUi.Button(holder, "", Ui.Center, Vector2.Zero, new Vector2(300f, 200f), ScreensUi.Nightmare);
        ScreensUi.Icon(button.GetComponent<RectTransform>()!, IconKind.RedSkull, Ui.Center, new Vector2(0f, 28f), 96f, Color.White);
        var caption = Ui.Label(button.GetComponent<RectTransform>()!, "噩梦模式", 46f, ScreensUi.Cream, Ui.Center, new Vector2(0f, -52f), new Vector2(290f, 60f));
        caption.bold = true;
        caption.outline = true;
        caption.outlineColor = ScreensUi.Darker(ScreensUi.Nightmare, 0.4f);
        button.OnClick.AddListener(activator.PlayMode);

        // Added after the button so that its dark plate and padlock lie over it. It starts visible
        // and the best score starts hidden, which makes locked the opening state until the
        // activator changes its views.
        var lockRt = Ui.Rect("Locked", holder, Ui.Center, new Vector2(0f, -5f), new Vector2(300f, 210f));
        Ui.Image(lockRt, new Color(0.08f, 0.05f, 0.05f, 0.72f), cornerRadius: 64f);
        ScreensUi.Icon(lockRt, IconKind.Lock, Ui.Center, Vector2.Zero, 96f, ScreensUi.Cream);
        activator.lockedBTNUIE = Ui.FadeView(lockRt, 0.25f, startVisible: true);

        var best = Ui.Rect("Best Score", holder, new Vector2(0.5f, 1f), new Vector2(0f, 62f), new Vector2(280f, 72f));
        Ui.Image(best, new Color(0.12f, 0.04f, 0.08f, 0.85f), cornerRadius: 38f);
        ScreensUi.Icon(best, IconKind.Trophy, new Vector2(0f, 0.5f), new Vector2(48f, 0f), 52f, ScreensUi.Gold);
        activator.bestScoreTxt = Ui.Label(best, "", 44f, ScreensUi.Cream, Ui.Center, new Vector2(24f, 0f), new Vector2(200f, 64f));
        activator.bestScoreTxt.bold = true;
        activator.bestScoreUIE = Ui.FadeView(best, 0.25f, startVisible: false);

        home.NightmareContinue = Badge(main, "继续", new Vector2(440f, 525f), ScreensUi.Orange).GameObject;

        activator.homeScreen = home;
        activator.showEffect = true;
        activator.skySpriteRenderer = environment;
        // These are the colours Lighting gave the environment, kept so that there is a normal look
        // to go back to from the nightmare's.
        activator.defaultFogColor = palette.Fog;
        activator.defaultSkyColor = palette.Sky;
        activator.nightmareGO = world.NightmareLook;
        activator.mainUIEG = mainView;
        // One slot per level, in level order. A missing asset leaves null in its slot instead of
        // shortening the array, so an index still means the same level; readers must expect nulls.
        var scores = new ScriptableFloat?[home.levelsCount];
        for (var i = 0; i < scores.Length; i++)
        {
            var path = string.Format(System.Globalization.CultureInfo.InvariantCulture, HighScorePathFormat, i + 1);
            scores[i] = Resources.TryLoad<ScriptableFloat>(path, out var score, out _) ? score : null;
        }

        activator.levelsHighScore = scores;
        return activator;
    }

    /// <summary>
    /// Returns the badge inactive. Both callers keep its GameObject in HomeScreen, and the badge
    /// appears when that object is activated.
    /// </summary>
    private static RectTransform Badge(RectTransform parent, string text, Vector2 position, Color color)
    {
        var badge = Ui.Rect(text + " Badge", parent, new Vector2(0.5f, 0f), position, new Vector2(150f, 64f));
        Ui.Image(badge, color, cornerRadius: 32f);
        var label = Ui.Label(badge, text, 40f, ScreensUi.Cream, Ui.Center, new Vector2(0f, 1f), new Vector2(150f, 60f));
        label.bold = true;
        badge.GameObject.SetActive(false);
        return badge;
    }
}
