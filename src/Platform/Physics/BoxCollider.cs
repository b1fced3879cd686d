using System.Numerics;

namespace Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="Collider.center"/>, turned with the transform and scaled by its lossy scale.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    private Vector3 keptCenter;
    private Vector3 keptSize;

    public BoxCollider()
        : base(ColliderShape.Box)
    {
    }

    internal bool SizesUnchanged() => keptCenter == center && keptSize == size;

    internal void KeepSizes()
    {
        keptCenter = center;
        keptSize = size;
    }

    internal WorldShape BuildShape(in Matrix4x4 matrix, Quaternion rotation, Vector3 scale) =>
        WorldShape.Box(Vector3.Transform(center, matrix), Vector3.Abs(size * scale) * 0.5f, rotation);
}
