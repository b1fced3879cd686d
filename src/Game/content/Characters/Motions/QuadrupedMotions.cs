using System.Numerics;
using Engine.Animation;
using static Engine.Animation.RigPart;

namespace SkullSiege.Content;

// Motions of a four-legged rig: the front legs are the rig's arms, the hind legs its legs, and
// the body lies along +Z with the head at its front.

/// <summary>Standing on four legs: the ribs heave, the head looks about.</summary>
public sealed class QuadrupedIdleMotion : Motion
{
    public override void Evaluate(Pose target, float time, float normalizedTime, AnimatorParameters parameters)
    {
        var phase = TwoPi * normalizedTime;
        var s = MathF.Sin(phase);
        target.Translate(Body, new Vector3(0f, 0.015f * s, 0f));
        target.Rotate(Body, LeanForward(1.5f * s));
        target.Rotate(Head, Turn(18f * MathF.Sin(phase * 0.5f)) * LeanForward(-4f + (5f * MathF.Sin(2f * phase))));
    }
}

/// <summary>A bounding gallop: front and hind pairs swing against each other and the spine rocks.</summary>
public sealed class GallopMotion : Motion
{
    public float Swing { get; set; } = 42f;

    public override void Evaluate(Pose target, float time, float normalizedTime, AnimatorParameters parameters)
    {
        var phase = TwoPi * normalizedTime;
        var s = MathF.Sin(phase);
        var sw = Swing;
        target.Rotate(ArmL, LimbForward(sw * MathF.Sin(phase)));
        target.Rotate(ArmR, LimbForward(sw * MathF.Sin(phase + 0.5f)));
        target.Rotate(LegL, LimbForward(-sw * MathF.Sin(phase + 0.2f)));
        target.Rotate(LegR, LimbForward(-sw * MathF.Sin(phase + 0.7f)));
        target.Rotate(Body, LeanForward(7f * MathF.Cos(phase)));
        target.Rotate(Head, LeanForward(-9f * MathF.Cos(phase)) * LeanRight(4f * s));
        target.TranslateRoot(new Vector3(0f, 0.07f * MathF.Abs(s), 0f));
    }
}

/// <summary>A snapping bite: crouch back, spring forward at the hit time with the jaws thrown up, recover.</summary>
public sealed class BiteMotion : Motion
{
    public float HitTime { get; set; } = 0.45f;

    public float Lunge { get; set; } = 0.45f;

    public override void Evaluate(Pose target, float time, float normalizedTime, AnimatorParameters parameters)
    {
        var n = normalizedTime;
        var coil = Ease(Phase(n, 0f, HitTime * 0.7f)) * (1f - Ease(Phase(n, HitTime * 0.7f, HitTime)));
        var strike = Ease(Phase(n, HitTime * 0.7f, HitTime)) * (1f - Ease(Phase(n, HitTime + 0.1f, 1f)));
        target.TranslateRoot(new Vector3(0f, 0.05f * strike, (-0.12f * coil) + (Lunge * strike)));
        target.Rotate(Body, LeanForward((-8f * coil) + (10f * strike)));
        target.Rotate(Head, LeanForward((-25f * coil) + (20f * strike)));
        target.Rotate(ArmL, LimbForward((-15f * coil) + (45f * strike)));
        target.Rotate(ArmR, LimbForward((-15f * coil) + (40f * strike)));
        target.Rotate(LegL, LimbForward((20f * coil) - (30f * strike)));
        target.Rotate(LegR, LimbForward((20f * coil) - (25f * strike)));
    }
}

/// <summary>Dropping dead on its side, legs stiffening out.</summary>
public sealed class QuadrupedDeathMotion : Motion
{
    /// <summary>Roll to the left (the other variant rolls right).</summary>
    public bool Left { get; set; }

    public override void Evaluate(Pose target, float time, float normalizedTime, AnimatorParameters parameters)
    {
        var n = normalizedTime;
        var fall = Phase(n, 0.1f, 0.5f);
        fall *= fall;
        var bounce = n > 0.5f ? MathF.Sin(MathF.PI * Phase(n, 0.5f, 0.65f)) : 0f;
        var stiff = Ease(Phase(n, 0.3f, 0.9f));
        var side = Left ? -1f : 1f;
        target.RotateRoot(LeanRight(side * ((88f * fall) - (6f * bounce))));
        target.TranslateRoot(new Vector3(0f, 0.12f * fall, 0f));
        target.Rotate(Head, LeanForward(-30f * stiff));
        target.Rotate(ArmL, LimbForward(35f * stiff));
        target.Rotate(ArmR, LimbForward(25f * stiff));
        target.Rotate(LegL, LimbForward(-30f * stiff));
        target.Rotate(LegR, LimbForward(-20f * stiff));
    }
}
