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
    /// <summary>Top speed in m/s.</summary>
    public float speed = 3.5f;

    /// <summary>Turning speed in degrees per second when <see cref="updateRotation"/> is on.</summary>
    public float angularSpeed = 360f;

    /// <summary>Speed change in m/s² (speeding up, slowing down and changing direction).</summary>
    public float acceleration = 8f;

    /// <summary>The agent stops when the remaining distance is at most this.</summary>
    public float stoppingDistance;

    /// <summary>Radius for keeping apart from other agents.</summary>
    public float radius = 0.5f;

    /// <summary>Area types the agent may walk on, a bit per area (<see cref="NavMesh.AllAreas"/> for all).</summary>
    public int areaMask = NavMesh.AllAreas;

    /// <summary>Turn the object to face where it moves; off, the agent never touches the rotation.</summary>
    public bool updateRotation = true;

    /// <summary>Write the simulated position to the transform; off, only <see cref="NextPosition"/> moves.</summary>
    public bool updatePosition = true;

    /// <summary>Slow down before the destination so the agent stops there instead of overshooting.</summary>
    public bool autoBraking = true;

    /// <summary>Take part in crowd separation (push and be pushed by other agents).</summary>
    public bool avoidance = true;

    internal readonly List<Vector3> corners = [];
    internal NavigationSystem? system;
    internal Transform? transform;
    internal int slot = -1;
    internal Vector3 destination;
    internal bool hasDestination;
    internal long destinationKey = long.MinValue;
    internal int plannedMask;
    internal bool planQueued;
    internal int routeSlot = -1;
    internal int targetCell = -1;
    internal int routeVersion;
    internal bool usingOwnPath;
    internal int cornerIndex;
    internal NavMeshPathStatus status = NavMeshPathStatus.PathInvalid;
    internal Vector3 nextPosition;
    internal bool nextPositionKnown;
    internal Vector2 velocity;
    internal Vector2 desired;
    internal Vector2 steeringTarget;
    internal float remaining;
    internal bool isStopped;
    internal bool onNavMesh;
    internal bool arrived;
    internal float recheckTimer;

    /// <summary>Where the agent is heading; setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>Stopped agents keep their path but slow down to a halt; releasing them walks on.</summary>
    public bool IsStopped
    {
        get => isStopped;
        set => isStopped = value;
    }

    /// <summary>A destination was set and its plan is not made yet (plans are made in the next navigation step).</summary>
    public bool PathPending => hasDestination && planQueued;

    /// <summary>The agent follows a plan (complete or partial) towards its destination.</summary>
    public bool HasPath => hasDestination && !planQueued && status != NavMeshPathStatus.PathInvalid;

    public NavMeshPathStatus PathStatus => hasDestination && !planQueued ? status : NavMeshPathStatus.PathInvalid;

    /// <summary>Distance left along the plan; infinite while the plan is pending or the destination cannot be reached; 0 without a destination.</summary>
    public float RemainingDistance => !hasDestination ? 0f : planQueued || status == NavMeshPathStatus.PathInvalid ? float.PositiveInfinity : remaining;

    /// <summary>The velocity the agent wants this step: along the plan at its speed, plus keeping apart from its neighbours.</summary>
    public Vector3 DesiredVelocity => new(desired.X, 0f, desired.Y);

    /// <summary>The velocity it moved with in its last step; setting it (e.g. to zero) changes the current motion.</summary>
    public Vector3 Velocity
    {
        get => new(velocity.X, 0f, velocity.Y);
        set => velocity = new Vector2(value.X, value.Z);
    }

    /// <summary>The simulated position (equal to the transform's when <see cref="updatePosition"/> is on).</summary>
    public Vector3 NextPosition
    {
        get => nextPositionKnown ? nextPosition : Transform.Position;
        set
        {
            nextPosition = value;
            nextPositionKnown = true;
        }
    }

    /// <summary>The point the agent is walking straight at now: the next corner, or the destination.</summary>
    public Vector3 SteeringTarget => new(steeringTarget.X, Transform.Position.Y, steeringTarget.Y);

    /// <summary>The agent stands on (or right next to) walkable ground of its area mask.</summary>
    public bool IsOnNavMesh => onNavMesh;

    /// <summary>Plans a way to the point; false when the agent is not enabled on an active object.</summary>
    public bool SetDestination(Vector3 target)
    {
        destination = target;
        hasDestination = true;
        var sys = system;
        if (sys is null)
        {
            return false;
        }

        sys.DestinationChanged(this);
        return true;
    }

    /// <summary>Stops the agent (see <see cref="IsStopped"/>).</summary>
    public void Stop() => isStopped = true;

    /// <summary>Releases a stopped agent.</summary>
    public void Resume() => isStopped = false;

    /// <summary>Drops the destination and the plan; the agent slows to a halt.</summary>
    public void ResetPath()
    {
        system?.Detach(this);
        hasDestination = false;
        planQueued = false;
        corners.Clear();
        status = NavMeshPathStatus.PathInvalid;
        remaining = 0f;
        desired = Vector2.Zero;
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

        nextPosition = placed;
        nextPositionKnown = true;
        velocity = Vector2.Zero;
        onNavMesh = true;
        if (hasDestination)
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
        if (!usingOwnPath || planQueued)
        {
            return 0;
        }

        results.AddRange(corners);
        return results.Count;
    }

    protected override void OnEnable()
    {
        nextPositionKnown = false;
        velocity = Vector2.Zero;
        NavMesh.System.AddAgent(this);
    }

    protected override void OnDisable()
    {
        system?.RemoveAgent(this);
        velocity = Vector2.Zero;
        desired = Vector2.Zero;
        onNavMesh = false;
    }
}
