/*
 * Lists the journal's recent entries as text rows on a translucent panel. Show builds the panel
 * once and subscribes to the journal; each recorded event only sets a flag, and LateUpdate then
 * rewrites the rows, at most once per frame however many events arrived. Hide destroys the object,
 * and OnDestroy ends the subscription.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>The debug build's list of the latest analytics events, in a corner of the window; touches pass through it.</summary>
public sealed class RecentEventsOverlay : Component
{
    private readonly TextLabel[] lines = new TextLabel[AnalyticsJournal.RecentCapacity];
    private AnalyticsJournal? journal;
    /// <summary>
    /// Starts true so that events recorded before the panel opened appear on its first LateUpdate.
    /// </summary>
    private bool dirty = true;

    private static RecentEventsOverlay? instance;

    public static bool IsShown => instance.Alive();

    public static RecentEventsOverlay? Instance => IsShown ? instance : null;

    /// <summary>
    /// Empty for a row without an event; an index outside the row range throws.
    /// </summary>
    public string Line(int i) => lines[i]?.text ?? "";

    public static void ResetStatics() => instance = null;

    public static void Show(AnalyticsJournal journal)
    {
        // A repeated call keeps the existing panel and the journal it was built with.
        if (IsShown)
        {
            return;
        }

        var rt = RectTransform.Create("Recent Analytics Events", DesktopUI.Root);
        rt.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(12f, -12f), new Vector2(640f, 40f + 34f * AnalyticsJournal.RecentCapacity));
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.interactable = false;
        instance = rt.GameObject.AddComponent<RecentEventsOverlay>();
        instance.Build(rt, journal);
    }

    public static void Hide()
    {
        if (IsShown)
        {
            Destroy(instance!.GameObject);
        }

        instance = null;
    }

    protected override void LateUpdate()
    {
        if (!dirty || journal is null)
        {
            return;
        }

        dirty = false;
        // Every row is rewritten, and those past the recorded count are blanked.
        for (var i = 0; i < lines.Length; i++)
        {
            lines[i].text = i < journal.RecentCount ? journal.Recent(i) : "";
        }
    }

    protected override void OnDestroy()
    {
        if (journal is not null)
        {
            // Without this the journal would keep the destroyed component reachable and go on
            // calling it.
            journal.Recorded -= MarkDirty;
        }
    }

    private void MarkDirty(string _) => dirty = true;

    private void Build(RectTransform rt, AnalyticsJournal source)
    {
        journal = source;
        journal.Recorded += MarkDirty;
        var back = DesktopUI.Stretch("Back", rt).GameObject.AddComponent<Image>();
        back.color = new Color(0f, 0f, 0f, 0.45f);
        back.cornerRadius = 12f;
        back.raycastTarget = false;
        var title = DesktopUI.Label("Title", rt, "最近统计事件", Vector2.Zero, new Vector2(616f, 34f), 24f, DesktopUI.Accent, TextAnchor.MiddleLeft);
        title.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(12f, -6f), new Vector2(616f, 34f));
        for (var i = 0; i < lines.Length; i++)
        {
            var line = DesktopUI.Label("Event " + i, rt, "", Vector2.Zero, new Vector2(616f, 32f), 20f, i == 0 ? DesktopUI.Ink : DesktopUI.Muted, TextAnchor.MiddleLeft);
            // Rows start 40 below the top, under the title, and step by 34: row 2 sits at -108.
            // The panel height in Show uses the same two numbers, so change them together.
            line.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(12f, -40f - 34f * i), new Vector2(616f, 32f));
            line.horizontalOverflow = HorizontalWrapMode.Overflow;
            line.bold = false;
            lines[i] = line;
        }
    }
}
