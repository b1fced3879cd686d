/*
 * Queues short messages and shows them one at a time. Show reaches the shared instance, building
 * it on first use, and Enqueue starts a message at once if none is showing. Update then ages and
 * fades the current message and calls Next when its time is up, which takes the following one or
 * hides the group.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Short messages near the bottom of the window, one after another, on real time.</summary>
public sealed class DesktopToasts : Component
{
    /// <summary>
    /// Includes both fades, so a message is fully opaque from 0.25 to 1.95 seconds.
    /// </summary>
    public const float ShowSeconds = 2.2f;
    public const float FadeSeconds = 0.25f;

    private readonly Queue<string> waiting = new();
    private CanvasGroup? group;
    private TextLabel? label;
    private Image? pill;
    private float shownFor = -1f;

    private static DesktopToasts? instance;

    /// <summary>The message on screen, or null.</summary>
    public string? Showing { get; private set; }

    public int Waiting => waiting.Count;

    public static DesktopToasts Instance
    {
        get
        {
            // An instance destroyed along with its canvas is replaced by a new one, and messages
            // still queued in the old one are lost.
            if (instance is null || !instance.Alive())
            {
                var rt = DesktopUI.Rect("Toasts", DesktopUI.Root, Vector2.Zero, new Vector2(900f, 96f));
                // Rect anchors to the parent's centre, so this re-anchors to the bottom middle,
                // 260 units up.
                rt.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 260f), new Vector2(900f, 96f));
                instance = rt.GameObject.AddComponent<DesktopToasts>();
                instance.Build(rt);
            }

            return instance;
        }
    }

    public static void ResetStatics() => instance = null;

    public static void Show(string message) => Instance.Enqueue(message);

    public void Enqueue(string message)
    {
        if (string.IsNullOrWhiteSpace(message))
        {
            return;
        }

        waiting.Enqueue(message);
        if (Showing is null)
        {
            Next();
        }
    }

    protected override void Update()
    {
        if (Showing is null || group is null)
        {
            return;
        }

        // Unscaled time keeps toasts moving while DesktopDialog holds the time scale at zero.
        shownFor += Time.UnscaledDeltaTime;
        var fadeIn = MathUtil.Clamp01(shownFor / FadeSeconds);
        var fadeOut = MathUtil.Clamp01((ShowSeconds - shownFor) / FadeSeconds);
        // The smaller ramp wins: at 0.125 seconds the fade-in gives 0.5, and at 2.075 seconds the
        // fade-out gives 0.5.
        group.alpha = MathF.Min(fadeIn, fadeOut);
        if (shownFor >= ShowSeconds)
        {
            Next();
        }
    }

    private void Next()
    {
        if (waiting.Count == 0)
        {
            Showing = null;
            if (group is not null)
            {
                group.alpha = 0f;
            }

            return;
        }

        Showing = waiting.Dequeue();
        shownFor = 0f;
        if (label is not null && pill is not null)
        {
            label.text = Showing;
            // Adds 48 of padding on each side and keeps the pill between 240 and 1000 wide: a
            // label of 500 gives 596, and one of 100 gives 240.
            var width = MathF.Min(1000f, label.PreferredWidth + 96f);
            pill.RectTransform.SizeDelta = new Vector2(MathF.Max(240f, width), 96f);
        }
    }

    private void Build(RectTransform rt)
    {
        group = rt.GameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        // Lets clicks through to whatever lies under the toast.
        group.blocksRaycasts = false;
        pill = DesktopUI.Panel("Pill", rt, Vector2.Zero, new Vector2(600f, 96f), new Color(0.08f, 0.06f, 0.1f, 0.88f), 48f);
        label = DesktopUI.Label("Text", rt, "", Vector2.Zero, new Vector2(1000f, 96f), 38f, DesktopUI.Ink);
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
    }
}
