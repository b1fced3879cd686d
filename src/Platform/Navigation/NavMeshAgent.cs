using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Walks its object over the walkable area towards a destination, around obstacles and apart from
/// other agents. The <see cref="NavigationSystem"/> moves every agent once a frame in the animation
/// pass (after the per-frame hooks, before the late ones), so a destination set in a per-frame hook
/// is planned and followed in the same frame.
///
/// The agent keeps no private copy of where it is: each step starts from the transform's current
/// position (when <see cref="updatePosition"/> is on), so whatever moved the object in between (a
/// push-back, a carry, sinking into the ground) stands. It moves only along X and Z and keeps the
/// transform's height.
///
/// Many agents heading for the same cell share one flow field; a lone agent plans its own path.
/// </summary>
public sealed class NavMeshAgent : Component
{
    internal readonly List<Vector3> corners = [];
    internal NavigationSystem? system;
    internal Transform? transform;
    internal int slot = -1;

    // The settings, copied with the object; the system keeps a mirror of them next to the state.
    [SerializeField] private float speedSetting = 3.5f;
    [SerializeField] private float angularSpeedSetting = 360f;
    [SerializeField] private float accelerationSetting = 8f;
    [SerializeField] private float stoppingDistanceSetting;
    [SerializeField] private float radiusSetting = 0.5f;
    [SerializeField] private int areaMaskSetting = NavMesh.AllAreas;
    [SerializeField] private bool updateRotationSetting = true;
    [SerializeField] private bool updatePositionSetting = true;
    [SerializeField] private bool autoBrakingSetting = true;
    [SerializeField] private bool avoidanceSetting = true;

    // The state while the agent is not enabled; while it is, the system's array holds it.
    private AgentState own = AgentState.Initial;

#pragma warning disable IDE1006, SA1300 // the setting names the game and level code already use

    /// <summary>Top speed in m/s.</summary>
    public float speed
    {
        get => speedSetting;
        set => State.Speed = speedSetting = value;
    }

    /// <summary>Turning speed in degrees per second when <see cref="updateRotation"/> is on.</summary>
    public float angularSpeed
    {
        get => angularSpeedSetting;
        set => State.AngularSpeed = angularSpeedSetting = value;
    }

    /// <summary>Speed change in m/s² (speeding up, slowing down and changing direction).</summary>
    public float acceleration
    {
        get => accelerationSetting;
        set => State.Acceleration = accelerationSetting = value;
    }

    /// <summary>The agent stops when the remaining distance is at most this.</summary>
    public float stoppingDistance
    {
        get => stoppingDistanceSetting;
        set => State.StoppingDistance = stoppingDistanceSetting = value;
    }

    /// <summary>Radius for keeping apart from other agents.</summary>
    public float radius
    {
        get => radiusSetting;
        set => State.Radius = radiusSetting = value;
    }

    /// <summary>Area types the agent may walk on, a bit per area (<see cref="NavMesh.AllAreas"/> for all).</summary>
    public int areaMask
    {
        get => areaMaskSetting;
        set => State.AreaMask = areaMaskSetting = value;
    }

    /// <summary>Turn the object to face where it moves; off, the agent never touches the rotation.</summary>
    public bool updateRotation
    {
        get => updateRotationSetting;
        set => State.UpdateRotation = updateRotationSetting = value;
    }

    /// <summary>Write the simulated position to the transform; off, only <see cref="NextPosition"/> moves.</summary>
    public bool updatePosition
    {
        get => updatePositionSetting;
        set => State.UpdatePosition = updatePositionSetting = value;
    }

    /// <summary>Slow down before the destination so the agent stops there instead of overshooting.</summary>
    public bool autoBraking
    {
        get => autoBrakingSetting;
        set => State.AutoBraking = autoBrakingSetting = value;
    }

    /// <summary>Take part in crowd separation (push and be pushed by other agents).</summary>
    public bool avoidance
    {
        get => avoidanceSetting;
        set => State.Avoidance = avoidanceSetting = value;
    }

#pragma warning restore IDE1006, SA1300

    /// <summary>The agent's step state: its slot in the system's array while enabled, its own copy otherwise.</summary>
    internal ref AgentState State
    {
        get
        {
            var sys = system;
            if (sys is not null)
            {
                return ref sys.StateAt(slot);
            }

            return ref own;
        }
    }

    /// <summary>Where the agent is heading; setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => State.Destination;
        set => SetDestination(value);
    }

    /// <summary>Stopped agents keep their path but slow down to a halt; releasing them walks on.</summary>
    public bool IsStopped
    {
        get => State.IsStopped;
        set => State.IsStopped = value;
    }

    /// <summary>A destination was set and its plan is not made yet (plans are made in the next navigation step).</summary>
    public bool PathPending
    {
        get
        {
            ref var s = ref State;
            return s.HasDestination && s.PlanQueued;
        }
    }

    /// <summary>The agent follows a plan (complete or partial) towards its destination.</summary>
    public bool HasPath
    {
        get
        {
            ref var s = ref State;
            return s.HasDestination && !s.PlanQueued && s.Status != NavMeshPathStatus.PathInvalid;
        }
    }

    public NavMeshPathStatus PathStatus
    {
        get
        {
            ref var s = ref State;
            return s.HasDestination && !s.PlanQueued ? s.Status : NavMeshPathStatus.PathInvalid;
        }
    }

    /// <summary>Distance left along the plan; infinite while the plan is pending or the destination cannot be reached; 0 without a destination.</summary>
    public float RemainingDistance
    {
        get
        {
            ref var s = ref State;
            return !s.HasDestination ? 0f : s.PlanQueued || s.Status == NavMeshPathStatus.PathInvalid ? float.PositiveInfinity : s.Remaining;
        }
    }

    /// <summary>The velocity the agent wants this step: along the plan at its speed, plus keeping apart from its neighbours.</summary>
    public Vector3 DesiredVelocity
    {
        get
        {
            var d = State.Desired;
            return new Vector3(d.X, 0f, d.Y);
        }
    }

    /// <summary>The velocity it moved with in its last step; setting it (e.g. to zero) changes the current motion.</summary>
    public Vector3 Velocity
    {
        get
        {
            var v = State.Velocity;
            return new Vector3(v.X, 0f, v.Y);
        }

        set => State.Velocity = new Vector2(value.X, value.Z);
    }

    /// <summary>The simulated position (equal to the transform's when <see cref="updatePosition"/> is on).</summary>
    public Vector3 NextPosition
    {
        get
        {
            ref var s = ref State;
            return s.NextPositionKnown ? s.NextPosition : Transform.Position;
        }

        set
        {
            ref var s = ref State;
            s.NextPosition = value;
            s.NextPositionKnown = true;
        }
    }

    /// <summary>The point the agent is walking straight at now: the next corner, or the destination.</summary>
    public Vector3 SteeringTarget
    {
        get
        {
            var t = State.SteeringTarget;
            return new Vector3(t.X, Transform.Position.Y, t.Y);
        }
    }

    /// <summary>The agent stands on (or right next to) walkable ground of its area mask.</summary>
    public bool IsOnNavMesh => State.OnNavMesh;

    /// <summary>Plans a way to the point; false when the agent is not enabled on an active object.</summary>
    public bool SetDestination(Vector3 target)
    {
        ref var s = ref State;
        s.Destination = target;
        s.HasDestination = true;
        var sys = system;
        if (sys is null)
        {
            return false;
        }

        sys.DestinationChanged(this);
        return true;
    }

    /// <summary>Stops the agent (see <see cref="IsStopped"/>).</summary>
    public void Stop() => State.IsStopped = true;

    /// <summary>Releases a stopped agent.</summary>
    public void Resume() => State.IsStopped = false;

    /// <summary>Drops the destination and the plan; the agent slows to a halt.</summary>
    public void ResetPath()
    {
        system?.Detach(this);
        ref var s = ref State;
        s.HasDestination = false;
        s.PlanQueued = false;
        corners.Clear();
        s.Status = NavMeshPathStatus.PathInvalid;
        s.Remaining = 0f;
        s.Desired = Vector2.Zero;
    }

    /// <summary>
    /// Moves the agent to the nearest walkable point within a metre of position (kept height when
    /// position is on the ground's level); false, and no move, when there is none. The velocity is cleared
    /// and a destination is planned again from there.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        if (!NavMesh.SamplePosition(position, out var hit, 1f, areaMask))
        {
            return false;
        }

        var placed = new Vector3(hit.Position.X, position.Y, hit.Position.Z);
        if (updatePosition)
        {
            Transform.Position = placed;
        }

        ref var s = ref State;
        s.NextPosition = placed;
        s.NextPositionKnown = true;
        s.Velocity = Vector2.Zero;
        s.OnNavMesh = true;
        if (s.HasDestination)
        {
            system?.DestinationChanged(this, force: true);
        }

        return true;
    }

    /// <summary>Plans a path from the agent to target without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath path) => NavMesh.CalculatePath(NextPosition, target, areaMask, path);

    /// <summary>Ray cast along the walkable area from the agent towards target (see <see cref="NavMesh.Raycast"/>).</summary>
    public bool Raycast(Vector3 target, out NavMeshHit hit) => NavMesh.Raycast(NextPosition, target, out hit, areaMask);

    /// <summary>Copies the corners of the agent's own path (empty when it follows a shared flow field); returns the count.</summary>
    public int GetPathCorners(List<Vector3> results)
    {
        results.Clear();
        ref var s = ref State;
        if (!s.UsingOwnPath || s.PlanQueued)
        {
            return 0;
        }

        results.AddRange(corners);
        return results.Count;
    }

    /// <summary>The state to hand to the system at enable, with the settings as they stand now.</summary>
    internal AgentState TakeOwnState()
    {
        var s = own;
        s.Speed = speedSetting;
        s.AngularSpeed = angularSpeedSetting;
        s.Acceleration = accelerationSetting;
        s.StoppingDistance = stoppingDistanceSetting;
        s.Radius = radiusSetting;
        s.AreaMask = areaMaskSetting;
        s.UpdateRotation = updateRotationSetting;
        s.UpdatePosition = updatePositionSetting;
        s.AutoBraking = autoBrakingSetting;
        s.Avoidance = avoidanceSetting;
        return s;
    }

    /// <summary>Takes the state back from the system at disable.</summary>
    internal void KeepOwnState(in AgentState s) => own = s;

    protected override void OnEnable()
    {
        own.NextPositionKnown = false;
        own.Velocity = Vector2.Zero;
        NavMesh.System.AddAgent(this);
    }

    protected override void OnDisable()
    {
        system?.RemoveAgent(this);
        own.Velocity = Vector2.Zero;
        own.Desired = Vector2.Zero;
        own.OnNavMesh = false;
    }
}
