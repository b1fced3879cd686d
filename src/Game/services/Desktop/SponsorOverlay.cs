/*
 * Runs one timed sponsor card at a time and reports its outcome through a callback. Open builds
 * the widgets, stops the game clock, mutes the sound and draws the first countdown state; Update
 * then counts down and calls Refresh. Reaching zero, the close button and outside destruction all
 * lead to End, which undoes the pause, restores the volume and invokes the callback once. The
 * static Current reference is what keeps a second overlay from opening.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using VelkinKit;

/// <summary>
/// The desktop form of a rewarded video or an interstitial: a sponsor card over a blurred copy
/// of the game with a countdown. While it shows, the game is paused under its own time-scale
/// control and the sound is silenced. Watching to the end reports success; closing it early
/// reports a failure. The countdown runs on real time, as the game's own clock stands still.
/// </summary>
public sealed class SponsorOverlay : Component
{
    /// <summary>
    /// The same id sets and removes the time-scale control, so End releases only what Open asked
    /// for.
    /// </summary>
    public const string TimeControllerId = "SponsorOverlay";

    /// <summary>
    /// Texts for 0 to 99, made once so the usual countdown needs no number formatting; Refresh
    /// formats larger values itself.
    /// </summary>
    private static readonly string[] SecondTexts = MakeSecondTexts();

    private Action<ADResult>? onEnded;
    private TextLabel? secondsLabel;
    private TextLabel? countdownLabel;
    private Image? progressFill;
    private string countdownSuffix = "";
    private float remaining;
    /// <summary>
    /// No countdown value is -1, so the first Refresh is sure to write the labels.
    /// </summary>
    private int shownSecond = -1;
    private float savedVolume = 1f;
    /// <summary>
    /// Set once by End. It stops Update and turns later End calls, including the one destruction
    /// could cause, into no-ops.
    /// </summary>
    private bool ended;

    /// <summary>The overlay on screen, or null.</summary>
    public static SponsorOverlay? Current { get; private set; }

    public static bool IsShowing => Current.Alive();

    public string Placement { get; private set; } = "";

    public ADKind Kind { get; private set; }

    public float Duration { get; private set; }

    public float Remaining => remaining;

    public Button? CloseButton { get; private set; }

    /// <summary>
    /// Only drops the reference: the overlay is not destroyed and its callback is not called.
    /// </summary>
    public static void ResetStatics() => Current = null;

    /// <summary>Shows the overlay; false (and nothing shown) while another one is up.</summary>
    public static bool Open(string placement, ADKind kind, float seconds, Action<ADResult> onEnded)
    {
        // A second overlay would save the already muted volume as the one to restore and share the
        // same time-scale id. The refused caller's callback is not invoked, so it must act on the
        // false result.
        if (IsShowing)
        {
            return false;
        }

        var rt = DesktopUI.Stretch("Sponsor Overlay", DesktopUI.Root);
        var overlay = rt.GameObject.AddComponent<SponsorOverlay>();
        overlay.Placement = placement;
        overlay.Kind = kind;
        // At least half a second, so zero or negative input still gives a positive divisor for the
        // progress bar.
        overlay.Duration = MathF.Max(0.5f, seconds);
        overlay.remaining = overlay.Duration;
        overlay.onEnded = onEnded;
        // Kind must be set by now, since Build picks its texts from it.
        overlay.Build(rt);
        Current = overlay;

        TimeMachine.SetTimeScale(TimeControllerId, 0f);
        // Read before muting, or End would restore silence.
        overlay.savedVolume = AudioListener.Volume;
        AudioListener.Volume = 0f;
        // Fills the labels at once; Build leaves them empty.
        overlay.Refresh();
        return true;
    }

    /// <summary>Closes the overlay before its end: the advert counts as failed.</summary>
    public void CloseEarly() => End(ADResult.Failed);

    protected override void Update()
    {
        if (ended)
        {
            return;
        }

        remaining -= Time.UnscaledDeltaTime;
        if (remaining <= 0f)
        {
            remaining = 0f;
            End(ADResult.Success);
            return;
        }

        Refresh();
    }

    protected override void OnDestroy()
    {
        // Torn down from outside (a new run, the program closing): give the game back its clock and sound.
        if (!ended)
        {
            End(ADResult.Failed);
        }
    }

    /// <summary>
    /// The single way out, where the first result wins. A close press reports failure, and the
    /// OnDestroy that follows finds the overlay ended and changes nothing.
    /// </summary>
    private void End(ADResult result)
    {
        if (ended)
        {
            return;
        }

        ended = true;
        // After ResetStatics another overlay may have become current; that one must not be
        // cleared.
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }

        TimeMachine.RemoveTimeScaleControl(TimeControllerId);
        // OnDestroy can run while the program closes, so the volume is touched only if an engine
        // runtime is still current.
        if (EngineRuntime.HasCurrent)
        {
            AudioListener.Volume = savedVolume;
        }

        if (GameObject.Alive())
        {
            Destroy(GameObject);
        }

        // Comes last, with the field cleared first: by now the pause is lifted and Current no
        // longer points here, so the callback may open another overlay straight away.
        var callback = onEnded;
        onEnded = null;
        callback?.Invoke(result);
    }

    private void Refresh()
    {
        // Rounded up, so 4.2 shows 5 and the last fraction shows 1; Update ends the overlay at
        // zero before calling Refresh.
        var second = (int)MathF.Ceiling(remaining);
        // The bar moves on each call, but the texts are set only when the whole second changes.
        if (second != shownSecond)
        {
            shownSecond = second;
            var text = second < SecondTexts.Length ? SecondTexts[second] : second.ToString(CultureInfo.InvariantCulture);
            if (secondsLabel is not null)
            {
                secondsLabel.text = text;
            }

            if (countdownLabel is not null)
            {
                countdownLabel.text = text + " 秒后" + countdownSuffix;
            }
        }

        if (progressFill is not null)
        {
            // Share already watched: with a duration of 15 and 6 left, 1 - 6 / 15 = 0.6.
            progressFill.fillAmount = 1f - remaining / Duration;
        }
    }

    private void Build(RectTransform rt)
    {
        var rewarded = Kind == ADKind.RewardedVideo;
        countdownSuffix = rewarded ? "获得奖励" : "继续游戏";

        var backdrop = DesktopUI.Stretch("Backdrop", rt).GameObject.AddComponent<BlurredBackdrop>();
        backdrop.color = new Color(0.85f, 0.8f, 0.9f, 1f);
        var dim = DesktopUI.Stretch("Dim", rt).GameObject.AddComponent<Image>();
        dim.color = new Color(0.06f, 0.03f, 0.09f, 0.55f);

        // 16 units larger than the card both ways and centred alike, so an 8-unit border shows;
        // its radius is also 8 larger, which keeps the border even at the corners.
        DesktopUI.Panel("Card Edge", rt, new Vector2(0f, 40f), new Vector2(916f, 1276f), DesktopUI.CardEdge, 56f);
        var card = DesktopUI.Panel("Card", rt, new Vector2(0f, 40f), new Vector2(900f, 1260f), DesktopUI.Card, 48f).RectTransform;

        var tag = DesktopUI.Panel("Tag", card, new Vector2(-270f, 555f), new Vector2(280f, 76f), DesktopUI.Accent, 38f).RectTransform;
        DesktopUI.Label("Tag Text", tag, "赞助商广告", Vector2.Zero, new Vector2(280f, 76f), 36f, DesktopUI.Card);

        var ring = DesktopUI.Panel("Seconds Ring", card, new Vector2(350f, 555f), new Vector2(104f, 104f), DesktopUI.Accent, 52f).RectTransform;
        // 88 inside 104 leaves a ring 8 units wide; radii of half the size make both shapes
        // circles.
        var dial = DesktopUI.Panel("Seconds Dial", ring, Vector2.Zero, new Vector2(88f, 88f), DesktopUI.Card, 44f).RectTransform;
        secondsLabel = DesktopUI.Label("Seconds", dial, "", Vector2.Zero, new Vector2(88f, 88f), 44f, DesktopUI.Ink);

        BuildPoster(card);

        DesktopUI.Label("Promise", card, rewarded ? "观看完整广告即可获得奖励" : "广告结束后将继续游戏", new Vector2(0f, -270f), new Vector2(820f, 70f), 44f, DesktopUI.Ink);

        DesktopUI.Panel("Progress Back", card, new Vector2(0f, -355f), new Vector2(760f, 22f), new Color(1f, 1f, 1f, 0.12f), 11f);
        // Lies exactly over the bar's background and is revealed horizontally as Refresh raises
        // fillAmount.
        progressFill = DesktopUI.Panel("Progress", card, new Vector2(0f, -355f), new Vector2(760f, 22f), DesktopUI.Accent, 11f);
        progressFill.type = ImageType.Filled;
        progressFill.fillMethod = FillMethod.Horizontal;
        progressFill.fillAmount = 0f;

        countdownLabel = DesktopUI.Label("Countdown", card, "", new Vector2(0f, -415f), new Vector2(760f, 60f), 36f, DesktopUI.Muted);

        CloseButton = DesktopUI.Button("Close", card, "关闭广告", new Vector2(0f, -525f), new Vector2(420f, 104f), new Color(1f, 1f, 1f, 0.14f), DesktopUI.Ink, 42f);
        CloseButton.OnClick.AddListener(CloseEarly);

        // Placed on the overlay, not the card: the card's lower edge is at 40 - 630 = -590, so a
        // label centred at -650 falls below it.
        if (rewarded)
        {
            DesktopUI.Label("Warning", rt, "提前关闭将无法获得奖励", new Vector2(0f, -650f), new Vector2(900f, 60f), 34f, DesktopUI.Muted);
        }
    }

    // A made-up sponsor's poster, drawn from panels so the repository carries no images.
    private static void BuildPoster(RectTransform card)
    {
        var poster = DesktopUI.Panel("Poster", card, new Vector2(0f, 150f), new Vector2(800f, 640f), Color.Hex("#24407a"), 32f).RectTransform;
        // Clips shapes that overhang the poster: Dune Near reaches 190 + 260 = 450, while the
        // poster ends at 400.
        poster.GameObject.AddComponent<RectMask2D>();
        DesktopUI.Panel("Glow", poster, new Vector2(0f, 140f), new Vector2(720f, 320f), Color.Hex("#2f5597"), 160f);
        DesktopUI.Panel("Sun Halo", poster, new Vector2(200f, 170f), new Vector2(250f, 250f), Color.Hex("#3e64a8"), 125f);
        DesktopUI.Panel("Sun", poster, new Vector2(200f, 170f), new Vector2(200f, 200f), Color.Hex("#ffcf5a"), 100f);
        DesktopUI.Panel("Sun Core", poster, new Vector2(200f, 170f), new Vector2(150f, 150f), Color.Hex("#ffe59a"), 75f);
        DesktopUI.Panel("Dune Far", poster, new Vector2(-170f, -40f), new Vector2(560f, 180f), Color.Hex("#1d3466"), 90f);
        DesktopUI.Panel("Dune Near", poster, new Vector2(190f, -70f), new Vector2(520f, 150f), Color.Hex("#182b56"), 75f);
        DesktopUI.Panel("Ground", poster, new Vector2(0f, -225f), new Vector2(800f, 230f), Color.Hex("#121f3f"), 0f);

        // The skull's parts are placed relative to this rectangle, so it moves as one. Eyes and
        // nose use the poster's own background colour to look like holes.
        var skull = DesktopUI.Rect("Skull", poster, new Vector2(-170f, 120f), new Vector2(170f, 190f));
        DesktopUI.Panel("Cranium", skull, new Vector2(0f, 20f), new Vector2(170f, 150f), Color.Hex("#f2ead8"), 75f);
        DesktopUI.Panel("Jaw", skull, new Vector2(0f, -55f), new Vector2(100f, 60f), Color.Hex("#e6dcc6"), 18f);
        DesktopUI.Panel("Eye L", skull, new Vector2(-38f, 25f), new Vector2(46f, 52f), Color.Hex("#24407a"), 23f);
        DesktopUI.Panel("Eye R", skull, new Vector2(38f, 25f), new Vector2(46f, 52f), Color.Hex("#24407a"), 23f);
        DesktopUI.Panel("Nose", skull, new Vector2(0f, -6f), new Vector2(18f, 26f), Color.Hex("#24407a"), 9f);
        for (var i = 0; i < 3; i++)
        {
            DesktopUI.Panel("Tooth Gap " + i, skull, new Vector2(-25f + 25f * i, -62f), new Vector2(6f, 30f), Color.Hex("#c9bfa8"), 3f);
        }

        DesktopUI.Label("Headline", poster, "烈焰骷髅 · 全新皮肤", new Vector2(0f, -180f), new Vector2(760f, 90f), 64f, DesktopUI.Ink).outline = true;
        DesktopUI.Label("Subline", poster, "限时登场  敬请期待", new Vector2(0f, -262f), new Vector2(760f, 60f), 38f, DesktopUI.Accent);
    }

    private static string[] MakeSecondTexts()
    {
        var texts = new string[100];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }
}
