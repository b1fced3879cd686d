using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Makes its object a physics body. Every physics step a dynamic body (not kinematic) takes
/// gravity (when <see cref="useGravity"/>), its forces and impulses, drag, then moves by its
/// velocity (semi-implicit Euler); its solid colliders and those of its children are pushed
/// out of the static colliders they sink into, keeping the velocity along the surface.
/// A kinematic body moves only where it is put (<see cref="MovePosition"/> or its transform),
/// and blocks dynamic bodies like a static collider.
///
/// Angular motion is a simple spin: <see cref="AngularVelocity"/> (radians per second about a
/// world axis) turns the object each step; torques divide by the mass (the body counts as a
/// unit solid), and contacts never make it spin.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;
    public RigidbodyConstraints constraints;

    /// <summary>Spin rate cap in radians per second.</summary>
    public float maxAngularVelocity = 7f;

    internal readonly List<Collider> Colliders = [];
    internal int Slot = -1;

    /// <summary>Moved out of a contact during the current step.</summary>
    internal bool Pushed;

    private Vector3 velocity;
    private Vector3 angularVelocity;
    private Vector3 acceleration;
    private Vector3 velocityChange;
    private Vector3 angularAcceleration;
    private Vector3 angularVelocityChange;
    private Vector3 targetPosition;
    private Quaternion targetRotation;
    private bool hasTargetPosition;
    private bool hasTargetRotation;

    /// <summary>Metres per second, world space.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    /// <summary>Radians per second about a world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set => angularVelocity = value;
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    private float SafeMass => mass > 1e-6f ? mass : 1e-6f;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                acceleration += force / SafeMass;
                break;
            case ForceMode.Acceleration:
                acceleration += force;
                break;
            case ForceMode.Impulse:
                velocityChange += force / SafeMass;
                break;
            default:
                velocityChange += force;
                break;
        }
    }

    /// <summary>A torque (about a world axis) or, with an impulse mode, an angular kick.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                angularAcceleration += torque / SafeMass;
                break;
            case ForceMode.Acceleration:
                angularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                angularVelocityChange += torque / SafeMass;
                break;
            default:
                angularVelocityChange += torque;
                break;
        }
    }

    /// <summary>Puts the body at a world position at the next physics step.</summary>
    public void MovePosition(Vector3 position)
    {
        targetPosition = position;
        hasTargetPosition = true;
    }

    /// <summary>Turns the body to a world rotation at the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        targetRotation = rotation;
        hasTargetRotation = true;
    }

    protected override void OnEnable() => PhysicsWorld.Of(EngineRuntime.Current).AddBody(this);

    protected override void OnDisable()
    {
        hasTargetPosition = hasTargetRotation = false;
        World?.RemoveBody(this);
    }

    protected override void OnDestroy() => World?.ReattachColliders(this);

    internal PhysicsWorld? World { get; set; }

    /// <summary>Has a solid (non-trigger) collider taking part in the world.</summary>
    internal bool HasSolid
    {
        get
        {
            for (var i = 0; i < Colliders.Count; i++)
            {
                if (!Colliders[i].isTrigger && Colliders[i].IsRegistered)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>One step of motion; false when the body did not move.</summary>
    internal bool Integrate(float dt, Vector3 gravity)
    {
        var moved = false;
        var transform = Transform;
        if (hasTargetPosition)
        {
            hasTargetPosition = false;
            transform.Position = targetPosition;
            moved = true;
        }

        if (hasTargetRotation)
        {
            hasTargetRotation = false;
            transform.Rotation = targetRotation;
            moved = true;
        }

        if (isKinematic)
        {
            acceleration = velocityChange = angularAcceleration = angularVelocityChange = Vector3.Zero;
            return moved;
        }

        var v = velocity + (acceleration + (useGravity ? gravity : Vector3.Zero)) * dt + velocityChange;
        acceleration = velocityChange = Vector3.Zero;
        if (drag > 0f)
        {
            v *= 1f / (1f + drag * dt);
        }

        v = FreezeLinear(v);
        velocity = v;
        if (v != Vector3.Zero)
        {
            transform.Position += v * dt;
            moved = true;
        }

        var w = angularVelocity + angularAcceleration * dt + angularVelocityChange;
        angularAcceleration = angularVelocityChange = Vector3.Zero;
        if (angularDrag > 0f)
        {
            w *= 1f / (1f + angularDrag * dt);
        }

        w = FreezeAngular(w);
        var rate = w.Length();
        if (maxAngularVelocity >= 0f && rate > maxAngularVelocity)
        {
            w *= maxAngularVelocity / rate;
            rate = maxAngularVelocity;
        }

        angularVelocity = w;
        if (rate > 1e-6f)
        {
            var turn = Quaternion.CreateFromAxisAngle(w / rate, rate * dt);
            transform.Rotation = Quaternion.Normalize(turn * transform.Rotation);
            moved = true;
        }

        return moved;
    }

    /// <summary>
    /// Moves the body out of a contact by <paramref name="correction"/> (frozen axes kept) and
    /// drops the part of the velocity that goes into the surface with <paramref name="normal"/>.
    /// Returns the movement actually made.
    /// </summary>
    internal Vector3 PushOut(Vector3 correction, Vector3 normal)
    {
        correction = FreezeLinear(correction);
        if (correction.LengthSquared() > 1e-14f)
        {
            Transform.Position += correction;
        }

        var into = Vector3.Dot(velocity, normal);
        if (into < 0f)
        {
            velocity = FreezeLinear(velocity - normal * into);
        }

        return correction;
    }

    internal float InverseMass => isKinematic || Slot < 0 ? 0f : 1f / SafeMass;

    internal Vector3 FreezeLinear(Vector3 v)
    {
        if ((constraints & RigidbodyConstraints.FreezePosition) == 0)
        {
            return v;
        }

        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0)
        {
            v.X = 0f;
        }

        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0)
        {
            v.Y = 0f;
        }

        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            v.Z = 0f;
        }

        return v;
    }

    private Vector3 FreezeAngular(Vector3 w)
    {
        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            w.X = 0f;
        }

        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            w.Y = 0f;
        }

        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            w.Z = 0f;
        }

        return w;
    }
}
