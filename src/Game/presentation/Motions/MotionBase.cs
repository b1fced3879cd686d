/*
 * Holds the timing and run state of a one-shot motion, leaving the actual change to subclasses. A
 * subclass must set player and isInitialized, call the base Play first to cancel an earlier run,
 * then store its own routine in motionEnumerator. That routine has to clear isPlaying and
 * motionEnumerator when it finishes.
 */
using Engine;

namespace VelkinKit;

/// <summary>A one-shot eased change run by a component; it must be initialised before use.</summary>
[Serializable]
public class MotionBase
{
    public float Delay;
    public float Duration;
    public EasingType MotionType = new();
    public bool MotionTargetIsObjectInitialValue;

    protected bool isInitialized;
    protected bool isPlaying;
    protected Component? player;
    protected Routine? motionEnumerator;

    public MotionBase()
    {
    }

    public MotionBase(float delay, float duration, EasingType motionType, bool motionTargetIsObjectInitialValue)
    {
        Delay = delay;
        Duration = duration;
        MotionType = motionType;
        MotionTargetIsObjectInitialValue = motionTargetIsObjectInitialValue;
    }

    public bool IsInitialized => isInitialized;

    /// <exception cref="InvalidOperationException">The motion was not initialised.</exception>
    public virtual void Play(bool immediate)
    {
        // Throws before isPlaying changes, so a failed call leaves the state untouched.
        StopRunning();
        // An immediate play has no running phase; the subclass applies the end value within the
        // same call.
        isPlaying = !immediate;
    }

    /// <exception cref="InvalidOperationException">The motion was not initialised.</exception>
    public virtual void Stop()
    {
        StopRunning();
        isPlaying = false;
    }

    public bool IsPlaying() => isPlaying;

    private void StopRunning()
    {
        if (!isInitialized)
        {
            throw new InvalidOperationException("Motion was not initialized.");
        }

        player?.StopRoutine(motionEnumerator);
        motionEnumerator = null;
    }
}
