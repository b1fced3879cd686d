using System.Numerics;

namespace Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="Collider.center"/>, turned with the transform and scaled by its lossy scale.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    public BoxCollider()
        : base(ColliderShape.Box)
    {
    }

    internal ShapeSizes Sizes() => new(center, size, 0);

    internal WorldShape BuildShape(in Matrix4x4 matrix, Quaternion rotation, Vector3 scale) =>
        WorldShape.Box(Vector3.Transform(center, matrix), Vector3.Abs(size * scale) * 0.5f, rotation);
}
