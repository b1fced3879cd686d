/*
 * Resizes one cell of a layout group between a normal and a highlighted size. The chain calls
 * Initialize first, which stores both sizes and finds or adds the LayoutElement; Highlight and Dim
 * then pass one of the sizes to ChangeSize, which runs an eased routine or, on an inactive object,
 * sets the size at once. Width and Height hide which LayoutElement field drives each axis in a row
 * or a column.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace VelkinKit;

/// <summary>A cell of a <see cref="HighlighterCellChain"/>: grows with an elastic ease when highlighted.</summary>
public class ChainCell : Component
{
    /// <summary>Seconds a size change takes.</summary>
    public const float ChangeDuration = 0.75f;

    public HighlighterCellChain? chain;
    public LayoutElement? layoutElement;
    public int myIndex;
    public bool isHorizontal;
    public float normalWidth;
    public float normalHeight;
    public float highlightWidth;
    public float highlightHeight;

    protected Routine? changingSizeEnum;

    public event Action? OnHighlight;

    public event Action? OnDim;

    public bool IsHighlighted { get; private set; }

    /// <summary>Preferred width in a row, minimum width in a column.</summary>
    public float Width
    {
        get => layoutElement is null ? 0f : isHorizontal ? layoutElement.preferredWidth : layoutElement.minWidth;
        set
        {
            if (layoutElement is null)
            {
                return;
            }

            if (isHorizontal)
            {
                layoutElement.preferredWidth = value;
            }
            else
            {
                layoutElement.minWidth = value;
            }
        }
    }

    /// <summary>Minimum height in a row, preferred height in a column.</summary>
    public float Height
    {
        get => layoutElement is null ? 0f : isHorizontal ? layoutElement.minHeight : layoutElement.preferredHeight;
        set
        {
            if (layoutElement is null)
            {
                return;
            }

            if (isHorizontal)
            {
                layoutElement.minHeight = value;
            }
            else
            {
                layoutElement.preferredHeight = value;
            }
        }
    }

    public void Initialize(HighlighterCellChain chain, bool isHorizontal, int myIndex, float normalWidth, float normalHeight, float highlightWidth, float highlightHeight)
    {
        this.chain = chain;
        this.isHorizontal = isHorizontal;
        this.myIndex = myIndex;
        this.normalWidth = normalWidth;
        this.normalHeight = normalHeight;
        this.highlightWidth = highlightWidth;
        this.highlightHeight = highlightHeight;
        layoutElement = GetComponent<LayoutElement>() ?? GameObject.AddComponent<LayoutElement>();
        // Comes after isHorizontal and layoutElement are set: the setters pick their field by the
        // first and do nothing without the second.
        Width = normalWidth;
        Height = normalHeight;
    }

    public void Highlight()
    {
        ChangeSize(highlightWidth, highlightHeight);
        // Set before the event, so listeners of OnHighlight read true here even while the size is
        // still easing.
        IsHighlighted = true;
        OnHighlight?.Invoke();
    }

    public void Dim()
    {
        ChangeSize(normalWidth, normalHeight);
        IsHighlighted = false;
        OnDim?.Invoke();
    }

    public void ChangeSize(float width, float height)
    {
        // Only one change may run, or two routines would write different sizes each frame. The new
        // one starts from the size reached so far, so a quick dim after a highlight doesn't jump.
        StopRoutine(changingSizeEnum);
        changingSizeEnum = null;
        if (!GameObject.ActiveInHierarchy)
        {
            Width = width;
            Height = height;
            return;
        }

        changingSizeEnum = StartRoutine(ChangingSize(width, height));
    }

    private IEnumerator ChangingSize(float width, float height)
    {
        var fromWidth = Width;
        var fromHeight = Height;
        var start = Time.GameTime;
        var end = start + ChangeDuration;
        while (Time.GameTime < end)
        {
            var e = MotionEquations.EaseOutElastic((Time.GameTime - start) / ChangeDuration, 0.5f);
            // From 100 to 110, an e of 0.5 gives 105; e isn't clamped here, so a value above 1
            // carries the cell past its target for a while.
            Width = fromWidth + ((width - fromWidth) * e);
            Height = fromHeight + ((height - fromHeight) * e);
            yield return null;
        }

        // The loop ends without applying the end time itself, so the exact target is written here.
        Width = width;
        Height = height;
        changingSizeEnum = null;
    }
}
