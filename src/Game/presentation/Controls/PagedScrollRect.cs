using System.Collections;
using Engine;
using Engine.UI;
using VelkinKit;

namespace DOrozezuro;

/// <summary>Sits beside a scroll view and settles it on whole pages after each drag.</summary>
public class PagedScrollRect : Component, IBeginDragHandler, IEndDragHandler
{
    public int pagesCount = 5;
    public ScrollDirection scrollDirection = ScrollDirection.Horizontal;
    public float pageChangePercentage = 0.25f;
    public float changingPageDuration = 0.25f;
    public bool forceStartPage;

    /// <summary>One-based.</summary>
    public int startPageNumber = 1;
    // Each copy of a template sets itself up again.
    [NonSerialized]
    public bool initialized;

    protected ScrollRect? scrollRect;
    protected float pageWidth;
    protected int curPageIndex;
    protected Routine? movingToCurPageEnum;

    /// <summary>Raised with the new (zero-based) page index.</summary>
    public UIEvent<int> OnPageChanged { get; } = new();

    public int CurrentPageIndex => curPageIndex;

    public float PageWidth => pageWidth;

    /// <summary>The scroll view's normalised position along the paging direction.</summary>
    public float scrollValue
    {
        get
        {
            if (scrollRect is null)
            {
                return 0f;
            }

            return scrollDirection == ScrollDirection.Horizontal ? scrollRect.HorizontalNormalizedPosition : scrollRect.VerticalNormalizedPosition;
        }
        set
        {
            if (scrollRect is null)
            {
                return;
            }

            if (scrollDirection == ScrollDirection.Horizontal)
            {
                scrollRect.HorizontalNormalizedPosition = value;
            }
            else
            {
                scrollRect.VerticalNormalizedPosition = value;
            }
        }
    }

    public void Initialize()
    {
        // The event is kept, not renewed: scene builders wire their listeners before objects wake.
        scrollRect = GetComponent<ScrollRect>();

        // A single page has nowhere to go; a zero width keeps every position on it.
        pageWidth = pagesCount > 1 ? 1f / (pagesCount - 1) : 0f;
        if (forceStartPage)
        {
            if (startPageNumber >= 1 && startPageNumber <= pagesCount)
            {
                curPageIndex = startPageNumber - 1;
            }
            else
            {
                Log.Error("The start page number is out of range. Make sure it's greater than zero and less than or equal to the total pages count.");
            }

            scrollValue = pageWidth * curPageIndex;
        }

        initialized = true;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        StopRoutine(movingToCurPageEnum);
        movingToCurPageEnum = null;
    }

    public void OnEndDrag(PointerEventData eventData) => GoToPage(PageAfterDrag(scrollValue), false);

    /// <summary>The page a drag released at <paramref name="value"/> settles on.</summary>
    public int PageAfterDrag(float value)
    {
        if (pageWidth <= 0f)
        {
            return 0;
        }

        var d = (value / pageWidth) - curPageIndex;
        var a = MathF.Abs(d);
        var s = d < 0f ? -1 : 1;
        int target;
        if (a < pageChangePercentage)
        {
            target = curPageIndex;
        }
        else if (a <= 1f)
        {
            target = curPageIndex + s;
        }
        else
        {
            var whole = MathF.Floor(a);
            var m = a - whole >= pageChangePercentage ? whole + 1f : whole;
            target = curPageIndex + (s * (int)m);
        }

        return Math.Clamp(target, 0, Math.Max(0, pagesCount - 1));
    }

    public void GoToPage(int pageIndex, bool immediate)
    {
        if (pageIndex < 0 || pageIndex >= pagesCount)
        {
            Log.Error("The page index is out of range. Make sure it's greater than or equal to zero and less than the total pages count.");
            return;
        }

        var old = curPageIndex;
        curPageIndex = pageIndex;
        StopRoutine(movingToCurPageEnum);
        movingToCurPageEnum = null;
        if (immediate)
        {
            scrollValue = pageWidth * pageIndex;
        }
        else if (GameObject.ActiveInHierarchy)
        {
            movingToCurPageEnum = StartRoutine(MovingToCurPage());
        }
        else
        {
            scrollValue = pageWidth * pageIndex;
        }

        if (pageIndex != old)
        {
            OnPageChanged.Invoke(pageIndex);
        }
    }

    public void GoToNextPage()
    {
        if (curPageIndex + 1 < pagesCount)
        {
            GoToPage(curPageIndex + 1, false);
        }
    }

    public void GoToPreviousPage()
    {
        if (curPageIndex - 1 >= 0)
        {
            GoToPage(curPageIndex - 1, false);
        }
    }

    protected override void Awake()
    {
        if (!initialized)
        {
            Initialize();
        }
    }

    private IEnumerator MovingToCurPage()
    {
        var start = Time.GameTime;
        var end = start + changingPageDuration;
        var from = scrollValue;
        var to = pageWidth * curPageIndex;
        while (Time.GameTime < end)
        {
            // The scroll view's own glide would fight the settling.
            scrollRect?.StopMovement();
            var t = MotionEquations.EaseOut((Time.GameTime - start) / changingPageDuration, 2);
            scrollValue = from + ((to - from) * MathUtil.Clamp01(t));
            yield return null;
        }

        // The last frame falls short of the end time; land on the page itself, not a few pixels off.
        scrollValue = to;
        movingToCurPageEnum = null;
    }
}
