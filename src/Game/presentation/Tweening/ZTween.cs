using System.Collections;
using Engine;

namespace VelkinKit.ZTweeners;

/// <summary>
/// A reusable animation of one value from a start to a target over a duration, eased, optionally
/// after a delay and on real time. It runs as a timed routine on its player (a host component);
/// starting it again restarts it, and one tween object never runs twice at once.
/// </summary>
[Serializable]
public abstract class ZTween
{
    public float duration;
    public float delay;
    public bool useUnscaledTime;

    [SerializeField]
    private Component? player;

    private Component? previousPlayer;

    public EasingType easingType = new(MotionType.Linear, new EasingEquationsParameters());

    private Action? onActualStart;
    private Action? onUpdated;
    private Action? onCompleted;
    private Action? onStopped;

    private bool isPlaying;
    private Routine? routine;

    // Bumped by every start and stop: a run that sees another number has been replaced and ends quietly.
    private int runSerial;

    /// <summary>The component that hosts the routine; none means the global host.</summary>
    public Component? Player
    {
        get => player;
        set => player = value;
    }

    /// <summary>The host of the last start, on which a stop ends the routine.</summary>
    public Component? PreviousPlayer => previousPlayer;

    /// <summary>True from the start (delay included) until completion or stop; false once the host was deactivated or destroyed.</summary>
    public bool IsPlaying => isPlaying && (routine is null || routine.IsRunning);

    /// <summary>Kept for listeners that bind it; nothing raises it.</summary>
    public event Action OnActualStart
    {
        add => onActualStart += value;
        remove => onActualStart -= value;
    }

    /// <summary>After every step that moved the value, the last one included.</summary>
    public event Action OnUpdated
    {
        add => onUpdated += value;
        remove => onUpdated -= value;
    }

    /// <summary>Once the value has reached the target.</summary>
    public event Action OnCompleted
    {
        add => onCompleted += value;
        remove => onCompleted -= value;
    }

    /// <summary>Whenever <see cref="Stop"/> is called (also on the stop before a restart).</summary>
    public event Action OnTerminated
    {
        add => onStopped += value;
        remove => onStopped -= value;
    }

    /// <summary>Applies the eased progress t to the value.</summary>
    public virtual void Scrub(float t)
    {
    }

    /// <summary>Starts the run on the player; nothing happens when the player is missing or inactive.</summary>
    public void Play()
    {
        var host = player;
        if (!host.Alive() || !host!.GameObject.ActiveInHierarchy)
        {
            return;
        }

        previousPlayer = host;
        routine?.Stop();
        routine = null;
        var run = ++runSerial;
        var started = host.StartRoutine(Tweening());

        // A listener of the first step may already have restarted or stopped this tween.
        if (run == runSerial && started.IsRunning)
        {
            routine = started;
        }
    }

    /// <summary>Ends the current run where it is (no completion) and raises the stopped event.</summary>
    public void Stop()
    {
        runSerial++;
        if (previousPlayer is not null && routine is not null)
        {
            routine.Stop();
            routine = null;
        }

        isPlaying = false;
        onStopped?.Invoke();
    }

    /// <summary>Removes every listener of the four events above.</summary>
    public void ResetEvents()
    {
        onActualStart = null;
        onUpdated = null;
        onCompleted = null;
        onStopped = null;
    }

    /// <summary>
    /// The run: the delay, then one step per frame from progress 0 until the duration is over, then
    /// a last step at exactly 1. Both clocks are noted at each start, so switching
    /// <see cref="useUnscaledTime"/> right after a builder call still measures the whole run on the
    /// chosen clock. With no delay and no duration the whole run happens inside the start call.
    /// </summary>
    protected virtual IEnumerator Tweening()
    {
        var run = runSerial;
        isPlaying = true;
        if (delay > 0.001f)
        {
            var clock = Clock.Now();
            while (clock.Elapsed(useUnscaledTime) < delay)
            {
                yield return null;
                if (run != runSerial)
                {
                    yield break;
                }
            }
        }

        var length = duration;
        if (length > 0.001f)
        {
            var clock = Clock.Now();
            for (var elapsed = 0f; elapsed < length; elapsed = clock.Elapsed(useUnscaledTime))
            {
                Scrub(MotionEquations.GetEaseFloat(elapsed / length, easingType));
                onUpdated?.Invoke();
                yield return null;
                if (run != runSerial)
                {
                    yield break;
                }
            }
        }

        Scrub(1f);
        onUpdated?.Invoke();
        if (run != runSerial)
        {
            yield break;
        }

        // Cleared before the listeners run, so a listener may start the tween again.
        isPlaying = false;
        routine = null;
        onCompleted?.Invoke();
    }

    private readonly struct Clock(float game, float unscaled)
    {
        public static Clock Now() => new(Time.GameTime, Time.UnscaledTime);

        public float Elapsed(bool useUnscaled) => useUnscaled ? Time.UnscaledTime - unscaled : Time.GameTime - game;
    }
}
