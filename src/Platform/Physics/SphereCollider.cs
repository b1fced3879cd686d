using System.Numerics;

namespace Engine.Physics;

/// <summary>A sphere around <see cref="Collider.center"/>; the radius scales with the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    public SphereCollider()
        : base(ColliderShape.Sphere)
    {
    }

    internal ShapeSizes Sizes() => new(center, new Vector3(radius, 0f, 0f), 0);

    internal WorldShape BuildShape(in Matrix4x4 matrix, Quaternion rotation, Vector3 scale) =>
        WorldShape.Sphere(Vector3.Transform(center, matrix), radius * MaxAbs(scale));
}
