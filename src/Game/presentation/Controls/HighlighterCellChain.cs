/*
 * Sizes the child cells from its own rectangle at start, then keeps track of which was highlighted
 * last. CellAction filters a request and hands it to SwitchCell, which goes on to HighlightCell or
 * DimCell; these two update lastHighlightedCellIndex, tell the cell to resize and raise the
 * chain's events. Indices refer to the cells list, which is empty until Start fills it, so earlier
 * requests do nothing.
 */
using Engine;
using Engine.UI;

namespace VelkinKit;

/// <summary>A row or column of cells where the chosen one grows; at most one at a time unless told otherwise.</summary>
public class HighlighterCellChain : Component
{
    public float highlightHeightMultiplier = 1.1f;
    public float highlightWidthMultiplier = 1.1f;
    public bool allowCellDeselection = true;
    public bool oneCellAtATime = true;

    /// <summary>-1: none.</summary>
    public int defaultCell = -1;

    protected HorizontalOrVerticalLayoutGroup? layoutController;
    protected RectTransform? myRT;
    protected readonly List<ChainCell> cells = [];
    protected float cellNormalWidth;
    protected float cellNormalHeight;
    protected float cellHighlightWidth;
    protected float cellHighlightHeight;
    protected bool isHorizontal;
    protected int lastHighlightedCellIndex = -1;

    public UIEvent<int> OnCellHighlighted { get; } = new();

    public UIEvent<int> OnCellDimmed { get; } = new();

    public IReadOnlyList<ChainCell> Cells => cells;

    public int LastHighlightedCellIndex => lastHighlightedCellIndex;

    public void HighlightCell(int i)
    {
        if (i < 0 || i >= cells.Count)
        {
            return;
        }

        cells[i].Highlight();
        // The old cell is dimmed while its index is still stored, so DimCell resets it to -1 and
        // raises OnCellDimmed before OnCellHighlighted. Going from cell 0 to cell 2, the index
        // runs 0, -1, 2.
        if (oneCellAtATime && lastHighlightedCellIndex != -1 && lastHighlightedCellIndex != i)
        {
            DimCell(lastHighlightedCellIndex);
        }

        lastHighlightedCellIndex = i;
        OnCellHighlighted.Invoke(i);
    }

    public void DimCell(int i)
    {
        if (i < 0 || i >= cells.Count)
        {
            return;
        }

        cells[i].Dim();
        if (i == lastHighlightedCellIndex)
        {
            lastHighlightedCellIndex = -1;
        }

        OnCellDimmed.Invoke(i);
    }

    public void SwitchCell(int i)
    {
        if (i == lastHighlightedCellIndex)
        {
            DimCell(i);
        }
        else
        {
            HighlightCell(i);
        }
    }

    public void CellAction(int i)
    {
        // With deselection off, a request for a highlighted cell is dropped here, as SwitchCell
        // could dim it.
        if (!allowCellDeselection && i >= 0 && i < cells.Count && cells[i].IsHighlighted)
        {
            return;
        }

        SwitchCell(i);
    }

    public void DimLastHighlighted()
    {
        if (lastHighlightedCellIndex != -1)
        {
            DimCell(lastHighlightedCellIndex);
        }
    }

    protected override void Start()
    {
        myRT = GetComponent<RectTransform>();
        layoutController = GetComponent<HorizontalOrVerticalLayoutGroup>();
        // Without a layout group this is false and the cells are sized as a column.
        isHorizontal = layoutController is HorizontalLayoutGroup;
        var n = Transform.ChildCount;
        if (n > 0 && myRT is not null)
        {
            var padding = layoutController?.padding ?? new Padding();
            var w = myRT.Width;
            var h = myRT.Height;
            if (isHorizontal)
            {
                // In a row 320 wide with 10 of padding on both sides and 3 children, each cell is
                // 100 wide and, with the 1.1 multiplier, 110 when highlighted. The count n
                // includes children without a ChainCell, which still take a share.
                cellNormalWidth = (w - padding.left - padding.right) / n;
                cellNormalHeight = h - padding.top - padding.bottom;
            }
            else
            {
                cellNormalWidth = w - padding.left - padding.right;
                cellNormalHeight = (h - padding.top - padding.bottom) / n;
            }

            cellHighlightWidth = cellNormalWidth * highlightWidthMultiplier;
            cellHighlightHeight = cellNormalHeight * highlightHeightMultiplier;
            for (var i = 0; i < n; i++)
            {
                var cell = Transform.GetChild(i).GameObject.GetComponent<ChainCell>();
                if (cell is null)
                {
                    continue;
                }

                cell.Initialize(this, isHorizontal, i, cellNormalWidth, cellNormalHeight, cellHighlightWidth, cellHighlightHeight);
                cells.Add(cell);
            }
        }

        // Runs after the cells are built, since HighlightCell rejects any index while the list is
        // empty.
        if (defaultCell >= 0)
        {
            HighlightCell(defaultCell);
        }
    }
}
