/*
 * Scrolls by changing the content's AnchoredPosition. The pointer and wheel handlers move it at
 * once, while LateUpdate does the gliding and springing back, measures the speed during a drag and
 * raises OnValueChanged. Both rectangles are cached in the view's local space by UpdateBounds, and
 * CalculateOffset reads that cache, so the bounds have to be refreshed after the content moves and
 * before an offset is asked for. Velocity links the two halves: a drag builds it up, and the glide
 * uses it up after release.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.UI;

public enum MovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,
    /// <summary>The content can be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: drag (or the wheel) moves <see cref="content"/> inside <see cref="viewport"/>
/// (its own rectangle when unset). Released with speed, the content glides on and slows by
/// <see cref="decelerationRate"/> per second; past an edge it springs back within about
/// <see cref="elasticity"/> seconds (or stops there when clamped). Runs on real time.
/// <see cref="NormalizedPosition"/> is 0 at the left / bottom end and 1 at the right / top end.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Fraction of the speed kept after one second of gliding.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units the content moves per wheel notch.</summary>
    public float scrollSensitivity = 60f;

    private Vector2 velocity;
    private bool dragging;
    /// <summary>
    /// Pointer and content positions at the start of the drag. OnDrag works from these rather than
    /// adding up small steps, so rounding and rubber banding don't build up.
    /// </summary>
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    /// <summary>
    /// Content position seen by the last LateUpdate, used both to measure drag speed and to detect
    /// a change.
    /// </summary>
    private Vector2 prevPosition;
    private UIRect viewBounds;
    private UIRect contentBounds;
    /// <summary>
    /// False until the first LateUpdate has recorded a position, so that pass neither raises
    /// OnValueChanged nor measures a speed.
    /// </summary>
    private bool hasPrev;

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Raised when a drag of the content begins (with the pointer's state).</summary>
    public UIEvent<PointerEventData> OnDragStarted { get; } = new();

    /// <summary>Raised when a drag of the content ends.</summary>
    public UIEvent<PointerEventData> OnDragEnded { get; } = new();

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    /// <summary>
    /// The setter moves the content directly, even along an axis whose flag is off; OnValueChanged
    /// follows from the next LateUpdate.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            var hidden = contentBounds.Width - viewBounds.Width;
            if (hidden <= 1e-4f)
            {
                // Nothing is hidden, so dividing would be meaningless. The answer is 1 if the
                // content sits left of its resting place, else 0.
                return viewBounds.XMin > contentBounds.XMin ? 1f : 0f;
            }

            // With the view at 0..200 and the content at -100..300, 200 units are hidden and the
            // result is 100 / 200 = 0.5. It is not clamped, so content pulled past an edge reads
            // below 0 or above 1.
            return (viewBounds.XMin - contentBounds.XMin) / hidden;
        }
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            var hidden = contentBounds.Height - viewBounds.Height;
            if (hidden <= 1e-4f)
            {
                return viewBounds.YMin > contentBounds.YMin ? 1f : 0f;
            }

            return (viewBounds.YMin - contentBounds.YMin) / hidden;
        }
        set => SetNormalized(value, 1);
    }

    /// <summary>
    /// A viewport that is no longer alive counts as unset.
    /// </summary>
    private RectTransform ViewRect => viewport is { IsAlive: true } v ? v : RectTransform;

    /// <summary>
    /// Content that is past an edge in Elastic mode still springs back, since LateUpdate also acts
    /// on the offset alone.
    /// </summary>
    public void StopMovement() => velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            velocity = Vector2.Zero;
        }
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || content is null)
        {
            return;
        }

        // From where the press began, so the content stays under the pointer instead of lagging by the drag threshold.
        UpdateBounds();
        // If the point can't be converted, dragging stays unset and OnDrag ignores the moves that
        // follow.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.PressPosition, out pointerStartLocal))
        {
            return;
        }

        contentStartPosition = content.AnchoredPosition;
        dragging = true;
        OnDragStarted.Invoke(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.Button != PointerButton.Left || content is null)
        {
            return;
        }

        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, out var local))
        {
            return;
        }

        UpdateBounds();
        var position = contentStartPosition + (local - pointerStartLocal);
        // The cached bounds belong to the content's present position, so the offset is asked for
        // the move from there, not from the drag's start.
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // The position now rests exactly at the edge, and part of the overshoot is given back.
            // Pulled 100 past the edge of a view 200 wide, the content shows about 43 of it.
            if (offset.X != 0f)
            {
                position.X -= RubberDelta(offset.X, viewBounds.Width);
            }

            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, viewBounds.Height);
            }
        }

        SetContentPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !dragging)
        {
            return;
        }

        // Velocity is left as LateUpdate last measured it, and becomes the glide. The flag is
        // cleared first so that listeners see IsDragging as false.
        dragging = false;
        OnDragEnded.Invoke(eventData);
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || content is null)
        {
            return;
        }

        UpdateBounds();
        var delta = eventData.ScrollDelta * scrollSensitivity;
        var position = content.AnchoredPosition;
        // Wheel away from the user shows what is above (vertical) or to the left (horizontal only).
        if (vertical)
        {
            // One notch at the default sensitivity lowers the content by 60. With both axes
            // enabled the wheel moves only this one.
            position.Y -= delta;
        }
        else if (horizontal)
        {
            position.X += delta;
        }

        if (movementType == MovementType.Clamped)
        {
            // Only Clamped stops here. In Elastic mode the wheel may push the content past its
            // edge, and LateUpdate brings it back.
            position += CalculateOffset(position - content.AnchoredPosition);
        }

        SetContentPosition(position);
        UpdateBounds();
    }

    protected override void LateUpdate()
    {
        if (content is null || !content.IsAlive)
        {
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        UpdateBounds();
        var offset = CalculateOffset(Vector2.Zero);
        var current = content.AnchoredPosition;
        // A zero dt is excluded because SmoothDamp divides by it.
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0f)
        {
            var position = current;
            // Each axis is handled alone, so one can spring back while the other glides.
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? velocity.X : velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                if (movementType == MovementType.Elastic && off != 0f)
                {
                    p = SmoothDamp(p, p + off, ref v, elasticity, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }
                }
                else if (inertia)
                {
                    // Raising the rate to dt makes the slowing independent of frame rate: half a
                    // second keeps about 0.367 of the speed, and two halves keep 0.135, the same
                    // as one full second. Speeds under 1 unit per second are then cut to 0 so the
                    // glide ends.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }

                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }

                if (axis == 0)
                {
                    velocity.X = v;
                    position.X = p;
                }
                else
                {
                    velocity.Y = v;
                    position.Y = p;
                }
            }

            if (movementType == MovementType.Clamped)
            {
                // The bounds were taken before this frame's move, so the whole move is passed in
                // to find how far it overshoots.
                offset = CalculateOffset(position - current);
                position += offset;
            }

            SetContentPosition(position);
        }

        current = content.AnchoredPosition;
        if (dragging && inertia && dt > 0f && hasPrev)
        {
            // Blends the measured speed in gradually to smooth out jitter: a 0.016 s frame counts
            // for 16%, and one of 0.1 s or more replaces the old value. Holding the pointer still
            // lets the speed fade, so a release after a pause hardly glides.
            var newVelocity = (current - prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }

        if (!hasPrev || current != prevPosition)
        {
            var changed = hasPrev;
            // Stored before the event is raised, so a listener that moves the content is noticed
            // by the next LateUpdate.
            prevPosition = current;
            hasPrev = true;
            if (changed)
            {
                OnValueChanged.Invoke(NormalizedPosition);
            }
        }
    }

    /// <summary>
    /// Holds a disabled axis at its present value, whatever the caller worked out for it.
    /// </summary>
    private void SetContentPosition(Vector2 position)
    {
        if (content is null)
        {
            return;
        }

        var current = content.AnchoredPosition;
        if (!horizontal)
        {
            position.X = current.X;
        }

        if (!vertical)
        {
            position.Y = current.Y;
        }

        if (position != current)
        {
            content.AnchoredPosition = position;
        }
    }

    private void SetNormalized(float value, int axis)
    {
        if (content is null)
        {
            return;
        }

        UpdateBounds();
        var hidden = axis == 0 ? contentBounds.Width - viewBounds.Width : contentBounds.Height - viewBounds.Height;
        var viewMin = axis == 0 ? viewBounds.XMin : viewBounds.YMin;
        var contentMin = axis == 0 ? contentBounds.XMin : contentBounds.YMin;
        // The getter's formula turned round: with the view starting at 0 and 200 units hidden, 0.5
        // puts the content's lower edge at -100. Values outside 0..1 are not clamped.
        var targetMin = viewMin - value * hidden;
        var delta = targetMin - contentMin;
        if (MathF.Abs(delta) < 0.01f)
        {
            return;
        }

        var p = content.AnchoredPosition;
        if (axis == 0)
        {
            p.X += delta;
        }
        else
        {
            p.Y += delta;
        }

        content.AnchoredPosition = p;
        // Stops the glide on this axis only, so it doesn't carry the content away from the
        // position just set.
        velocity = axis == 0 ? new Vector2(0f, velocity.Y) : new Vector2(velocity.X, 0f);
        UpdateBounds();
    }

    /// <summary>View and content rectangles in the view's local space (content no smaller than the view, kept about its pivot).</summary>
    private void UpdateBounds()
    {
        var view = ViewRect;
        viewBounds = view.Rect;
        if (content is null || !content.IsAlive)
        {
            // Without live content both rectangles are equal, so nothing counts as hidden or out
            // of place.
            contentBounds = viewBounds;
            return;
        }

        var r = content.Rect;
        Span<Vector2> corners =
        [
            new(r.XMin, r.YMin),
            new(r.XMax, r.YMax),
        ];
        var toView = ContentToView(view);
        var a = Vector2.Transform(corners[0], toView);
        var b = Vector2.Transform(corners[1], toView);
        // A mirrored scale can swap the two corners, so they are sorted again.
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var size = max - min;
        var pivot = content.PivotRaw;
        // Content smaller than the view behaves as if it filled it, around its pivot.
        if (size.X < viewBounds.Width)
        {
            // For a view of 200 and content of 120, the missing 80 goes wholly to the right with
            // pivot 0, or 40 to each side with pivot 0.5.
            var extra = viewBounds.Width - size.X;
            min.X -= extra * pivot.X;
            max.X += extra * (1f - pivot.X);
        }

        if (size.Y < viewBounds.Height)
        {
            var extra = viewBounds.Height - size.Y;
            min.Y -= extra * pivot.Y;
            max.Y += extra * (1f - pivot.Y);
        }

        contentBounds = UIRect.FromMinMax(min, max);
    }

    /// <summary>Map from the content's local space to the view's, through the transforms between them.</summary>
    private Matrix3x2 ContentToView(RectTransform view)
    {
        // Multiplies from the content upwards, child before parent, as Matrix3x2 applies the left
        // factor first. The content has to sit below the view; otherwise the walk ends at the root
        // and the map isn't in the view's space.
        var m = Matrix3x2.Identity;
        for (var node = content; node is not null && !ReferenceEquals(node, view); node = node.Parent)
        {
            node.Sync();
            m *= node.LocalMatrix();
        }

        return m;
    }

    /// <summary>
    /// Returns the correction that makes the content cover the view again after a move by delta, or
    /// zero if it still does. Content at -150..250 moved by -80 ends at 170, so a view reaching 200
    /// needs +30. A disabled axis gets 0.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted)
        {
            return offset;
        }

        var min = contentBounds.Min + delta;
        var max = contentBounds.Max + delta;
        if (horizontal)
        {
            if (min.X > viewBounds.XMin)
            {
                offset.X = viewBounds.XMin - min.X;
            }
            else if (max.X < viewBounds.XMax)
            {
                offset.X = viewBounds.XMax - max.X;
            }
        }

        if (vertical)
        {
            if (max.Y < viewBounds.YMax)
            {
                offset.Y = viewBounds.YMax - max.Y;
            }
            else if (min.Y > viewBounds.YMin)
            {
                offset.Y = viewBounds.YMin - min.Y;
            }
        }

        return offset;
    }

    /// <summary>
    /// Shown overshoot grows ever more slowly and stays below the view's size: in a view of 200, a
    /// pull of 100 shows about 43 and one of 1000 about 147. The sign follows the input.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0f)
        {
            return 0f;
        }

        return (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);
    }

    /// <summary>
    /// One step of a critically damped spring, updating velocity in place. From 0 towards 100 at
    /// rest, with smoothTime 0.1 and dt 0.02, it returns about 6.2 and leaves a speed of about 536.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        // A cheap approximation of e^-x, close for small x.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // True when the step has reached or passed the target from either side. It then lands
        // exactly there with speed 0, so the spring doesn't swing past.
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = (output - target) / dt;
        }

        return output;
    }
}
