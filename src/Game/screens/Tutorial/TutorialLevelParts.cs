using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using VelkinKit;
using VUvedarUvorAdi;

namespace SkullSiege.Content;

/// <summary>
/// The first level's guidance on the first run: drag to move, the wave bar, and standing on an
/// area to buy. Progress is saved under <see cref="CycleID"/>, so the tutorial shows until done.
/// </summary>
public static class TutorialLevelParts
{
    public const string CycleID = "LevelTutorial";
    public const string MoveText = "按住并拖动屏幕来移动";
    public const string WavesText = "消灭每一波敌人来清除区域";
    public const string AreaText = "站在区域上，花费骷髅购买武器";

    /// <summary>Order the dimmed background draws at; the lifted objects at +1, the hand at +2.</summary>
    public const int LayerOrder = 200;

    public const float WavesStepSeconds = 3.5f;

    public const float AreaStepSeconds = 25f;

    private static readonly Color dim = new(0.02f, 0.02f, 0.05f, 0.62f);
    private static readonly Color boxFace = new(0.11f, 0.065f, 0.045f, 0.92f);
    private static readonly Color boxText = Color.Hex("#ffe6b8");

    /// <summary>
    /// Builds the tutorial into the first area's level when it has not been finished yet; none
    /// otherwise. <paramref name="waveBar"/> is the HUD object lifted above the dimming.
    /// </summary>
    public static TutorialCycle? Add(int area, Joystick? joystick, EconomyLevel? economy, bool nightmare = false, GameObject? waveBar = null)
    {
        if (area != 1 || nightmare || TutorialCycle.IsDone(CycleID))
        {
            return null;
        }

        waveBar ??= GameObject.Find("Wave Bar");
        var root = new GameObject("Tutorial");
        root.SetActive(false);

        var highlighter = root.AddComponent<Highlighter>();
        highlighter.highlightLayerOrder = LayerOrder;
        var dimming = BuildDimming(highlighter);
        var pointing = Ui.Canvas("Tutorial Pointer", LayerOrder + 2);

        // Built inactive, so every view wakes hidden as set rather than shown by default.
        pointing.GameObject.SetActive(false);
        root.AddComponent<TutorialLevelEndHider>().canvases = [dimming.GameObject, pointing.GameObject];
        highlighter.pointingCanvas = pointing.GameObject.GetComponent<Canvas>();
        highlighter.pointingHandUIE = BuildHand(pointing, out _);
        var guide = BuildGuideBox(root, pointing);

        // A run that resumes past the first step has moved already; the drag hint stays away.
        var moved = Prefs.GetInt(CycleID + "_step", 0) > 0;
        var hint = moved ? null : BuildDragHint(pointing);
        var relay = root.AddComponent<TutorialMoveRelay>();
        relay.joystick = joystick;
        relay.joystickTutorial = hint;

        var areaMarker = Ui.Rect("Area Marker", pointing, Vector2.Zero, Vector2.Zero, new Vector2(10f, 10f));
        var follower = areaMarker.GameObject.AddComponent<ScreenAnchorFollower>();
        var firstArea = economy is not null && economy.areas.Length > 0 ? economy.areas[0] : null;
        follower.target = firstArea?.Transform;
        follower.offset = new Vector3(0f, 0.1f, 0f);

        var cycle = root.AddComponent<TutorialCycle>();
        cycle.cycleID = CycleID;
        cycle.activateByDefault = true;
        cycle.steps =
        [
            new TutorialStep
            {
                guide = MoveText,
                guidePositionIndex = 0,
                savingState = SavingState.OnActivation,
                CompletionEvent = Trigger(root, nameof(TutorialMoveRelay), nameof(TutorialMoveRelay.OnMoved)),
                hideGuideBox = true,
            },
            new TutorialStep
            {
                guide = WavesText,
                guidePositionIndex = 1,
                savingState = SavingState.OnActivation,
                useHighlighter = waveBar is not null,
                gosToHighlight = waveBar is null ? [] : [waveBar],
                autoCompleteAfter = WavesStepSeconds,
                dehighlight = true,
                hideGuideBox = true,
            },
            new TutorialStep
            {
                guide = AreaText,
                guidePositionIndex = 0,
                savingState = SavingState.OnActivation,
                pointAt = firstArea is null ? null : areaMarker,
                CompletionEvent = firstArea is null ? new ListenToEvent() : Trigger(firstArea.GameObject, nameof(ConsumableArea), nameof(ConsumableArea.OnEntered)),

                // Without an area to stand on the words alone show for a while; a player who
                // never walks onto it is not followed by the hand for the whole level.
                autoCompleteAfter = firstArea is null ? 4f : AreaStepSeconds,
                hidePointer = true,
                hideGuideBox = true,
            },
        ];
        _ = guide;
        dimming.GameObject.SetActive(true);
        pointing.GameObject.SetActive(true);
        root.SetActive(true);
        return cycle;
    }

    public static ListenToEvent Trigger(GameObject target, string component, string eventName) => new()
    {
        Target = target,
        ComponentName = component,
        EventName = eventName,
        selectedType = AcceptedTypes.Void,
    };

    private static RectTransform BuildDimming(Highlighter highlighter)
    {
        var canvas = Ui.Canvas("Tutorial Dimming", LayerOrder);
        canvas.GameObject.SetActive(false);
        highlighter.bgCanvas = canvas.GameObject.GetComponent<Canvas>();
        var bg = Ui.Fill("Background", canvas);

        // The level keeps playing under the dimming, so it lets the pointer through to the joystick.
        Ui.Image(bg, dim);
        var view = Ui.FadeView(bg, 0.3f, startVisible: false);
        highlighter.bgUIE = view;
        return canvas;
    }

    private static UIView BuildHand(RectTransform canvas, out PointerBob bob)
    {
        // The pivot sits at the finger tip, so placing the hand on a point puts the tip there.
        var hand = RectTransform.Create("Pointing Hand", canvas);
        hand.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        var ring = Ui.Rect("Tap Ring", hand, Ui.Center, Vector2.Zero, new Vector2(120f, 120f));
        Ui.Image(ring, new Color(1f, 0.86f, 0.4f, 0.8f)).sprite = IconFactory.Get(IconKind.Ring, 128);
        var motion = Ui.Rect("Motion", hand, Ui.Center, Vector2.Zero, new Vector2(10f, 10f));
        var shape = RectTransform.Create("Hand", motion);
        shape.Set(Ui.Center, Ui.Center, new Vector2(0.435f, 0.955f), Vector2.Zero, new Vector2(170f, 170f));
        var image = Ui.Image(shape, Color.White);
        image.sprite = IconFactory.Get(IconKind.PointingHand, 256);
        bob = motion.GameObject.AddComponent<PointerBob>();
        bob.pulse = ring;
        var view = hand.GameObject.AddComponent<UIView>();
        view.startVisible = false;
        return view;
    }

    private static GuideBox BuildGuideBox(GameObject root, RectTransform canvas)
    {
        var guide = root.AddComponent<GuideBox>();
        var places = new RectTransform[2];
        places[0] = Ui.Rect("Guide Place Top", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -1150f), new Vector2(10f, 10f));
        places[1] = Ui.Rect("Guide Place Under Bar", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -390f), new Vector2(10f, 10f));
        guide.positions = places;

        var box = Ui.Rect("Guide Box", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -1150f), new Vector2(860f, 150f));
        box.Pivot = Ui.Center;
        Ui.Image(box, boxFace, cornerRadius: 44f);
        var edge = Ui.Fill("Edge", box);
        edge.Stretch(new Vector2(5f, 5f), new Vector2(5f, 5f));
        Ui.Image(edge, new Color(1f, 0.86f, 0.6f, 0.1f), cornerRadius: 40f);
        var label = Ui.Label(box, "", 54f, boxText, Ui.Center, Vector2.Zero, new Vector2(800f, 130f));
        label.bold = true;
        label.shadow = true;
        guide.guideTXT = label;
        var view = box.GameObject.AddComponent<UIView>();
        view.startVisible = false;
        guide.boxUIE = view;
        return guide;
    }

    /// <summary>The joystick hint at the bottom: a hand sliding between two arrows until the first touch.</summary>
    private static JoystickTutorial BuildDragHint(RectTransform canvas)
    {
        var group = Ui.Rect("Drag Hint", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 470f), new Vector2(560f, 220f));
        var left = Ui.Rect("Arrow Left", group, new Vector2(0f, 0.5f), new Vector2(50f, 40f), new Vector2(90f, 90f));
        Ui.Image(left, new Color(1f, 1f, 1f, 0.85f)).sprite = IconFactory.Get(IconKind.ArrowLeft, 128);
        var right = Ui.Rect("Arrow Right", group, new Vector2(1f, 0.5f), new Vector2(-50f, 40f), new Vector2(90f, 90f));
        Ui.Image(right, new Color(1f, 1f, 1f, 0.85f)).sprite = IconFactory.Get(IconKind.ArrowRight, 128);
        var track = Ui.Rect("Track", group, Ui.Center, new Vector2(0f, 40f), new Vector2(300f, 14f));
        Ui.Image(track, new Color(1f, 1f, 1f, 0.3f), cornerRadius: 7f);

        var motion = Ui.Rect("Motion", group, Ui.Center, new Vector2(0f, 40f), new Vector2(10f, 10f));
        var shape = RectTransform.Create("Hand", motion);
        shape.Set(Ui.Center, Ui.Center, new Vector2(0.435f, 0.955f), Vector2.Zero, new Vector2(170f, 170f));
        Ui.Image(shape, Color.White).sprite = IconFactory.Get(IconKind.PointingHand, 256);
        var bob = motion.GameObject.AddComponent<PointerBob>();
        bob.slide = true;
        bob.travel = new Vector2(130f, 0f);
        bob.period = 1.6f;

        var view = group.GameObject.AddComponent<UIView>();
        view.startVisible = false;
        view.hideAnimation = UIAnimation.Fade(0.2f);
        var hint = group.GameObject.AddComponent<JoystickTutorial>();
        hint.joystickUIEG = view;
        return hint;
    }
}
