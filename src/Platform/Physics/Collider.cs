using System.Numerics;
using System.Runtime.CompilerServices;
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

    internal PhysicsWorld? World;
    internal Rigidbody? Body;
    internal int Slot = -1;
    internal int BodyIndex = -1;
    internal int PairCount;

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

    // While registered, the shape and the stamp of the placement it was built from live in the
    // world's slot arrays, read in order each step; this holds them while the collider is out of
    // the world. Kept apart so the fields the step reads (the sizes of the shape types among
    // them) sit close together instead of behind the bytes only a disabled collider uses.
    private readonly OutsideShape outside = new();
    private bool shapeValid;

    // A component never changes objects: kept so the per-step re-read skips the object lookup.
    private Transform? placement;

    /// <summary>Which of the sealed shape classes this is, set by its constructor.</summary>
    private readonly ColliderShape shapeType;

    private protected Collider(ColliderShape shapeType) => this.shapeType = shapeType;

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

    internal ref WorldShape Shape => ref (Slot >= 0 ? ref World!.SlotOf(Slot).Shape : ref outside.Shape);

    internal Transform Placement => placement ??= Transform;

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
    internal bool RefreshShape() => RefreshShape(Placement);

    /// <summary>The same, given this collider's own transform (which the caller already holds).</summary>
    internal bool RefreshShape(Transform transform)
    {
        if (Slot >= 0)
        {
            return RefreshSlotShape(transform);
        }

        var stamp = transform.PlacementStamp;
        if (shapeValid && stamp == outside.Stamp && SizesUnchanged())
        {
            return false;
        }

        outside.Stamp = stamp;
        shapeValid = true;
        KeepSizes();
        outside.Shape = BuildShape(transform.LocalToWorldMatrix, transform.Rotation, transform.LossyScale);
        return true;
    }

    private bool RefreshSlotShape(Transform transform)
    {
        // Almost every step finds most placements untouched: the stamp says so without the
        // matrix being read, let alone rebuilt. A new stamp with the same placement (a position
        // set to what it was) only builds the same shape again.
        ref var slot = ref World!.SlotOf(Slot);
        var stamp = transform.PlacementStamp;
        if (shapeValid && stamp == slot.Stamp && SizesUnchanged())
        {
            return false;
        }

        slot.Stamp = stamp;
        shapeValid = true;
        KeepSizes();

        // Under no parent or one at the identity the world values are the local ones, and the
        // matrix is composed here exactly as the transform would build it. Reading the local
        // values leaves the transform's own world values unbuilt and unread: a crowd mostly out
        // of view then never needs them.
        if (transform.LocalIsWorld)
        {
            var rotation = transform.LocalRotation;
            var scale = transform.LocalScale;
            slot.Shape = BuildShape(Transform.Compose(transform.LocalPosition, rotation, scale), rotation, scale);
        }
        else
        {
            slot.Shape = BuildShape(transform.LocalToWorldMatrix, transform.Rotation, transform.LossyScale);
        }

        World.StoreBounds(Slot, ref slot);
        return true;
    }

    internal void InvalidateShape() => shapeValid = false;

    /// <summary>Takes the shape out of the world's slot as the collider leaves it.</summary>
    internal void KeepShapeOutside()
    {
        ref var slot = ref World!.SlotOf(Slot);
        outside.Shape = slot.Shape;
        outside.Stamp = slot.Stamp;
    }

    /// <summary>Moves the cached shape with its body during contact solving.</summary>
    internal void ShiftShape(Vector3 offset)
    {
        if (Slot < 0)
        {
            outside.Shape = outside.Shape.Moved(offset);
            return;
        }

        ref var slot = ref World!.SlotOf(Slot);
        slot.Shape = slot.Shape.Moved(offset);
        World.StoreBounds(Slot, ref slot);
    }

    // The step asks these of every moving collider. A switch on the shape type kept among the
    // fields it reads anyway stays within the collider's own lines, where a virtual call would
    // first fetch its method table: one more cache miss per collider of a scattered crowd.
    private bool SizesUnchanged() => shapeType switch
    {
        ColliderShape.Capsule => Unsafe.As<CapsuleCollider>(this).SizesUnchanged(),
        ColliderShape.Sphere => Unsafe.As<SphereCollider>(this).SizesUnchanged(),
        _ => Unsafe.As<BoxCollider>(this).SizesUnchanged(),
    };

    private void KeepSizes()
    {
        switch (shapeType)
        {
            case ColliderShape.Capsule:
                Unsafe.As<CapsuleCollider>(this).KeepSizes();
                break;
            case ColliderShape.Sphere:
                Unsafe.As<SphereCollider>(this).KeepSizes();
                break;
            default:
                Unsafe.As<BoxCollider>(this).KeepSizes();
                break;
        }
    }

    /// <summary>The shape placed by a world matrix and the world rotation and lossy scale that go with it.</summary>
    private WorldShape BuildShape(in Matrix4x4 matrix, Quaternion rotation, Vector3 scale) => shapeType switch
    {
        ColliderShape.Capsule => Unsafe.As<CapsuleCollider>(this).BuildShape(matrix, rotation, scale),
        ColliderShape.Sphere => Unsafe.As<SphereCollider>(this).BuildShape(matrix, rotation, scale),
        _ => Unsafe.As<BoxCollider>(this).BuildShape(matrix, rotation, scale),
    };

    private sealed class OutsideShape
    {
        public WorldShape Shape;

        /// <summary>The placement stamp of the transform the shape was built from.</summary>
        public long Stamp;
    }

    private protected enum ColliderShape : byte
    {
        Box,
        Sphere,
        Capsule,
    }

    private protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
