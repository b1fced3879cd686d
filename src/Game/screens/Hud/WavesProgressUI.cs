/*
 * Shows the EnemiesHandler's wave state as a title, a count and a bar. During a start delay
 * FixedUpdate drains the bar from countDowntimer; afterwards OnWaveProgress feeds it the wave's
 * progress. Both go through SetProgress, which either snaps the slider or starts a short slide
 * that Update carries on through Slide. Events are subscribed in OnEnable and dropped in
 * OnDisable, and Awake must have found the handler by then.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using VelkinKit;

/// <summary>
/// The wave bar at the top of the level: the wave title, the wave number over the wave count
/// (scripted levels) or the endless icon, and a bar that drains during a wave's start delay and
/// then fills with the wave's kills.
/// </summary>
public class WavesProgressUI : Component
{
    public const string WaveTitleFormat = "第 {0} 波";
    public const string ApproachingText = "到来中...";
    /// <summary>
    /// Wave 3 of 10 gives "3" followed by a smaller "/10".
    /// </summary>
    public const string ProgressFormat = "{0}<size=70%>/{1}</size>";
    public const float AnimationDuration = 0.1f;

    public ScriptableFloat? gameMode;
    public Image? progressIcon;
    public TextLabel? progressTxt;
    public TextLabel? waveNumTxt;
    public Slider? progressSlider;
    public EnemiesHandler? enemiesHandler;

    // The bar slides to each new value over a tenth of a second. Kills move it many times a
    // second, so the slide is stepped here each frame instead of by a routine per kill.
    private bool sliding;
    private float slideFrom;
    private float slideTo;
    private float slideElapsed;
    /// <summary>
    /// Frame in which the slide began, so Update does not add that frame's time a second time.
    /// </summary>
    private int slideFrame;
    protected float countDowntimer;
    /// <summary>
    /// Full length of the delay, the divisor for the bar: 2 seconds left of 5 gives 0.4.
    /// </summary>
    protected float timerMax;
    protected bool countDownTimerActive;

    private Action<int, float>? timerStartedListener;
    private Action<int>? timerCompletedListener;
    private Action<int>? waveStartedListener;
    private Action<int>? waveCompletedListener;
    private Action<float>? progressListener;
    /// <summary>
    /// The handler actually subscribed to, so OnDisable unsubscribes from that one even if
    /// enemiesHandler has been reassigned since.
    /// </summary>
    private EnemiesHandler? listened;

    public bool IsCountingDown => countDownTimerActive;

    /// <summary>
    /// The value on the slider now, which during a slide lies between the old and the new progress.
    /// </summary>
    public float Progress => progressSlider?.Value ?? 0f;

    public void SetProgress(float val, bool snapToVal)
    {
        val = Math.Clamp(val, 0f, 1f);
        // A new value ends the slide in progress, and the next one starts from wherever the bar
        // stands, so quick kills cause no jump back.
        sliding = false;
        if (progressSlider is null)
        {
            return;
        }

        // An inactive bar gets no Update to carry a slide, so it takes the value at once.
        if (snapToVal || !GameObject.ActiveInHierarchy)
        {
            progressSlider.Value = val;
            return;
        }

        slideFrom = progressSlider.Value;
        slideTo = val;
        // The first step is taken in this same frame: at 0.025 seconds a frame the bar moves a
        // quarter of the way immediately.
        slideElapsed = Time.DeltaTime;
        slideFrame = Time.FrameCount;
        sliding = true;
        Slide();
    }

    public void SetWaveNumTxt(string txt)
    {
        if (waveNumTxt is not null)
        {
            waveNumTxt.text = txt;
        }
    }

    public void SetProgressTxt(string txt)
    {
        if (progressTxt is not null)
        {
            progressTxt.text = txt;
        }
    }

    public void OnWaveTimerStarted(int waveNum, float t)
    {
        // Awake switches this label off in endless mode, where the count is therefore never
        // written.
        if (progressTxt is not null && progressTxt.GameObject.ActiveSelf)
        {
            var count = enemiesHandler?.GetWavesCount() ?? 0;
            SetProgressTxt(string.Format(CultureInfo.InvariantCulture, ProgressFormat, waveNum, count));
        }

        SetWaveNumTxt(ApproachingText);
        // Without a delay only the texts change, and the bar keeps its value until the next wave
        // event.
        if (t > 0f)
        {
            timerMax = t;
            countDowntimer = t;
            countDownTimerActive = true;
            SetProgress(1f, true);
        }
    }

    public void OnWaveTimerCompleted(int waveNum)
    {
        // Cleared so that FixedUpdate stops writing the countdown over the wave's progress set by
        // ShowWave.
        countDownTimerActive = false;
        ShowWave(waveNum);
    }

    public void OnWaveStart(int waveNum) => ShowWave(waveNum);

    public void OnWaveCompleted(int waveNum) => ShowWave(waveNum);

    public void OnWaveProgress(float val) => SetProgress(val, false);

    protected override void Awake()
    {
        enemiesHandler ??= HudModes.FindHandler(gameMode);
        // The mode picks one of the two: the icon for endless, the count otherwise.
        var endless = (gameMode is null ? HudModes.Of(enemiesHandler) : HudModes.Index(gameMode)) == HudModes.Endless;
        progressIcon?.GameObject.SetActive(endless);
        progressTxt?.GameObject.SetActive(!endless);
    }

    protected override void OnEnable()
    {
        if (enemiesHandler is null)
        {
            return;
        }

        timerStartedListener ??= OnWaveTimerStarted;
        timerCompletedListener ??= OnWaveTimerCompleted;
        waveStartedListener ??= OnWaveStart;
        waveCompletedListener ??= OnWaveCompleted;
        progressListener ??= OnWaveProgress;
        listened = enemiesHandler;
        listened.OnWaveStartedTimer += timerStartedListener;
        listened.OnWaveCompletedTimer += timerCompletedListener;
        listened.OnWaveStarted += waveStartedListener;
        listened.OnWaveCompleted += waveCompletedListener;
        listened.OnWaveProgress += progressListener;
    }

    protected override void OnDisable()
    {
        // A slide in progress, like a routine, ends where it is when the bar is switched off.
        sliding = false;
        if (listened is null)
        {
            return;
        }

        listened.OnWaveStartedTimer -= timerStartedListener;
        listened.OnWaveCompletedTimer -= timerCompletedListener;
        listened.OnWaveStarted -= waveStartedListener;
        listened.OnWaveCompleted -= waveCompletedListener;
        listened.OnWaveProgress -= progressListener;
        listened = null;
    }

    protected override void Start() => StartRoutine(SettingFirstProgress());

    protected override void FixedUpdate()
    {
        if (!countDownTimerActive)
        {
            return;
        }

        countDowntimer -= Time.FixedDeltaTime;
        // The last step can fall slightly below zero; SetProgress clamps it to an empty bar.
        SetProgress(timerMax <= 0f ? 0f : countDowntimer / timerMax, true);
        if (countDowntimer <= 0f)
        {
            countDownTimerActive = false;
        }
    }

    private void ShowWave(int waveNum)
    {
        SetWaveNumTxt(string.Format(CultureInfo.InvariantCulture, WaveTitleFormat, waveNum));
        // Progress is read back from the handler and snapped, so the bar does not slide from the
        // delay's value to the wave's.
        SetProgress(enemiesHandler?.GetCurrentWaveProgress() ?? 0f, true);
    }

    private IEnumerator SettingFirstProgress()
    {
        yield return new WaitForEndOfFrame();
        // By the end of the first frame a start delay may already be running, and its draining bar
        // must not be replaced by wave progress.
        if (enemiesHandler is not null && !countDownTimerActive)
        {
            SetProgress(enemiesHandler.GetCurrentWaveProgress(), true);
        }
    }

    protected override void Update()
    {
        if (sliding && Time.FrameCount != slideFrame)
        {
            slideElapsed += Time.DeltaTime;
            Slide();
        }
    }

    private void Slide()
    {
        if (progressSlider is null)
        {
            sliding = false;
            return;
        }

        // The share is capped at 1, so a long frame lands exactly on slideTo. Going from 0.2 to
        // 0.4, the bar stands at 0.3 after 0.05 seconds.
        progressSlider.Value = float.Lerp(slideFrom, slideTo, Math.Min(1f, slideElapsed / AnimationDuration));
        sliding = slideElapsed < AnimationDuration;
    }
}
