/*
 * Layers a tutorial's dimming, highlighted objects and hand by canvas sorting order: with the
 * default of 200 the dimming sits at 200, lifted objects at 201 and the hand at 202.
 * HighlightUIObjects queues objects and shows the dimming, and one routine lifts the queue at the
 * end of the frame. Each lift records what it changed, so ClearHighlightedList can undo it. The
 * hand is independent of the highlight: it either follows a rectangle in LateUpdate or stays at a
 * fixed position.
 */
using System.Collections;
using Engine;
using Engine.UI;
using VelkinKit;

namespace VUvedarUvorAdi;

/// <summary>
/// Dims the screen behind the objects a tutorial step wants seen, lifts those objects above
/// the dimming (still clickable) and points at things with the hand.
/// </summary>
public sealed class Highlighter : Component
{
    public int highlightLayerOrder = 200;
    public UIView? bgUIE;
    public Canvas? bgCanvas;
    public UIView? pointingHandUIE;
    public Canvas? pointingCanvas;
    public List<GameObject> highlightedUIObjects = [];
    public float bgHidingDuration;

    // What was lifted, so an object that already had a canvas of its own gets it back as it was.
    private readonly List<Lifted> lifted = [];
    /// <summary>
    /// Objects asked for but not lifted yet; emptied by the lift or by a clear.
    /// </summary>
    private readonly List<GameObject> pending = [];
    /// <summary>
    /// Set while a lift is waiting for the end of the frame, so several requests in one frame share
    /// one routine.
    /// </summary>
    private Routine? liftRoutine;
    /// <summary>
    /// The rectangle the hand follows, or null when it is hidden or was placed at a fixed position.
    /// </summary>
    private RectTransform? handTarget;

    public static Highlighter? Instance { get; private set; }

    public static void ResetStatics() => Instance = null;

    protected override void Awake()
    {
        // The first live highlighter keeps the place; a later one takes it only if the holder has
        // been destroyed.
        if (Instance is null || !Instance.Alive())
        {
            Instance = this;
        }
    }

    protected override void OnDestroy()
    {
        // A duplicate being destroyed must not clear the instance that others still use.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void Start()
    {
        if (bgCanvas is not null)
        {
            bgCanvas.overrideSorting = true;
            bgCanvas.sortingOrder = highlightLayerOrder;
        }

        if (pointingCanvas is not null)
        {
            pointingCanvas.overrideSorting = true;
            pointingCanvas.sortingOrder = highlightLayerOrder + 2;
        }

        bgHidingDuration = bgUIE is null ? 0f : bgUIE.HidingDuration;
    }

    /// <summary>
    /// Adds to what is already highlighted rather than replacing it. Null or destroyed entries and
    /// those already queued are passed over; a null array still shows the dimming.
    /// </summary>
    public void HighlightUIObjects(GameObject[]? objects)
    {
        if (objects is not null)
        {
            for (var i = 0; i < objects.Length; i++)
            {
                if (objects[i] is { } go && go.Alive() && !pending.Contains(go))
                {
                    pending.Add(go);
                }
            }
        }

        // Lifted at the end of the frame, after the layout of this frame has settled.
        liftRoutine ??= StartRoutine(LiftAtEndOfFrame());
        bgUIE?.Show();
    }

    /// <summary>
    /// Leaves the hand alone; HideHand is a separate call.
    /// </summary>
    public void Dehighlight()
    {
        bgUIE?.Hide();
        ClearHighlightedList();
    }

    public void ClearHighlightedList()
    {
        // Without stopping the waiting routine and emptying the queue, objects could be lifted
        // after the highlight was cleared.
        StopRoutine(liftRoutine);
        liftRoutine = null;
        pending.Clear();
        for (var i = 0; i < lifted.Count; i++)
        {
            lifted[i].Restore();
        }

        lifted.Clear();
        highlightedUIObjects.Clear();
    }

    public void ShowHand(RectTransform target)
    {
        if (pointingHandUIE is null || !target.Alive())
        {
            return;
        }

        handTarget = target;
        RectTransform.Of(pointingHandUIE.GameObject).ScreenPosition = target.ScreenPosition;
        pointingHandUIE.Show();
    }

    public void ShowHand(System.Numerics.Vector3 position)
    {
        if (pointingHandUIE is null)
        {
            return;
        }

        // Drops any followed target, or LateUpdate would pull the hand away from this position.
        handTarget = null;
        RectTransform.Of(pointingHandUIE.GameObject).Position = position;
        pointingHandUIE.Show();
    }

    public void HideHand()
    {
        handTarget = null;
        pointingHandUIE?.Hide();
    }

    // A target that moves (a marker over the ground, a sliding panel) keeps the hand on it.
    protected override void LateUpdate()
    {
        if (handTarget is null || pointingHandUIE is null)
        {
            return;
        }

        // A destroyed target ends the following, but the hand stays visible where it last was.
        if (!handTarget.Alive())
        {
            handTarget = null;
            return;
        }

        RectTransform.Of(pointingHandUIE.GameObject).ScreenPosition = handTarget.ScreenPosition;
    }

    public bool IsLifted(GameObject go)
    {
        for (var i = 0; i < lifted.Count; i++)
        {
            if (lifted[i].Target == go)
            {
                return true;
            }
        }

        return false;
    }

    private IEnumerator LiftAtEndOfFrame()
    {
        yield return Yielders.EndOfFrame;
        // Cleared once the wait is over; otherwise the ??= in HighlightUIObjects would start no
        // further lift.
        liftRoutine = null;
        for (var i = 0; i < pending.Count; i++)
        {
            var go = pending[i];
            // The object may have been destroyed during the wait. Lifting one twice would record
            // the raised order, such as 201, as its old one, and restoring could then leave it
            // above the dimming.
            if (go.Alive() && !IsLifted(go))
            {
                lifted.Add(Lifted.Lift(go, highlightLayerOrder + 1));
                highlightedUIObjects.Add(go);
            }
        }

        pending.Clear();
    }

    /// <summary>
    /// Remembers one object's sorting before the lift and which components the lift added, so
    /// Restore removes just those.
    /// </summary>
    private readonly struct Lifted
    {
        private readonly Canvas canvas;
        private readonly GraphicRaycaster? addedRaycaster;
        private readonly bool addedCanvas;
        private readonly bool wasOverriding;
        private readonly int oldOrder;

        private Lifted(GameObject target, Canvas canvas, GraphicRaycaster? addedRaycaster, bool addedCanvas)
        {
            Target = target;
            this.canvas = canvas;
            this.addedRaycaster = addedRaycaster;
            this.addedCanvas = addedCanvas;
            // Read here, before Lift changes the canvas; constructing this after those changes
            // would lose the old values.
            wasOverriding = canvas.overrideSorting;
            oldOrder = canvas.sortingOrder;
        }

        public GameObject Target { get; }

        public static Lifted Lift(GameObject go, int order)
        {
            var existing = go.GetComponent<Canvas>();
            var canvas = existing ?? go.AddComponent<Canvas>();
            // A canvas of its own needs its own raycaster for its graphics to take clicks. The
            // field stays null if the object already had one, so Restore leaves that one in place.
            var raycaster = go.GetComponent<GraphicRaycaster>() is null ? go.AddComponent<GraphicRaycaster>() : null;
            var lifted = new Lifted(go, canvas, raycaster, existing is null);
            canvas.overrideSorting = true;
            canvas.sortingOrder = order;
            return lifted;
        }

        public void Restore()
        {
            if (addedRaycaster is not null && addedRaycaster.Alive())
            {
                EngineObject.Destroy(addedRaycaster);
            }

            // The object may have been destroyed while lifted, and then there is no sorting to put
            // back.
            if (!canvas.Alive())
            {
                return;
            }

            if (addedCanvas)
            {
                EngineObject.Destroy(canvas);
            }
            else
            {
                canvas.overrideSorting = wasOverriding;
                canvas.sortingOrder = oldOrder;
            }
        }
    }
}
