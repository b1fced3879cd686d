/*
 * Scales a transform from whatever size it has to TargetScale. Initialize supplies the transform
 * and the component that runs the routine; Play then either sets the target at once or starts
 * Scaling, which waits out the delay and eases frame by frame.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace VelkinKit;

/// <summary>
/// A one-shot eased change of a transform's local scale toward a target; overshooting easings
/// overshoot. Runs on game time on the component that initialised it.
/// </summary>
[Serializable]
public class ScaleMotion : MotionBase
{
    public Vector3 TargetScale = Vector3.One;

    protected Transform? transform;

    public ScaleMotion()
    {
    }

    public ScaleMotion(float delay, float duration, EasingType motionType, bool motionTargetIsObjectInitialValue, Vector3 targetScale)
        : base(delay, duration, motionType, motionTargetIsObjectInitialValue)
    {
        TargetScale = targetScale;
    }

    public void Initialize(Component motionPlayer, Transform motionTransform)
    {
        player = motionPlayer;
        transform = motionTransform;
        // Captures the scale as it is now, replacing any configured target, so call this while the
        // object has its normal size.
        if (MotionTargetIsObjectInitialValue)
        {
            TargetScale = motionTransform.LocalScale;
        }

        isInitialized = true;
    }

    public override void Play(bool immediate)
    {
        // Cancels the previous run and throws when uninitialised, which is why player and
        // transform can be used below without null checks.
        base.Play(immediate);
        if (immediate)
        {
            transform!.LocalScale = TargetScale;
            return;
        }

        if (!player!.GameObject.ActiveInHierarchy)
        {
            // Nothing can run on an inactive object: land at once rather than never.
            transform!.LocalScale = TargetScale;
            isPlaying = false;
            return;
        }

        motionEnumerator = player.StartRoutine(Scaling());
    }

    private IEnumerator Scaling()
    {
        if (Delay > 0f)
        {
            yield return Yielders.GetWaitForSeconds(Delay);
        }

        var start = Time.GameTime;
        var end = start + Duration;
        // Read after the delay, so a motion that interrupts another continues from the current
        // scale without a jump.
        var from = transform!.LocalScale;
        while (true)
        {
            var now = Time.GameTime;
            // Checked before the division, so a zero Duration lands here on the first pass.
            // Assigning the target also ends exactly on it, whatever the curve returns.
            if (now >= end)
            {
                transform.LocalScale = TargetScale;
                isPlaying = false;
                motionEnumerator = null;
                yield break;
            }

            var e = MotionEquations.GetEaseFloat((now - start) / Duration, MotionType);
            // Shrinking from 1 to 0 with ease-in power 2, half the duration gives e = 0.25 and a
            // scale of 0.75.
            transform.LocalScale = from + (TargetScale - from) * e;
            yield return null;
        }
    }
}
