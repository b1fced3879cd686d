using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A capsule around <see cref="Collider.center"/>: <see cref="height"/> end to end (caps
/// included) along the local axis <see cref="direction"/> (0 = X, 1 = Y, 2 = Z), with
/// <see cref="radius"/>. The height scales with the scale along that axis, the radius with the
/// larger of the two others. A height below twice the radius makes it a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    public CapsuleCollider()
        : base(ColliderShape.Capsule)
    {
    }

    internal ShapeSizes Sizes() => new(center, new Vector3(radius, height, 0f), direction);

    internal WorldShape BuildShape(in Matrix4x4 matrix, Quaternion rotation, Vector3 lossyScale)
    {
        // Spelled out per axis: every moving capsule is rebuilt each step.
        var scale = Vector3.Abs(lossyScale);
        Vector3 localAxis;
        float along;
        float across;
        switch (direction)
        {
            case <= 0:
                localAxis = Vector3.UnitX;
                along = scale.X;
                across = MathF.Max(scale.Y, scale.Z);
                break;
            case 1:
                localAxis = Vector3.UnitY;
                along = scale.Y;
                across = MathF.Max(scale.Z, scale.X);
                break;
            default:
                localAxis = Vector3.UnitZ;
                along = scale.Z;
                across = MathF.Max(scale.X, scale.Y);
                break;
        }

        var r = radius * across;
        var half = MathF.Max(0f, height * along * 0.5f - r);
        var mid = Vector3.Transform(center, matrix);
        var axis = Vector3.Transform(localAxis, rotation);
        return WorldShape.Capsule(mid - axis * half, mid + axis * half, r);
    }
}
