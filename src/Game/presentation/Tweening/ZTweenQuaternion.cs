using System.Numerics;
using Engine;

namespace VelkinKit.ZTweeners;

/// <summary>Tweens a rotation by normalised linear interpolation along the shorter way (not clamped).</summary>
[Serializable]
public sealed class ZTweenQuaternion : ZValueTween<ZTweenQuaternion>
{
    public Quaternion startValue = Quaternion.Identity;
    public Quaternion targetValue = Quaternion.Identity;

    public Quaternion CurValue { get; private set; } = Quaternion.Identity;

    public ZTweenQuaternion Construct(Quaternion start, Quaternion target, float seconds, Component? host)
    {
        startValue = start;
        targetValue = target;
        Prepare(seconds, host);
        return this;
    }

    public override void Scrub(float t) => CurValue = Nlerp(startValue, targetValue, t);

    /// <summary>Normalised linear interpolation from a to b at t, t not clamped, taking the shorter way round.</summary>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0f)
        {
            b = -b;
        }

        var q = new Quaternion(
            a.X + (b.X - a.X) * t,
            a.Y + (b.Y - a.Y) * t,
            a.Z + (b.Z - a.Z) * t,
            a.W + (b.W - a.W) * t);
        var lengthSquared = q.LengthSquared();
        return lengthSquared < 1e-12f ? Quaternion.Identity : q * (1f / MathF.Sqrt(lengthSquared));
    }
}
