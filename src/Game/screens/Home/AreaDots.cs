/*
 * Draws the area selection as dots and keeps it in step with the home screen. Build creates the
 * images and stores the screen, OnEnable subscribes Refresh to its OnLevelSelected event, and
 * OnDisable takes it off. Since only OnEnable subscribes, home has to be set before the component
 * is enabled for later selections to arrive.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>The row of dots under the area card: one per area, the selected one lit, a lock on the locked ones.</summary>
public sealed class AreaDots : Component
{
    public HomeScreen? home;
    public Image[] dots = [];
    public Image[] locks = [];
    public Color litColor = Color.Hex("#ffd27a");
    public Color dimColor = new(1f, 1f, 1f, 0.3f);

    private Action? selected;

    /// <summary>Builds the dots along the bottom edge of <paramref name="card"/>.</summary>
    public void Build(RectTransform card, HomeScreen screen, int count)
    {
        home = screen;
        dots = new Image[count];
        locks = new Image[count];
        const float spacing = 56f;
        for (var i = 0; i < count; i++)
        {
            // Centres the row on the card: three dots stand at -56, 0 and 56, two at -28 and 28.
            var x = (i - (count - 1) * 0.5f) * spacing;
            var dot = RectTransform.Create("Dot", card);
            dot.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(x, 46f), new Vector2(30f, 30f));
            dots[i] = dot.GameObject.AddComponent<Image>();
            dots[i].sprite = IconFactory.Get(IconKind.Circle, 64);
            dots[i].raycastTarget = false;
            var lockRt = RectTransform.Create("Lock", dot);
            lockRt.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(22f, 22f));
            locks[i] = lockRt.GameObject.AddComponent<Image>();
            locks[i].sprite = IconFactory.Get(IconKind.Lock, 64);
            locks[i].color = new Color(0.2f, 0.12f, 0.08f, 1f);
            locks[i].raycastTarget = false;
        }
    }

    public void Refresh()
    {
        var current = home?.GetCurLevelIndex() ?? 0;
        var latest = VelkinKit.ProgressManager.LatestLevelNumber;
        for (var i = 0; i < dots.Length; i++)
        {
            dots[i].color = i == current ? litColor : dimColor;
            dots[i].RectTransform.SizeDelta = i == current ? new Vector2(36f, 36f) : new Vector2(28f, 28f);
            // Level numbers start at 1 and dots at 0: with the latest level 2, dots 0 and 1 are
            // open and dot 2 shows its lock.
            locks[i].GameObject.SetActive(latest < i + 1);
        }
    }

    /// <summary>
    /// Made here because OnEnable and OnDisable need the same delegate.
    /// </summary>
    protected override void Awake() => selected = Refresh;

    protected override void OnEnable()
    {
        if (home is not null)
        {
            home.OnLevelSelected += selected;
        }

        // Catches up with selections made while the dots were not listening.
        Refresh();
    }

    protected override void OnDisable()
    {
        if (home is not null)
        {
            home.OnLevelSelected -= selected;
        }
    }
}
