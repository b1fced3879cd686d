using System.Numerics;
using Engine;
using Engine.Animation;
using static Engine.Animation.RigPart;

namespace SkullSiege.Content;

// Layers that give a stock walk a character of its own. They are added on top of the walk and
// keep its cycle (one sway per stride), so the feet and the sway stay in step.

/// <summary>A zombie's shamble: a limp that drops one hip, a rolling head, arms that bob out of step.</summary>
public sealed class ShambleLayer : Motion
{
    public float Amount { get; set; } = 1f;

    public override void Evaluate(Pose target, float time, float normalizedTime, AnimatorParameters parameters)
    {
        var phase = TwoPi * normalizedTime;
        var s = MathF.Sin(phase);
        var limp = MathF.Max(0f, MathF.Sin(phase + 0.6f));
        var a = Amount;
        target.Rotate(Body, LeanRight(7f * s * a) * LeanForward(4f * limp * a));
        target.Rotate(Head, LeanRight(-12f * MathF.Sin(phase + 1.2f) * a) * LeanForward(6f * limp * a));
        target.Rotate(ArmL, LimbForward(10f * MathF.Sin(phase + 0.8f) * a));
        target.Rotate(ArmR, LimbForward(-10f * MathF.Sin(phase + 2.1f) * a));
        target.TranslateRoot(new Vector3(0f, -0.04f * limp * a, 0f));
    }
}

/// <summary>A brute's stomp: the whole bulk rolls from foot to foot and the shoulders swing.</summary>
public sealed class StompLayer : Motion
{
    public float Amount { get; set; } = 1f;

    public override void Evaluate(Pose target, float time, float normalizedTime, AnimatorParameters parameters)
    {
        var phase = TwoPi * normalizedTime;
        var s = MathF.Sin(phase);
        var a = Amount;
        target.Rotate(Body, LeanRight(6f * s * a) * Turn(8f * s * a));
        target.Rotate(Head, LeanRight(-4f * s * a));
        var thud = MathF.Abs(MathF.Cos(phase));
        target.TranslateRoot(new Vector3(0.04f * s * a, -0.05f * (1f - thud) * a, 0f));
    }
}

/// <summary>Hovering on a jetpack: legs dangle and sway, the body bobs, arms a little out for balance.</summary>
public sealed class HoverMotion : Motion
{
    public override void Evaluate(Pose target, float time, float normalizedTime, AnimatorParameters parameters)
    {
        var phase = TwoPi * normalizedTime;
        var s = MathF.Sin(phase);
        target.TranslateRoot(new Vector3(0f, 0.08f * s, 0f));
        target.Rotate(Body, LeanForward(6f + (2f * s)));
        target.Rotate(LegL, LimbForward(12f + (8f * s)));
        target.Rotate(LegR, LimbForward(4f - (8f * s)));
        target.Rotate(ArmL, LimbRight(-25f - (5f * s)));
        target.Rotate(ArmR, LimbRight(25f + (5f * s)));
    }
}

/// <summary>
/// The gunslinger's gun arm over whatever the rest of him does (<see cref="Inner"/>): "Aim
/// Weight" raises the gun to shoulder height with the off hand steadying the wrist, taking the
/// arm out of the walk's swing, and "Shoot Kick" throws it up on each shot. Both are floats the
/// driver smooths, so the arm never snaps.
/// </summary>
public sealed class GunArmMotion : Motion
{
    private readonly MotionParameter aim = new(AnimationNames.AimWeight);
    private readonly MotionParameter kick = new(AnimationNames.ShootKick);

    public GunArmMotion()
    {
    }

    public GunArmMotion(Motion inner) => Inner = inner;

    public Motion? Inner { get; set; }

    public override void Evaluate(Pose target, float time, float normalizedTime, AnimatorParameters parameters)
    {
        Inner?.Evaluate(target, time, normalizedTime, parameters);
        var w = MathUtil.Clamp01(aim.Read(parameters, 0f));
        if (w <= 0f)
        {
            return;
        }

        var k = MathUtil.Clamp01(kick.Read(parameters, 0f));
        target.SetRotation(ArmR, Quaternion.Slerp(target.GetRotation(ArmR), Quaternion.Identity, w));
        target.SetRotation(ArmL, Quaternion.Slerp(target.GetRotation(ArmL), Quaternion.Identity, 0.8f * w));
        target.Rotate(ArmR, LimbRight(4f * w) * LimbForward((84f * w) + (30f * k * w)));
        target.Rotate(ArmL, LimbRight(24f * w) * LimbForward((58f * w) + (10f * k * w)));
        target.Rotate(Body, Turn(-8f * w) * LeanForward(-5f * k * w));
        target.Rotate(Head, LeanForward(-3f * k * w));
    }

    public override float RateScale(AnimatorParameters parameters) => Inner?.RateScale(parameters) ?? 1f;
}
