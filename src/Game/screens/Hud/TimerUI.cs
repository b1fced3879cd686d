/*
 * Runs one clock at a time, started either by Initialize with a caller's time and callback or by
 * the WavesHandler's delay event. Both set targetTime and the direction, then SetActive(true)
 * resets the timer, FixedUpdate moves it and UpdateVisuals draws it. Reaching the target raises
 * OnTimerComplete and stops the clock; a wave delay that ends early stops it without that event.
 */
using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>
/// A small clock panel counting down (or up) to a target time with a draining ring; by
/// default it follows the scripted waves' start delays.
/// </summary>
public class TimerUI : Component
{
    public bool countDown = true;
    public UIView? uieg;
    public Image? slider;
    public TextLabel? counterTxt;

    protected WavesHandler? wavesHandler;
    protected float timer;
    protected float targetTime;
    protected bool isActive;
    /// <summary>
    /// Direction of the current run, copied from countDown when a run is set up, so changing
    /// countDown midway does not turn a running clock around.
    /// </summary>
    protected bool isCountDown;
    protected Action? onCompleteAction;

    private Action<int, float>? waveTimerListener;
    private Action<int>? waveDelayOverListener;
    /// <summary>
    /// Tells a wave delay's clock from one set by Initialize, so that the end of a delay does not
    /// stop a caller's clock.
    /// </summary>
    private bool followingWaveDelay;
    /// <summary>
    /// Second now on the label; -1 matches no real value and so forces the next update to write the
    /// text.
    /// </summary>
    private int shownSeconds = -1;

    public event Action? OnTimerStart;

    public event Action? OnTimerComplete;

    public bool IsActive => isActive;

    public float CurrentTime => timer;

    public float TargetTime => targetTime;

    public void Initialize(float time, bool activateImmediate, Action? onComplete)
    {
        // A time of zero or less is ignored whole: a running clock goes on and onComplete is
        // neither kept nor called.
        if (time <= 0f)
        {
            return;
        }

        followingWaveDelay = false;
        targetTime = time;
        isCountDown = countDown;
        if (activateImmediate)
        {
            SetActive(true);
        }

        if (onComplete is not null)
        {
            // The earlier callback comes off first, so only the latest one runs at completion.
            if (onCompleteAction is not null)
            {
                OnTimerComplete -= onCompleteAction;
            }

            onCompleteAction = onComplete;
            OnTimerComplete += onCompleteAction;
        }
    }

    public void SetActive(bool state)
    {
        isActive = state;
        if (state)
        {
            uieg?.Show();
            // Timer and visuals are reset before OnTimerStart, so its listeners already read the
            // new run's values.
            timer = isCountDown ? targetTime : 0f;
            shownSeconds = -1;
            UpdateVisuals();
            OnTimerStart?.Invoke();
            return;
        }

        uieg?.Hide();
        if (onCompleteAction is not null)
        {
            OnTimerComplete -= onCompleteAction;
            onCompleteAction = null;
        }
    }

    public void UpdateVisuals()
    {
        if (slider is not null)
        {
            // With a target of 10 and a timer of 2.5 the ring is a quarter full; counting up, it
            // fills instead of draining.
            slider.fillAmount = targetTime <= 0f ? 0f : Math.Clamp(timer / targetTime, 0f, 1f);
        }

        if (counterTxt is null)
        {
            return;
        }

        // Whole seconds shown (a countdown rounds up so it reads 0:00 only at the end), rebuilt
        // only when the second changes.
        var total = Math.Max(0, isCountDown ? (int)MathF.Ceiling(timer) : (int)timer);
        // At 2.5 seconds a countdown shows 0:03 and a count up 0:02.
        if (total == shownSeconds)
        {
            return;
        }

        shownSeconds = total;
        counterTxt.text = Clock(total);
    }

    /// <summary>Whole minutes without a leading zero, a colon and two-digit seconds: 1:05.</summary>
    public static string Clock(int totalSeconds)
    {
        totalSeconds = Math.Max(0, totalSeconds);
        var minutes = totalSeconds / 60;
        var seconds = totalSeconds % 60;
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
    }

    protected override void Awake()
    {
        wavesHandler = FindObjectOfType<WavesHandler>();
        if (wavesHandler is not null)
        {
            waveTimerListener = OnWaveTimerStarted;
            waveDelayOverListener = OnWaveDelayOver;
            wavesHandler.OnWaveStartedTimer += waveTimerListener;
            wavesHandler.OnWaveCompletedTimer += waveDelayOverListener;
        }
    }

    protected override void OnDestroy()
    {
        if (wavesHandler is not null)
        {
            wavesHandler.OnWaveStartedTimer -= waveTimerListener;
            wavesHandler.OnWaveCompletedTimer -= waveDelayOverListener;
        }
    }

    protected override void FixedUpdate()
    {
        if (!isActive)
        {
            return;
        }

        timer += isCountDown ? -Time.DeltaTime : Time.DeltaTime;
        UpdateVisuals();
        if (isCountDown ? timer <= 0f : timer >= targetTime)
        {
            // Raised before the stop, because SetActive(false) unsubscribes the one-time callback.
            OnTimerComplete?.Invoke();
            SetActive(false);
        }
    }

    private void OnWaveTimerStarted(int waveNum, float time)
    {
        if (time <= 0f)
        {
            return;
        }

        targetTime = time;
        isCountDown = countDown;
        followingWaveDelay = true;
        SetActive(true);
    }

    /// <summary>A skipped delay starts the wave early; a clock still running down to it would show a wrong time.</summary>
    private void OnWaveDelayOver(int waveNum)
    {
        if (followingWaveDelay && isActive)
        {
            SetActive(false);
        }

        followingWaveDelay = false;
    }
}
