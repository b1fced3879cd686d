using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Engine.Navigation;

/// <summary>
/// The runtime's navigation: the baked walkable area, the registered obstacles, volumes and agents,
/// the shared plans, and the agents' motion. Agents move once a frame in the animation pass.
///
/// Planning: an agent's destination is keyed by the grid cell it falls in (and the agent's area
/// mask). Agents whose destinations share a key share one target slot; as soon as two or more use a
/// slot it gets a flow field, which stays cached after the agents leave (until the slot is needed
/// for another target), so a chased player going back and forth reuses fields. A destination moving
/// inside its cell costs nothing. An agent alone on its key plans its own A* path.
///
/// A step: plan what is pending; read every agent's position from its transform; hash the agents
/// into a grid of buckets; steer each (plan direction, arrival braking, separation from neighbours),
/// accelerate and move it, sliding along the edges of the walkable area; push overlapping agents
/// apart; write positions (and, when asked, the facing) back.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    /// <summary>How many different shared targets are kept at once (busy or cached).</summary>
    public const int MaxSharedTargets = 32;

    /// <summary>Agents within (r1 + r2) × this steer away from each other.</summary>
    private const float SeparationRange = 1.3f;

    /// <summary>
    /// Buckets are this many times finer than the widest separation reach, and a neighbour scan reads
    /// up to this many buckets each side (fewer for an agent whose own reach is shorter): finer
    /// buckets read fewer agents that are out of reach in a dense crowd.
    /// </summary>
    private const int BucketSpan = 2;

    /// <summary>Two agents nearer than this stand on the same spot and part in a made-up direction.</summary>
    private const float CoincidentDistance = 1e-4f;

    /// <summary>How many agents ahead of the one being stepped its transform is asked for.</summary>
    private const int PrefetchAhead = 32;

    /// <summary>The crowd key of an agent without a destination.</summary>
    private const int NoKey = int.MinValue;

    /// <summary>The offset of the lanes that fill a packed neighbour vector past its end (beyond any reach).</summary>
    private const float FarLane = 1e4f;

    /// <summary>Added to a scan's reach so that rounding in its bucket bounds never loses a neighbour on the edge.</summary>
    private const float ScanSlack = 1e-3f;

    /// <summary>Fraction of an overlap removed per step.</summary>
    private const float OverlapRelax = 0.8f;

    /// <summary>A moving agent this close (in contact distances) behind a settled one with the same destination settles too.</summary>
    private const float QueueContact = 1.15f;

    /// <summary>Area per agent of a settled crowd over π, in squared spacings (loose hexagonal packing).</summary>
    private const float CrowdPacking = 0.35f;

    /// <summary>An own path's corner counts as reached this close.</summary>
    private const float CornerReach = 0.15f;

    /// <summary>Seconds between checks that an agent on its own path can still see its next corner.</summary>
    private const float RecheckInterval = 0.5f;

    /// <summary>A destination off the walkable area is moved to the nearest walkable point within this distance (plus the agent radius).</summary>
    private const float DestinationSnap = 3f;

    /// <summary>
    /// Up to this many agents every agent steers, plans and meets its neighbours every step. A wave
    /// of the game has at most a couple of hundred, and a crowd of 1,000 steps in well under a
    /// millisecond; past the budget the crowd's far members steer and meet their neighbours on one
    /// step in two to <see cref="MaxCrowdStride"/> instead, about a budget's worth a step (see
    /// <see cref="Step"/>).
    /// </summary>
    internal const int CrowdBudget = 1500;

    /// <summary>
    /// Steps a crowd must stay past the budget before its far agents take turns: pools woken all at
    /// once for a step or two (every spare unit started once, at a level's start) are not a crowd.
    /// </summary>
    internal const int EngageSteps = 30;

    /// <summary>The most steps a far agent coasts between two steered ones (at 60 frames a second, a fifteenth of a second).</summary>
    private const int MaxCrowdStride = 4;

    /// <summary>
    /// Past the budget an agent within this distance of its stopping point (or its destination)
    /// still steers every step: it is the one touching, queuing round and attacking its target.
    /// </summary>
    internal const float NearReach = 6f;

    /// <summary>
    /// Past the budget a walking agent within this distance of where it stops (beyond
    /// <see cref="NearReach"/>) steers at least every <see cref="MidStride"/> steps: two coasting
    /// agents do not meet, and in the streams that pour round obstacles towards the target a longer
    /// coast lets them sink into each other (in a crowd of 5,000 packed round its target, about a
    /// fifth more pairs closer than half their contact than with every agent steering; with this,
    /// a few per cent more). Further out the crowd is small on the screen, and a settled agent does not
    /// walk into anyone.
    /// </summary>
    private const float MidReach = 15f;

    private const int MidStride = 2;

    /// <summary>Past the budget a far agent whose destination moved plans again on one step in this many.</summary>
    internal const int PlanStride = 8;

    /// <summary>... or at once when its destination moved further than this fraction of its distance from it (or a cell).</summary>
    private const float PlanDrift = 0.125f;

    private readonly List<NavMeshAgent> agents = [];

    // The agents' step state and transforms, indexed by slot like the agent list.
    private AgentState[] states = [];
    private Transform?[] agentTransforms = [];
    private readonly List<NavMeshObstacle> obstacles = [];
    private readonly List<NavMeshModifierVolume> volumes = [];

    // The slots of the agents waiting for a plan, in the order they asked (an agent can appear
    // more than once; an entry whose agent left is -1). Slots rather than agents: planning a whole
    // crowd then reads the dense state array alone, not 5,000 scattered agent objects.
    private int[] pending = [];
    private int pendingCount;
    private readonly TargetSlot?[] slots = new TargetSlot?[MaxSharedTargets];
    private readonly float[] areaCosts = new float[32];
    private readonly int[] straightHalf = new int[32];
    private readonly int[] diagonalHalf = new int[32];
    private readonly GridPathfinder pathfinder = new();
    private readonly BucketQueue queue = new();
    private readonly FlowFieldScratch fieldScratch = new();
    private readonly List<NavObstacleShape> bakeObstacles = [];
    private readonly List<NavAreaBox> bakeAreas = [];
    private object? gridOwner;
    private Scene? bakedScene;
    private int bakeVersion;
    private long stepCount;

    // The crowd's level of detail: how many steps a far agent's steering is spread over now (1
    // below the budget), whether some far agents may be following a plan for where their
    // destination was, and, by slot, how many steps and seconds each agent has coasted since it
    // last steered.
    private int crowdStride = 1;
    private int stepsPastBudget;
    private bool plansHeld;
    private byte[] coastSteps = [];
    private float[] coastTime = [];

    // Per-step crowd buffers, indexed like the agent list ...
    private Vector2[] positions = [];
    private Vector2[] pushes = [];
    private Vector2[] separation = [];
    private Vector2[] predicted = [];
    private Vector2[] steered = [];
    private Vector2[] heading = [];
    private bool[] queued = [];
    private int[] steers = [];
    private int[] keys = [];
    private float[] radii = [];
    private float[] mobility = [];
    private int[] bucketOf = [];

    // ... and the same agents sorted by bucket, so neighbour scans read memory in order.
    private float[] sortedX = [];
    private float[] sortedZ = [];
    private float[] sortedRadius = [];
    private float[] sortedMobility = [];
    private int[] sortedKey = [];
    private int[] sortedAgent = [];
    private float[] sortedAheadX = [];
    private float[] sortedAheadZ = [];
    private float[] sortedAheadCos = [];
    private int[] sortedSteers = [];
    private int[] bucketStart = [];

    // One agent's neighbours in reach, packed: offsets from them, contact distances, mobilities,
    // destination keys and sorted indices.
    private float[] nearDx = [];
    private float[] nearDz = [];
    private float[] nearContact = [];
    private float[] nearMobility = [];
    private int[] nearKey = [];
    private int[] nearIndex = [];
    private float[] nearAheadX = [];
    private float[] nearAheadZ = [];
    private float[] nearAheadCos = [];

    // The sides of pairs met from the neighbour before each agent, by sorted index: separation x, z,
    // push x, z, and whether the agent queues behind it.
    private Vector128<float>[] sideSums = [];
    private bool[] sideBlocked = [];
    private int sortedCount;
    private int hashWidth;
    private int hashDepth;
    private float hashInverseCell;
    private Vector2 hashMin;

    public NavigationSystem()
    {
        Array.Fill(areaCosts, 1f);
        areaCosts[NavMesh.JumpArea] = 2f;
        FlowField.StepUnits(areaCosts, straightHalf, diagonalHalf);
    }

    public override int Order => 100;

    /// <summary>The walkable area agents and queries use; null when nothing is baked.</summary>
    public NavGrid? Grid { get; private set; }

    public int AgentCount => agents.Count;

    /// <summary>The crowd size past which far agents take turns (<see cref="CrowdBudget"/>; tests lower it).</summary>
    internal int Budget { get; set; } = CrowdBudget;

    /// <summary>Flow fields built so far (each one serves every agent heading for the same cell).</summary>
    public int FieldBuilds { get; private set; }

    /// <summary>Single-agent A* searches run for agents so far.</summary>
    public int PathSearches { get; private set; }

    /// <summary>Shared targets with a flow field that agents are following now.</summary>
    public int ActiveFieldCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < slots.Length; i++)
            {
                if (slots[i] is { FieldReady: true, Users: > 0 })
                {
                    count++;
                }
            }

            return count;
        }
    }

    public NavGrid Bake(NavBakeSettings settings, NavMeshSurface? owner)
    {
        ArgumentNullException.ThrowIfNull(settings);
        bakeObstacles.Clear();
        bakeObstacles.AddRange(settings.Obstacles);
        bakeAreas.Clear();
        bakeAreas.AddRange(settings.AreaBoxes);
        if (settings.CollectSceneObjects)
        {
            for (var i = 0; i < volumes.Count; i++)
            {
                bakeAreas.Add(volumes[i].ToWorldBox());
            }

            for (var i = 0; i < obstacles.Count; i++)
            {
                bakeObstacles.Add(obstacles[i].ToWorldShape());
            }
        }

        var grid = NavGridBaker.Bake(settings, bakeObstacles, bakeAreas, ++bakeVersion);
        SetGrid(grid, owner);
        bakedScene = owner is null ? SceneManager.ActiveScene : null;
        return grid;
    }

    public void SetAreaCost(int areaIndex, float cost)
    {
        if ((uint)areaIndex > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(areaIndex), "area types are 0..31");
        }

        if (!(cost > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(cost), "an area cost must be positive");
        }

        areaCosts[areaIndex] = cost;
        FlowField.StepUnits(areaCosts, straightHalf, diagonalHalf);
        Invalidate();
    }

    public float GetAreaCost(int areaIndex) => (uint)areaIndex > 31 ? 0f : areaCosts[areaIndex];

    internal void SetGrid(NavGrid grid, object? owner)
    {
        Grid = grid;
        gridOwner = owner;
        ReserveFields(grid.CellCount);
        Invalidate();
    }

    internal void RemoveGrid(object? owner)
    {
        if (Grid is not null && ReferenceEquals(gridOwner, owner))
        {
            ClearGrid();
        }
    }

    internal void ClearGrid()
    {
        Grid = null;
        gridOwner = null;
        bakedScene = null;
        Invalidate();
    }

    internal bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance, int mask)
    {
        if (Grid is not { } grid)
        {
            hit = default;
            return false;
        }

        return grid.Sample(source, maxDistance, mask, out hit);
    }

    internal bool Raycast(Vector3 source, Vector3 target, out NavMeshHit hit, int mask)
    {
        if (Grid is not { } grid)
        {
            hit = new NavMeshHit { Position = source, Hit = true };
            return true;
        }

        return grid.Raycast(source, target, mask, out hit);
    }

    internal bool CalculatePath(Vector3 source, Vector3 target, int mask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.points.Clear();
        path.Status = NavMeshPathStatus.PathInvalid;
        if (Grid is not { } grid)
        {
            return false;
        }

        var from = new Vector2(source.X, source.Z);
        if (!StartCell(grid, from, mask, out var startCell, out from))
        {
            return false;
        }

        var to = new Vector2(target.X, target.Z);
        var goalCell = MapTarget(grid, to, mask);
        if (goalCell < 0)
        {
            // Nothing walkable near the target: head for the cell under it anyway and end as close as possible.
            goalCell = Math.Clamp(grid.CellZ(to.Y), 0, grid.Depth - 1) * grid.Width + Math.Clamp(grid.CellX(to.X), 0, grid.Width - 1);
        }
        else
        {
            to = ClampIntoCell(grid, goalCell, to);
        }

        path.Status = pathfinder.Find(grid, startCell, from, goalCell, to, mask, areaCosts, path.points);
        return true;
    }

    internal void AddObstacle(NavMeshObstacle o)
    {
        o.Slot = obstacles.Count;
        obstacles.Add(o);
    }

    internal void RemoveObstacle(NavMeshObstacle o)
    {
        SwapRemove(obstacles, o.Slot, static (x, slot) => x.Slot = slot);
        o.Slot = -1;
    }

    internal void AddVolume(NavMeshModifierVolume v)
    {
        v.Slot = volumes.Count;
        volumes.Add(v);
    }

    internal void RemoveVolume(NavMeshModifierVolume v)
    {
        SwapRemove(volumes, v.Slot, static (x, slot) => x.Slot = slot);
        v.Slot = -1;
    }

    internal void AddAgent(NavMeshAgent a)
    {
        var slot = agents.Count;
        if (states.Length <= slot)
        {
            var size = Math.Max(16, states.Length * 2);
            Array.Resize(ref states, size);
            Array.Resize(ref agentTransforms, size);
            Array.Resize(ref coastSteps, size);
            Array.Resize(ref coastTime, size);
        }

        coastSteps[slot] = 0;
        coastTime[slot] = 0f;

        a.transform = a.Transform;
        states[slot] = a.TakeOwnState();
        agentTransforms[slot] = a.transform;
        a.slot = slot;
        a.system = this;
        agents.Add(a);

        // Room in the plan queue for every agent now means a whole crowd re-planning at once (its
        // target crossed a cell) grows nothing mid-play.
        if (pending.Length < agents.Count)
        {
            Array.Resize(ref pending, states.Length);
        }
        if (states[slot].HasDestination)
        {
            DestinationChanged(a, force: true);
        }
    }

    internal void RemoveAgent(NavMeshAgent a)
    {
        var slot = a.slot;
        if ((uint)slot >= (uint)agents.Count)
        {
            return;
        }

        Detach(ref states[slot]);
        a.KeepOwnState(states[slot]);
        var last = agents.Count - 1;
        ForgetPending(slot, last);
        if (slot != last)
        {
            var moved = agents[last];
            agents[slot] = moved;
            moved.slot = slot;
            states[slot] = states[last];
            agentTransforms[slot] = agentTransforms[last];
            coastSteps[slot] = coastSteps[last];
            coastTime[slot] = coastTime[last];
        }

        agents.RemoveAt(last);
        agentTransforms[last] = null;
        a.slot = -1;
        a.system = null;
        a.State.PlanQueued = false;
    }

    /// <summary>The agent coasted in the last step (past the budget, far from its destination) instead of steering.</summary>
    internal bool Coasted(NavMeshAgent a) => a.system == this && coastSteps[a.slot] > 0;

    /// <summary>The step state of the agent in slot.</summary>
    internal ref AgentState StateAt(int slot) => ref states[slot];

    /// <summary>A destination was set: a new target cell (or mask, or walkable area) plans again; a move inside the cell only updates the end point.</summary>
    internal void DestinationChanged(NavMeshAgent a, bool force = false)
    {
        var grid = Grid;
        if (grid is null)
        {
            Queue(a);
            return;
        }

        ref var s = ref a.State;
        var key = KeyOf(grid, s.Destination);
        if (!force && !s.PlanQueued && key == s.DestinationKey && s.PlannedMask == s.AreaMask && s.RouteVersion == grid.Version)
        {
            if (s.UsingOwnPath && s.Status == NavMeshPathStatus.PathComplete && a.corners.Count > 0)
            {
                var end = ClampIntoCell(grid, s.TargetCell, new Vector2(s.Destination.X, s.Destination.Z));
                a.corners[^1] = new Vector3(end.X, grid.Height, end.Y);
            }

            return;
        }

        if (!force && crowdStride > 1 && HoldsPlan(grid, ref s))
        {
            plansHeld = true;
            return;
        }

        s.DestinationKey = key;
        Queue(a);
    }

    /// <summary>
    /// Past the budget, a far agent following a shared field keeps it while its destination (a
    /// chased target walking about) stays near the cell the field leads to: at its distance the
    /// way there is the same, and the whole crowd re-planning each time the target crosses a cell
    /// is what a big chase spent its planning on. It plans again on its turn (see
    /// <see cref="Step"/>) or once the destination has moved off by a fraction of its distance.
    /// </summary>
    private static bool HoldsPlan(NavGrid grid, ref AgentState s)
    {
        if (s.PlanQueued || s.UsingOwnPath || s.RouteSlot < 0 || s.TargetCell < 0 || s.Status != NavMeshPathStatus.PathComplete
            || s.PlannedMask != s.AreaMask || s.RouteVersion != grid.Version)
        {
            return false;
        }

        var destination = new Vector2(s.Destination.X, s.Destination.Z);
        var distance = Vector2.Distance(destination, new Vector2(s.NextPosition.X, s.NextPosition.Z));
        if (distance <= s.StoppingDistance + NearReach)
        {
            return false;
        }

        var drift = Vector2.Distance(destination, grid.Center2(s.TargetCell));
        return drift <= MathF.Max(grid.CellSize, PlanDrift * distance);
    }

    internal void Detach(NavMeshAgent a) => Detach(ref a.State);

    private void Detach(ref AgentState s)
    {
        if (s.RouteSlot >= 0 && slots[s.RouteSlot] is { } slot)
        {
            slot.Users--;
            slot.LastUsed = stepCount;
        }

        s.RouteSlot = -1;
    }

    protected internal override void OnAnimate(float deltaTime) => Step(deltaTime);

    protected internal override void OnSceneUnloading(Scene scene)
    {
        if (Grid is not null && gridOwner is null && ReferenceEquals(bakedScene, scene))
        {
            ClearGrid();
        }
    }

    /// <summary>
    /// One navigation step of deltaTime seconds: planning, steering, moving, keeping apart.
    ///
    /// Past <see cref="CrowdBudget"/> agents (for <see cref="EngageSteps"/>), the crowd's level of detail: an agent near its
    /// destination (within <see cref="NearReach"/> of where it stops) and an agent in any special
    /// state (stopped, off the walkable area, on its own path, without a destination) steers and
    /// meets its neighbours every step, and the far ones take turns, one in every stride of them
    /// each step (by slot, so each step does an even share). On the other steps a far agent coasts:
    /// it moves by the velocity it steered last, sliding along the edges of the walkable area, and
    /// is pushed out of the agents that steer; its next steering turns it by all the time that
    /// passed. Far agents also hold their plan while a moving destination stays close to it
    /// (<see cref="HoldsPlan"/>) and catch up with it on their turn of <see cref="PlanStride"/>.
    /// </summary>
    internal void Step(float deltaTime)
    {
        stepCount++;
        var grid = Grid;
        var count = agents.Count;
        if (grid is null)
        {
            for (var i = 0; i < count; i++)
            {
                states[i].OnNavMesh = false;
                states[i].Desired = Vector2.Zero;
            }

            return;
        }

        if (pendingCount > 0)
        {
            Plan(grid);
        }

        if (count == 0)
        {
            return;
        }

        EnsureBuffers(count);
        var budget = Math.Max(Budget, 1);
        stepsPastBudget = count > budget ? Math.Min(stepsPastBudget + 1, EngageSteps + 1) : 0;
        var stride = stepsPastBudget > EngageSteps ? Math.Min(MaxCrowdStride, (count + budget - 1) / budget) : 1;
        crowdStride = stride;
        var catchUp = plansHeld;
        plansHeld = stride > 1;
        var transforms = agentTransforms;
        var maxRadius = 0f;
        for (var i = 0; i < count; i++)
        {
            if (i + PrefetchAhead < count)
            {
                Prefetch.Object(transforms[i + PrefetchAhead]);
            }

            ref var s = ref states[i];

            // A changed area mask plans again. Checked here rather than in a pass of its own over the
            // whole crowd; the plan is made right after this loop, before anyone steers.
            if (s.HasDestination && !s.PlanQueued && s.PlannedMask != s.AreaMask)
            {
                DestinationChanged(agents[i], force: true);
                s.Arrived = false;
            }

            var p = s.UpdatePosition || !s.NextPositionKnown ? PositionOf(agentTransforms[i]!) : s.NextPosition;
            s.NextPosition = p;
            s.NextPositionKnown = true;
            var flat = new Vector2(p.X, p.Z);
            positions[i] = flat;
            predicted[i] = flat + s.Velocity * deltaTime;
            heading[i] = s.HasDestination ? s.SteeringTarget - flat : Vector2.Zero;
            queued[i] = false;
            separation[i] = Vector2.Zero;
            pushes[i] = Vector2.Zero;
            var r = s.Avoidance ? MathF.Max(s.Radius, 0.01f) : 0f;
            radii[i] = r;
            maxRadius = MathF.Max(maxRadius, r);
            mobility[i] = s.IsStopped ? 0.2f : s.Arrived || !s.HasDestination ? 0.5f : 1f;
            if (catchUp)
            {
                CatchUpPlan(grid, ref s, i, stride);
            }

            keys[i] = s.HasDestination ? CrowdKey(s.DestinationKey) : NoKey;
            if (stride > 1)
            {
                steers[i] = SteersNow(ref s, i, flat, stride) ? -1 : 0;
            }
        }

        if (pendingCount > 0)
        {
            Plan(grid);
        }

        if (deltaTime <= 0f)
        {
            return;
        }

        BuildBuckets(grid, count, MathF.Max(2f * maxRadius * SeparationRange, grid.CellSize) / BucketSpan, stride > 1);
        Neighbours(maxRadius, coasters: stride > 1);

        // Steering reads only the agent's own state and the grid, so it runs as a pass of its own
        // over the dense arrays; the pass that places touches the scattered transforms alone.
        if (stride > 1)
        {
            for (var i = 0; i < count; i++)
            {
                if (steers[i] != 0)
                {
                    var turn = deltaTime + coastTime[i];
                    coastSteps[i] = 0;
                    coastTime[i] = 0f;
                    steered[i] = Steer(grid, ref states[i], i, deltaTime, turn);
                }
                else
                {
                    coastSteps[i]++;
                    coastTime[i] += deltaTime;
                    steered[i] = Coast(grid, ref states[i], i, deltaTime);
                }
            }
        }
        else
        {
            for (var i = 0; i < count; i++)
            {
                steered[i] = Steer(grid, ref states[i], i, deltaTime, deltaTime);
            }
        }

        for (var i = 0; i < count; i++)
        {
            if (i + PrefetchAhead < count)
            {
                Prefetch.Object(transforms[i + PrefetchAhead]);
            }

            Place(grid, ref states[i], i, steered[i], deltaTime);
        }
    }

    /// <summary>
    /// A far agent holding its plan for where its destination was (see <see cref="HoldsPlan"/>)
    /// plans for where it is now on its turn, one step in <see cref="PlanStride"/>; back under the
    /// budget, every one of them at once.
    /// </summary>
    private void CatchUpPlan(NavGrid grid, ref AgentState s, int slot, int stride)
    {
        if (!s.HasDestination || s.PlanQueued || (stride > 1 && (slot + stepCount) % PlanStride != 0))
        {
            return;
        }

        var key = KeyOf(grid, s.Destination);
        if (key != s.DestinationKey)
        {
            s.DestinationKey = key;
            Queue(slot, ref s);
        }
    }

    /// <summary>Whether the agent in slot steers this step past the budget, or coasts.</summary>
    private bool SteersNow(ref AgentState s, int slot, Vector2 at, int stride)
    {
        if (!s.HasDestination || s.IsStopped || !s.OnNavMesh || s.UsingOwnPath)
        {
            return true;
        }

        var near = s.StoppingDistance + NearReach;
        var sq = Vector2.DistanceSquared(at, new Vector2(s.Destination.X, s.Destination.Z));
        if (sq <= near * near)
        {
            return true;
        }

        // Closer in, where the crowd streams round obstacles towards its target, a walking agent
        // steers no less than every other step; one that has settled in the crowd stays put.
        var mid = s.StoppingDistance + MidReach;
        var own = sq <= mid * mid && !s.Arrived ? Math.Min(stride, MidStride) : stride;
        return coastSteps[slot] >= own - 1 || (slot + stepCount) % own == 0;
    }

    /// <summary>A far agent's step between its turns to steer: on by its velocity, sliding along what is not walkable.</summary>
    private Vector2 Coast(NavGrid grid, ref AgentState a, int i, float dt)
    {
        var p = positions[i];
        var next = Constrain(grid, p, p + a.Velocity * dt, a.AreaMask);
        a.Velocity = (next - p) / dt;
        return next;
    }

    /// <summary>
    /// World position without building the world matrix: the crowd's characters have turned or been
    /// placed since the matrix was last built, and whoever draws or collides them builds it later.
    /// </summary>
    private static Vector3 PositionOf(Transform t) => t.Parent is null ? t.LocalPosition : t.PeekPosition();

    /// <summary>A destination key folded to 32 bits for the vector lanes of the neighbour pass (distinct for any grid under 65,599 cells a side).</summary>
    private static int CrowdKey(long key) => unchecked(((int)(key >> 32) * 65599) + (int)key);

    private static long KeyOf(NavGrid grid, Vector3 point) => ((long)grid.CellZ(point.Z) << 32) | (uint)grid.CellX(point.X);

    /// <summary>The point inside cell nearest to p (p itself when it lies in the cell).</summary>
    private static Vector2 ClampIntoCell(NavGrid grid, int cell, Vector2 p)
    {
        if (cell < 0 || grid.CellOf(p.X, p.Y) == cell)
        {
            return p;
        }

        var c = grid.Center2(cell);
        var half = grid.CellSize * 0.5f - 1e-3f;
        return new Vector2(Math.Clamp(p.X, c.X - half, c.X + half), Math.Clamp(p.Y, c.Y - half, c.Y + half));
    }

    /// <summary>The walkable cell a destination leads to: its own, or the nearest one close by; -1 when there is none.</summary>
    private static int MapTarget(NavGrid grid, Vector2 p, int mask)
    {
        var cell = grid.CellOf(p.X, p.Y);
        if (cell >= 0 && grid.IsWalkable(cell, mask))
        {
            return cell;
        }

        return grid.FindNearestCell(p, DestinationSnap + grid.AgentRadius, mask, out var nearest, out _) ? nearest : -1;
    }

    /// <summary>The walkable cell a walk starts from: the one under p, or the nearest one just beside it.</summary>
    private static bool StartCell(NavGrid grid, Vector2 p, int mask, out int cell, out Vector2 start)
    {
        start = p;
        cell = grid.CellOf(p.X, p.Y);
        if (cell >= 0 && grid.IsWalkable(cell, mask))
        {
            return true;
        }

        return grid.FindNearestCell(p, EscapeRadius(grid), mask, out cell, out start);
    }

    private static float EscapeRadius(NavGrid grid) => grid.AgentRadius + 2f * grid.CellSize;

    /// <summary>Moves from a towards b, sliding along whatever is not walkable; free while a itself is off the walkable area.</summary>
    private static Vector2 Constrain(NavGrid grid, Vector2 a, Vector2 b, int mask)
    {
        var cell = grid.CellOf(b.X, b.Y);
        if (cell >= 0 && grid.IsWalkable(cell, mask))
        {
            return b;
        }

        var from = grid.CellOf(a.X, a.Y);
        if (from < 0 || !grid.IsWalkable(from, mask))
        {
            return b;
        }

        var alongX = new Vector2(b.X, a.Y);
        var alongZ = new Vector2(a.X, b.Y);
        var first = MathF.Abs(b.X - a.X) >= MathF.Abs(b.Y - a.Y) ? alongX : alongZ;
        var second = MathF.Abs(b.X - a.X) >= MathF.Abs(b.Y - a.Y) ? alongZ : alongX;
        cell = grid.CellOf(first.X, first.Y);
        if (cell >= 0 && grid.IsWalkable(cell, mask))
        {
            return first;
        }

        cell = grid.CellOf(second.X, second.Y);
        return cell >= 0 && grid.IsWalkable(cell, mask) ? second : a;
    }

    private static void SwapRemove<T>(List<T> list, int slot, Action<T, int> setSlot)
    {
        if ((uint)slot >= (uint)list.Count)
        {
            return;
        }

        var last = list.Count - 1;
        if (slot != last)
        {
            list[slot] = list[last];
            setSlot(list[slot], slot);
        }

        list.RemoveAt(last);
    }

    private void Queue(NavMeshAgent a) => Queue(a.slot, ref a.State);

    private void Queue(int slot, ref AgentState s)
    {
        if (!s.PlanQueued)
        {
            s.PlanQueued = true;
            if (pendingCount == pending.Length)
            {
                Array.Resize(ref pending, Math.Max(16, pending.Length * 2));
            }

            pending[pendingCount++] = slot;
        }
    }

    /// <summary>The agent in slot leaves and the one in last moves into its slot: the queue's entries follow.</summary>
    private void ForgetPending(int slot, int last)
    {
        var queued = pending;
        for (var i = 0; i < pendingCount; i++)
        {
            if (queued[i] == slot)
            {
                queued[i] = -1;
            }
            else if (queued[i] == last)
            {
                queued[i] = slot;
            }
        }
    }

    /// <summary>Forgets every plan (new walkable area or costs) and queues every agent with a destination.</summary>
    private void Invalidate()
    {
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i] is { } slot)
            {
                slot.Key = long.MinValue;
                slot.Users = 0;
                slot.FieldReady = false;
            }
        }

        for (var i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            ref var s = ref states[i];
            s.RouteSlot = -1;
            a.corners.Clear();
            if (s.HasDestination)
            {
                s.DestinationKey = long.MinValue;
                Queue(a);
            }
        }
    }

    private void Plan(NavGrid grid)
    {
        // A chased target crossing into a new cell queues the whole crowd with one key: look its slot up once.
        var lastKey = long.MinValue;
        var lastMask = 0;
        var lastSlot = -1;
        var queued = pending;
        var count = pendingCount;
        for (var i = 0; i < count; i++)
        {
            PrefetchState(queued, i + PrefetchAhead, count);
            var at = queued[i];
            if (at < 0 || !states[at].PlanQueued)
            {
                continue;
            }

            ref var s = ref states[at];
            Detach(ref s);
            s.DestinationKey = KeyOf(grid, s.Destination);
            s.PlannedMask = s.AreaMask;
            s.RouteVersion = grid.Version;
            if (lastSlot < 0 || s.DestinationKey != lastKey || s.AreaMask != lastMask)
            {
                lastKey = s.DestinationKey;
                lastMask = s.AreaMask;
                lastSlot = FindOrCreateSlot(grid, lastKey, lastMask, s.Destination);
            }

            s.RouteSlot = lastSlot;
            if (s.RouteSlot >= 0)
            {
                slots[s.RouteSlot]!.Users++;
            }
        }

        for (var i = 0; i < count; i++)
        {
            PrefetchState(queued, i + PrefetchAhead, count);
            var at = queued[i];
            if (at < 0 || !states[at].PlanQueued)
            {
                continue;
            }

            // Only an own path fills the corners: an agent that had none has none to clear, and
            // its agent object is not read at all.
            ref var s = ref states[at];
            var hadCorners = s.UsingOwnPath;
            s.PlanQueued = false;
            s.Arrived = false;
            s.CornerIndex = 1;
            s.UsingOwnPath = false;
            var slot = s.RouteSlot >= 0 ? slots[s.RouteSlot] : null;
            var target = slot?.TargetCell ?? MapTarget(grid, new Vector2(s.Destination.X, s.Destination.Z), s.AreaMask);
            s.TargetCell = target;
            if (target < 0)
            {
                s.Status = NavMeshPathStatus.PathInvalid;
                ClearCorners(at, hadCorners);
                continue;
            }

            if (slot is not null && (slot.FieldReady || slot.Users >= 2))
            {
                if (!slot.FieldReady)
                {
                    slot.Field ??= new FlowField(fieldScratch);
                    slot.Field.Build(grid, target, slot.Mask, areaCosts, queue, straightHalf, diagonalHalf);
                    slot.FieldReady = true;
                    FieldBuilds++;
                }

                ClearCorners(at, hadCorners);
                s.Status = NavMeshPathStatus.PathComplete;
                continue;
            }

            PlanOwnPath(grid, agents[at], ref s, target);
        }

        pendingCount = 0;
    }

    private void PrefetchState(int[] queued, int ahead, int count)
    {
        if (ahead < count && queued[ahead] >= 0)
        {
            Prefetch.At(ref states[queued[ahead]], 2);
        }
    }

    private void ClearCorners(int slot, bool hadCorners)
    {
        if (hadCorners)
        {
            agents[slot].corners.Clear();
        }
    }

    private void PlanOwnPath(NavGrid grid, NavMeshAgent a, ref AgentState s, int target)
    {
        var p = s.NextPositionKnown && !s.UpdatePosition ? s.NextPosition : PositionOf(a.transform!);
        if (!StartCell(grid, new Vector2(p.X, p.Z), s.AreaMask, out var start, out var from))
        {
            s.Status = NavMeshPathStatus.PathInvalid;
            a.corners.Clear();
            return;
        }

        var to = ClampIntoCell(grid, target, new Vector2(s.Destination.X, s.Destination.Z));
        s.Status = pathfinder.Find(grid, start, from, target, to, s.AreaMask, areaCosts, a.corners);
        s.UsingOwnPath = true;
        s.CornerIndex = 1;
        s.RecheckTimer = RecheckInterval;
        PathSearches++;
    }

    private int FindOrCreateSlot(NavGrid grid, long key, int mask, Vector3 destination)
    {
        var empty = -1;
        var idle = -1;
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (slot is null)
            {
                if (empty < 0)
                {
                    empty = i;
                }

                continue;
            }

            if (slot.Key == key && slot.Mask == mask && slot.Version == grid.Version)
            {
                slot.LastUsed = stepCount;
                return i;
            }

            if (slot.Users == 0 && (idle < 0 || EvictsBefore(slot, slots[idle]!)))
            {
                idle = i;
            }
        }

        // Keep cached fields as long as there is room: take an empty slot first, then an idle one
        // without a field, then the idle field used longest ago.
        var chosen = empty >= 0 ? empty : idle;
        if (chosen < 0)
        {
            return -1;
        }

        var s = slots[chosen] ??= new TargetSlot();
        s.Key = key;
        s.Mask = mask;
        s.Version = grid.Version;
        s.Users = 0;
        s.FieldReady = false;
        s.LastUsed = stepCount;
        s.TargetCell = MapTarget(grid, new Vector2(destination.X, destination.Z), mask);
        return chosen;
    }

    /// <summary>
    /// Sizes every shared field for the new walkable area now, at load, so a chased target crossing
    /// new cells during play fills the field cache without allocating.
    /// </summary>
    private void ReserveFields(int cellCount)
    {
        for (var i = 0; i < slots.Length; i++)
        {
            var s = slots[i] ??= new TargetSlot();
            s.Field ??= new FlowField(fieldScratch);
            s.Field.Reserve(cellCount);
        }
    }

    private static bool EvictsBefore(TargetSlot a, TargetSlot b) => a.FieldReady != b.FieldReady ? !a.FieldReady : a.LastUsed < b.LastUsed;

    private void EnsureBuffers(int count)
    {
        if (positions.Length >= count)
        {
            return;
        }

        var size = Math.Max(count, positions.Length * 2);

        // Arrays the neighbour pass reads or writes eight lanes at a time run a vector past the end.
        var padded = size + Vector256<float>.Count;
        positions = new Vector2[size];
        pushes = new Vector2[size];
        separation = new Vector2[size];
        predicted = new Vector2[size];
        steered = new Vector2[size];
        heading = new Vector2[size];
        queued = new bool[size];
        keys = new int[size];
        sortedKey = new int[padded];
        radii = new float[size];
        mobility = new float[size];
        bucketOf = new int[size];
        sortedX = new float[padded];
        sortedZ = new float[padded];
        sortedRadius = new float[padded];
        sortedMobility = new float[padded];
        sortedAgent = new int[size];
        sortedAheadX = new float[padded];
        sortedAheadZ = new float[padded];
        sortedAheadCos = new float[padded];
        sortedSteers = new int[padded];
        steers = new int[size];
        nearDx = new float[padded];
        nearDz = new float[padded];
        nearContact = new float[padded];
        nearMobility = new float[padded];
        nearKey = new int[padded];
        nearIndex = new int[padded];
        nearAheadX = new float[padded];
        nearAheadZ = new float[padded];
        nearAheadCos = new float[padded];
        sideSums = new Vector128<float>[padded];
        sideBlocked = new bool[size];
    }

    /// <summary>
    /// Sorts the agents that keep apart into square buckets of the given edge (a counting sort), by
    /// where they will be at the end of the step if they keep their velocity, so the overlap push
    /// matches where they end up.
    /// </summary>
    private void BuildBuckets(NavGrid grid, int count, float cell, bool withSteers)
    {
        var margin = cell;
        hashMin = new Vector2(grid.Min.X - margin, grid.Min.Z - margin);
        hashInverseCell = 1f / cell;
        hashWidth = (int)MathF.Ceiling((grid.Width * grid.CellSize + 2f * margin) * hashInverseCell) + 1;
        hashDepth = (int)MathF.Ceiling((grid.Depth * grid.CellSize + 2f * margin) * hashInverseCell) + 1;
        var buckets = hashWidth * hashDepth;
        if (bucketStart.Length < buckets + 1)
        {
            bucketStart = new int[buckets + 1];
        }

        var start = bucketStart;
        Array.Clear(start, 0, buckets + 1);
        var total = 0;
        for (var i = 0; i < count; i++)
        {
            if (radii[i] <= 0f)
            {
                bucketOf[i] = -1;
                continue;
            }

            var p = predicted[i];
            var x = Math.Clamp((int)((p.X - hashMin.X) * hashInverseCell), 0, hashWidth - 1);
            var z = Math.Clamp((int)((p.Y - hashMin.Y) * hashInverseCell), 0, hashDepth - 1);
            var b = z * hashWidth + x;
            bucketOf[i] = b;
            start[b]++;
            total++;
        }

        // Running totals make start[b] the end of bucket b; filling backwards moves it to its beginning.
        for (var b = 1; b <= buckets; b++)
        {
            start[b] += start[b - 1];
        }

        for (var i = count - 1; i >= 0; i--)
        {
            var b = bucketOf[i];
            if (b < 0)
            {
                continue;
            }

            var k = --start[b];
            var p = predicted[i];
            sortedX[k] = p.X;
            sortedZ[k] = p.Y;
            sortedRadius[k] = radii[i];
            sortedMobility[k] = mobility[i];
            sortedKey[k] = keys[i];
            sortedAgent[k] = i;
            var ahead = heading[i];
            sortedAheadX[k] = ahead.X;
            sortedAheadZ[k] = ahead.Y;
            sortedAheadCos[k] = 0.5f * ahead.Length();
            if (withSteers)
            {
                sortedSteers[k] = steers[i];
            }
        }

        sortedCount = total;
    }

    /// <summary>
    /// One pass over the pairs of agents that keep apart: the separation steer (directions away from
    /// those within (r1 + r2) × range, weighted by closeness, length at most 1), the push out of
    /// overlaps (shared by how easily each side moves), and whether an agent has run into a settled
    /// one with the same destination right ahead of it, on its way to its steering target (it then
    /// queues behind it instead of shoving into the crowd at the destination). Each pair is met once,
    /// from the agent that comes first in bucket order: that agent sums its own side in registers,
    /// eight neighbours at a time, and adds the other side to the neighbour's running sums, which are
    /// complete when the neighbour's own turn comes (everyone before it has been). The neighbours in
    /// reach are packed together first (see <see cref="Pack"/>), so those eight are nearly always all
    /// real, and being later in bucket order they sit close by in memory.
    /// </summary>
    /// <remarks>
    /// With <paramref name="coasters"/> (past the budget): only the agents that steer this step
    /// need their separation and queueing, so only they meet their neighbours, every one of them
    /// (each pair of two steering agents once, as above; a coasting neighbour from the steering
    /// side alone). A coasting agent is still pushed out of the steering ones it overlaps, by its
    /// side of those pairs; two coasting agents part on their next turns.
    /// </remarks>
    private void Neighbours(float maxRadius, bool coasters)
    {
        if (!Avx2.IsSupported)
        {
            // Without vectors every agent sums its own neighbourhood anyway, so coasting ones
            // simply take theirs too: they are then pushed out of coasting neighbours as well.
            NeighboursOneByOne(maxRadius);
            return;
        }

        Array.Clear(sideSums, 0, sortedCount);
        Array.Clear(sideBlocked, 0, sortedCount);
        for (var k = 0; k < sortedCount; k++)
        {
            if (coasters && sortedSteers[k] == 0)
            {
                continue;
            }

            ScanBounds(k, maxRadius, out var x0, out var x1, out var z0, out var z1);
            var sums = default(NeighbourSums);
            SumForward(k, x0, x1, z0, z1, ref sums, coasters);
            var side = sideSums[k];
            var i = sortedAgent[k];
            separation[i] = VectorUtil.ClampMagnitude(new Vector2(side.GetElement(0) + sums.SepX, side.GetElement(1) + sums.SepZ), 1f);
            pushes[i] = new Vector2(side.GetElement(2) + sums.PushX, side.GetElement(3) + sums.PushZ);
            queued[i] = sums.Blocked | sideBlocked[k];
        }

        if (!coasters)
        {
            return;
        }

        for (var k = 0; k < sortedCount; k++)
        {
            if (sortedSteers[k] == 0)
            {
                var side = sideSums[k];
                pushes[sortedAgent[k]] = new Vector2(side.GetElement(2), side.GetElement(3));
            }
        }
    }

    /// <summary>
    /// The buckets sorted agent k's own reach covers: the buckets are sized for the widest pair,
    /// and in a crowd of mixed sizes most pairs reach less far.
    /// </summary>
    private void ScanBounds(int k, float maxRadius, out int x0, out int x1, out int z0, out int z1)
    {
        var x = sortedX[k] - hashMin.X;
        var z = sortedZ[k] - hashMin.Y;
        var reach = (sortedRadius[k] + maxRadius) * SeparationRange + ScanSlack;
        x0 = Math.Clamp((int)((x - reach) * hashInverseCell), 0, hashWidth - 1);
        x1 = Math.Clamp((int)((x + reach) * hashInverseCell), 0, hashWidth - 1);
        z0 = Math.Clamp((int)((z - reach) * hashInverseCell), 0, hashDepth - 1);
        z1 = Math.Clamp((int)((z + reach) * hashInverseCell), 0, hashDepth - 1);
    }

    /// <summary>The neighbour pass without vectors: every agent sums its own side over its whole neighbourhood.</summary>
    private void NeighboursOneByOne(float maxRadius)
    {
        var start = bucketStart;
        var width = hashWidth;
        for (var k = 0; k < sortedCount; k++)
        {
            ScanBounds(k, maxRadius, out var x0, out var x1, out var z0, out var z1);
            var sums = default(NeighbourSums);
            for (var row = z0 * width; row <= z1 * width; row += width)
            {
                for (int m = start[row + x0], to = start[row + x1 + 1]; m < to; m++)
                {
                    if (m != k)
                    {
                        AddPair(k, m, ref sums);
                    }
                }
            }

            var i = sortedAgent[k];
            separation[i] = VectorUtil.ClampMagnitude(new Vector2(sums.SepX, sums.SepZ), 1f);
            pushes[i] = new Vector2(sums.PushX, sums.PushZ);
            queued[i] = sums.Blocked;
        }
    }

    /// <summary>
    /// Packs the neighbours in reach of agent k that come after it in bucket order, among the agents
    /// in buckets x0..x1 × z0..z1, into the near buffers and returns how many. A square of buckets
    /// holds about four agents out of reach for each one in it: the cheap distance test runs over
    /// them all, and the sums with their root and division run on full vectors of agents in reach
    /// only. The neighbours' headings are packed too when k is settled (only then can a neighbour
    /// queue behind it). With coasters (past the budget, see <see cref="Neighbours"/>), the
    /// coasting agents before k are packed too.
    /// </summary>
    private int Pack(int k, int x0, int x1, int z0, int z1, bool withHeadings, bool coasters)
    {
        var start = bucketStart;
        var width = hashWidth;
        var x = Vector256.Create(sortedX[k]);
        var z = Vector256.Create(sortedZ[k]);
        var r = Vector256.Create(sortedRadius[k]);
        var range = Vector256.Create(SeparationRange);
        var lanes = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
        ref var xs = ref MemoryMarshal.GetArrayDataReference(sortedX);
        ref var zs = ref MemoryMarshal.GetArrayDataReference(sortedZ);
        ref var rs = ref MemoryMarshal.GetArrayDataReference(sortedRadius);
        ref var ms = ref MemoryMarshal.GetArrayDataReference(sortedMobility);
        ref var ks = ref MemoryMarshal.GetArrayDataReference(sortedKey);
        ref var hxs = ref MemoryMarshal.GetArrayDataReference(sortedAheadX);
        ref var hzs = ref MemoryMarshal.GetArrayDataReference(sortedAheadZ);
        ref var hcs = ref MemoryMarshal.GetArrayDataReference(sortedAheadCos);
        ref var dxs = ref MemoryMarshal.GetArrayDataReference(nearDx);
        ref var dzs = ref MemoryMarshal.GetArrayDataReference(nearDz);
        ref var cs = ref MemoryMarshal.GetArrayDataReference(nearContact);
        ref var nm = ref MemoryMarshal.GetArrayDataReference(nearMobility);
        ref var nk = ref MemoryMarshal.GetArrayDataReference(nearKey);
        ref var ni = ref MemoryMarshal.GetArrayDataReference(nearIndex);
        ref var nhx = ref MemoryMarshal.GetArrayDataReference(nearAheadX);
        ref var nhz = ref MemoryMarshal.GetArrayDataReference(nearAheadZ);
        ref var nhc = ref MemoryMarshal.GetArrayDataReference(nearAheadCos);
        ref var packs = ref MemoryMarshal.GetArrayDataReference(PackOrder);
        ref var steering = ref MemoryMarshal.GetArrayDataReference(sortedSteers);
        var count = 0;
        var after = coasters ? 0 : k + 1;
        var self = Vector256.Create(k);
        for (var row = z0 * width; row <= z1 * width; row += width)
        {
            // Rows before k's own hold only agents before it; in its own row the scan starts past it.
            var to = start[row + x1 + 1];
            var end = Vector256.Create(to);
            for (var m = Math.Max(start[row + x0], after); m < to; m += Vector256<float>.Count)
            {
                var dx = x - Vector256.LoadUnsafe(ref xs, (nuint)m);
                var dz = z - Vector256.LoadUnsafe(ref zs, (nuint)m);
                var sq = dx * dx + dz * dz;
                var contact = r + Vector256.LoadUnsafe(ref rs, (nuint)m);
                var reach = contact * range;

                // Lanes past to and agents out of reach are left out.
                var index = Vector256.Create(m) + lanes;
                var live = Vector256.LessThan(index, end);
                if (coasters)
                {
                    // Agents that steer this step and come before k (k among them) met it already.
                    live &= ~(Vector256.LessThanOrEqual(index, self) & Vector256.LoadUnsafe(ref steering, (nuint)m));
                }

                var bits = (Vector256.LessThan(sq, reach * reach) & live.AsSingle()).ExtractMostSignificantBits();
                var order = Vector256.LoadUnsafe(ref packs, (nuint)(bits * 8));
                var at = (nuint)count;
                Avx2.PermuteVar8x32(dx, order).StoreUnsafe(ref dxs, at);
                Avx2.PermuteVar8x32(dz, order).StoreUnsafe(ref dzs, at);
                Avx2.PermuteVar8x32(contact, order).StoreUnsafe(ref cs, at);
                Avx2.PermuteVar8x32(Vector256.LoadUnsafe(ref ms, (nuint)m), order).StoreUnsafe(ref nm, at);
                Avx2.PermuteVar8x32(Vector256.LoadUnsafe(ref ks, (nuint)m), order).StoreUnsafe(ref nk, at);
                Avx2.PermuteVar8x32(index, order).StoreUnsafe(ref ni, at);
                if (withHeadings)
                {
                    Avx2.PermuteVar8x32(Vector256.LoadUnsafe(ref hxs, (nuint)m), order).StoreUnsafe(ref nhx, at);
                    Avx2.PermuteVar8x32(Vector256.LoadUnsafe(ref hzs, (nuint)m), order).StoreUnsafe(ref nhz, at);
                    Avx2.PermuteVar8x32(Vector256.LoadUnsafe(ref hcs, (nuint)m), order).StoreUnsafe(ref nhc, at);
                }

                count += BitOperations.PopCount(bits);
            }
        }

        // Past the last neighbour, a vector of lanes that add nothing (far away, so every weight,
        // overlap and queue test comes out zero), each summed into a spare slot of its own: the
        // sums then run on whole vectors without masking a lane.
        var tail = (nuint)count;
        Vector256.Create(FarLane).StoreUnsafe(ref dxs, tail);
        Vector256<float>.Zero.StoreUnsafe(ref dzs, tail);
        Vector256.Create(1f).StoreUnsafe(ref cs, tail);
        Vector256.Create(1f).StoreUnsafe(ref nm, tail);
        (Vector256.Create(sortedCount) + lanes).StoreUnsafe(ref ni, tail);
        return count;
    }

    /// <summary>For each 8-lane mask, the lanes set in it first, in order (the shuffle that packs them).</summary>
    private static readonly int[] PackOrder = BuildPackOrder();

    private static int[] BuildPackOrder()
    {
        var order = new int[256 * 8];
        for (var bits = 0; bits < 256; bits++)
        {
            var n = 0;
            for (var lane = 0; lane < 8; lane++)
            {
                if ((bits & (1 << lane)) != 0)
                {
                    order[(bits * 8) + n++] = lane;
                }
            }
        }

        return order;
    }

    /// <summary>
    /// Agent k's pairs with the agents after it in buckets x0..x1 × z0..z1: its own side summed into
    /// sums, each neighbour's side added to that neighbour's running sums.
    /// </summary>
    private void SumForward(int k, int x0, int x1, int z0, int z1, ref NeighbourSums sums, bool coasters)
    {
        var mi = sortedMobility[k];
        var settled = mi < 1f;
        var count = Pack(k, x0, x1, z0, z1, settled, coasters);
        if (count == 0)
        {
            return;
        }

        // Settled agents only make room when touched, so a crowd at rest stays at rest. The weights
        // and the overlap clamp at zero rather than being branched on: in a packed crowd each test
        // is a coin toss, and a zero term adds nothing.
        var one = Vector256.Create(1f);
        var wideRange = Vector256.Create(SeparationRange);
        var wideInverse = Vector256.Create(1f / SeparationRange);
        var rangeK = mi >= 1f ? wideRange : one;
        var inverseRangeK = mi >= 1f ? wideInverse : one;
        var mobility = Vector256.Create(mi);
        var ahead = new Vector2(sortedAheadX[k], sortedAheadZ[k]);
        var aheadX = Vector256.Create(ahead.X);
        var aheadZ = Vector256.Create(ahead.Y);
        var aheadCos = Vector256.Create(sortedAheadCos[k]);
        var key = sortedKey[k];
        var keys = Vector256.Create(key);
        var sameKeyAllowed = key != NoKey ? Vector256<int>.AllBitsSet : Vector256<int>.Zero;
        var coincident = Vector256.Create(CoincidentDistance);
        var far = Vector256.Create(FarLane);
        var zero = Vector256<float>.Zero;
        var relax = Vector256.Create(OverlapRelax);
        var queueContact = Vector256.Create(QueueContact);
        ref var dxs = ref MemoryMarshal.GetArrayDataReference(nearDx);
        ref var dzs = ref MemoryMarshal.GetArrayDataReference(nearDz);
        ref var cs = ref MemoryMarshal.GetArrayDataReference(nearContact);
        ref var ms = ref MemoryMarshal.GetArrayDataReference(nearMobility);
        ref var ks = ref MemoryMarshal.GetArrayDataReference(nearKey);
        ref var hxs = ref MemoryMarshal.GetArrayDataReference(nearAheadX);
        ref var hzs = ref MemoryMarshal.GetArrayDataReference(nearAheadZ);
        ref var hcs = ref MemoryMarshal.GetArrayDataReference(nearAheadCos);
        ref var near = ref MemoryMarshal.GetArrayDataReference(nearIndex);
        ref var side = ref MemoryMarshal.GetArrayDataReference(sideSums);
        var sepX = zero;
        var sepZ = zero;
        var pushX = zero;
        var pushZ = zero;
        var blocked = Vector256<int>.Zero;
        for (var m = 0; m < count; m += Vector256<float>.Count)
        {
            var dx = Vector256.LoadUnsafe(ref dxs, (nuint)m);
            var dz = Vector256.LoadUnsafe(ref dzs, (nuint)m);
            var contact = Vector256.LoadUnsafe(ref cs, (nuint)m);

            // Every packed lane is in reach, or one of the far lanes past the end.
            var distance = Vector256.Sqrt(dx * dx + dz * dz);
            var spotOn = Vector256.LessThanOrEqual(distance, coincident);
            if (spotOn.ExtractMostSignificantBits() != 0)
            {
                // Two agents on the same spot part in a made-up direction, one pair at a time.
                var bits = spotOn.ExtractMostSignificantBits();
                while (bits != 0)
                {
                    var j = Unsafe.Add(ref near, m + BitOperations.TrailingZeroCount(bits));
                    AddPair(k, j, ref sums);
                    AddOtherSide(j, k);
                    bits &= bits - 1u;
                }

                // Their lanes are moved far away, out of the vector sums.
                dx = Vector256.ConditionalSelect(spotOn, far, dx);
                dz = Vector256.ConditionalSelect(spotOn, zero, dz);
                distance = Vector256.ConditionalSelect(spotOn, far, distance);
            }

            // One division for the four quotients (1 / distance, 1 / contact, 1 / mobilities): the
            // divider is what a packed crowd waits on. Mobilities are never zero, the distance in
            // play is above the coincident one, and a contact is at least twice the smallest radius.
            var mj = Vector256.LoadUnsafe(ref ms, (nuint)m);
            var both = mobility + mj;
            var spread = distance * contact;
            var all = one / (spread * both);
            var inverseContact = all * distance * both;
            var inverse = all * contact * both;
            dx *= inverse;
            dz *= inverse;

            // (dx, dz) points from the neighbour to k. A side's separation reaches the whole range
            // when it moves freely, only to contact when settled.
            var weightK = Vector256.MaxNative((contact * rangeK) - distance, zero) * (inverseContact * inverseRangeK);
            sepX += dx * weightK;
            sepZ += dz * weightK;

            var overlap = Vector256.MaxNative(contact - distance, zero) * relax * (all * spread);
            var pushK = overlap * mobility;
            pushX += dx * pushK;
            pushZ += dz * pushK;

            var free = Vector256.GreaterThanOrEqual(mj, one);
            var weightM = Vector256.MaxNative((contact * Vector256.ConditionalSelect(free, wideRange, one)) - distance, zero)
                * (inverseContact * Vector256.ConditionalSelect(free, wideInverse, one));
            var pushM = overlap * mj;
            var otherSepX = -(dx * weightM);
            var otherSepZ = -(dz * weightM);
            var otherPushX = -(dx * pushM);
            var otherPushZ = -(dz * pushM);

            // A settled neighbour with the same destination right ahead, on either side.
            var sameQueue = Vector256.Equals(Vector256.LoadUnsafe(ref ks, (nuint)m), keys) & sameKeyAllowed
                & Vector256.LessThan(distance, contact * queueContact).AsInt32();
            blocked |= sameQueue
                & Vector256.LessThan(mj, one).AsInt32()
                & Vector256.GreaterThan(-(dx * aheadX + dz * aheadZ), aheadCos).AsInt32();
            if (settled)
            {
                var behind = sameQueue & Vector256.GreaterThan(
                    dx * Vector256.LoadUnsafe(ref hxs, (nuint)m) + dz * Vector256.LoadUnsafe(ref hzs, (nuint)m),
                    Vector256.LoadUnsafe(ref hcs, (nuint)m)).AsInt32();
                var bits = behind.ExtractMostSignificantBits();
                while (bits != 0)
                {
                    sideBlocked[Unsafe.Add(ref near, m + BitOperations.TrailingZeroCount(bits))] = true;
                    bits &= bits - 1u;
                }
            }

            // The neighbours' sides, one (separation x, z, push x, z) vector per neighbour.
            var sep01 = Avx.UnpackLow(otherSepX, otherSepZ);
            var sep23 = Avx.UnpackHigh(otherSepX, otherSepZ);
            var push01 = Avx.UnpackLow(otherPushX, otherPushZ);
            var push23 = Avx.UnpackHigh(otherPushX, otherPushZ);
            var first = Avx.Shuffle(sep01, push01, 0x44);
            var second = Avx.Shuffle(sep01, push01, 0xEE);
            var third = Avx.Shuffle(sep23, push23, 0x44);
            var fourth = Avx.Shuffle(sep23, push23, 0xEE);
            ref var owners = ref Unsafe.Add(ref near, m);
            Unsafe.Add(ref side, owners) += first.GetLower();
            Unsafe.Add(ref side, Unsafe.Add(ref owners, 1)) += second.GetLower();
            Unsafe.Add(ref side, Unsafe.Add(ref owners, 2)) += third.GetLower();
            Unsafe.Add(ref side, Unsafe.Add(ref owners, 3)) += fourth.GetLower();
            Unsafe.Add(ref side, Unsafe.Add(ref owners, 4)) += first.GetUpper();
            Unsafe.Add(ref side, Unsafe.Add(ref owners, 5)) += second.GetUpper();
            Unsafe.Add(ref side, Unsafe.Add(ref owners, 6)) += third.GetUpper();
            Unsafe.Add(ref side, Unsafe.Add(ref owners, 7)) += fourth.GetUpper();
        }

        sums.SepX += Vector256.Sum(sepX);
        sums.SepZ += Vector256.Sum(sepZ);
        sums.PushX += Vector256.Sum(pushX);
        sums.PushZ += Vector256.Sum(pushZ);
        sums.Blocked |= blocked != Vector256<int>.Zero;
    }

    /// <summary>Agent m's side of its pair with agent k, one at a time, added to m's running sums.</summary>
    private void AddOtherSide(int m, int k)
    {
        var other = default(NeighbourSums);
        AddPair(m, k, ref other);
        sideSums[m] += Vector128.Create(other.SepX, other.SepZ, other.PushX, other.PushZ);
        sideBlocked[m] |= other.Blocked;
    }

    /// <summary>Agent k's side of its pair with agent m, one at a time.</summary>
    private void AddPair(int k, int m, ref NeighbourSums sums)
    {
        var dx = sortedX[k] - sortedX[m];
        var dz = sortedZ[k] - sortedZ[m];
        var sq = dx * dx + dz * dz;
        var contact = sortedRadius[k] + sortedRadius[m];
        var reach = contact * SeparationRange;
        if (!(sq < reach * reach))
        {
            return;
        }

        var distance = MathF.Sqrt(sq);
        if (distance > CoincidentDistance)
        {
            dx /= distance;
            dz /= distance;
        }
        else
        {
            var apart = Apart(sortedAgent[k], sortedAgent[m]);
            dx = apart.X;
            dz = apart.Y;
        }

        var mi = sortedMobility[k];
        var mj = sortedMobility[m];
        var rangeI = mi >= 1f ? reach : contact;
        var weight = MathF.Max(rangeI - distance, 0f) / rangeI;
        sums.SepX += dx * weight;
        sums.SepZ += dz * weight;
        var both = mi + mj;
        var share = both > 0f ? mi / both : 0.5f;
        var overlap = MathF.Max(contact - distance, 0f) * OverlapRelax * share;
        sums.PushX += dx * overlap;
        sums.PushZ += dz * overlap;
        var key = sortedKey[k];
        sums.Blocked |= key != NoKey & sortedKey[m] == key & distance < contact * QueueContact & mj < 1f
            & -(dx * sortedAheadX[k] + dz * sortedAheadZ[k]) > sortedAheadCos[k];
    }

    /// <summary>The agent's new position after steering and moving (before the overlap pass).</summary>
    /// <remarks>turn is the time the velocity turns by: the step's, plus the steps the agent coasted before it.</remarks>
    private Vector2 Steer(NavGrid grid, ref AgentState a, int i, float dt, float turn)
    {
        var p = positions[i];
        var mask = a.AreaMask;
        var cell = grid.CellOf(p.X, p.Y);
        var walkable = cell >= 0 && grid.IsWalkable(cell, mask);
        var escapeCell = -1;
        if (!walkable && grid.FindNearestCell(p, EscapeRadius(grid), mask, out var nearest, out _))
        {
            escapeCell = nearest;
        }

        var vertical = MathF.Abs(a.NextPosition.Y - grid.Height) <= MathF.Max(grid.AgentHeight, 1f);
        a.OnNavMesh = vertical && (walkable || escapeCell >= 0);
        if (!a.OnNavMesh)
        {
            a.Desired = Vector2.Zero;
            a.Velocity = Vector2.Zero;
            return p;
        }

        // Where the plan leads this step.
        var want = Vector2.Zero;
        var final = false;
        var toFinal = float.PositiveInfinity;
        a.Arrived = false;
        if (a.HasDestination && !a.PlanQueued && a.Status != NavMeshPathStatus.PathInvalid)
        {
            Vector2 target;
            if (!walkable)
            {
                target = grid.Center2(escapeCell);
            }
            else if (a.UsingOwnPath)
            {
                target = FollowCorners(grid, ref a, i, p, dt, out final);
            }
            else
            {
                target = FollowField(grid, ref a, p, cell, out final);
            }

            a.SteeringTarget = target;
            var offset = target - p;
            var distance = offset.Length();
            if (final)
            {
                toFinal = distance;
            }

            if (final && (a.Remaining <= a.StoppingDistance + 1e-3f || (queued[i] && a.Remaining <= CrowdReach(ref a))))
            {
                a.Arrived = true;
            }
            else if (distance > 1e-5f && a.Remaining < float.PositiveInfinity)
            {
                var speed = a.Speed;
                if (final && a.AutoBraking)
                {
                    speed = MathF.Min(speed, MathF.Sqrt(2f * MathF.Max(a.Acceleration, 0.1f) * MathF.Max(a.Remaining - a.StoppingDistance, 0f)));
                }

                want = offset / distance * speed;
            }
        }
        else
        {
            a.SteeringTarget = p;
        }

        if (a.IsStopped)
        {
            want = Vector2.Zero;
        }
        else if (radii[i] > 0f)
        {
            want += separation[i] * a.Speed;
        }

        want = VectorUtil.ClampMagnitude(want, a.Speed);
        a.Desired = want;
        a.Velocity = VectorUtil.MoveTowards(a.Velocity, want, MathF.Max(a.Acceleration, 0f) * turn);
        var step = a.Velocity * dt;
        if (final && !a.IsStopped)
        {
            // Never overshoot the end of the path.
            var left = MathF.Max(toFinal - a.StoppingDistance, 0f);
            var length = step.Length();
            if (length > left && Vector2.Dot(step, a.SteeringTarget - p) > 0f)
            {
                step *= left / length;
            }
        }

        var next = Constrain(grid, p, p + step, mask);
        a.Velocity = (next - p) / dt;
        return next;
    }

    /// <summary>
    /// How far from its destination an agent may queue behind settled ones: the radius of the disc
    /// that the agents sharing its destination fill when packed around the stopping distance, so a
    /// crowd gathers round its target instead of lining up in a stream behind the first arrivals.
    /// </summary>
    private float CrowdReach(ref AgentState a)
    {
        var users = a.RouteSlot >= 0 ? slots[a.RouteSlot]!.Users : 1;
        var spacing = 2f * a.Radius;
        var stop = a.StoppingDistance;
        return MathF.Sqrt(stop * stop + users * spacing * spacing * CrowdPacking) + a.Radius;
    }

    /// <summary>Steering on a shared field: straight at the destination when the cell sees it, otherwise down the field.</summary>
    private Vector2 FollowField(NavGrid grid, ref AgentState a, Vector2 p, int cell, out bool final)
    {
        var slot = slots[a.RouteSlot]!;
        var field = slot.Field!;
        var end = ClampIntoCell(grid, slot.TargetCell, new Vector2(a.Destination.X, a.Destination.Z));
        var cost = field.Cost[cell];
        if (cost == float.PositiveInfinity)
        {
            // The agent's part of the area is cut off from the target.
            a.Status = NavMeshPathStatus.PathPartial;
            a.Remaining = float.PositiveInfinity;
            final = false;
            return p;
        }

        a.Status = NavMeshPathStatus.PathComplete;
        if (field.Visible[cell])
        {
            final = true;
            a.Remaining = Vector2.Distance(p, end);
            return end;
        }

        final = false;
        if (field.Downhill(grid, cell, out var next))
        {
            var c = grid.Center2(next);
            a.Remaining = field.Cost[next] + Vector2.Distance(p, c);
            return c;
        }

        final = true;
        a.Remaining = Vector2.Distance(p, end);
        return end;
    }

    /// <summary>Steering along the agent's own corner list.</summary>
    private Vector2 FollowCorners(NavGrid grid, ref AgentState a, int i, Vector2 p, float dt, out bool final)
    {
        var corners = agents[i].corners;
        var last = corners.Count - 1;
        if (last < 0)
        {
            final = true;
            a.Remaining = 0f;
            return p;
        }

        var index = Math.Clamp(a.CornerIndex, 0, last);
        while (index < last && Vector2.DistanceSquared(p, Flat(corners[index])) <= CornerReach * CornerReach)
        {
            index++;
        }

        // Pushed past a corner (by the crowd or from outside): skip it once the next one is in sight.
        if (index < last && grid.SegmentClear(p, Flat(corners[index + 1]), a.AreaMask))
        {
            index++;
        }

        a.CornerIndex = index;
        var target = Flat(corners[index]);
        var remaining = Vector2.Distance(p, target);
        for (var k = index + 1; k <= last; k++)
        {
            remaining += Vector2.Distance(Flat(corners[k - 1]), Flat(corners[k]));
        }

        a.Remaining = remaining;
        final = index == last;
        a.RecheckTimer -= dt;
        if (a.RecheckTimer <= 0f)
        {
            a.RecheckTimer = RecheckInterval;
            if (!grid.SegmentClear(p, target, a.AreaMask))
            {
                DestinationChanged(agents[i], force: true);
            }
        }

        return target;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>A fixed direction for two agents on the same spot, opposite for the two of them.</summary>
    private static Vector2 Apart(int i, int j)
    {
        var lo = Math.Min(i, j);
        var hi = Math.Max(i, j);
        var angle = ((lo * 73856093) ^ (hi * 19349663)) * (MathF.PI * 2f / 4096f);
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        return i < j ? dir : -dir;
    }

    /// <summary>Writes the agent's final position (and facing) for this step.</summary>
    private void Place(NavGrid grid, ref AgentState a, int i, Vector2 p, float dt)
    {
        var start = positions[i];
        var push = pushes[i];
        if (push != Vector2.Zero)
        {
            p = Constrain(grid, p, p + push, a.AreaMask);
        }

        if (p != start)
        {
            var y = a.NextPosition.Y;
            a.NextPosition = new Vector3(p.X, y, p.Y);
            if (a.UpdatePosition)
            {
                // Under a pool's holder at the identity this sets the local position alone.
                agentTransforms[i]!.Position = a.NextPosition;
            }
        }

        if (a.UpdateRotation && a.Velocity.LengthSquared() > 1e-4f)
        {
            var t = agentTransforms[i]!;
            var forward = t.Forward;
            var current = MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
            var wanted = MathF.Atan2(a.Velocity.X, a.Velocity.Y) * MathUtil.Rad2Deg;
            if (MathF.Abs(MathUtil.DeltaAngle(current, wanted)) > 0.01f)
            {
                var yaw = MathUtil.MoveTowardsAngle(current, wanted, MathF.Max(a.AngularSpeed, 0f) * dt);
                t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
            }
        }
    }

    /// <summary>One agent's sums over its neighbours.</summary>
    private struct NeighbourSums
    {
        public float SepX;
        public float SepZ;
        public float PushX;
        public float PushZ;
        public bool Blocked;
    }

    /// <summary>Agents heading for the same destination cell (with the same area mask) and their shared field.</summary>
    private sealed class TargetSlot
    {
        public long Key = long.MinValue;
        public int Mask;
        public int Version;
        public int TargetCell = -1;
        public int Users;
        public long LastUsed;
        public bool FieldReady;
        public FlowField? Field;
    }
}
