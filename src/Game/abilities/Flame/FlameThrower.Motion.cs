/*
 * Holds the timed movements of the robot as routines, each ending in a follow-up that leads to the
 * next stage. Show and Hide share one handle, showingEnum, and the sweep has its own,
 * rotatingIEnum; starting a rise or a shrink stops whatever was running on both. The flags
 * activated and isVisible are set here and decide what the per-frame code in the rest of the class
 * does. Putting out the flames is not done here, so callers stop the fire before they hide the
 * robot.
 */
using System.Collections;
using System.Numerics;
using Engine;
using VelkinKit;

/// <summary>The robot's rise, shrink and the side-to-side sweep of its fire.</summary>
public sealed partial class FlameThrower
{
    private void Show(Action followUp)
    {
        StopSweep();
        StopRoutine(showingEnum);
        // Set before the rise so that the base follows the player from the start, while isVisible
        // waits for the end of the rise and so holds back damage.
        activated = true;
        if (baseTransform is not null && playerMotor is not null)
        {
            baseTransform.Rotation = playerMotor.Transform.Rotation;
        }

        var model = GraphicTransform;
        if (model is not null)
        {
            model.LocalRotation = Quaternion.Identity;
            model.GameObject.SetActive(true);
        }

        var top = new Vector3(0f, baseY, 0f);
        showingEnum = CompactRoutines.StartCompactRoutine(
            this,
            0f,
            ShowDuration,
            t =>
            {
                // The elastic easing can pass 1 before it settles. Position uses it as it is, so
                // at 1.1 a height of 0.6 becomes 0.66, while the scale is clamped and never
                // exceeds its normal size.
                var e = MotionEquations.EaseOutElastic(t, 0.7f);
                model?.LocalPosition = top * e;
                model?.LocalScale = defaultBaseScale * MathUtil.Clamp01(e);
            },
            null,
            () =>
            {
                model?.LocalPosition = top;
                model?.LocalScale = defaultBaseScale;
                isVisible = true;
                // The handle is cleared before the follow-up, so a new rise or shrink started from
                // there would keep its own handle.
                showingEnum = null;
                followUp();
            });
    }

    private void Hide(float delay, Action? followUp)
    {
        // Without this the repeated search could light the fire again while the robot is going
        // away.
        CancelInvoke(SearchMethod);
        StopSweep();
        StopRoutine(showingEnum);
        var model = GraphicTransform;
        // Filled in by the callback below. Until then it is zero, and a step taken before it would
        // drop the model to its lowest point at once.
        var from = Vector3.Zero;
        showingEnum = CompactRoutines.StartCompactRoutine(
            this,
            delay,
            HideDuration,
            t =>
            {
                var e = MathUtil.Clamp01(MotionEquations.EaseInOut(t, 2));
                model?.LocalPosition = Vector3.Lerp(from, Vector3.Zero, e);
                model?.LocalScale = Vector3.Lerp(defaultBaseScale, Vector3.Zero, e);
            },
            () => from = model?.LocalPosition ?? Vector3.Zero,
            () =>
            {
                model?.LocalPosition = Vector3.Zero;
                model?.LocalScale = Vector3.Zero;
                // Both flags stay true through the delay and the shrinking, so the robot keeps
                // following the player until it is gone.
                isVisible = false;
                activated = false;
                model?.GameObject.SetActive(false);
                showingEnum = null;
                followUp?.Invoke();
            });
    }

    private void StopSweep()
    {
        StopRoutine(rotatingIEnum);
        rotatingIEnum = null;
    }

    private IEnumerator Sweep(Action followUp)
    {
        var start = Time.GameTime;
        var sign = 1f;
        // The time is checked only between swings, so a swing once begun is finished. With 6
        // seconds of fire and swings of 4 seconds there are two swings, lasting 8 seconds.
        while (Time.GameTime - start < fireDuration)
        {
            var model = GraphicTransform;
            var from = model is null ? Quaternion.Identity : QuaternionUtil.Euler(model.LocalEulerAngles);
            // The first swing goes from the current angle to one side, and later ones cross from
            // side to side. Quaternion.Lerp takes the shorter way round, so at 45 degrees it
            // passes the front; angles above 90 would send it round the back.
            var to = QuaternionUtil.Euler(0f, rotateAngle * sign, 0f);
            var sweepStart = Time.GameTime;
            while (true)
            {
                var t = fullOscillationDuration <= 0f ? 1f : MathUtil.Clamp01((Time.GameTime - sweepStart) / fullOscillationDuration);
                model?.LocalRotation = Quaternion.Lerp(from, to, rotatingEasingType.Evaluate(t));
                if (t >= 1f)
                {
                    break;
                }

                yield return null;
            }

            // A zero-length sweep still takes a frame, or the time would never run out.
            if (fullOscillationDuration <= 0f)
            {
                yield return null;
            }

            sign = -sign;
        }

        // Cleared first because the follow-up leads to Hide, whose StopSweep would otherwise stop
        // the very routine that is running.
        rotatingIEnum = null;
        followUp();
    }
}
