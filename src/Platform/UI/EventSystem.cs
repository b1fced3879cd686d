using System.Numerics;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Turns the pointer into UI events, once per frame at its start (before any per-frame hook).
/// The pointer is hit-tested against the graphics with <see cref="Graphic.raycastTarget"/> as
/// they were last drawn: later canvases in the drawing order and later siblings are on top;
/// graphics under a canvas group with <see cref="CanvasGroup.blocksRaycasts"/> off, outside a
/// <see cref="RectMask2D"/>, or on a canvas whose <see cref="GraphicRaycaster"/> is disabled are
/// passed through. Each event goes to the first object, from the hit one up its parents, that
/// has an enabled receiver for it (every such receiver on that object gets it).
///
/// Press and release on the same receiver make a click; once the pointer moves past
/// <see cref="DragThreshold"/> pixels with a drag receiver under the press, that receiver gets
/// begin-drag / drag / end-drag, and a press held by a different object is released without a
/// click (a button inside a scroll view lets the view scroll). The mouse's left button is the
/// pointer (touch 0); there is one pointer.
/// </summary>
public sealed class EventSystem : EngineSystem
{
    private readonly PointerEventData data = new();
    private readonly List<GameObject> hovered = [];
    private readonly List<GameObject> chain = [];
    private readonly List<Selectable> selectables = [];
    private bool pointerOverUI;
    private bool hadPointer;
    private Vector2 lastPosition;

    public override int Order => -100;

    /// <summary>The event system of this run (created on first use).</summary>
    public static EventSystem Current => EngineRuntime.Current.GetOrAddSystem<EventSystem>();

    /// <summary>Pointer movement in pixels before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>When off, no UI events are sent and nothing counts as under the pointer.</summary>
    public bool SendEvents { get; set; } = true;

    /// <summary>The selected control (the last one pressed), or null.</summary>
    public GameObject? CurrentSelected { get; private set; }

    /// <summary>The pointer is over a UI graphic that catches it (as of this frame's start).</summary>
    public bool PointerOverAnyUI => pointerOverUI;

    /// <summary>The pointer's state as last processed.</summary>
    public PointerEventData PointerData => data;

    /// <summary>
    /// Whether the pointer is over UI this frame (the game's pointer-over-UI test). -1 and 0 both
    /// mean the mouse / first touch; other ids are never over UI.
    /// </summary>
    public static bool IsPointerOverUI(int pointerId = -1)
    {
        if (pointerId is not (-1 or 0))
        {
            return false;
        }

        var system = EngineRuntime.Current.GetSystem<EventSystem>();
        return system is not null && system.pointerOverUI;
    }

    /// <summary>The topmost raycast target at a screen point (origin top-left).</summary>
    public RaycastResult Raycast(Vector2 screenPosition)
    {
        var ui = EngineRuntime.Current.GetSystem<UISystem>();
        return ui is null ? default : ui.Raycast(screenPosition);
    }

    /// <summary>Every raycast target at a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        results.Clear();
        EngineRuntime.Current.GetSystem<UISystem>()?.RaycastAll(screenPosition, results);
    }

    public void SetSelectedGameObject(GameObject? selected)
    {
        if (ReferenceEquals(selected, CurrentSelected))
        {
            return;
        }

        CurrentSelected = selected;
    }

    internal void AddSelectable(Selectable s)
    {
        if (s.Slot >= 0)
        {
            return;
        }

        s.Slot = selectables.Count;
        selectables.Add(s);
    }

    internal void RemoveSelectable(Selectable s)
    {
        var slot = s.Slot;
        if (slot < 0 || slot >= selectables.Count || !ReferenceEquals(selectables[slot], s))
        {
            return;
        }

        var last = selectables.Count - 1;
        if (slot != last)
        {
            selectables[slot] = selectables[last];
            selectables[slot].Slot = slot;
        }

        selectables.RemoveAt(last);
        s.Slot = -1;
    }

    protected internal override void OnFrameStart()
    {
        var position = Pointer.Position;
        var down = Pointer.IsDown();
        var pressed = Pointer.WasPressed();
        var released = Pointer.WasReleased();
        var present = Pointer.IsPresent || down || released;

        data.Reset();
        data.Position = position;
        data.Delta = hadPointer ? position - lastPosition : Vector2.Zero;
        data.ScrollDelta = Pointer.ScrollDelta;
        data.Button = PointerButton.Left;
        data.PointerId = -1;
        lastPosition = position;
        hadPointer = present;

        var hit = SendEvents && present ? Raycast(position) : default;
        data.CurrentRaycast = hit;
        pointerOverUI = hit.IsValid;
        var target = hit.GameObject;

        ProcessHover(target);
        if (pressed)
        {
            ProcessPress(target, position);
        }

        if (down || released)
        {
            ProcessDrag(position);
        }

        if (released)
        {
            ProcessRelease(target);
        }

        if (data.ScrollDelta != 0f && target is not null)
        {
            var receiver = FindHandler<IScrollHandler>(target);
            if (receiver is not null)
            {
                Execute(receiver, static (IScrollHandler h, PointerEventData d) => h.OnScroll(d));
            }
        }

        if (CurrentSelected is { } sel && (!sel.IsAlive || !sel.ActiveInHierarchy))
        {
            CurrentSelected = null;
        }

        for (var i = 0; i < selectables.Count; i++)
        {
            selectables[i].RefreshState(false);
        }
    }

    protected internal override void OnSceneUnloading(Scene scene)
    {
        hovered.Clear();
        data.PointerPress = null;
        data.PointerDrag = null;
        data.RawPointerPress = null;
        data.Dragging = false;
    }

    private void ProcessHover(GameObject? target)
    {
        chain.Clear();
        for (var t = target?.Transform; t is not null; t = t.Parent)
        {
            chain.Add(t.GameObject);
        }

        data.PointerEnter = target;
        // Exits first (innermost first), then enters (outermost first).
        for (var i = 0; i < hovered.Count; i++)
        {
            var go = hovered[i];
            if (!chain.Contains(go) && go.IsAlive)
            {
                if (HasHandler<IPointerExitHandler>(go))
                {
                    Execute(go, static (IPointerExitHandler h, PointerEventData d) => h.OnPointerExit(d));
                }
            }
        }

        for (var i = chain.Count - 1; i >= 0; i--)
        {
            var go = chain[i];
            if (!hovered.Contains(go) && HasHandler<IPointerEnterHandler>(go))
            {
                Execute(go, static (IPointerEnterHandler h, PointerEventData d) => h.OnPointerEnter(d));
            }
        }

        hovered.Clear();
        hovered.AddRange(chain);
    }

    private void ProcessPress(GameObject? target, Vector2 position)
    {
        data.PressPosition = position;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.EligibleForClick = true;
        data.RawPointerPress = target;
        data.PointerPress = null;
        data.PointerDrag = null;
        if (target is null)
        {
            SetSelectedGameObject(null);
            return;
        }

        var selectable = FindHandler<Selectable>(target);
        if (selectable is null || !ReferenceEquals(selectable, CurrentSelected))
        {
            SetSelectedGameObject(null);
        }

        var press = FindHandler<IPointerDownHandler>(target);
        if (press is not null)
        {
            Execute(press, static (IPointerDownHandler h, PointerEventData d) => h.OnPointerDown(d));
        }
        else
        {
            press = FindHandler<IPointerClickHandler>(target);
        }

        data.PointerPress = press;
        var drag = FindHandler<IDragHandler>(target);
        data.PointerDrag = drag;
        if (drag is not null)
        {
            Execute(drag, static (IInitializePotentialDragHandler h, PointerEventData d) => h.OnInitializePotentialDrag(d));
        }
    }

    private void ProcessDrag(Vector2 position)
    {
        var drag = data.PointerDrag;
        if (drag is null)
        {
            return;
        }

        if (!drag.IsAlive || !drag.ActiveInHierarchy)
        {
            data.PointerDrag = null;
            data.Dragging = false;
            return;
        }

        if (!data.Dragging)
        {
            if (Vector2.DistanceSquared(position, data.PressPosition) < DragThreshold * DragThreshold)
            {
                return;
            }

            data.Dragging = true;
            Execute(drag, static (IBeginDragHandler h, PointerEventData d) => h.OnBeginDrag(d));
            if (data.PointerPress is { } press && !ReferenceEquals(press, drag))
            {
                if (press.IsAlive)
                {
                    Execute(press, static (IPointerUpHandler h, PointerEventData d) => h.OnPointerUp(d));
                }

                data.EligibleForClick = false;
                data.PointerPress = null;
            }
        }

        if (data.Delta != Vector2.Zero && data.PointerDrag is { } dragNow)
        {
            Execute(dragNow, static (IDragHandler h, PointerEventData d) => h.OnDrag(d));
        }
    }

    private void ProcessRelease(GameObject? target)
    {
        var press = data.PointerPress;
        if (press is not null && press.IsAlive)
        {
            Execute(press, static (IPointerUpHandler h, PointerEventData d) => h.OnPointerUp(d));
            var click = target is null ? null : FindHandler<IPointerClickHandler>(target);
            if (data.EligibleForClick && ReferenceEquals(click, press))
            {
                var now = Time.UnscaledTime;
                data.ClickCount = now - data.ClickTime < 0.3f ? data.ClickCount + 1 : 1;
                data.ClickTime = now;
                Execute(press, static (IPointerClickHandler h, PointerEventData d) => h.OnPointerClick(d));
            }
        }

        if (data.Dragging && data.PointerDrag is { } drag && drag.IsAlive)
        {
            Execute(drag, static (IEndDragHandler h, PointerEventData d) => h.OnEndDrag(d));
        }

        data.Dragging = false;
        data.PointerPress = null;
        data.PointerDrag = null;
        data.RawPointerPress = null;
        data.EligibleForClick = false;
    }

    /// <summary>The first object from <paramref name="start"/> up its parents with an enabled component of type T.</summary>
    internal static GameObject? FindHandler<T>(GameObject start) where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            if (HasHandler<T>(t.GameObject))
            {
                return t.GameObject;
            }
        }

        return null;
    }

    internal static bool HasHandler<T>(GameObject go) where T : class
    {
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T && comps[i].IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    private void Execute<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        if (!go.IsAlive || !go.ActiveInHierarchy)
        {
            return;
        }

        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is T handler && c.IsActiveAndEnabled)
            {
                try
                {
                    call(handler, data);
                }
                catch (Exception ex)
                {
                    EngineRuntime.Current.ReportError(c, ex);
                }
            }
        }
    }
}
