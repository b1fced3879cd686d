using System.Numerics;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// Base of the collision shapes. An enabled collider on an active object takes part in the
/// physics of its runtime: queries find it, triggers report it, solid ones block bodies.
/// Level data: <see cref="center"/> (in the object's local space) and <see cref="isTrigger"/>;
/// each shape adds its sizes. Size and centre changes are picked up by the next physics step
/// (queries see them from the next frame). The shape follows the transform: position,
/// rotation and the lossy scale.
/// </summary>
public abstract class Collider : Component
{
    public Vector3 center;

    /// <summary>A trigger reports overlaps through the trigger hooks and never blocks anything.</summary>
    public bool isTrigger;

    internal WorldShape Shape;
    internal PhysicsWorld? World;
    internal Rigidbody? Body;
    internal int Slot = -1;
    internal int BodyIndex = -1;
    internal int PairCount;

    // Where the collider sits in the grid: its padded bounds and the cells they cover.
    internal Vector3 FatMin;
    internal Vector3 FatMax;
    internal int CellX0;
    internal int CellX1;
    internal int CellZ0;
    internal int CellZ1;
    internal int LargeIndex = -1;

    /// <summary>The layer whose grid holds this collider's cells.</summary>
    internal int FiledLayer;

    /// <summary>The first of this collider's grid nodes (the rest follow it).</summary>
    internal int FirstNode = -1;

    /// <summary>The parent the body attachment was worked out under.</summary>
    internal Transform? SeenParent;

    // Which trigger hooks the objects told about this collider's contacts override.
    internal TriggerHooks ListenHooks;
    internal int ListenCount = -1;
    internal Component? ListenLast;
    internal Rigidbody? ListenBody;
    internal int ListenBodyCount;
    internal Component? ListenBodyLast;

    private Matrix4x4 shapeMatrix;
    private bool shapeValid;

    /// <summary>The body this collider moves with: the nearest <see cref="Rigidbody"/> on its object or a parent.</summary>
    public Rigidbody? AttachedBody => Body;

    /// <summary>World-space axis-aligned bounds of the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshShape();
            return Shape.Bounds;
        }
    }

    internal bool IsRegistered => Slot >= 0;

    /// <summary>Solid shapes of bodies that the physics moves; everything else is an obstacle.</summary>
    internal bool IsDynamic => Body is { Slot: >= 0, isKinematic: false };

    internal int Layer => GameObject.Layer;

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        RefreshShape();
        return Shape.ClosestPoint(position);
    }

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        RefreshShape();
        hit = default;
        if (!ShapeMath.Raycast(Shape, ray.Origin, ray.Direction, maxDistance, out var distance, out var normal))
        {
            return false;
        }

        hit = new RaycastHit(this, ray.Origin + ray.Direction * distance, normal, distance);
        return true;
    }

    protected override void OnEnable() => PhysicsWorld.Of(EngineRuntime.Current).Register(this);

    protected override void OnDisable() => World?.Unregister(this);

    /// <summary>Rebuilds the world shape when the transform or the sizes changed; true when it did.</summary>
    internal bool RefreshShape()
    {
        var transform = Transform;
        var matrix = transform.LocalToWorldMatrix;
        if (shapeValid && matrix == shapeMatrix && SizesUnchanged())
        {
            return false;
        }

        shapeMatrix = matrix;
        shapeValid = true;
        KeepSizes();
        Shape = BuildShape(transform, matrix);
        if (Slot >= 0)
        {
            World!.StoreBounds(this);
        }

        return true;
    }

    internal void InvalidateShape() => shapeValid = false;

    /// <summary>Moves the cached shape with its body during contact solving.</summary>
    internal void ShiftShape(Vector3 offset)
    {
        Shape = Shape.Moved(offset);
        if (Slot >= 0)
        {
            World!.StoreBounds(this);
        }
    }

    private protected abstract bool SizesUnchanged();

    private protected abstract void KeepSizes();

    private protected abstract WorldShape BuildShape(Transform transform, in Matrix4x4 matrix);

    private protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
