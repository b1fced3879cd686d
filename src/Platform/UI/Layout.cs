/*
 * Measures UI elements and places children in rows, columns and grids, or sizes an element to its
 * content or to a ratio. The components register themselves on their RectTransform when enabled,
 * and LayoutUtility reads that registration to answer size questions. Measuring recurses: a
 * group's Calculate asks LayoutUtility about its children, which calls Calculate on a nested group
 * in turn. Apply then turns the measurements into driven anchors, positions and sizes. Axis 0 is
 * horizontal and axis 1 vertical throughout, and width has to be settled before height, because
 * label heights and the rows of a flexible grid can depend on it.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Insets inside a layout group, canvas units.</summary>
[Serializable]
public sealed class Padding
{
    public float left;
    public float right;
    public float top;
    public float bottom;

    public Padding()
    {
    }

    public Padding(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public float Horizontal => left + right;

    public float Vertical => top + bottom;
}

/// <summary>
/// Overrides the sizes layout groups read from an element: values below 0 are not set.
/// <see cref="ignoreLayout"/> takes the element out of its parent's layout.
/// </summary>
public sealed class LayoutElement : UIBehaviour
{
    public bool ignoreLayout;
    /// <summary>
    /// Zero counts as set: a minWidth of 0 hides the minimum of a layout group on the same element,
    /// while -1 lets it through.
    /// </summary>
    public float minWidth = -1f;
    public float minHeight = -1f;
    public float preferredWidth = -1f;
    public float preferredHeight = -1f;
    public float flexibleWidth = -1f;
    public float flexibleHeight = -1f;

    protected override void OnEnable() => RectTransform.layoutElement = this;

    protected override void OnDisable()
    {
        // Clears the slot only while it still holds this component, so disabling it does not evict
        // another one that registered later. The other OnDisable methods here keep the same rule.
        if (ReferenceEquals(RectTransform.layoutElement, this))
        {
            RectTransform.layoutElement = null;
        }
    }
}

/// <summary>
/// The minimum, preferred and flexible sizes layout reads from an element: a
/// <see cref="LayoutElement"/>'s values where set, else its layout group's, else its label's text
/// or its image's sprite (images and labels have no minimum and no flexibility of their own).
/// </summary>
public static class LayoutUtility
{
    /// <summary>
    /// A value set on the LayoutElement returns at once, without measuring the group. An element
    /// with neither yields 0, so a bare label or image can be squeezed to nothing.
    /// </summary>
    public static float GetMinSize(RectTransform rt, int axis)
    {
        var e = rt.layoutElement;
        var set = e is null ? -1f : axis == 0 ? e.minWidth : e.minHeight;
        if (set >= 0f)
        {
            return set;
        }

        if (rt.layoutGroup is { } g)
        {
            g.Calculate(rt, axis, out var min, out _, out _);
            return min;
        }

        return 0f;
    }

    /// <summary>
    /// The width hint matters only for the height of a label; NaN means no hint and falls back to
    /// the element's current width. A layout group takes precedence over a graphic on the same
    /// element, so a panel image with a group is sized by its children.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, int axis, float widthForHeight = float.NaN)
    {
        var e = rt.layoutElement;
        var set = e is null ? -1f : axis == 0 ? e.preferredWidth : e.preferredHeight;
        float natural;
        if (rt.layoutGroup is { } g)
        {
            g.Calculate(rt, axis, out _, out natural, out _);
        }
        else if (rt.graphic is TextLabel label)
        {
            natural = axis == 0 ? label.PreferredWidth : label.GetPreferredHeight(float.IsNaN(widthForHeight) ? rt.Width : widthForHeight);
        }
        else if (rt.graphic is Image { sprite: not null } image)
        {
            natural = axis == 0 ? image.NativeSize.X : image.NativeSize.Y;
        }
        else
        {
            natural = 0f;
        }

        var result = set >= 0f ? set : natural;
        // The preferred size never drops below the minimum, even when set by hand: a preferred
        // width of 50 with a minimum of 80 gives 80.
        return MathF.Max(result, GetMinSize(rt, axis));
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var e = rt.layoutElement;
        var set = e is null ? -1f : axis == 0 ? e.flexibleWidth : e.flexibleHeight;
        if (set >= 0f)
        {
            return set;
        }

        if (rt.layoutGroup is { } g)
        {
            g.Calculate(rt, axis, out _, out _, out var flexible);
            return flexible;
        }

        return 0f;
    }

    /// <summary>Lays out <paramref name="rt"/>'s subtree now instead of before the next drawing.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rt) => EngineRuntime.Current.GetOrAddSystem<UISystem>().LayoutNow(rt);

    /// <summary>
    /// An element without a LayoutElement takes part, since the pattern fails only on a component
    /// that has ignoreLayout switched on.
    /// </summary>
    internal static bool Participates(RectTransform child) =>
        child.GameObject.ActiveInHierarchy && child.layoutElement is not { ignoreLayout: true };
}

/// <summary>
/// Places the active children of its element (those without <see cref="LayoutElement.ignoreLayout"/>).
/// Layout runs before every drawing, parents first; placed children get top-left anchors.
/// </summary>
public abstract class LayoutGroup : UIBehaviour
{
    public Padding padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>
    /// Scratch list refilled by GatherChildren at the start of each Calculate and Apply. Helpers
    /// such as Solve and Counts read it, so they are valid only after that call. Nested groups have
    /// their own list, so measuring them does not disturb this one.
    /// </summary>
    private protected readonly List<RectTransform> children = [];

    /// <summary>The group's minimum, preferred and flexible size along an axis (0 horizontal, 1 vertical).</summary>
    internal abstract void Calculate(RectTransform self, int axis, out float min, out float preferred, out float flexible);

    /// <summary>Places the children inside <paramref name="size"/>.</summary>
    internal abstract void Apply(RectTransform self, Vector2 size);

    /// <summary>
    /// Keeps the order of the hierarchy, which becomes the order of placement. Children without a
    /// RectTransform are skipped.
    /// </summary>
    private protected void GatherChildren(RectTransform self)
    {
        children.Clear();
        var list = self.Transform.children;
        for (var i = 0; i < list.Count; i++)
        {
            var rt = list[i].GameObject.GetComponent<RectTransform>();
            if (rt is not null && LayoutUtility.Participates(rt))
            {
                children.Add(rt);
            }
        }
    }

    /// <summary>Offset of content of <paramref name="required"/> size (without padding) along an axis by the alignment.</summary>
    private protected float StartOffset(int axis, float available, float required)
    {
        // The caller passes the required size without padding because padding is taken off here.
        // With 200 available, 100 required and 10 of padding on each side, the surplus is 80;
        // centred content starts at 10 + 80 * 0.5 = 50. A negative surplus makes centred or
        // far-aligned content overflow toward the start as well.
        var surplus = available - required - (axis == 0 ? padding.Horizontal : padding.Vertical);
        // Reads the anchor's number as a 3 by 3 table: the remainder is the column and the
        // quotient the row, each mapped to 0, 0.5 or 1. Reordering TextAnchor would break this.
        var align = axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;
        return (axis == 0 ? padding.left : padding.top) + surplus * align;
    }

    /// <summary>
    /// Gives the same 0, 0.5 or 1 factor as StartOffset, used to align a child that keeps its own
    /// size within the slot computed for it.
    /// </summary>
    private protected float AlignmentOnAxis(int axis) => axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;

    /// <summary>Positions a child's rectangle from the top-left corner: pos measured right (X) or down (Y).</summary>
    private protected static void Place(RectTransform child, int axis, float pos, float size, bool setSize, ref Vector2 anchored, ref Vector2 sizeDelta)
    {
        // When setSize is false, sizeDelta must already hold the child's real size on this axis,
        // because the pivot offset below is computed from it.
        var pivot = child.PivotRaw;
        if (setSize)
        {
            if (axis == 0)
            {
                sizeDelta.X = size;
            }
            else
            {
                sizeDelta.Y = size;
            }
        }

        if (axis == 0)
        {
            anchored.X = pos + sizeDelta.X * pivot.X;
        }
        else
        {
            // Anchored Y grows upward while pos is measured downward, hence the negation. The
            // pivot fraction is counted from the bottom, so its distance from the top edge is 1 -
            // pivot.Y: pos 10, height 40 and pivot 0.5 give -10 - 20 = -30.
            anchored.Y = -pos - sizeDelta.Y * (1f - pivot.Y);
        }
    }

    /// <summary>A child's size along an axis when the group does not control it.</summary>
    private protected static float CurrentSize(RectTransform child, int axis, Vector2 selfSize)
    {
        // A child with a ContentSizeFitter is refitted before it is read, so the group sees the
        // size for its present content. Asking for the size can therefore change the child.
        if (child.sizeFitter is { } fitter)
        {
            fitter.Apply(child, selfSize);
        }

        return axis == 0 ? child.SizeIn(selfSize).X : child.SizeIn(selfSize).Y;
    }

    protected override void OnEnable() => RectTransform.layoutGroup = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(RectTransform.layoutGroup, this))
        {
            RectTransform.layoutGroup = null;
        }
    }
}

/// <summary>
/// A row or column of children with spacing. With "control child size" on an axis the children
/// take sizes between their minimum and preferred sizes (and share any extra by their
/// flexibility; "force expand" gives every child a flexibility of at least 1); without it they
/// keep their own sizes and are only placed.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    public bool reverseArrangement;

    /// <summary>
    /// Buffer kept between passes, with four floats per child: x position, width, y position,
    /// height. It only grows, so it may be longer than the current children need, and entries past
    /// them are stale.
    /// </summary>
    private float[] solved = [];

    private protected abstract bool IsVertical { get; }

    internal override void Calculate(RectTransform self, int axis, out float min, out float preferred, out float flexible)
    {
        GatherChildren(self);
        // True when the measured axis is the one the children are lined up on: vertical for a
        // column, horizontal for a row.
        var along = (axis == 1) == IsVertical;
        var selfSize = self.ComputeSize();
        var pad = axis == 0 ? padding.Horizontal : padding.Vertical;
        min = pad;
        preferred = pad;
        flexible = 0f;
        // A column gives its labels its inner width to wrap at; a row lets each use its own.
        var width = axis == 1 && IsVertical ? selfSize.X - padding.Horizontal : float.NaN;
        for (var i = 0; i < children.Count; i++)
        {
            ChildSizes(children[i], axis, selfSize, width, out var cmin, out var cpref, out var cflex);
            if (along)
            {
                // Along the line sizes add up, with spacing only between neighbours. Across it the
                // largest child decides. Minimums of 30 and 50 with spacing 5 and total padding 20
                // give 20 + 30 + 5 + 50 = 105 along, but 50 + 20 = 70 across.
                min += cmin + (i > 0 ? spacing : 0f);
                preferred += cpref + (i > 0 ? spacing : 0f);
                flexible += cflex;
            }
            else
            {
                min = MathF.Max(min, cmin + pad);
                preferred = MathF.Max(preferred, cpref + pad);
                flexible = MathF.Max(flexible, cflex);
            }
        }

        preferred = MathF.Max(preferred, min);
    }

    internal override void Apply(RectTransform self, Vector2 size)
    {
        GatherChildren(self);
        if (children.Count == 0)
        {
            return;
        }

        // Horizontal first: labels measure their height at the width they get.
        if (solved.Length < children.Count * 4)
        {
            // At least doubles the old length, so adding children one by one does not allocate on
            // each pass.
            solved = new float[Math.Max(children.Count * 4, solved.Length * 2)];
        }

        var pos = solved.AsSpan();
        // The axis 1 call reads the widths written by the axis 0 call, so these two calls cannot
        // be swapped.
        Solve(0, size, pos);
        Solve(1, size, pos);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var anchored = child.AnchoredPosition;
            var sizeDelta = child.SizeDeltaRaw;
            var controlX = childControlWidth;
            var controlY = childControlHeight;
            if (!controlX)
            {
                // The child keeps its own size, but its anchors are about to collapse to one
                // point. Its full size is therefore written into sizeDelta, replacing any value
                // that was relative to stretched anchors.
                sizeDelta.X = CurrentSize(child, 0, size);
            }

            if (!controlY)
            {
                sizeDelta.Y = CurrentSize(child, 1, size);
            }

            Place(child, 0, pos[i * 4], pos[i * 4 + 1], controlX, ref anchored, ref sizeDelta);
            Place(child, 1, pos[i * 4 + 2], pos[i * 4 + 3], controlY, ref anchored, ref sizeDelta);
            child.SetDriven(new Vector2(0f, 1f), new Vector2(0f, 1f), anchored, sizeDelta, size, self.PivotRaw);
        }
    }

    /// <summary>Fills pos[i*4 + axis*2] (position from the top-left) and pos[i*4 + axis*2 + 1] (size) for every child.</summary>
    private void Solve(int axis, Vector2 size, Span<float> pos)
    {
        var along = (axis == 1) == IsVertical;
        var control = axis == 0 ? childControlWidth : childControlHeight;
        var available = axis == 0 ? size.X : size.Y;
        var pad = axis == 0 ? padding.Horizontal : padding.Vertical;
        var count = children.Count;
        if (along)
        {
            // First pass: totals over all children, needed before any single child can be given
            // its share.
            float totalMin = pad, totalPref = pad, totalFlex = 0f;
            for (var i = 0; i < count; i++)
            {
                ChildSizes(children[i], axis, size, axis == 1 ? pos[i * 4 + 1] : float.NaN, out var cmin, out var cpref, out var cflex);
                var sp = i > 0 ? spacing : 0f;
                totalMin += cmin + sp;
                totalPref += MathF.Max(cpref, cmin) + sp;
                totalFlex += cflex;
            }

            var start = axis == 0 ? padding.left : padding.top;
            var flexMultiplier = 0f;
            var surplus = available - totalPref;
            if (surplus > 0f)
            {
                if (totalFlex == 0f)
                {
                    // Nobody can absorb the surplus, so the whole line is shifted by the
                    // alignment. The padding is removed from the total because StartOffset
                    // subtracts it itself.
                    start = StartOffset(axis, available, totalPref - pad);
                }
                else
                {
                    // Surplus per unit of flexibility. With 300 available, two children preferring
                    // 100 each and flexibilities of 1 and 3, the surplus of 100 gives 25 per unit,
                    // so they become 125 and 175.
                    flexMultiplier = surplus / totalFlex;
                }
            }

            // Position between all-minimum (0) and all-preferred (1). Totals of 100 and 200 with
            // 150 available give 0.5. Below the total minimum it stays at 0 and the line
            // overflows. Equal totals would divide by zero, so they use 0.
            var lerp = totalMin != totalPref ? Math.Clamp((available - totalMin) / (totalPref - totalMin), 0f, 1f) : 0f;
            var p = start;
            for (var n = 0; n < count; n++)
            {
                // Reversal changes only the order of visiting. Results are still stored under the
                // child's own index, which Apply and the later vertical pass rely on.
                var i = reverseArrangement ? count - 1 - n : n;
                var child = children[i];
                ChildSizes(child, axis, size, axis == 1 ? pos[i * 4 + 1] : float.NaN, out var cmin, out var cpref, out var cflex);
                var childSize = float.Lerp(cmin, MathF.Max(cpref, cmin), lerp) + cflex * flexMultiplier;
                if (control)
                {
                    pos[i * 4 + axis * 2] = p;
                    pos[i * 4 + axis * 2 + 1] = childSize;
                }
                else
                {
                    // The child keeps its size but still occupies a slot of childSize, which force
                    // expand can make larger. It is aligned within that slot, and the next child
                    // starts after the slot, not after the child.
                    var own = CurrentSize(child, axis, size);
                    pos[i * 4 + axis * 2] = p + (childSize - own) * AlignmentOnAxis(axis);
                    pos[i * 4 + axis * 2 + 1] = own;
                }

                p += childSize + spacing;
            }

            return;
        }

        // Across the line each child is solved on its own against the full inner size, and spacing
        // plays no part.
        var inner = available - pad;
        for (var i = 0; i < count; i++)
        {
            var child = children[i];
            ChildSizes(child, axis, size, axis == 1 ? pos[i * 4 + 1] : float.NaN, out var cmin, out var cpref, out var cflex);
            // The minimum wins over the room there is: a child wider than its group overflows
            // instead of breaking the layout.
            var most = cflex > 0f ? available : MathF.Max(cpref, cmin);
            // With 200 available, 20 of padding, a minimum of 50 and a preferred size of 120, an
            // inflexible child gets 120 and a flexible one the whole inner 180. A minimum of 250
            // gives 250.
            var required = inner < cmin ? cmin : MathF.Min(inner, most);
            var start = StartOffset(axis, available, required);
            if (control)
            {
                pos[i * 4 + axis * 2] = start;
                pos[i * 4 + axis * 2 + 1] = required;
            }
            else
            {
                var own = CurrentSize(child, axis, size);
                pos[i * 4 + axis * 2] = start + (required - own) * AlignmentOnAxis(axis);
                pos[i * 4 + axis * 2 + 1] = own;
            }
        }
    }

    /// <summary>
    /// Single source of child sizes for both Calculate and Solve, so a group's reported size and
    /// its placement follow the same rules.
    /// </summary>
    private void ChildSizes(RectTransform child, int axis, Vector2 selfSize, float widthHint, out float min, out float preferred, out float flexible)
    {
        var control = axis == 0 ? childControlWidth : childControlHeight;
        var expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        if (!control)
        {
            min = CurrentSize(child, axis, selfSize);
            // An uncontrolled child cannot shrink or grow, so its minimum and preferred sizes are
            // both its current size. Its own flexibility is ignored; only force expand below can
            // widen its slot.
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis, widthHint);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }

        if (expand)
        {
            flexible = MathF.Max(flexible, 1f);
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool IsVertical => false;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool IsVertical => true;
}

/// <summary>
/// The corner that receives the first child. The opposite sides are reached by mirroring the column
/// or row index, so childAlignment still positions the grid as a whole.
/// </summary>
public enum GridStartCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}

/// <summary>
/// Horizontal fills a row before starting the next; Vertical fills a column first. With a flexible
/// constraint, Vertical also makes the height, not the width, decide the cell counts.
/// </summary>
public enum GridStartAxis
{
    Horizontal,
    Vertical,
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in a grid of equal cells, filled row by row (or column by column) from a corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public GridStartCorner startCorner = GridStartCorner.UpperLeft;
    public GridStartAxis startAxis = GridStartAxis.Horizontal;
    public GridConstraint constraint = GridConstraint.Flexible;
    public int constraintCount = 2;

    internal override void Calculate(RectTransform self, int axis, out float min, out float preferred, out float flexible)
    {
        GatherChildren(self);
        var size = self.ComputeSize();
        Counts(size, out var cols, out var rows);
        flexible = 0f;
        if (axis == 0)
        {
            // Only a fixed column count forces a minimum width of several columns; otherwise the
            // grid can shrink to a single one.
            var minCols = constraint == GridConstraint.FixedColumnCount ? constraintCount : 1;
            min = padding.Horizontal + minCols * cellSize.X + MathF.Max(0, minCols - 1) * spacing.X;
            preferred = padding.Horizontal + cols * cellSize.X + MathF.Max(0, cols - 1) * spacing.X;
            if (constraint == GridConstraint.Flexible)
            {
                var all = children.Count;
                // A flexible grid prefers a roughly square shape based on the number of children
                // alone, not on its current width. Seven children give a side of 3, so cells of
                // 100 with spacing 10 ask for 3 * 100 + 2 * 10 = 320 plus padding.
                var side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(all)));
                preferred = padding.Horizontal + side * cellSize.X + (side - 1) * spacing.X;
            }
        }
        else
        {
            // The row count comes from the element's current size, so a flexible grid filled by
            // rows reports the right height only once its width is settled. Height has no slack:
            // minimum and preferred are equal.
            min = padding.Vertical + rows * cellSize.Y + MathF.Max(0, rows - 1) * spacing.Y;
            preferred = min;
        }
    }

    internal override void Apply(RectTransform self, Vector2 size)
    {
        GatherChildren(self);
        if (children.Count == 0)
        {
            return;
        }

        Counts(size, out var cols, out var rows);
        // Measures the full block of cells, including empty ones in an unfinished last row or
        // column. Alignment moves that block, so a partly filled row is not centred by itself.
        var usedX = cols * cellSize.X + (cols - 1) * spacing.X;
        var usedY = rows * cellSize.Y + (rows - 1) * spacing.Y;
        var startX = StartOffset(0, size.X, usedX);
        var startY = StartOffset(1, size.Y, usedY);
        var flipX = startCorner is GridStartCorner.UpperRight or GridStartCorner.LowerRight;
        var flipY = startCorner is GridStartCorner.LowerLeft or GridStartCorner.LowerRight;
        for (var i = 0; i < children.Count; i++)
        {
            int col, row;
            if (startAxis == GridStartAxis.Horizontal)
            {
                // With 4 columns, child 5 lands in column 1, row 1. Filling by columns swaps the
                // roles, using the row count as the divisor.
                col = i % cols;
                row = i / cols;
            }
            else
            {
                row = i % rows;
                col = i / rows;
            }

            if (flipX)
            {
                // Mirrors the index within the grid: with 3 columns, column 0 becomes 2.
                col = cols - 1 - col;
            }

            if (flipY)
            {
                row = rows - 1 - row;
            }

            var child = children[i];
            var anchored = Vector2.Zero;
            var sizeDelta = cellSize;
            Place(child, 0, startX + col * (cellSize.X + spacing.X), cellSize.X, true, ref anchored, ref sizeDelta);
            Place(child, 1, startY + row * (cellSize.Y + spacing.Y), cellSize.Y, true, ref anchored, ref sizeDelta);
            child.SetDriven(new Vector2(0f, 1f), new Vector2(0f, 1f), anchored, sizeDelta, size, self.PivotRaw);
        }
    }

    private void Counts(Vector2 size, out int cols, out int rows)
    {
        // Treats an empty group as one cell. This also keeps the upper limit of the clamps below
        // at 1 or more; Math.Clamp throws when its maximum is under its minimum.
        var n = Math.Max(1, children.Count);
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, constraintCount);
                // Integer division rounded up: 7 children in 3 columns give (7 + 3 - 1) / 3 = 3
                // rows.
                rows = (n + cols - 1) / cols;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, constraintCount);
                cols = (n + rows - 1) / rows;
                break;
            default:
                // One spacing is added to the room because the last column has none after it: 320
                // inside, cells of 100 and spacing 10 give 330 / 110 = 3. The small addition keeps
                // an exact fit from being lost to rounding, and the lower bound on the divisor
                // prevents division by zero.
                var fit = (int)MathF.Floor((size.X - padding.Horizontal + spacing.X + 1e-3f) / MathF.Max(1e-3f, cellSize.X + spacing.X));
                // At least one column even when none fits, and no more columns than children.
                cols = Math.Clamp(fit, 1, n);
                rows = (n + cols - 1) / cols;
                break;
        }

        if (startAxis == GridStartAxis.Vertical && constraint == GridConstraint.Flexible)
        {
            // Replaces the width-based counts from the default case: the height now decides the
            // rows, and the columns follow from the child count.
            var fitRows = (int)MathF.Floor((size.Y - padding.Vertical + spacing.Y + 1e-3f) / MathF.Max(1e-3f, cellSize.Y + spacing.Y));
            rows = Math.Clamp(fitRows, 1, n);
            cols = (n + rows - 1) / rows;
        }
    }
}

public enum FitMode
{
    Unconstrained,
    /// <summary>
    /// A label or image without a LayoutElement minimum or a layout group has a minimum of 0, so
    /// this mode collapses it on that axis.
    /// </summary>
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its element to its content (its layout group or label) along the chosen axes.</summary>
public sealed class ContentSizeFitter : UIBehaviour
{
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    internal void Apply(RectTransform rt, Vector2 parentSize)
    {
        if (horizontalFit != FitMode.Unconstrained)
        {
            var w = horizontalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 0) : LayoutUtility.GetPreferredSize(rt, 0);
            rt.SetDrivenSize(0, w, parentSize);
        }

        if (verticalFit != FitMode.Unconstrained)
        {
            // Read after the horizontal fit has been applied, so a label's preferred height is
            // measured at its new width. Fitting the height first would wrap the text at the old
            // one.
            var width = rt.SizeIn(parentSize).X;
            var h = verticalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 1) : LayoutUtility.GetPreferredSize(rt, 1, width);
            rt.SetDrivenSize(1, h, parentSize);
        }
    }

    protected override void OnEnable() => RectTransform.sizeFitter = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(RectTransform.sizeFitter, this))
        {
            RectTransform.sizeFitter = null;
        }
    }
}

public enum AspectMode
{
    None,
    WidthControlsHeight,
    HeightControlsWidth,
    /// <summary>As large as fits inside the parent.</summary>
    FitInParent,
    /// <summary>As small as covers the parent.</summary>
    EnvelopeParent,
}

/// <summary>Keeps its element at <see cref="aspectRatio"/> (width / height).</summary>
public sealed class AspectRatioFitter : UIBehaviour
{
    public AspectMode aspectMode = AspectMode.None;
    public float aspectRatio = 1f;

    internal void Apply(RectTransform rt, Vector2 parentSize)
    {
        // A ratio of zero or less leaves the element untouched, and the divisions below rely on
        // this check.
        if (aspectRatio <= 0f)
        {
            return;
        }

        var size = rt.SizeIn(parentSize);
        switch (aspectMode)
        {
            case AspectMode.WidthControlsHeight:
                rt.SetDrivenSize(1, size.X / aspectRatio, parentSize);
                break;
            case AspectMode.HeightControlsWidth:
                rt.SetDrivenSize(0, size.Y * aspectRatio, parentSize);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                {
                    var w = parentSize.X;
                    var h = parentSize.X / aspectRatio;
                    var fits = h <= parentSize.Y;
                    // Starts from the parent's full width and switches to its full height when
                    // that guess does not suit the mode. For a 200 by 100 parent and ratio 1 the
                    // first guess is 200 by 200, which does not fit: FitInParent switches to 100
                    // by 100, while EnvelopeParent keeps 200 by 200.
                    if (fits != (aspectMode == AspectMode.FitInParent))
                    {
                        h = parentSize.Y;
                        w = parentSize.Y * aspectRatio;
                    }

                    // Both anchors move to the parent's centre, replacing whatever anchors the
                    // element had in these two modes; the other modes leave the anchors alone.
                    rt.SetDrivenAnchors(new Vector2(0.5f), new Vector2(0.5f));
                    rt.SetDrivenSize(0, w, parentSize);
                    rt.SetDrivenSize(1, h, parentSize);
                    break;
                }
        }
    }

    protected override void OnEnable() => RectTransform.aspectFitter = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(RectTransform.aspectFitter, this))
        {
            RectTransform.aspectFitter = null;
        }
    }
}
