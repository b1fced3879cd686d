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

    // The fields the step reads of every collider come first and the rest sit apart in
    // another object: a crowd's colliders lie scattered, and each line of one the step touches
    // is a memory wait. Filing and kept sizes live in the world's slot state for the same reason.
    internal PhysicsWorld? World;
    internal Rigidbody? Body;
    internal int Slot = -1;

    /// <summary>The parent the body attachment was worked out under.</summary>
    internal Transform? SeenParent;

    private readonly RareState rare = new();
    private bool shapeValid;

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

    internal ref WorldShape Shape => ref (Slot >= 0 ? ref World!.SlotOf(Slot).Shape : ref rare.Shape);

    /// <summary>A component never changes objects: its transform, without the attached check on every read.</summary>
    internal Transform Placement => TransformOrNull ?? Transform;

    /// <summary>This collider's place in its body's list of colliders (-1 for none).</summary>
    internal int BodyIndex
    {
        get => rare.BodyIndex;
        set => rare.BodyIndex = value;
    }

    /// <summary>How many trigger pairs this collider is in.</summary>
    internal int PairCount
    {
        get => rare.PairCount;
        set => rare.PairCount = value;
    }

    /// <summary>Which trigger hooks the objects told about this collider's contacts override, and what that was worked out from.</summary>
    internal ListenState Listen => rare.Listen;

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
        var sizes = Sizes();
        if (shapeValid && stamp == rare.Stamp && sizes.Same(rare.Kept))
        {
            return false;
        }

        rare.Stamp = stamp;
        shapeValid = true;
        rare.Kept = sizes;
        rare.Shape = BuildShape(transform.LocalToWorldMatrix, transform.Rotation, transform.LossyScale);
        return true;
    }

    private bool RefreshSlotShape(Transform transform)
    {
        // Almost every step finds most placements untouched: the stamp says so without the
        // matrix being read, let alone rebuilt. A new stamp with the same placement (a position
        // set to what it was) only builds the same shape again.
        ref var slot = ref World!.SlotOf(Slot);
        var stamp = transform.PlacementStamp;
        var sizes = Sizes();
        if (shapeValid && stamp == slot.Stamp && sizes.Same(slot.Kept))
        {
            return false;
        }

        slot.Stamp = stamp;
        shapeValid = true;
        slot.Kept = sizes;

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
        rare.Shape = slot.Shape;
        rare.Stamp = slot.Stamp;
        rare.Kept = slot.Kept;
    }

    /// <summary>Moves the cached shape with its body during contact solving.</summary>
    internal void ShiftShape(Vector3 offset)
    {
        if (Slot < 0)
        {
            rare.Shape = rare.Shape.Moved(offset);
            return;
        }

        ref var slot = ref World!.SlotOf(Slot);
        slot.Shape = slot.Shape.Moved(offset);
        World.StoreBounds(Slot, ref slot);
    }

    // The step asks this of every collider. A switch on the shape type kept among the fields it
    // reads anyway stays within the collider's own lines, where a virtual call would first
    // fetch its method table: one more cache miss per collider of a scattered crowd.
    private ShapeSizes Sizes() => shapeType switch
    {
        ColliderShape.Capsule => Unsafe.As<CapsuleCollider>(this).Sizes(),
        ColliderShape.Sphere => Unsafe.As<SphereCollider>(this).Sizes(),
        _ => Unsafe.As<BoxCollider>(this).Sizes(),
    };

    /// <summary>The shape placed by a world matrix and the world rotation and lossy scale that go with it.</summary>
    private WorldShape BuildShape(in Matrix4x4 matrix, Quaternion rotation, Vector3 scale) => shapeType switch
    {
        ColliderShape.Capsule => Unsafe.As<CapsuleCollider>(this).BuildShape(matrix, rotation, scale),
        ColliderShape.Sphere => Unsafe.As<SphereCollider>(this).BuildShape(matrix, rotation, scale),
        _ => Unsafe.As<BoxCollider>(this).BuildShape(matrix, rotation, scale),
    };

    /// <summary>What a step never reads: the shape while out of the world, the body and trigger bookkeeping.</summary>
    private sealed class RareState
    {
        public WorldShape Shape;

        /// <summary>The placement stamp of the transform the shape was built from.</summary>
        public long Stamp;

        /// <summary>The sizes the shape was built from.</summary>
        public ShapeSizes Kept;
        public int BodyIndex = -1;
        public int PairCount;
        public readonly ListenState Listen = new();
    }

    internal sealed class ListenState
    {
        public TriggerHooks Hooks;
        public int Count = -1;
        public Component? Last;
        public Rigidbody? Body;
        public int BodyCount;
        public Component? BodyLast;
    }

    private protected enum ColliderShape : byte
    {
        Box,
        Sphere,
        Capsule,
    }

    /// <summary>
    /// A shape's own sizes, each kind filling what it has: the centre, then a box's size, a
    /// sphere's radius or a capsule's radius, height and direction. Equal as the fields are (so
    /// a NaN size never counts as unchanged).
    /// </summary>
    internal readonly struct ShapeSizes(Vector3 center, Vector3 size, int direction)
    {
        private readonly Vector3 center = center;
        private readonly Vector3 size = size;
        private readonly int direction = direction;

        public bool Same(in ShapeSizes other) =>
            center.X == other.center.X && center.Y == other.center.Y && center.Z == other.center.Z
            && size.X == other.size.X && size.Y == other.size.Y && size.Z == other.size.Z && direction == other.direction;
    }

    private protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
