using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Everything a navigation step reads or writes of one agent, kept by the <see cref="NavigationSystem"/>
/// in one array indexed by the agent's slot while it is enabled (and by the agent itself while it is
/// not), so a step streams over the crowd instead of visiting 5,000 agent objects. The settings
/// here mirror the agent's own fields, which stay the truth for copies.
/// </summary>
internal struct AgentState
{
    public Vector3 Destination;
    public Vector3 NextPosition;
    public Vector2 Velocity;
    public Vector2 Desired;
    public Vector2 SteeringTarget;
    public long DestinationKey;
    public float Remaining;
    public float RecheckTimer;
    public float Speed;
    public float AngularSpeed;
    public float Acceleration;
    public float StoppingDistance;
    public float Radius;
    public int AreaMask;
    public int PlannedMask;
    public int RouteSlot;
    public int TargetCell;
    public int RouteVersion;
    public int CornerIndex;
    public NavMeshPathStatus Status;
    public bool HasDestination;
    public bool PlanQueued;
    public bool UsingOwnPath;
    public bool IsStopped;
    public bool OnNavMesh;
    public bool Arrived;
    public bool NextPositionKnown;
    public bool UpdatePosition;
    public bool UpdateRotation;
    public bool AutoBraking;
    public bool Avoidance;

    public static AgentState Initial => new()
    {
        DestinationKey = long.MinValue,
        RouteSlot = -1,
        TargetCell = -1,
        Status = NavMeshPathStatus.PathInvalid,
    };
}
