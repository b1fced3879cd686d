/*
 * Interpolates a Vector3 between the two ends given to Construct; Scrub only replaces CurValue, so
 * writing it to a transform is left to an OnUpdated listener.
 */
using System.Numerics;
using Engine;

namespace VelkinKit.ZTweeners;

/// <summary>Tweens a 3-vector component by component (not clamped).</summary>
[Serializable]
public sealed class ZTweenVector3 : ZValueTween<ZTweenVector3>
{
    public Vector3 startValue;
    public Vector3 targetValue;

    public Vector3 CurValue { get; private set; }

    public ZTweenVector3 Construct(Vector3 start, Vector3 target, float seconds, Component? host)
    {
        startValue = start;
        targetValue = target;
        Prepare(seconds, host);
        return this;
    }

    /// <summary>
    /// An axis going from 2 to 6 reads 7 at t = 1.25.
    /// </summary>
    public override void Scrub(float t) => CurValue = startValue + (targetValue - startValue) * t;
}
