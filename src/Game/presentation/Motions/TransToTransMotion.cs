/*
 * Moves an object between two marker transforms by a progress number, reading the markers on each
 * call, so markers that move are followed.
 */
using System.Numerics;
using Engine;

namespace VelkinKit;

/// <summary>Travels between two marker transforms: position, scale and rotation, each optional.</summary>
public class TransToTransMotion : ObjectMotion
{
    public Transform? pointA;
    public Transform? pointB;
    public bool controlPosition = true;
    public bool controlScale = true;
    public bool controlRotation = true;

    public override void ApplyMotion(float t, bool inverted)
    {
        // Inverting swaps the ends, so t = 0.25 then lies a quarter of the way from pointB to
        // pointA.
        var from = inverted ? pointB : pointA;
        var to = inverted ? pointA : pointB;
        // With either marker unset there is nothing to blend, and the object keeps its current
        // pose.
        if (from is null || to is null)
        {
            return;
        }

        var k = MathUtil.Clamp01(t);
        if (controlPosition)
        {
            Transform.Position = Vector3.Lerp(from.Position, to.Position, k);
        }

        if (controlScale)
        {
            Transform.LocalScale = Vector3.Lerp(from.LocalScale, to.LocalScale, k);
        }

        if (controlRotation)
        {
            Transform.Rotation = Quaternion.Slerp(from.Rotation, to.Rotation, k);
        }
    }

    protected override void OnEnable()
    {
        if (pointA is not null)
        {
            Transform.Position = pointA.Position;
        }

        base.OnEnable();
    }
}
