/*
 * Builds the level's display in code, as two separate canvases: one for the wave bar, clock and
 * banner, one for the edge bubbles. Each canvas is kept inactive while its objects are created and
 * its components receive their references, then switched on so that they wake fully wired. The
 * wave widgets share the EnemiesHandler passed to Build, and the texts left empty here are for
 * those components to fill. The bubbles are created in advance and handed to pools, from which
 * PositionIndicatiorManager serves EnemyPositionIndicators. Ribbon, Band, BubblePool and Bubble
 * are helpers for the repeated shapes.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>
/// The level's heads-up display: the wave bar at the top with the delay clock beside it, the
/// wave banner with its countdown and skip button, and the edge bubbles for enemies out of view.
/// </summary>
public static class HudBuilder
{
    public const string SkipText = "跳过";
    public const string WaveClearedText = "波次已清除";
    public const float CompletedBannerSeconds = 2f;

    /// <summary>
    /// Anchor at the middle of the parent's top edge, so negative y offsets move a piece down from
    /// there.
    /// </summary>
    private static readonly Vector2 top = new(0.5f, 1f);

    /// <summary>
    /// Returns the main canvas only. The bubbles' canvas is a separate root with the same tag, so
    /// hiding or destroying the returned one leaves the bubbles in place.
    /// </summary>
    public static RectTransform Build(EnemiesHandler handler, Camera? camera)
    {
        _ = camera;
        // Built inactive, so every piece wakes with its level data already set.
        var canvas = Ui.Canvas("Gameplay Canvas", sortingOrder: 10);
        canvas.GameObject.SetActive(false);
        canvas.GameObject.Tag = LevelManager.MainCanvasTag;
        canvas.GameObject.AddComponent<CanvasGroup>();
        // The wave pieces hang under this fitted area rather than the canvas itself, while the
        // bubbles use their whole canvas.
        var safe = Ui.Fill("Safe Area", canvas);
        safe.GameObject.AddComponent<SafeAreaFitter>();

        WaveBar(safe, handler);
        Clock(safe);
        Banner(safe, handler);
        canvas.GameObject.SetActive(true);
        // Sorted at 9, one below this canvas at 10.
        Indicators();
        return canvas;
    }

    /// <summary>
    /// Creates the plate, texts, badge, icon and slider, and assigns each to a field of
    /// WavesProgressUI, which drives them from the handler.
    /// </summary>
    private static void WaveBar(RectTransform parent, EnemiesHandler handler)
    {
        var plate = Ui.Rect("Wave Bar", parent, top, new Vector2(0f, -140f), new Vector2(600f, 150f));
        Ui.Image(plate, HudPalette.Plate, cornerRadius: 38f);
        var edge = Ui.Fill("Edge", plate);
        edge.Stretch(new Vector2(4f, 4f), new Vector2(4f, 4f));
        // Inset by 4 on each side, so the radius drops from 38 to 34 and the two outlines stay
        // parallel round the corners.
        Ui.Image(edge, HudPalette.PlateEdge with { A = 0.06f }, cornerRadius: 34f);

        var ui = plate.GameObject.AddComponent<WavesProgressUI>();
        ui.enemiesHandler = handler;
        ui.waveNumTxt = Ui.Label(plate, "", 60f, HudPalette.Title, Ui.Center, new Vector2(-40f, 24f), new Vector2(420f, 76f));
        ui.waveNumTxt.bold = true;
        ui.waveNumTxt.shadow = true;

        // The count badge (scripted levels) or the skull (endless) at the right end.
        var badge = Ui.Rect("Count", plate, new Vector2(1f, 0.5f), new Vector2(-78f, 24f), new Vector2(124f, 76f));
        Ui.Image(badge, new Color(0f, 0f, 0f, 0.35f), cornerRadius: 26f);
        ui.progressTxt = Ui.Label(badge, "", 46f, HudPalette.Gold, Ui.Center, Vector2.Zero, new Vector2(124f, 76f));
        ui.progressTxt.bold = true;
        // Takes the same spot as the count badge, so the two are alternatives and would overlap if
        // both were visible.
        var icon = Ui.Rect("Endless Icon", plate, new Vector2(1f, 0.5f), new Vector2(-78f, 24f), new Vector2(70f, 70f));
        ui.progressIcon = Ui.Image(icon, Color.White);
        ui.progressIcon.sprite = IconFactory.Get(IconKind.RedSkull, 96);
        ui.progressIcon.preserveAspect = true;

        var track = Ui.Rect("Progress", plate, Ui.Center, new Vector2(0f, -40f), new Vector2(520f, 26f));
        Ui.Image(track, HudPalette.Track, cornerRadius: 13f);
        var area = Ui.Fill("Fill Area", track);
        area.Stretch(new Vector2(4f, 4f), new Vector2(4f, 4f));
        var fill = Ui.Fill("Fill", area);
        // The track's radius of 13 less the 4 of inset gives 9, which keeps the bar's rounded ends
        // parallel to the track's.
        var fillImage = Ui.Image(fill, HudPalette.Fill, cornerRadius: 9f);
        var shine = Ui.Rect("Shine", fill, new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(0f, 6f));
        // Replaces the placement given above with one stretched along the fill's top edge, 10
        // narrower than the fill. A full fill is 520 - 8 = 512 wide and its shine 502; both shrink
        // together.
        shine.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -3f), new Vector2(-10f, 5f));
        Ui.Image(shine, new Color(1f, 1f, 1f, 0.28f), cornerRadius: 2.5f);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        // The slider only displays progress. With no transition set, being non-interactable does
        // not alter its look.
        slider.Interactable = false;
        slider.transition = SelectableTransition.None;
        // Comes after fillRect is assigned, so the fill starts out empty.
        slider.Value = 0f;
        ui.progressSlider = slider;
        plate.GameObject.AddComponent<WaveBarTint>().Bind(ui, fillImage);
    }

    /// <summary>The small clock under the wave bar that runs down each wave's start delay.</summary>
    private static void Clock(RectTransform parent)
    {
        // Sits 164 further down than the wave bar, more than the bar's height of 150, so the two
        // do not overlap.
        var pill = Ui.Rect("Wave Clock", parent, top, new Vector2(0f, -304f), new Vector2(200f, 70f));
        Ui.Image(pill, HudPalette.Plate, cornerRadius: 35f);
        var ring = Ui.Rect("Ring", pill, new Vector2(0f, 0.5f), new Vector2(38f, 0f), new Vector2(52f, 52f));
        var back = Ui.Image(ring, new Color(1f, 1f, 1f, 0.15f));
        back.type = ImageType.Filled;
        back.fillMethod = FillMethod.Radial360;
        // The faint back ring and the coloured front share one rectangle and one hole size, so the
        // front covers the back exactly and uncovers it as its fill amount falls.
        back.radialHole = 0.55f;
        var front = Ui.Fill("Front", ring);
        var fill = Ui.Image(front, HudPalette.FillDelay);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        fill.radialHole = 0.55f;
        var timer = pill.GameObject.AddComponent<TimerUI>();
        // The timer drives the front ring's image here, not a Slider component.
        timer.slider = fill;
        timer.counterTxt = Ui.Label(pill, "0:00", 40f, HudPalette.Title, Ui.Center, new Vector2(26f, 0f), new Vector2(130f, 60f));
        timer.counterTxt.bold = true;
        timer.uieg = Ui.FadeView(pill, 0.25f, startVisible: false);
        // Replaces only the show half of the fade view; hiding keeps the animation FadeView gave
        // it.
        timer.uieg.showAnimation = UIAnimation.PopIn();
    }

    private static void Banner(RectTransform parent, EnemiesHandler handler)
    {
        // Zero-sized markers for the banner's two heights, 470 and 300 above the centre. The
        // banner itself starts at the height of High.
        var anchors = Ui.Rect("Banner Anchors", parent, Ui.Center, Vector2.Zero, Vector2.Zero);
        var high = Ui.Rect("High", anchors, Ui.Center, new Vector2(0f, 470f), Vector2.Zero);
        var middle = Ui.Rect("Middle", anchors, Ui.Center, new Vector2(0f, 300f), Vector2.Zero);

        var banner = Ui.Rect("Wave Banner", parent, Ui.Center, new Vector2(0f, 470f), new Vector2(1080f, 260f));
        var view = banner.GameObject.AddComponent<UIView>();
        view.startVisible = false;
        view.showAnimation = UIAnimation.PopIn();
        view.hideAnimation = UIAnimation.PopOut();

        var ui = banner.GameObject.AddComponent<WavesNotificationUI>();
        ui.enemiesHandler = handler;
        ui.uieg = view;
        // The order matters to whoever indexes this array: 0 is the high place, 1 the middle one.
        ui.placements = [high, middle];
        // Both ends of each range are equal, so neither value varies between plays.
        ui.waveStartSFX = new SFXClip(Engine.Audio.SoundLibrary.Get("wave_start"), new FloatRange(0.8f, 0.8f), new FloatRange(1f, 1f));
        ui.waveCompleteSFX = new SFXClip(Engine.Audio.SoundLibrary.Get("wave_end"), new FloatRange(0.9f, 0.9f), new FloatRange(1f, 1f));

        // Approaching: a ribbon with the wave title, the seconds left and the skip button.
        var coming = Ui.Fill("Approaching", banner);
        Ribbon(coming, 200f);
        ui.waveNumTxt = Ui.Label(coming, "", 92f, HudPalette.Title, Ui.Center, new Vector2(-120f, 28f), new Vector2(520f, 110f));
        ui.waveNumTxt.bold = true;
        ui.waveNumTxt.outline = true;
        ui.waveNumTxt.outlineWidth = 3f;
        var sub = Ui.Label(coming, WavesProgressUI.ApproachingText, 44f, HudPalette.Soft, Ui.Center, new Vector2(-120f, -52f), new Vector2(520f, 60f));
        sub.shadow = true;
        var count = Ui.Rect("Seconds", coming, Ui.Center, new Vector2(250f, 0f), new Vector2(150f, 150f));
        Ui.Image(count, HudPalette.Fill, cornerRadius: 75f);
        var countInner = Ui.Fill("Inner", count);
        countInner.Stretch(new Vector2(8f, 8f), new Vector2(8f, 8f));
        // The outer square of 150 with radius 75 is a circle; 8 of inset leaves radius 67, so a
        // ring of even width shows round the number.
        Ui.Image(countInner, new Color(0.16f, 0.08f, 0.05f, 0.95f), cornerRadius: 67f);
        ui.waveTimerTxt = Ui.Label(count, "", 78f, HudPalette.Gold, Ui.Center, Vector2.Zero, new Vector2(150f, 150f));
        ui.waveTimerTxt.bold = true;

        // Centred 168 below the banner's middle and 96 high, its top edge lies at -120, which
        // clears the ribbon's lower edge at -100 by 20.
        var skip = Ui.Rect("Skip", coming, Ui.Center, new Vector2(0f, -168f), new Vector2(280f, 96f));
        // This face takes the touches for the button, hence the raycast flag; half of the height
        // of 96 gives it fully round ends.
        var skipFace = Ui.Image(skip, HudPalette.Button, cornerRadius: 48f, raycastTarget: true);
        var skipShade = Ui.Rect("Shade", skip, new Vector2(0.5f, 0f), Vector2.Zero, Vector2.Zero);
        // Anchored along the button's bottom edge, 24 narrower than it: 280 - 24 = 256 wide and 10
        // high.
        skipShade.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(-24f, 10f));
        Ui.Image(skipShade, new Color(0f, 0f, 0f, 0.18f), cornerRadius: 5f);
        var button = skip.GameObject.AddComponent<Button>();
        button.targetGraphic = skipFace;
        var caption = Ui.Label(skip, SkipText, 46f, HudPalette.ButtonText, Ui.Center, new Vector2(-26f, 0f), new Vector2(160f, 90f));
        caption.bold = true;
        var arrows = Ui.Rect("Arrows", skip, Ui.Center, new Vector2(78f, 0f), new Vector2(56f, 56f));
        for (var i = 0; i < 2; i++)
        {
            // The offsets come out as -10 and 10, so the two 40-wide arrows overlap by half and
            // read as a fast-forward sign.
            var arrow = Ui.Rect("Arrow", arrows, Ui.Center, new Vector2(-10f + 20f * i, 0f), new Vector2(40f, 40f));
            Ui.Image(arrow, HudPalette.ButtonText).sprite = IconFactory.Get(IconKind.Play, 64);
        }

        var skipView = Ui.FadeView(skip, 0.2f, startVisible: false);
        skipView.showAnimation = UIAnimation.PopIn();
        ui.skipBtn = button;
        // Lives on the banner, not on the skip button, so it stays enabled while the Approaching
        // panel is switched off. It shares the button with WavesNotificationUI and gets the view
        // that starts hidden.
        var next = banner.GameObject.AddComponent<NextWaveBtn>();
        next.enemiesHandler = handler;
        next.btn = button;
        next.btnUIE = skipView;
        ui.approaching = new WavesNotificationUI.Notification(coming.GameObject, 0, 0f, 0f, 0f, false, null);

        // Completed: a shorter ribbon with a check medal.
        var done = Ui.Fill("Completed", banner);
        Ribbon(done, 170f);
        var medal = Ui.Rect("Medal", done, Ui.Center, new Vector2(-250f, 0f), new Vector2(120f, 120f));
        Ui.Image(medal, HudPalette.ButtonGreen, cornerRadius: 60f);
        var check = Ui.Rect("Check", medal, Ui.Center, Vector2.Zero, new Vector2(76f, 76f));
        Ui.Image(check, Color.White).sprite = IconFactory.Get(IconKind.Check, 96);
        var doneText = Ui.Label(done, WaveClearedText, 84f, HudPalette.Title, Ui.Center, new Vector2(70f, 0f), new Vector2(560f, 110f));
        doneText.bold = true;
        doneText.outline = true;
        doneText.outlineWidth = 3f;
        ui.completed = new WavesNotificationUI.Notification(done.GameObject, 1, 0f, CompletedBannerSeconds, 0f, false, null);
        // Both panels fill the same banner and would cover each other, so they are off before the
        // canvas is activated.
        coming.GameObject.SetActive(false);
        done.GameObject.SetActive(false);
    }

    /// <summary>A dark band across the screen that fades out at both ends, with gold rules.</summary>
    private static void Ribbon(RectTransform parent, float height)
    {
        var band = Ui.Rect("Ribbon", parent, Ui.Center, Vector2.Zero, new Vector2(1080f, height));
        // Drawn before the gold rules, which as later siblings lie on top of it.
        Band(band, height);

        var upper = Ui.Rect("Rule", band, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(760f, 5f));
        Ui.Image(upper, HudPalette.Gold with { A = 0.8f });
        var lower = Ui.Rect("Rule", band, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(760f, 5f));
        Ui.Image(lower, HudPalette.Gold with { A = 0.8f });
    }

    /// <summary>A dark band that thickens towards its middle, in many thin steps so no edge shows.</summary>
    public static void Band(RectTransform parent, float height)
    {
        const int steps = 14;
        for (var i = 0; i < steps; i++)
        {
            // Each strip loses 26 at either end, from 1080 down to 1080 - 13 * 52 = 404. The ends
            // have one layer at 0.16, while the middle has all 14, which ordinary alpha blending
            // adds up to about 0.74.
            var width = 1080f - (i * 52f);
            var strip = Ui.Rect("Band", parent, Ui.Center, Vector2.Zero, new Vector2(width, height));
            Ui.Image(strip, HudPalette.Plate with { A = i == 0 ? 0.16f : 0.085f });
        }
    }

    /// <summary>
    /// Enemy bubbles made up front: the four shown, and as many again from each of the last two
    /// picks still popping out (a pop-out lasts as long as a pick), so steady play never builds one.
    /// </summary>
    private const int EnemyBubbles = 12;

    /// <summary>The edge bubbles: circles pointing at enemies out of view, squares for places.</summary>
    private static void Indicators()
    {
        var canvas = Ui.Canvas("Position Indicators", sortingOrder: 9);
        // Inactive until the manager has its pools and the enemy indicators have their manager, as
        // both wake when the canvas is switched on.
        canvas.GameObject.SetActive(false);
        canvas.GameObject.Tag = LevelManager.MainCanvasTag;
        canvas.GameObject.AddComponent<CanvasGroup>();
        var holder = Ui.Fill("Bubbles", canvas);
        var manager = canvas.GameObject.AddComponent<PositionIndicatiorManager>();
        manager.indicatorCirclePool = BubblePool(holder, EnemyBubbles, round: true);
        manager.indicatorSquarePool = BubblePool(holder, 2, round: false);
        var enemies = canvas.GameObject.AddComponent<EnemyPositionIndicators>();
        // Set before waking, so that Awake in EnemyPositionIndicators has no need to search the
        // scene.
        enemies.indicatorManager = manager;
        enemies.enemyIcon = IconFactory.Get(IconKind.Skull, 96);
        canvas.GameObject.SetActive(true);
    }

    /// <summary>
    /// Builds all units first, then gives the list to a flexible pool that also deactivates them.
    /// Round units serve enemies, square ones places.
    /// </summary>
    private static DynamicPool<GameObject> BubblePool(RectTransform holder, int count, bool round)
    {
        var units = new List<GameObject>(count);
        for (var i = 0; i < count; i++)
        {
            units.Add(Bubble(holder, round));
        }

        var pool = new DynamicPool<GameObject>();
        pool.Construct(units, holder.Transform, _flexibleSize: true, _sizeLimit: 0, _deactivateUnitsInPool: true);
        return pool;
    }

    /// <summary>
    /// Assembles one bubble, anchored at the holder's bottom left corner so that its position
    /// counts from there. Sibling order sets the layers: arrow, disc, dark inner face, icon.
    /// </summary>
    private static GameObject Bubble(RectTransform holder, bool round)
    {
        const float size = 92f;

        // The rectangle leaves room round the disc for the arrow, so a bubble held at the
        // screen edge still shows the arrow pointing off it.
        var rt = Ui.Rect(round ? "Enemy Bubble" : "Place Bubble", holder, Vector2.Zero, Vector2.Zero, new Vector2(size + 70f, size + 70f));
        // Centred on the disc and as large as it, so turning this holder swings the arrow head
        // round the rim.
        var arrowHolder = Ui.Rect("Arrow", rt, Ui.Center, Vector2.Zero, new Vector2(size, size));
        // Its centre is 0.66 * 92, about 61, below the middle, so the head spans roughly 39 to 83.
        // The disc reaches 46 and, drawn later, hides the head's inner end.
        var arrow = Ui.Rect("Head", arrowHolder, Ui.Center, new Vector2(0f, -size * 0.66f), new Vector2(44f, 44f));
        var face = round ? HudPalette.EnemyBubble : HudPalette.Button;
        Ui.Image(arrow, face).sprite = IconFactory.Get(IconKind.ArrowDown, 64);
        var disc = Ui.Rect("Disc", rt, Ui.Center, Vector2.Zero, new Vector2(size, size));
        Ui.Image(disc, face, cornerRadius: round ? size * 0.5f : 24f);
        var inner = Ui.Rect("Inner", rt, Ui.Center, Vector2.Zero, new Vector2(size - 14f, size - 14f));
        // The face is 92 - 14 = 78 wide, and for a round bubble the radius is 46 - 7 = 39, so it
        // is a circle too with an even rim of 7.
        Ui.Image(inner, new Color(0.14f, 0.07f, 0.05f, 0.92f), cornerRadius: round ? size * 0.5f - 7f : 18f);
        var icon = Ui.Rect("Icon", rt, Ui.Center, Vector2.Zero, new Vector2(56f, 56f));
        // Has no sprite yet; the icon is supplied when an indicator is activated, and the bubble
        // reaches this image through iconImg.
        var iconImage = Ui.Image(icon, Color.White);
        iconImage.preserveAspect = true;
        var view = rt.GameObject.AddComponent<UIView>();
        // A pooled bubble starts hidden and pops in only when it is shown.
        view.startVisible = false;
        view.showAnimation = UIAnimation.PopIn();
        view.hideAnimation = UIAnimation.PopOut();
        var bubble = rt.GameObject.AddComponent<PositionIndicatorBubble>();
        bubble.arrowRT = arrowHolder;
        bubble.iconImg = iconImage;
        return rt.GameObject;
    }
}
