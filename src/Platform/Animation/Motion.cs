using System.Numerics;
using System.Text.Json.Serialization;

namespace Engine.Animation;

/// <summary>
/// What a state plays: a procedural movement of a <see cref="CharacterRig"/> written as offsets
/// from its rest pose. Motions are shared data (one instance serves every animator of a
/// controller), so they keep no per-character state; everything they need comes in through
/// <see cref="Evaluate"/>. The helpers turn parts in character terms: +X right, +Y up, +Z forward.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind")]
[JsonDerivedType(typeof(IdleMotion), "Idle")]
[JsonDerivedType(typeof(LocomotionMotion), "Locomotion")]
[JsonDerivedType(typeof(AttackSwingMotion), "AttackSwing")]
[JsonDerivedType(typeof(ShootMotion), "Shoot")]
[JsonDerivedType(typeof(HitMotion), "Hit")]
[JsonDerivedType(typeof(DeathMotion), "Death")]
[JsonDerivedType(typeof(JumpMotion), "Jump")]
[JsonDerivedType(typeof(FlyMotion), "Fly")]
[JsonDerivedType(typeof(SinkMotion), "Sink")]
[JsonDerivedType(typeof(DanceMotion), "Dance")]
[JsonDerivedType(typeof(BlendTree1D), "BlendTree1D")]
[JsonDerivedType(typeof(CombinedMotion), "Combined")]
public abstract class Motion
{
    protected const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// Adds this motion's offsets to <paramref name="target"/> (which arrives at rest).
    /// <paramref name="time"/> is seconds into the state, <paramref name="normalizedTime"/> the
    /// position in the current cycle, 0..1 (a one-shot state holds 1 once played out).
    /// </summary>
    public abstract void Evaluate(Pose target, float time, float normalizedTime, AnimatorParameters parameters);

    /// <summary>Multiplies the state's playback rate (a run cycles faster than a walk); 1 by default.</summary>
    public virtual float RateScale(AnimatorParameters parameters) => 1f;

    /// <summary>Swings a hanging limb forward (negative: backward) about its shoulder or hip.</summary>
    protected static Quaternion LimbForward(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathUtil.Deg2Rad);

    /// <summary>Tips an upright part (body, head, the whole rig) forward (negative: backward).</summary>
    protected static Quaternion LeanForward(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathUtil.Deg2Rad);

    /// <summary>Tips an upright part to the right (negative: left).</summary>
    protected static Quaternion LeanRight(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -degrees * MathUtil.Deg2Rad);

    /// <summary>Moves a hanging limb sideways: positive moves it to the right, so the right arm opens and the left one closes.</summary>
    protected static Quaternion LimbRight(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.Deg2Rad);

    /// <summary>Turns about the vertical axis, positive to the right.</summary>
    protected static Quaternion Turn(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad);

    /// <summary>0 to 1 with eased ends, for t in 0..1 (clamped).</summary>
    protected static float Ease(float t)
    {
        t = MathUtil.Clamp01(t);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Where t lies in the phase a..b, clamped to 0..1.</summary>
    protected static float Phase(float t, float a, float b) => b > a ? MathUtil.Clamp01((t - a) / (b - a)) : t >= b ? 1f : 0f;
}

/// <summary>A parameter a motion reads, by name, with its hash worked out once.</summary>
public readonly struct MotionParameter
{
    public MotionParameter(string? name)
    {
        Name = string.IsNullOrEmpty(name) ? null : name;
        Hash = Name is null ? 0 : Animator.StringToHash(Name);
    }

    public string? Name { get; }

    public int Hash { get; }

    public bool IsSet => Name is not null;

    public float Read(AnimatorParameters parameters, float fallback) => Name is null ? fallback : parameters.GetFloat(Hash, fallback);
}

/// <summary>One child of a <see cref="BlendTree1D"/>: a motion and the parameter value where it plays alone.</summary>
public sealed class BlendTreeChild
{
    public Motion? Motion { get; set; }

    public float Threshold { get; set; }
}

/// <summary>
/// Blends its children by a float parameter: at a child's threshold that child plays alone,
/// between two thresholds the two neighbours mix; below the first and above the last the end
/// children hold. The children share the state's time.
/// </summary>
public sealed class BlendTree1D : Motion
{
    private MotionParameter parameter = new("Blend");

    public string? Parameter
    {
        get => parameter.Name;
        set => parameter = new MotionParameter(value);
    }

    /// <summary>The blend value used when the controller has no such parameter.</summary>
    public float DefaultValue { get; set; }

    /// <summary>In ascending threshold order (<see cref="Add"/> keeps it so).</summary>
    public List<BlendTreeChild> Children { get; set; } = [];

    public BlendTree1D Add(Motion motion, float threshold)
    {
        var i = 0;
        while (i < Children.Count && Children[i].Threshold <= threshold)
        {
            i++;
        }

        Children.Insert(i, new BlendTreeChild { Motion = motion, Threshold = threshold });
        return this;
    }

    public override void Evaluate(Pose target, float time, float normalizedTime, AnimatorParameters parameters)
    {
        Bracket(parameter.Read(parameters, DefaultValue), out var a, out var b, out var w);
        if (a < 0)
        {
            return;
        }

        if (b < 0 || w <= 0f)
        {
            Children[a].Motion?.Evaluate(target, time, normalizedTime, parameters);
            return;
        }

        if (w >= 1f)
        {
            Children[b].Motion?.Evaluate(target, time, normalizedTime, parameters);
            return;
        }

        var first = target.RentScratch();
        var second = target.RentScratch();
        Children[a].Motion?.Evaluate(first, time, normalizedTime, parameters);
        Children[b].Motion?.Evaluate(second, time, normalizedTime, parameters);
        var mixed = target.RentScratch();
        mixed.Blend(first, second, w);
        target.Add(mixed);
        target.ReturnScratch(mixed);
        target.ReturnScratch(second);
        target.ReturnScratch(first);
    }

    public override float RateScale(AnimatorParameters parameters)
    {
        Bracket(parameter.Read(parameters, DefaultValue), out var a, out var b, out var w);
        if (a < 0)
        {
            return 1f;
        }

        var ra = Children[a].Motion?.RateScale(parameters) ?? 1f;
        if (b < 0)
        {
            return ra;
        }

        var rb = Children[b].Motion?.RateScale(parameters) ?? 1f;
        return MathUtil.LerpUnclamped(ra, rb, w);
    }

    private void Bracket(float value, out int a, out int b, out float weight)
    {
        var n = Children.Count;
        b = -1;
        weight = 0f;
        if (n == 0)
        {
            a = -1;
            return;
        }

        if (n == 1 || value <= Children[0].Threshold)
        {
            a = 0;
            return;
        }

        if (value >= Children[n - 1].Threshold)
        {
            a = n - 1;
            return;
        }

        var i = 0;
        while (i < n - 2 && value > Children[i + 1].Threshold)
        {
            i++;
        }

        a = i;
        b = i + 1;
        weight = MathUtil.InverseLerp(Children[i].Threshold, Children[i + 1].Threshold, value);
    }
}

/// <summary>
/// A base motion with others layered on top of it (their offsets add), e.g. a flyer's hover
/// under an attack swing. The base sets the playback rate.
/// </summary>
public sealed class CombinedMotion : Motion
{
    public CombinedMotion()
    {
    }

    public CombinedMotion(Motion baseMotion, params Motion[] layers)
    {
        Base = baseMotion;
        Layers = [.. layers];
    }

    public Motion? Base { get; set; }

    public List<Motion> Layers { get; set; } = [];

    public override void Evaluate(Pose target, float time, float normalizedTime, AnimatorParameters parameters)
    {
        Base?.Evaluate(target, time, normalizedTime, parameters);
        for (var i = 0; i < Layers.Count; i++)
        {
            var layer = target.RentScratch();
            Layers[i].Evaluate(layer, time, normalizedTime, parameters);
            target.Add(layer);
            target.ReturnScratch(layer);
        }
    }

    public override float RateScale(AnimatorParameters parameters) => Base?.RateScale(parameters) ?? 1f;
}
