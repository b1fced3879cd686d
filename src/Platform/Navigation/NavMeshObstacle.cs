using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Marks the space of its object as blocked for the next bake of the walkable area: a box (turned
/// with the object's yaw) or an upright cylinder. Only enabled obstacles on active objects count;
/// moving one afterwards changes nothing until the area is baked again.
/// </summary>
public sealed class NavMeshObstacle : Component
{
    public NavObstacleKind shape = NavObstacleKind.Box;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 center;

    /// <summary>Box size in the object's local space (scaled by the object's scale).</summary>
    public Vector3 size = Vector3.One;

    /// <summary>Cylinder radius (scaled by the larger horizontal scale).</summary>
    public float radius = 0.5f;

    /// <summary>Cylinder height (scaled by the vertical scale).</summary>
    public float height = 2f;

    internal int Slot { get; set; } = -1;

    /// <summary>The obstacle's shape in world space as the bake sees it.</summary>
    public NavObstacleShape ToWorldShape()
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var worldCenter = t.TransformPoint(center);
        if (shape == NavObstacleKind.Cylinder)
        {
            return NavObstacleShape.Cylinder(worldCenter, radius * MathF.Max(scale.X, scale.Z), height * scale.Y);
        }

        return NavObstacleShape.Box(worldCenter, Vector3.Abs(size) * scale, NavMesh.YawOf(t));
    }

    protected override void OnEnable() => NavMesh.System.AddObstacle(this);

    protected override void OnDisable() => NavMesh.System.RemoveObstacle(this);
}
