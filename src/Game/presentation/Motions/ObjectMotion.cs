using System.Collections;
using Engine;

namespace VelkinKit;

/// <summary>
/// An eased cycle repeated forever (loop or ping-pong) or played once; subclasses decide what
/// the eased progress moves. Runs on game time unless told otherwise; deactivating the object
/// ends the cycle and enabling it again starts over.
/// </summary>
public class ObjectMotion : Component, IAdRewardMotion
{
    public bool playOnEnable = true;
    public bool useUnscaledTime;
    public MotionWrapMode wrapMode = MotionWrapMode.PingPong;
    public EasingType easingType = new(MotionType.EaseInOut, new EasingEquationsParameters());
    public float cycleDuration = 0.5f;
    public FloatRange firstCycleDelay = new();
    public FloatRange newCyclesDelay = new();

    protected Routine? motionEnum;
    protected bool isPlaying;

    public void Play()
    {
        isPlaying = true;
        if (!GameObject.ActiveInHierarchy)
        {
            // The enable hook starts it when the object comes back.
            return;
        }

        StopRoutine(motionEnum);
        motionEnum = StartRoutine(Cycle(firstCycleDelay.GetRandomValue(), false));
    }

    public void Stop()
    {
        isPlaying = false;
        StopRoutine(motionEnum);
        motionEnum = null;
    }

    public bool IsPlaying() => isPlaying;

    public void SetPlayOnEnable(bool active) => playOnEnable = active;

    /// <summary>Applies an eased progress (1 or slightly above at the end of a cycle).</summary>
    public virtual void ApplyMotion(float t, bool inverted)
    {
    }

    public virtual void GoToNormalState()
    {
    }

    protected override void OnEnable()
    {
        if (playOnEnable)
        {
            Play();
        }
    }

    private float Now => useUnscaledTime ? Time.UnscaledTime : Time.GameTime;

    private IEnumerator Cycle(float delay, bool inverted)
    {
        while (true)
        {
            // Even a zero delay waits one frame.
            var until = Now + delay;
            do
            {
                yield return null;
            }
            while (Now < until);

            var start = Now;
            var end = start + cycleDuration;
            var time = start;
            while (time < end)
            {
                time = Now;
                var progress = cycleDuration > 0f ? (time - start) / cycleDuration : 1f;
                ApplyMotion(MotionEquations.GetEaseFloat(progress, easingType), inverted);
                yield return null;
            }

            switch (wrapMode)
            {
                case MotionWrapMode.PingPong:
                    inverted = !inverted;
                    break;
                case MotionWrapMode.Loop:
                    inverted = false;
                    break;
                default:
                    motionEnum = null;
                    yield break;
            }

            delay = newCyclesDelay.GetRandomValue();
        }
    }
}
