using System.Numerics;
using Engine;

namespace VelkinKit.ZTweeners;

/// <summary>Quadratic Bézier points, for thrown objects.</summary>
public static class ZBezier
{
    /// <summary>The point at t (clamped to 0..1) on the curve from p1 to p3 pulled towards p2.</summary>
    public static Vector3 GetPointOnQuadraticCurve(float t, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        t = MathUtil.Clamp01(t);
        var u = 1f - t;
        return u * u * p1 + 2f * u * t * p2 + t * t * p3;
    }
}
