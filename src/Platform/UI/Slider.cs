/*
 * Turns pointer positions into a number within a range and mirrors that number in the anchors of
 * two optional rectangles. A left press or drag runs through UpdateDrag to NormalizedValue and
 * Value, and ends in Set, which clamps, stores, redraws and, unless told not to, raises
 * OnValueChanged. OnPointerDown records handleOffset and later drags subtract it, so the press has
 * to come first. The range and direction are plain fields: after changing one, call UpdateVisuals
 * to move the rectangles.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill rectangle
/// (its anchors span the filled part; a filled image gets its fill amount instead) and a handle
/// (anchored at the value). Pressing or dragging on it sets the value from the pointer.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;

    [SerializeField]
    private float value;

    /// <summary>
    /// Distance along the slider's axis from the handle's local origin to the point where it was
    /// grabbed; zero when the press landed elsewhere.
    /// </summary>
    private float handleOffset;

    public UIEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        // Clamped on reading too, because the range can change after the value was stored: a
        // stored 5 reads as 3 once maxValue is 3.
        get => Clamp(value);
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range.</summary>
    public float NormalizedValue
    {
        // An empty range gives 0 instead of dividing by zero.
        get => MathF.Abs(maxValue - minValue) < 1e-9f ? 0f : (Value - minValue) / (maxValue - minValue);
        set => Value = float.Lerp(minValue, maxValue, value);
    }

    private int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left || !IsActive() || !IsInteractable())
        {
            return;
        }

        // Cleared first so that an offset from an earlier grab can't shift this press.
        handleOffset = 0f;
        if (handleRect is not null && RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, eventData.Position, out var local) && handleRect.Rect.Contains(local))
        {
            // Grabbing the handle only notes the offset and leaves the value alone, so the handle
            // doesn't jump to centre itself under the pointer.
            handleOffset = Axis == 0 ? local.X : local.Y;
            return;
        }

        UpdateDrag(eventData.Position);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActive() || !IsInteractable())
        {
            return;
        }

        UpdateDrag(eventData.Position);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
    }

    /// <summary>Moves the fill and the handle to the current value.</summary>
    public void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Axis;
        if (fillRect is not null && fillRect.IsAlive)
        {
            if (fillRect.graphic is Image { type: ImageType.Filled } filled)
            {
                filled.fillAmount = n;
            }
            else
            {
                var min = Vector2.Zero;
                var max = Vector2.One;
                // A reversed slider fills from the far end, so the minimum anchor moves instead:
                // at n = 0.25 the fill spans 0.75 to 1.
                if (Reversed)
                {
                    SetAxis(ref min, axis, 1f - n);
                }
                else
                {
                    SetAxis(ref max, axis, n);
                }

                if (fillRect.AnchorMinRaw != min || fillRect.AnchorMaxRaw != max)
                {
                    fillRect.Set(min, max, fillRect.PivotRaw, fillRect.AnchoredPosition, fillRect.SizeDeltaRaw);
                }
            }
        }

        if (handleRect is not null && handleRect.IsAlive)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var v = Reversed ? 1f - n : n;
            // Both anchors get the same coordinate on the axis, which pins the handle to a point;
            // across the axis it still spans 0 to 1.
            SetAxis(ref min, axis, v);
            SetAxis(ref max, axis, v);
            if (handleRect.AnchorMinRaw != min || handleRect.AnchorMaxRaw != max)
            {
                handleRect.Set(min, max, handleRect.PivotRaw, handleRect.AnchoredPosition, handleRect.SizeDeltaRaw);
            }
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private static void SetAxis(ref Vector2 v, int axis, float x)
    {
        if (axis == 0)
        {
            v.X = x;
        }
        else
        {
            v.Y = x;
        }
    }

    private void UpdateDrag(Vector2 screen)
    {
        // The track is the parent of the handle, else of the fill, else the slider's own
        // rectangle; the anchors are fractions of that same parent.
        var area = handleRect?.Parent ?? fillRect?.Parent ?? RectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, screen, out var local))
        {
            return;
        }

        var r = area.Rect;
        var axis = Axis;
        var length = axis == 0 ? r.Width : r.Height;
        if (length <= 0f)
        {
            return;
        }

        // With a track 200 wide, a pointer 150 from its left edge and an offset of 10, this gives
        // 140 / 200 = 0.7, or 7 in a range of 0 to 10.
        var along = (axis == 0 ? local.X - r.XMin : local.Y - r.YMin) - handleOffset;
        var n = Math.Clamp(along / length, 0f, 1f);
        NormalizedValue = Reversed ? 1f - n : n;
    }

    private float Clamp(float v)
    {
        // The bounds are sorted because Math.Clamp throws when the lower one exceeds the upper,
        // and minValue may be above maxValue.
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float newValue, bool notify)
    {
        var v = Clamp(newValue);
        if (value == v)
        {
            // An unchanged value still redraws, since the range or direction may have changed, but
            // raises no event.
            UpdateVisuals();
            return;
        }

        // Stored and drawn before the event, so a handler that reads Value sees the new number.
        value = v;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }
}
