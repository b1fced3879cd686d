/*
 * Turns the EnemiesHandler's wave events into banners shown one after another. OnWaveTimerStarted
 * and OnWaveCompleted pass a Notification to ShowNotification, which queues it while inDisplay is
 * set and otherwise starts the Showing routine. For an approaching wave, Showing calls
 * StartApproachingCountdown, and FixedUpdate then runs the timer and hides the view at zero.
 * Showing notices the hidden view, waits out the hiding animation and takes the next banner from
 * the queue.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using VelkinKit;

/// <summary>
/// The wave banner: "wave N" with the start-delay countdown and the skip button while a wave
/// approaches, and a short "wave completed" banner after each wave but the last. Banners queue
/// and show one at a time.
/// </summary>
public partial class WavesNotificationUI : Component
{
    public const string WaveTitleFormat = "第 {0} 波";
    public const float InterstitialDelay = 2.5f;

    public ScriptableFloat? gameMode;
    public UIView? uieg;
    public RectTransform[] placements = [];
    /// <summary>
    /// One instance reused for each wave: OnWaveTimerStarted overwrites its HidingTime and
    /// OnDisplay.
    /// </summary>
    public Notification approaching = new();
    public TextLabel? waveNumTxt;
    public TextLabel? waveTimerTxt;
    public Button? skipBtn;
    public Notification completed = new();
    public SFXClip? waveStartSFX;
    public SFXClip? waveCompleteSFX;
    public EnemiesHandler? enemiesHandler;
    public ScriptableFloat? gameModeSF;

    protected RectTransform? uiegRect;
    protected float timer;
    protected bool isTimerActive;
    protected bool inDisplay;
    protected readonly Queue<Notification> messageQueue = new();

    private Action<int, float>? timerStartedListener;
    private Action<int>? waveCompletedListener;
    private Action? skipListener;
    private int approachingWave;

    public bool InDisplay => inDisplay;

    public bool IsTimerActive => isTimerActive;

    public float Timer => timer;

    public int QueuedCount => messageQueue.Count;

    /// <summary>
    /// Without gameModeSF the mode is worked out from the handler instead.
    /// </summary>
    public int GetCurGameModeIndex() => gameModeSF is null ? HudModes.Of(enemiesHandler) : (int)gameModeSF.GetValue();

    public void ShowNotification(Notification notification)
    {
        if (inDisplay)
        {
            // A copy is queued because the shared approaching instance may be rewritten for a
            // later wave before this banner's turn comes.
            messageQueue.Enqueue(notification.Copy());
            return;
        }

        Clear();
        StartRoutine(Showing(notification));
    }

    public void HideNotification() => uieg?.Hide();

    public void Clear()
    {
        // Both contents go off first, since Showing only switches its own content on and would
        // otherwise leave the previous one visible beside it.
        approaching.Content?.SetActive(false);
        completed.Content?.SetActive(false);
    }

    public void OnWaveTimerStarted(int waveNum, float waveTime)
    {
        // The sound plays even for a wave without a start delay, which gets no banner.
        PlaySfx(waveStartSFX);
        if (waveTime <= 0f)
        {
            return;
        }

        approachingWave = waveNum;
        approaching.HidingTime = waveTime;
        approaching.OnDisplay = StartApproachingCountdown;
        ShowNotification(approaching);
    }

    public void OnWaveCompleted(int waveNum)
    {
        PlaySfx(waveCompleteSFX);
        // The last wave gets the sound only: with 10 waves, wave 9 still shows the banner and wave
        // 10 returns here.
        if (enemiesHandler is null || waveNum >= enemiesHandler.GetWavesCount())
        {
            return;
        }

        ShowNotification(completed);
        // Runs beside the banner on its own real-time delay, so a queued banner does not hold it
        // back.
        StartRoutine(OpeningInterstitial());
        MD.AddMd(GetCurGameModeIndex() == HudModes.Endless ? "nightmarelevel" : "normallevel", LevelName(), waveNum.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The analytics name of the level being played, by its slot among the levels.</summary>
    public static string LevelName() => (ProgressManager.GetLastOpenedLevelIndexInBuild() - ProgressManager.GetFirstLevelIndexInBuild()) switch
    {
        1 => "downtown",
        2 => "forest",
        3 => "spacestation",
        4 => "pyramids",
        _ => "outland",
    };

    protected override void Awake()
    {
        // A handler assigned beforehand is kept; with none found, no event is subscribed and the
        // skip button stays unwired.
        enemiesHandler ??= HudModes.FindHandler(gameMode);
        if (enemiesHandler is not null)
        {
            timerStartedListener = OnWaveTimerStarted;
            waveCompletedListener = OnWaveCompleted;
            enemiesHandler.OnWaveStartedTimer += timerStartedListener;
            enemiesHandler.OnWaveCompleted += waveCompletedListener;
            if (skipBtn is not null)
            {
                skipListener = OnSkip;
                skipBtn.OnClick.AddListener(skipListener);
            }
        }

        uiegRect = uieg?.RectTransform;
    }

    protected override void OnDestroy()
    {
        if (enemiesHandler is not null)
        {
            enemiesHandler.OnWaveStartedTimer -= timerStartedListener;
            enemiesHandler.OnWaveCompleted -= waveCompletedListener;
        }

        if (skipBtn is not null && skipListener is not null)
        {
            skipBtn.OnClick.RemoveListener(skipListener);
        }
    }

    protected override void FixedUpdate()
    {
        if (!isTimerActive)
        {
            return;
        }

        timer -= Time.DeltaTime;
        if (waveTimerTxt is not null)
        {
            waveTimerTxt.text = WholeSeconds(timer);
        }

        // Hiding the view is also the signal that lets Showing leave its wait early.
        if (timer <= 0f)
        {
            isTimerActive = false;
            HideNotification();
        }
    }

    /// <summary>
    /// Holds the texts "0" to "119"; longer countdowns are formatted on each call.
    /// </summary>
    private static readonly string[] secondTexts = BuildSecondTexts(120);

    /// <summary>The countdown as whole seconds (rounded), from a cached table so the countdown does not allocate.</summary>
    public static string WholeSeconds(float seconds)
    {
        // Halves round to the even number, so 2.5 reads 2 and 3.5 reads 4; negative time reads 0.
        var s = (int)MathF.Round(Math.Max(0f, seconds), MidpointRounding.ToEven);
        return s < secondTexts.Length ? secondTexts[s] : s.ToString(CultureInfo.InvariantCulture);
    }

    private static string[] BuildSecondTexts(int count)
    {
        var texts = new string[count];
        for (var i = 0; i < count; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }

    private static void PlaySfx(SFXClip? clip)
    {
        if (clip?.Clip is not null)
        {
            SFXPlayer.Play(clip);
        }
    }

    private void OnSkip()
    {
        enemiesHandler?.SkipCurrentWaveDelay();
        // The next FixedUpdate then sees the countdown as over and hides the banner by the usual
        // path.
        timer = 0f;
    }

    private void StartApproachingCountdown()
    {
        if (waveNumTxt is not null)
        {
            waveNumTxt.text = string.Format(CultureInfo.InvariantCulture, WaveTitleFormat, approachingWave);
        }

        // Read from the handler rather than from the event's waveTime, because the banner may have
        // waited in the queue or for its Delay: a 10 second delay shown 3 seconds late starts at
        // 7.
        timer = enemiesHandler?.GetCurrentWaveDelayTimer() ?? 0f;
        if (waveTimerTxt is not null)
        {
            waveTimerTxt.text = WholeSeconds(timer);
        }

        isTimerActive = true;
    }

    private IEnumerator Showing(Notification n)
    {
        // With a MinShowingTime of 3 and 2 seconds of delay left, the banner is dropped before
        // anything on screen changes.
        if (n.MinShowingTime > 0f && (enemiesHandler?.GetCurrentWaveDelayTimer() ?? 0f) < n.MinShowingTime)
        {
            yield break;
        }

        inDisplay = true;
        // An index outside placements, or an empty slot, leaves the banner where it last stood.
        if (uiegRect is not null && n.PlacementIndex >= 0 && n.PlacementIndex < placements.Length && placements[n.PlacementIndex] is { } anchor)
        {
            uiegRect.Position = anchor.Position;
        }

        n.Content?.SetActive(true);
        if (n.Delay > 0.001f)
        {
            yield return new WaitForSecondsRealtime(n.Delay);
        }

        // The view must be shown before the wait below, which ends as soon as it finds the view
        // not visible.
        uieg?.Show();
        n.OnDisplay?.Invoke();
        if (n.HidingTime > 0.001f)
        {
            // The countdown may hide the banner first (it reached 0, or the delay was skipped);
            // waiting out the full time then would hold every queued banner back.
            var elapsed = 0f;
            while (elapsed < n.HidingTime && (uieg is null || uieg.IsVisible))
            {
                yield return null;
                elapsed += Time.DeltaTime;
            }
        }

        HideNotification();
        // inDisplay stays set through the hiding animation, so a banner arriving meanwhile is
        // queued instead of cutting into it.
        yield return new WaitForSecondsRealtime(uieg?.HidingDuration ?? 0f);
        inDisplay = false;
        if (messageQueue.Count > 0)
        {
            ShowNotification(messageQueue.Dequeue());
        }
    }

    private IEnumerator OpeningInterstitial()
    {
        yield return new WaitForSecondsRealtime(InterstitialDelay);
        AD.OpenPlaque(ADData.game_out);
    }
}
