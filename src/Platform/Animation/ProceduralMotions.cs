using System.Numerics;
using static Engine.Animation.RigPart;

namespace Engine.Animation;

// The stock movements of a primitive character about 1.8 m tall. Angles are sized to read at the
// game's camera distance rather than to look anatomical. Cyclic motions use whole cycles of the
// state's normalised time, so a looping state joins up at its ends.

/// <summary>Standing still: the chest rises and falls, the arms sway a little, the head drifts.</summary>
public sealed class IdleMotion : Motion
{
    public float Amount { get; set; } = 1f;

    public override void Evaluate(Pose target, float time, float normalizedTime, AnimatorParameters parameters)
    {
        var s = MathF.Sin(TwoPi * normalizedTime);
        var c = MathF.Cos(TwoPi * normalizedTime);
        var a = Amount;
        target.Translate(Body, new Vector3(0f, 0.015f * s * a, 0f));
        target.Rotate(Body, LeanForward(1.5f * s * a));
        target.Rotate(Head, LeanForward(-2f * s * a) * Turn(4f * c * a));
        target.Rotate(ArmL, LimbRight(-(4f + 2f * s) * a));
        target.Rotate(ArmR, LimbRight((4f + 2f * s) * a));
    }
}

/// <summary>
/// Walking and running blended by a float: legs swing about the hips, arms swing against them,
/// the body bobs and leans into the run, and the cycle quickens as the blend rises. The blend
/// is read from <see cref="BlendParameter"/> (0 standing, <see cref="WalkAt"/> a full walk,
/// <see cref="RunAt"/> a full run), or from the length of a 2D velocity in
/// <see cref="DirectionXParameter"/> / <see cref="DirectionZParameter"/> when those are set
/// (moving backwards swings the other way round, moving sideways leans into the turn).
/// </summary>
public sealed class LocomotionMotion : Motion
{
    private MotionParameter blend = new("Speed");
    private MotionParameter directionX;
    private MotionParameter directionZ;

    public string? BlendParameter
    {
        get => blend.Name;
        set => blend = new MotionParameter(value);
    }

    public string? DirectionXParameter
    {
        get => directionX.Name;
        set => directionX = new MotionParameter(value);
    }

    public string? DirectionZParameter
    {
        get => directionZ.Name;
        set => directionZ = new MotionParameter(value);
    }

    /// <summary>The blend used when the controller has no blend parameter (a brisk walk).</summary>
    public float DefaultBlend { get; set; } = 0.6f;

    public float WalkAt { get; set; } = 0.35f;

    public float RunAt { get; set; } = 1f;

    /// <summary>How much faster a full run cycles than a walk.</summary>
    public float RunCadence { get; set; } = 1.5f;

    public float Amount { get; set; } = 1f;

    public override void Evaluate(Pose target, float time, float normalizedTime, AnimatorParameters parameters)
    {
        Read(parameters, out var speed, out var side, out var direction);
        var walk = MathUtil.Clamp01(speed / MathF.Max(1e-3f, WalkAt)) * Amount;
        var run = MathUtil.InverseLerp(WalkAt, RunAt, speed);
        var s = MathF.Sin(TwoPi * normalizedTime);

        var legSwing = MathUtil.Lerp(26f, 42f, run) * walk;
        var armSwing = MathUtil.Lerp(18f, 45f, run) * walk;
        target.Rotate(LegL, LimbForward(legSwing * s * direction));
        target.Rotate(LegR, LimbForward(-legSwing * s * direction));
        target.Rotate(ArmL, LimbRight(-5f * walk) * LimbForward((-armSwing * s * direction) + (14f * run * walk)));
        target.Rotate(ArmR, LimbRight(5f * walk) * LimbForward((armSwing * s * direction) + (14f * run * walk)));

        // Rigid legs lift the feet as they spread; lower the hips to keep the feet on the ground,
        // and let a run leave the ground briefly between strides.
        var drop = target.LegLength * (1f - MathF.Cos(legSwing * MathF.Abs(s) * MathUtil.Deg2Rad));
        var lift = 0.05f * run * walk * (1f - MathF.Abs(s));
        target.TranslateRoot(new Vector3(0f, lift - (0.9f * drop), 0f));

        var lean = MathUtil.Lerp(4f, 14f, run) * walk;
        target.Rotate(Body, Turn(-7f * s * walk * direction) * LeanRight(side * 10f * walk) * LeanForward(lean * direction));
        target.Rotate(Head, Turn(7f * s * walk * direction) * LeanForward(-0.5f * lean * direction));
    }

    public override float RateScale(AnimatorParameters parameters)
    {
        Read(parameters, out var speed, out _, out _);
        return MathUtil.Lerp(1f, RunCadence, MathUtil.InverseLerp(WalkAt, RunAt, speed));
    }

    private void Read(AnimatorParameters parameters, out float speed, out float side, out float direction)
    {
        side = 0f;
        direction = 1f;
        if (directionX.IsSet || directionZ.IsSet)
        {
            var x = directionX.Read(parameters, 0f);
            var z = directionZ.Read(parameters, 0f);
            speed = MathF.Sqrt((x * x) + (z * z));
            if (speed > 1e-4f)
            {
                side = x / speed;
                if (z < 0f && -z > MathF.Abs(x))
                {
                    direction = -1f;
                }
            }

            return;
        }

        speed = blend.Read(parameters, DefaultBlend);
    }
}

/// <summary>
/// A melee blow: the arm winds up over the head, strikes down and forward at
/// <see cref="HitTime"/> (the moment the blow lands), then recovers; the body twists and lunges
/// with it and the feet take a stance. The weapon follows the right arm.
/// </summary>
public sealed class AttackSwingMotion : Motion
{
    /// <summary>Normalised time at which the strike lands.</summary>
    public float HitTime { get; set; } = 0.5f;

    /// <summary>Both arms swing together (a big weapon or a two-fisted smash).</summary>
    public bool TwoHanded { get; set; }

    /// <summary>How far the body lunges forward at the strike, metres.</summary>
    public float Lunge { get; set; } = 0.15f;

    public float Amount { get; set; } = 1f;

    public override void Evaluate(Pose target, float time, float normalizedTime, AnimatorParameters parameters)
    {
        var n = normalizedTime;
        var hit = MathUtil.Clamp(HitTime, 0.05f, 0.95f);
        var windupEnd = hit * 0.6f;
        float arm, twist, lean, lunge;
        if (n < windupEnd)
        {
            var e = Ease(n / windupEnd);
            arm = 150f * e;
            twist = -25f * e;
            lean = -6f * e;
            lunge = -0.03f * e;
        }
        else if (n < hit)
        {
            var e = Phase(n, windupEnd, hit);
            e *= e;
            arm = MathUtil.LerpUnclamped(150f, 50f, e);
            twist = MathUtil.LerpUnclamped(-25f, 20f, e);
            lean = MathUtil.LerpUnclamped(-6f, 12f, e);
            lunge = MathUtil.LerpUnclamped(-0.03f, Lunge, e);
        }
        else
        {
            var e = 1f - Ease(Phase(n, hit, 1f));
            arm = 50f * e;
            twist = 20f * e;
            lean = 12f * e;
            lunge = Lunge * e;
        }

        var stance = n < windupEnd ? Ease(n / windupEnd) : 1f - Ease(Phase(n, hit, 1f));
        var a = Amount;
        target.Rotate(ArmR, LimbRight(12f * stance * a) * LimbForward(arm * a));
        if (TwoHanded)
        {
            target.Rotate(ArmL, LimbRight(-12f * stance * a) * LimbForward(arm * a));
        }
        else
        {
            target.Rotate(ArmL, LimbRight(-8f * stance * a) * LimbForward(35f * stance * a));
        }

        target.Rotate(Body, Turn(twist * a) * LeanForward(lean * a));
        target.Rotate(Head, Turn(-0.6f * twist * a));
        target.Rotate(LegL, LimbForward(14f * stance * a));
        target.Rotate(LegR, LimbForward(-10f * stance * a));
        var drop = target.LegLength * (1f - MathF.Cos(14f * stance * a * MathUtil.Deg2Rad));
        target.TranslateRoot(new Vector3(0f, -drop, lunge * a));
    }
}

/// <summary>Aims forward with both arms and kicks back on the shot, settling by the end.</summary>
public sealed class ShootMotion : Motion
{
    public float AimAngle { get; set; } = 85f;

    public float Recoil { get; set; } = 1f;

    public override void Evaluate(Pose target, float time, float normalizedTime, AnimatorParameters parameters)
    {
        var n = normalizedTime;
        var aim = Ease(Phase(n, 0f, 0.08f)) * (1f - (0.3f * Ease(Phase(n, 0.7f, 1f))));
        var kick = (n < 0.06f ? n / 0.06f : MathF.Exp(-(n - 0.06f) * 9f)) * Recoil;
        target.Rotate(ArmR, LimbForward((AimAngle * aim) - (25f * kick)));
        target.Rotate(ArmL, LimbRight(18f * aim) * LimbForward(((AimAngle - 10f) * aim) - (18f * kick)));
        target.Rotate(Body, LeanForward((4f * aim) - (7f * kick)));
        target.Rotate(Head, LeanForward(-4f * kick));
        target.TranslateRoot(new Vector3(0f, 0f, -0.05f * kick));
    }
}

/// <summary>A flinch: snapped back by the blow, arms thrown up, then back to standing.</summary>
public sealed class HitMotion : Motion
{
    public float Amount { get; set; } = 1f;

    public override void Evaluate(Pose target, float time, float normalizedTime, AnimatorParameters parameters)
    {
        var n = normalizedTime;
        var f = (n < 0.15f ? Ease(n / 0.15f) : 1f - Ease((n - 0.15f) / 0.85f)) * Amount;
        target.Rotate(Body, LeanForward(-16f * f));
        target.Rotate(Head, LeanForward(-14f * f) * Turn(8f * f));
        target.Rotate(ArmL, LimbRight(-20f * f) * LimbForward(25f * f));
        target.Rotate(ArmR, LimbRight(20f * f) * LimbForward(25f * f));
        target.Rotate(LegL, LimbForward(8f * f));
        target.TranslateRoot(new Vector3(0f, 0f, -0.1f * f));
    }
}

/// <summary>
/// A fall: a short stagger, then the whole character topples backwards (or forwards) about its
/// feet, faster and faster, lands with a small bounce, and lies still with arms spread for the
/// rest of the state.
/// </summary>
public sealed class DeathMotion : Motion
{
    public bool Backward { get; set; } = true;

    /// <summary>Normalised time the topple starts.</summary>
    public float FallStart { get; set; } = 0.15f;

    /// <summary>Normalised time the body hits the ground.</summary>
    public float FallEnd { get; set; } = 0.65f;

    public override void Evaluate(Pose target, float time, float normalizedTime, AnimatorParameters parameters)
    {
        var n = normalizedTime;
        var sign = Backward ? -1f : 1f;
        var stagger = Ease(Phase(n, 0f, FallStart)) * (1f - Phase(n, FallStart, FallEnd));
        var fall = Phase(n, FallStart, FallEnd);
        fall *= fall;
        var bounce = MathF.Sin(MathF.PI * Phase(n, FallEnd, FallEnd + 0.15f)) * (n > FallEnd ? 1f : 0f);
        var spread = Ease(Phase(n, FallStart, 1f));

        target.RotateRoot(LeanForward(sign * ((90f * fall) - (5f * bounce))));
        target.TranslateRoot(new Vector3(0f, (0.5f * target.BodyDepth * fall) + (0.03f * bounce), 0f));

        target.Rotate(Body, LeanForward(-sign * 8f * stagger));
        target.Rotate(Head, Turn(35f * spread) * LeanForward(-sign * 10f * stagger));
        target.Rotate(ArmL, LimbRight(-70f * spread) * LimbForward(30f * stagger));
        target.Rotate(ArmR, LimbRight(70f * spread) * LimbForward(30f * stagger));
        target.Rotate(LegL, LimbRight(-10f * spread));
        target.Rotate(LegR, LimbRight(10f * spread));
    }
}

/// <summary>A hop: crouch, spring up with the arms thrown high, tuck the legs, land.</summary>
public sealed class JumpMotion : Motion
{
    /// <summary>How far the rig itself rises, metres (0 when the body's physics does the jumping).</summary>
    public float Height { get; set; } = 0.3f;

    public override void Evaluate(Pose target, float time, float normalizedTime, AnimatorParameters parameters)
    {
        var n = normalizedTime;
        var crouch = Ease(Phase(n, 0f, 0.2f)) * (1f - Ease(Phase(n, 0.2f, 0.35f)));
        var land = MathF.Sin(MathF.PI * Phase(n, 0.8f, 1f));
        var air = MathF.Sin(MathF.PI * Phase(n, 0.2f, 0.8f));
        var tuck = MathF.Sin(MathF.PI * Phase(n, 0.35f, 0.75f));
        var armsUp = Ease(Phase(n, 0.2f, 0.4f)) * (1f - Ease(Phase(n, 0.55f, 0.9f)));

        target.TranslateRoot(new Vector3(0f, (Height * air) - (0.06f * (crouch + land)), 0f));
        target.Rotate(Body, LeanForward((18f * crouch) + (10f * tuck) + (8f * land)));
        var arms = (-35f * crouch) + (150f * armsUp);
        target.Rotate(ArmL, LimbRight(-10f * armsUp) * LimbForward(arms));
        target.Rotate(ArmR, LimbRight(10f * armsUp) * LimbForward(arms));
        target.Rotate(LegL, LimbForward((45f * tuck) + (15f * crouch)));
        target.Rotate(LegR, LimbForward((35f * tuck) - (10f * crouch)));
    }
}

/// <summary>Hovering: the body bobs and tilts forward, the arms beat like wings, the legs trail.</summary>
public sealed class FlyMotion : Motion
{
    public float Bob { get; set; } = 0.1f;

    public float Flap { get; set; } = 30f;

    public override void Evaluate(Pose target, float time, float normalizedTime, AnimatorParameters parameters)
    {
        var phase = TwoPi * normalizedTime;
        var s = MathF.Sin(phase);
        var beat = MathF.Sin(2f * phase);
        target.TranslateRoot(new Vector3(0f, Bob * s, 0f));
        target.Rotate(Body, LeanForward(12f + (3f * s)));
        target.Rotate(Head, LeanForward(-10f));
        target.Rotate(ArmL, LimbRight(-(55f + (Flap * beat))));
        target.Rotate(ArmR, LimbRight(55f + (Flap * beat)));
        target.Rotate(LegL, LimbForward(-18f + (6f * s)));
        target.Rotate(LegR, LimbForward(-12f + (6f * MathF.Cos(phase))));
    }
}

/// <summary>Sinking into the ground over the state, reaching up while going down.</summary>
public sealed class SinkMotion : Motion
{
    /// <summary>How deep the rig goes, metres; 0 sinks it just below its own height.</summary>
    public float Depth { get; set; }

    public override void Evaluate(Pose target, float time, float normalizedTime, AnimatorParameters parameters)
    {
        var n = normalizedTime;
        var depth = Depth > 0f ? Depth : target.Height * 1.1f;
        var e = Ease(n);
        target.TranslateRoot(new Vector3(0f, -depth * e, 0f));
        target.RotateRoot(LeanForward(8f * e));
        var reach = 140f * Ease(Phase(n, 0f, 0.5f));
        target.Rotate(ArmL, LimbRight(-10f * e) * LimbForward(reach));
        target.Rotate(ArmR, LimbRight(10f * e) * LimbForward(reach));
    }
}

/// <summary>A cheer: arms high and swaying, bouncing on the feet, head nodding.</summary>
public sealed class DanceMotion : Motion
{
    public float Amount { get; set; } = 1f;

    public override void Evaluate(Pose target, float time, float normalizedTime, AnimatorParameters parameters)
    {
        var phase = TwoPi * normalizedTime;
        var s = MathF.Sin(phase);
        var a = Amount;
        target.TranslateRoot(new Vector3(0f, 0.07f * MathF.Abs(s) * a, 0f));
        target.Rotate(ArmL, LimbRight((-15f + (20f * s)) * a) * LimbForward(165f * a));
        target.Rotate(ArmR, LimbRight((15f + (20f * s)) * a) * LimbForward(165f * a));
        target.Rotate(Body, Turn(10f * s * a) * LeanRight(7f * s * a));
        target.Rotate(Head, LeanForward(6f * MathF.Sin(2f * phase) * a));
        target.Rotate(LegL, LimbForward(12f * MathF.Max(0f, s) * a));
        target.Rotate(LegR, LimbForward(12f * MathF.Max(0f, -s) * a));
    }
}
