using System.Numerics;

namespace Engine.Navigation;

/// <summary>A box (turned with the object's yaw) that gives the ground cells inside it an area type at the next bake.</summary>
public sealed class NavMeshModifierVolume : Component
{
    /// <summary>Centre in the object's local space.</summary>
    public Vector3 center;

    /// <summary>Size in the object's local space (scaled by the object's scale).</summary>
    public Vector3 size = new(4f, 4f, 4f);

    /// <summary>Area type 0..31 given to the cells whose centres lie inside.</summary>
    public int area;

    internal int Slot { get; set; } = -1;

    public NavAreaBox ToWorldBox()
    {
        var t = Transform;
        return new NavAreaBox
        {
            Center = t.TransformPoint(center),
            Size = Vector3.Abs(size) * Vector3.Abs(t.LossyScale),
            Yaw = NavMesh.YawOf(t),
            Area = area,
        };
    }

    protected override void OnEnable() => NavMesh.System.AddVolume(this);

    protected override void OnDisable() => NavMesh.System.RemoveVolume(this);
}
