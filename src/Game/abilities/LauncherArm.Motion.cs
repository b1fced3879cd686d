/*
 * Turns the arm's three joints in two modes that must not fight over the wrist. IdleSway sets
 * shoulder, elbow and wrist from smooth noise, skipping any joint whose lock is set. LaunchRoutine
 * locks the wrist, follows the target while aiming and recoiling, then settles and blends back
 * before it unlocks. FireMissile, called partway through, also restarts the weapon's timer, so the
 * cooldown runs while the arm is still recovering.
 */
using System.Collections;
using System.Numerics;
using Engine;
using VelkinKit;

/// <summary>The arm's idle sway and its launch: aim, fire, recoil and settle back into the sway.</summary>
public sealed partial class LauncherArm
{
    public const float AimDuration = 0.25f;
    public const float SettleDuration = 1f;
    public const float BlendDuration = 0.5f;
    public static readonly Vector3 RecoilOffset = new(0f, 0f, 0.1f);

    private static float SwayAngle(FloatRange range, float speed, int seed)
    {
        // The seed moves each joint to another stretch of the noise, so joints with different
        // seeds don't sway in step.
        var x = (Time.GameTime * speed) + seed;
        return range.Evaluate(PerlinNoise.Sample(x, x));
    }

    private Transform? Body => playerMotor is not null ? playerMotor.Transform : playerHealthy?.Transform;

    private void IdleSway()
    {
        var body = Body;
        if (body is null)
        {
            return;
        }

        // The shoulder comes first because the elbow's angle is measured from the shoulder's new
        // direction. The rotations are set in world space, so the order matters.
        if (shoulderJoint is not null && !lockShoulderMovement)
        {
            var angle = SwayAngle(shoulderForwardAngleRange, shoulderMotionNoiseSpeed, shoulderMotionSeed);
            shoulderJoint.Rotation = Facing(Vector3.Transform(body.Forward, QuaternionUtil.AngleAxis(angle, body.Right)));
        }

        if (elbowJoint is not null && !lockElbowMovement && shoulderJoint is not null)
        {
            var angle = SwayAngle(elbowForwardAngleRange, elbowMotionNoiseSpeed, elbowMotionSeed);
            elbowJoint.Rotation = Facing(Vector3.Transform(shoulderJoint.Forward, QuaternionUtil.AngleAxis(angle, shoulderJoint.Right)));
        }

        if (wristJoint is not null && !lockWristMovement)
        {
            wristJoint.Rotation = IdleWristRotation(body);
        }
    }

    private Quaternion IdleWristRotation(Transform body)
    {
        // Swings about the vertical axis from the body's facing, not from the elbow, so the wrist
        // keeps pointing roughly ahead whatever the upper joints do.
        var angle = SwayAngle(wristSideAngleRange, wristMotionNoiseSpeed, wristMotionSeed);
        return Facing(Vector3.Transform(body.Forward, QuaternionUtil.AngleAxis(angle, Vector3.UnitY)));
    }

    private static Quaternion Facing(Vector3 forward) => QuaternionUtil.LookRotation(forward, Vector3.UnitY);

    private Quaternion LookAtTarget(Vector3 aimPoint)
    {
        // Measured from the launcher when there is one, so that the launcher's line meets the
        // target. Without a launcher the wrist must exist, which LaunchRoutine checks beforehand.
        var from = launcherJoint is not null ? launcherJoint.Position : wristJoint!.Position;
        return QuaternionUtil.LookRotation(aimPoint - from, Vector3.UnitY);
    }

    private Vector3 AimPoint(Vector3 last)
    {
        if (target is null || !target.IsAlive)
        {
            // With the target gone or dead the last point is kept, so the arm holds its aim
            // instead of swinging away.
            return last;
        }

        var point = target.GetDamageTarget();
        return point is not null ? point.Position : target.Transform.Position;
    }

    private IEnumerator LaunchRoutine()
    {
        var wrist = wristJoint;
        if (wrist is null)
        {
            // With no wrist to animate the shot is still fired, and the timer restarts with it.
            FireMissile();
            yield break;
        }

        // Aim.
        lockWristMovement = true;
        // A point one unit ahead of the wrist serves as the aim until a living target supplies a
        // better one.
        var aim = AimPoint(wrist.Position + wrist.Forward);
        var from = wrist.Rotation;
        var start = Time.GameTime;
        while (Time.GameTime - start < AimDuration)
        {
            aim = AimPoint(aim);
            // The goal is worked out again each frame, so a moving target is followed. After 0.1
            // of the 0.25 seconds the wrist is 40 percent of the way there.
            wrist.Rotation = Quaternion.Normalize(Quaternion.Lerp(from, LookAtTarget(aim), (Time.GameTime - start) / AimDuration));
            yield return null;
        }

        // Fire.
        aim = AimPoint(aim);
        // The loop ends before its fraction reaches 1, so the wrist is set exactly on the target
        // before the shot.
        wrist.Rotation = LookAtTarget(aim);
        FireMissile();

        // Recoil.
        var launcher = launcherJoint;
        var recoilStart = launcher is not null ? launcher.LocalPosition : Vector3.Zero;
        var recoilEnd = recoilStart - RecoilOffset;
        start = Time.GameTime;
        // A recoil time of zero skips the loop, and with it the division by that time.
        while (Time.GameTime - start < recoilDuration)
        {
            aim = AimPoint(aim);
            wrist.Rotation = LookAtTarget(aim);
            if (launcher is not null)
            {
                var k = recoilCurve.Evaluate((Time.GameTime - start) / recoilDuration);
                launcher.LocalPosition = recoilStart + ((recoilEnd - recoilStart) * k);
            }

            yield return null;
        }

        if (launcher is not null)
        {
            // Restored exactly, because the last frame may leave an offset that would add up over
            // many shots.
            launcher.LocalPosition = recoilStart;
        }

        // Settle to the wrist's rest pose.
        var fromLocal = wrist.LocalRotation;
        start = Time.GameTime;
        while (Time.GameTime - start < SettleDuration)
        {
            // The elapsed seconds are passed as the progress from 0 to 1, which holds because
            // SettleDuration is 1. Another duration would need a division here.
            var t = MotionEquations.EaseInOut(Time.GameTime - start, 2);
            wrist.LocalRotation = QuaternionUtil.Slerp(fromLocal, Quaternion.Identity, t);
            yield return null;
        }

        // Blend back into the idle sway.
        from = wrist.Rotation;
        start = Time.GameTime;
        while (Time.GameTime - start < BlendDuration)
        {
            var body = Body;
            // The idle pose keeps moving and is read anew each frame, so the blend ends close to
            // where IdleSway will put the wrist.
            var idle = body is not null ? IdleWristRotation(body) : from;
            wrist.Rotation = QuaternionUtil.Slerp(from, idle, (Time.GameTime - start) / BlendDuration);
            yield return null;
        }

        // Unlocked only after the blend, since IdleSway would otherwise overwrite the wrist during
        // the launch.
        lockWristMovement = false;
    }

    private void FireMissile()
    {
        if (missile is not null && target is not null)
        {
            missile.Launch(0, target);
        }

        if (shootSFX?.GetClip() is not null)
        {
            SFXPlayer.Play(shootSFX);
        }

        if (showDebugs)
        {
            Log.Info("Missile is Launched!");
        }

        // Reached even when there was no missile or target, so the weapon's cycle goes on.
        RestartTimer();
    }
}
