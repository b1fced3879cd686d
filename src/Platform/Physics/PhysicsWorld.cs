using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The physics of one runtime: every enabled collider and body, the layer settings, the grid
/// broadphase, the step and the trigger reports. Reached through
/// <c>EngineRuntime.Current.GetOrAddSystem&lt;PhysicsWorld&gt;()</c> or the <see cref="Physics"/> facade.
///
/// Each physics step, after the components' physics-step hooks:
/// 1. colliders moved or resized since the last step are re-read (and re-filed in the grid when
///    they left their padded cell range);
/// 2. bodies integrate: kinematic ones take their MovePosition/MoveRotation, dynamic ones
///    gravity, forces, drag and velocity;
/// 3. solid dynamic colliders are pushed out of static and kinematic ones along the shortest
///    way out (a few passes, so corners work), then overlapping dynamic bodies are separated;
/// 4. trigger overlaps are gathered, and enter / stay / exit reported to the enabled
///    components of both objects (and of the bodies they belong to).
///
/// The grid covers X and Z with square cells (<see cref="CellSize"/>, 4 m by default); a
/// collider sits in every cell its padded bounds cover, so a query visits only the cells
/// it touches. Colliders too big for the grid (a level's ground) are kept in a short list
/// that every query checks.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    /// <summary>Bounds are padded by this much when filed, so small moves need no re-filing.</summary>
    internal const float FatMargin = 0.5f;

    /// <summary>Colliders covering more cells than this go to the list of large ones.</summary>
    private const int LargeCellCount = 256;

    private const int SolverPasses = 4;

    /// <summary>How many slots ahead the re-reading pass asks for a collider and its transform.</summary>
    private const int PrefetchAhead = 16;

    // Where the fields a step reads lie from the start of a collider (its trigger flag to its
    // sizes) and of a transform (its parent to its local scale), near enough: a fetching hint
    // only, so a change of either class's fields costs speed, not results.
    private const int ColliderFirstByte = 0x50;
    private const int ColliderLastByte = 0x93;
    private const int PlacementFirstByte = 0x18;
    private const int PlacementLastByte = 0x73;

    /// <summary>How many re-filings ahead the filing pass asks for a collider's grid nodes.</summary>
    private const int NodesAhead = 8;
    private const float ContactSlop = 1e-5f;

    private readonly uint[] ignoreMatrix = new uint[32];
    private readonly string?[] layerNames = new string?[32];
    private readonly List<Rigidbody> bodies = [];
    private readonly List<int> large = [];
    private readonly List<Collider> reattachBuffer = [];

    // The slots a step's re-reading pass found out of their cells, filed again once it ends.
    private MovedSlot[] moved = new MovedSlot[64];
    private int movedCount;
    private bool deferRefiles;
    private Collider?[] colliders = new Collider?[64];

    // Each slot's transform beside its collider, so a step can start reading both at once
    // instead of reaching the transform only through the collider.
    private Transform?[] placements = new Transform?[64];

    // Each slot's layer as a bit, so a query that syncs only the layers it looks at can pass
    // over the rest without reading their colliders. Zero for an empty slot.
    private int[] slotLayers = new int[64];
    private int[] freeSlots = new int[64];
    private int freeCount;
    private int slotHigh;
    private int colliderCount;
    // Cell maths and the range ever occupied by any layer; the cells themselves are filed per layer.
    private SpatialGrid grid;
    private SpatialGrid?[] layerGrids = new SpatialGrid?[32];
    private readonly List<Rigidbody> solidBodies = [];
    private SlotBox[] boxes = new SlotBox[64];
    private SlotState[] slots = new SlotState[64];

    // The slots holding triggers at this step, noted as each collider is re-read, so the
    // trigger search walks only them (in slot order) instead of every collider.
    private ulong[] triggerSlots = new ulong[1];

    // While a trigger gathers its candidates: the triggers in lower slots, whose own search
    // already found any pair they make with it. -1 otherwise.
    private int skipTriggersBelow = -1;
    private int stamp;
    private int frame = 1;
    private int syncedFrame;

    // The layers queries have re-read in the current frame while no step had run in it.
    private int queryFrame;
    private int queryLayers;
    private bool inStep;

    public PhysicsWorld()
    {
        grid = new SpatialGrid(4f);
        layerNames[0] = "Default";
        layerNames[1] = "TransparentFX";
        layerNames[2] = "Ignore Raycast";
        layerNames[4] = "Water";
        layerNames[5] = "UI";
    }

    /// <summary>After the systems of default order (so agents and animation have moved things), before drawing.</summary>
    public override int Order => 100;

    /// <summary>The physics of the current thread's runtime.</summary>
    public static PhysicsWorld Current => Of(EngineRuntime.Current);

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries report triggers when asked to follow the global setting.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Edge of the square grid cells in metres. Changing it re-files every collider.</summary>
    public float CellSize
    {
        get => grid.CellSize;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(value, 0f);
            if (value == grid.CellSize)
            {
                return;
            }

            for (var i = 0; i < slotHigh; i++)
            {
                if (colliders[i] is not null)
                {
                    Unfile(i);
                }
            }

            grid = new SpatialGrid(value);
            layerGrids = new SpatialGrid?[32];
            for (var i = 0; i < slotHigh; i++)
            {
                if (colliders[i] is not null)
                {
                    File(i);
                }
            }
        }
    }

    public int ColliderCount => colliderCount;

    public int BodyCount => bodies.Count;

    /// <summary>Trigger overlaps currently known (each pair once).</summary>
    public int TriggerPairCount => pairCount;

    public static PhysicsWorld Of(EngineRuntime runtime) => runtime.GetOrAddSystem<PhysicsWorld>();

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            ignoreMatrix[layer1] |= 1u << layer2;
            ignoreMatrix[layer2] |= 1u << layer1;
        }
        else
        {
            ignoreMatrix[layer1] &= ~(1u << layer2);
            ignoreMatrix[layer2] &= ~(1u << layer1);
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (ignoreMatrix[layer1] & (1u << layer2)) != 0;
    }

    public int NameToLayer(string layerName)
    {
        for (var i = 0; i < 32; i++)
        {
            if (string.Equals(layerNames[i], layerName, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    public string LayerToName(int layer) => layer is >= 0 and < 32 ? layerNames[layer] ?? "" : "";

    public void RegisterLayer(string layerName, int layer)
    {
        ArgumentException.ThrowIfNullOrEmpty(layerName);
        CheckLayer(layer);
        for (var i = 0; i < 32; i++)
        {
            if (i != layer && string.Equals(layerNames[i], layerName, StringComparison.Ordinal))
            {
                throw new InvalidOperationException($"layer name '{layerName}' already names layer {i}");
            }
        }

        layerNames[layer] = layerName;
    }

    /// <summary>
    /// Re-reads every collider's placement now. The physics step does it for itself; queries do
    /// it for the layers they look at when no step has run for a frame (a paused game). Needed
    /// only after teleporting something more than half a metre between two steps and querying
    /// for it at once.
    /// </summary>
    public void SyncTransforms()
    {
        SyncSlots(~0, false);
        syncedFrame = frame;
    }

    protected internal override void OnFrameStart() => frame++;

    protected internal override void OnFixedStep(float step)
    {
        inStep = true;
        try
        {
            Array.Clear(triggerSlots);

            // Colliders of simulated bodies are read with their body below.
            SyncSlots(~0, true);

            solidBodies.Clear();
            for (var i = 0; i < bodies.Count; i++)
            {
                var body = bodies[i];
                body.Integrate(step, Gravity);
                SyncBody(body);
                if (!body.isKinematic && body.HasSolid)
                {
                    solidBodies.Add(body);
                }
            }

            if (solidBodies.Count > 0)
            {
                SolveStatic();
                SolveDynamic();
                for (var i = 0; i < solidBodies.Count; i++)
                {
                    if (solidBodies[i].Pushed)
                    {
                        solidBodies[i].Pushed = false;
                        SyncBody(solidBodies[i]);
                    }
                }

                solidBodies.Clear();
            }

            syncedFrame = frame;
            DetectTriggers();
        }
        finally
        {
            inStep = false;
        }

        DispatchTriggers();
    }

    protected internal override void OnShutdown()
    {
        ClearTriggerState();
    }

    internal void Register(Collider c)
    {
        if (c.IsRegistered)
        {
            return;
        }

        if (freeCount > 0)
        {
            c.Slot = freeSlots[--freeCount];
        }
        else
        {
            if (slotHigh == colliders.Length)
            {
                Array.Resize(ref colliders, colliders.Length * 2);
                Array.Resize(ref placements, colliders.Length);
                Array.Resize(ref slotLayers, colliders.Length);
                Array.Resize(ref boxes, colliders.Length);
                Array.Resize(ref slots, colliders.Length);
                Array.Resize(ref triggerSlots, colliders.Length / 64);
            }

            c.Slot = slotHigh++;
        }

        colliders[c.Slot] = c;
        placements[c.Slot] = c.Placement;
        slotLayers[c.Slot] = 1 << c.Layer;
        colliderCount++;
        c.World = this;
        c.InvalidateShape();
        c.RefreshShape();
        Attach(c, FindBody(c));
        File(c.Slot);
    }

    internal void Unregister(Collider c)
    {
        if (!c.IsRegistered)
        {
            return;
        }

        Unfile(c.Slot);
        Attach(c, null);
        c.KeepShapeOutside();
        colliders[c.Slot] = null;
        placements[c.Slot] = null;
        slotLayers[c.Slot] = 0;
        slots[c.Slot] = default;
        if (freeCount == freeSlots.Length)
        {
            Array.Resize(ref freeSlots, freeSlots.Length * 2);
        }

        freeSlots[freeCount++] = c.Slot;
        c.Slot = -1;
        colliderCount--;
        if (c.PairCount > 0)
        {
            BreakPairs(c);
        }
    }

    internal void AddBody(Rigidbody body)
    {
        if (body.Slot >= 0)
        {
            return;
        }

        body.World = this;
        body.Slot = bodies.Count;
        bodies.Add(body);
        ReattachColliders(body);
    }

    internal void RemoveBody(Rigidbody body)
    {
        if (body.Slot < 0)
        {
            return;
        }

        var last = bodies.Count - 1;
        var moved = bodies[last];
        bodies[body.Slot] = moved;
        moved.Slot = body.Slot;
        bodies.RemoveAt(last);
        body.Slot = -1;
    }

    /// <summary>Re-reads which body each registered collider under <paramref name="body"/> belongs to.</summary>
    internal void ReattachColliders(Rigidbody body)
    {
        if (!body.GameObject.IsAlive)
        {
            return;
        }

        reattachBuffer.Clear();
        body.GameObject.GetComponentsInChildren(reattachBuffer);
        for (var i = 0; i < reattachBuffer.Count; i++)
        {
            var c = reattachBuffer[i];
            if (c.IsRegistered)
            {
                Attach(c, FindBody(c));
            }
        }

        reattachBuffer.Clear();
    }

    private static Rigidbody? FindBody(Collider c) => c.GetComponentInParent<Rigidbody>();

    private static void Attach(Collider c, Rigidbody? body)
    {
        c.SeenParent = c.IsRegistered ? c.Transform.Parent : null;
        if (ReferenceEquals(c.Body, body))
        {
            return;
        }

        if (c.Body is { } old && c.BodyIndex >= 0)
        {
            var list = old.Colliders;
            var last = list.Count - 1;
            list[c.BodyIndex] = list[last];
            list[c.BodyIndex].BodyIndex = c.BodyIndex;
            list.RemoveAt(last);
        }

        c.Body = body;
        c.BodyIndex = -1;
        if (body is not null)
        {
            c.BodyIndex = body.Colliders.Count;
            body.Colliders.Add(c);
        }
    }

    private static void CheckLayer(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
    }

    private bool LayersCollide(int a, int b) => (ignoreMatrix[a] & (1u << b)) == 0;

    /// <summary>The layers that meet <paramref name="layer"/> in the collision matrix.</summary>
    private int CollisionMask(int layer) => (int)~ignoreMatrix[layer];

    /// <summary>
    /// Re-reads, in slot order, the colliders on the layers of <paramref name="layerMask"/>
    /// (without those of simulated bodies when <paramref name="skipBodies"/> is set).
    /// </summary>
    private void SyncSlots(int layerMask, bool skipBodies)
    {
        var high = slotHigh;
        deferRefiles = true;
        for (var i = 0; i < high; i++)
        {
            // A crowd's colliders and transforms lie scattered: asking for those a few slots on
            // overlaps their memory waits instead of taking them one after another.
            if (i + PrefetchAhead < high && (slotLayers[i + PrefetchAhead] & layerMask) != 0)
            {
                // A moving crowd's transforms are read only up to their local values (their
                // world matrices are left alone, see Collider.RefreshShape): asking for the
                // matrices too only kept the memory system busy with lines nobody reads.
                PrefetchCollider(colliders[i + PrefetchAhead]);
                PrefetchPlacement(placements[i + PrefetchAhead]);
            }

            if ((slotLayers[i] & layerMask) != 0 && colliders[i] is { } c && !(skipBodies && c.Body is { Slot: >= 0 }))
            {
                Sync(c, placements[i]!);
            }
        }

        deferRefiles = false;
        FileMoved();
    }

    /// <summary>
    /// Re-files, in the order the pass found them, the colliders that left their cells. Apart
    /// from the pass their grid nodes can be asked for ahead: each sits somewhere in a pool
    /// that a crowd's comings and goings have shuffled, and taking them one after another
    /// waited on every one.
    /// </summary>
    private void FileMoved()
    {
        // By now the pass has read thousands of colliders since these: their filing fields,
        // slot states and grid nodes are all asked for a few filings ahead (the second node
        // of each once the first has come).
        var count = movedCount;
        for (var k = 0; k < count; k++)
        {
            if (k + NodesAhead < count)
            {
                ref var ahead = ref moved[k + NodesAhead];
                PrefetchFiling(ref slots[ahead.Slot]);
                if (ahead.FirstNode >= 0)
                {
                    layerGrids[ahead.Layer]!.PrefetchNode(ahead.FirstNode);
                }
            }

            if (k + (NodesAhead / 2) < count && moved[k + (NodesAhead / 2)] is { FirstNode: >= 0 } near)
            {
                var lg = layerGrids[near.Layer]!;
                lg.PrefetchNode(lg.Sibling(near.FirstNode));
            }

            var slot = moved[k].Slot;
            Unfile(slot);
            File(slot);
        }

        movedCount = 0;
    }

    /// <summary>The slot state's bounds and filing.</summary>
    private static void PrefetchFiling(ref SlotState state)
    {
        Prefetch.At(ref state.Shape.Min);
        Prefetch.At(ref state.FirstNode);
    }

    /// <summary>The lines of a collider from its trigger flag to the end of its sizes (the start of the object holds only component fields).</summary>
    private static void PrefetchCollider(Collider? collider) => Prefetch.Range(collider, ColliderFirstByte, ColliderLastByte);

    /// <summary>The lines of a transform from its parent to its local scale (its first 120 bytes or so).</summary>
    private static void PrefetchPlacement(Transform? transform) => Prefetch.Range(transform, PlacementFirstByte, PlacementLastByte);

    /// <summary>Re-reads one collider: which body it belongs to (when its parent changed), its shape and its filing.</summary>
    private void Sync(Collider c, Transform placement)
    {
        if (!ReferenceEquals(placement.Parent, c.SeenParent))
        {
            Attach(c, FindBody(c));
        }

        // The shape may also have been re-read elsewhere (bounds, closest point), which flags it too.
        c.RefreshShape(placement);
        if (slots[c.Slot].Unfiled && LeftCells(c))
        {
            if (deferRefiles)
            {
                if (movedCount == moved.Length)
                {
                    Array.Resize(ref moved, moved.Length * 2);
                }

                // Where its nodes are, kept now that the slot state is at hand.
                ref var s = ref slots[c.Slot];
                moved[movedCount++] = new MovedSlot(c.Slot, s.LargeIndex < 0 ? s.FirstNode : -1, s.FiledLayer);
            }
            else
            {
                Unfile(c.Slot);
                File(c.Slot);
            }
        }

        if (c.isTrigger)
        {
            triggerSlots[c.Slot >> 6] |= 1UL << c.Slot;
        }
    }

    private void SyncBody(Rigidbody body)
    {
        // Backwards: a collider that moved to another body leaves this list by a swap with the last.
        var list = body.Colliders;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (i < list.Count && list[i].IsRegistered)
            {
                Sync(list[i], list[i].Placement);
            }
        }
    }

    internal ref SlotState SlotOf(int slot) => ref slots[slot];

    /// <summary>Keeps the bounds of a slot's new shape where the candidate search reads them.</summary>
    internal void StoreBounds(int slot, ref SlotState state)
    {
        ref var box = ref boxes[slot];
        box.Min = state.Shape.Min;
        box.Max = state.Shape.Max;
        state.Unfiled = true;
    }

    // ----- grid filing -----

    private void File(int slot)
    {
        ref var s = ref slots[slot];
        s.Unfiled = false;
        var m = new Vector3(FatMargin);
        s.FatMin = s.Shape.Min - m;
        s.FatMax = s.Shape.Max + m;
        s.CellX0 = grid.Cell(s.FatMin.X);
        s.CellX1 = grid.Cell(s.FatMax.X);
        s.CellZ0 = grid.Cell(s.FatMin.Z);
        s.CellZ1 = grid.Cell(s.FatMax.Z);
        var cells = ((long)s.CellX1 - s.CellX0 + 1) * ((long)s.CellZ1 - s.CellZ0 + 1);
        if (cells > LargeCellCount)
        {
            s.LargeIndex = large.Count;
            large.Add(slot);
        }
        else
        {
            // The slot's layer bit rather than the object's: a crowd's objects are not otherwise read here.
            s.LargeIndex = -1;
            s.FiledLayer = BitOperations.TrailingZeroCount(slotLayers[slot]);
            var lg = layerGrids[s.FiledLayer] ??= new SpatialGrid(grid.CellSize);
            s.FirstNode = lg.Insert(slot, s.CellX0, s.CellX1, s.CellZ0, s.CellZ1);
            grid.Include(s.CellX0, s.CellX1, s.CellZ0, s.CellZ1);
        }
    }

    private void Unfile(int slot)
    {
        ref var s = ref slots[slot];
        if (s.LargeIndex >= 0)
        {
            var last = large.Count - 1;
            var movedSlot = large[last];
            large[s.LargeIndex] = movedSlot;
            slots[movedSlot].LargeIndex = s.LargeIndex;
            large.RemoveAt(last);
            s.LargeIndex = -1;
        }
        else
        {
            layerGrids[s.FiledLayer]!.Remove(s.FirstNode);
            s.FirstNode = -1;
        }
    }

    internal void LayerChanged(Collider c)
    {
        slotLayers[c.Slot] = 1 << c.Layer;
        ref var s = ref slots[c.Slot];
        if (s.LargeIndex < 0 && s.FiledLayer != c.Layer)
        {
            Unfile(c.Slot);
            File(c.Slot);
        }

        // Moved onto a layer the queries of this frame already re-read: it must not stay behind.
        if (!inStep && syncedFrame != frame && queryFrame == frame && (queryLayers & slotLayers[c.Slot]) != 0)
        {
            Sync(c, c.Placement);
        }
    }

    /// <summary>
    /// Re-files a collider whose shape left its padded bounds. Layer changes are filed by
    /// <see cref="LayerChanged"/> as they happen. The cells must be exactly the ones its padded
    /// bounds cover: the order candidates come out in (and so which of equal hits a query
    /// reports) follows the filing.
    /// </summary>
    private void Refile(Collider c)
    {
        if (LeftCells(c))
        {
            Unfile(c.Slot);
            File(c.Slot);
        }
    }

    /// <summary>
    /// Checks a collider's new bounds against its filing: true when it must be filed again;
    /// a move within its padded bounds or its cells only updates the padding.
    /// </summary>
    private bool LeftCells(Collider c)
    {
        ref var s = ref slots[c.Slot];
        s.Unfiled = false;
        var min = s.Shape.Min;
        var max = s.Shape.Max;
        if (min.X >= s.FatMin.X && min.Y >= s.FatMin.Y && min.Z >= s.FatMin.Z
            && max.X <= s.FatMax.X && max.Y <= s.FatMax.Y && max.Z <= s.FatMax.Z)
        {
            return false;
        }

        var m = new Vector3(FatMargin);
        var fatMin = min - m;
        var fatMax = max + m;
        if (s.LargeIndex < 0
            && grid.Cell(fatMin.X) == s.CellX0 && grid.Cell(fatMax.X) == s.CellX1
            && grid.Cell(fatMin.Z) == s.CellZ0 && grid.Cell(fatMax.Z) == s.CellZ1)
        {
            s.FatMin = fatMin;
            s.FatMax = fatMax;
            return false;
        }

        return true;
    }

    // ----- candidate gathering -----

    private int NextStamp()
    {
        stamp++;
        if (stamp == int.MaxValue)
        {
            stamp = 1;
            for (var i = 0; i < boxes.Length; i++)
            {
                boxes[i].Stamp = 0;
            }
        }

        return stamp;
    }

    /// <summary>
    /// Adds to <paramref name="buffer"/>, once per <paramref name="mark"/>, every collider on the
    /// layers of <paramref name="layerMask"/> filed where the box (min, max) is whose bounds come
    /// within <paramref name="pad"/> of it. The bounds are the ones last read, so queries pad by
    /// how far things may have moved since.
    /// </summary>
    private void Gather(Vector3 min, Vector3 max, float pad, int mark, CandidateBuffer buffer, int layerMask)
    {
        var lo = min - new Vector3(pad);
        var hi = max + new Vector3(pad);
        for (var i = 0; i < large.Count; i++)
        {
            var slot = large[i];
            if ((layerMask & (1 << colliders[slot]!.Layer)) != 0)
            {
                TakeIfNear(slot, lo, hi, mark, buffer);
            }
        }

        if (!grid.HasAny)
        {
            return;
        }

        for (var layer = 0; layer < 32; layer++)
        {
            if ((layerMask & (1 << layer)) != 0 && layerGrids[layer] is { HasAny: true } lg)
            {
                GatherLayer(lg, layer, min, max, lo, hi, mark, buffer);
            }
        }
    }

    private void GatherLayer(SpatialGrid lg, int layer, Vector3 min, Vector3 max, Vector3 lo, Vector3 hi, int mark, CandidateBuffer buffer)
    {
        var x0 = Math.Max(lg.Cell(min.X), lg.MinX);
        var x1 = Math.Min(lg.Cell(max.X), lg.MaxX);
        var z0 = Math.Max(lg.Cell(min.Z), lg.MinZ);
        var z1 = Math.Min(lg.Cell(max.Z), lg.MaxZ);
        if (x0 > x1 || z0 > z1)
        {
            return;
        }

        var cells = ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1);
        if (cells > slotHigh)
        {
            // More cells than colliders: reading the whole list is cheaper than the cells.
            for (var i = 0; i < slotHigh; i++)
            {
                if (colliders[i] is not null && slots[i].LargeIndex < 0 && slots[i].FiledLayer == layer)
                {
                    TakeIfNear(i, lo, hi, mark, buffer);
                }
            }

            return;
        }

        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                for (var node = lg.Head(x, z); node >= 0; node = lg.Next(node))
                {
                    if (lg.IsCell(node, x, z))
                    {
                        TakeIfNear(lg.Item(node), lo, hi, mark, buffer);
                    }
                }
            }
        }
    }

    private void TakeIfNear(int slot, Vector3 lo, Vector3 hi, int mark, CandidateBuffer buffer)
    {
        // A crowd of triggers meets mostly other triggers: the step's trigger bits turn away
        // those that already searched before reading a single box.
        if (slot < skipTriggersBelow && (triggerSlots[slot >> 6] & (1UL << slot)) != 0)
        {
            return;
        }

        // Only what is taken gets the mark: a cast reads its path in pieces and must see the rest again.
        ref var box = ref boxes[slot];
        if (box.Stamp != mark && box.Min.X <= hi.X && box.Max.X >= lo.X && box.Min.Z <= hi.Z && box.Max.Z >= lo.Z && box.Min.Y <= hi.Y && box.Max.Y >= lo.Y)
        {
            box.Stamp = mark;
            buffer.Add(slot);
        }
    }

    // ----- contact solving -----

    private void SolveStatic()
    {
        var buffer = solverCandidates;
        for (var pass = 0; pass < SolverPasses; pass++)
        {
            var touched = false;
            for (var b = 0; b < solidBodies.Count; b++)
            {
                var body = solidBodies[b];
                var list = body.Colliders;
                for (var k = 0; k < list.Count; k++)
                {
                    var c = list[k];
                    if (c.isTrigger || !c.IsRegistered)
                    {
                        continue;
                    }

                    c.RefreshShape();
                    buffer.Clear();
                    var layer = c.Layer;
                    Gather(c.Shape.Min, c.Shape.Max, 0f, NextStamp(), buffer, CollisionMask(layer));
                    for (var i = 0; i < buffer.Count; i++)
                    {
                        var o = colliders[buffer[i]]!;
                        if (o.isTrigger || ReferenceEquals(o, c) || ReferenceEquals(o.Body, body) || o.IsDynamic || !LayersCollide(layer, o.Layer))
                        {
                            continue;
                        }

                        if (ShapeMath.Penetration(c.Shape, o.Shape, out var normal, out var depth) && depth > ContactSlop)
                        {
                            var moved = body.PushOut(normal * depth, normal);
                            ShiftBody(body, moved);
                            touched = true;
                        }
                    }
                }
            }

            if (!touched)
            {
                break;
            }
        }
    }

    private void SolveDynamic()
    {
        var buffer = solverCandidates;
        for (var b = 0; b < solidBodies.Count; b++)
        {
            var body = solidBodies[b];
            var list = body.Colliders;
            for (var k = 0; k < list.Count; k++)
            {
                var c = list[k];
                if (c.isTrigger || !c.IsRegistered)
                {
                    continue;
                }

                buffer.Clear();
                var layer = c.Layer;
                Gather(c.Shape.Min, c.Shape.Max, 0f, NextStamp(), buffer, CollisionMask(layer));
                for (var i = 0; i < buffer.Count; i++)
                {
                    var o = colliders[buffer[i]]!;
                    var other = o.Body;
                    if (o.isTrigger || other is null || other.Slot <= body.Slot || other.isKinematic || !LayersCollide(layer, o.Layer))
                    {
                        continue;
                    }

                    if (!ShapeMath.Penetration(c.Shape, o.Shape, out var normal, out var depth) || depth <= ContactSlop)
                    {
                        continue;
                    }

                    var wa = body.InverseMass;
                    var wb = other.InverseMass;
                    var total = wa + wb;
                    if (total <= 0f)
                    {
                        continue;
                    }

                    ShiftBody(body, body.PushOut(normal * (depth * wa / total), normal));
                    ShiftBody(other, other.PushOut(-normal * (depth * wb / total), -normal));
                }
            }
        }
    }

    private static void ShiftBody(Rigidbody body, Vector3 offset)
    {
        if (offset == Vector3.Zero)
        {
            return;
        }

        body.Pushed = true;
        var list = body.Colliders;
        for (var i = 0; i < list.Count; i++)
        {
            list[i].ShiftShape(offset);
        }
    }

    private readonly CandidateBuffer solverCandidates = new();
    private readonly CandidateBuffer triggerCandidates = new();
    private readonly CandidateBuffer queryCandidates = new();

    /// <summary>
    /// What the step re-reads per slot, in slot order: the shape, the stamp of the placement it
    /// was built from, and where it is filed in the grid (its padded bounds and the cells they cover).
    /// </summary>
    internal struct SlotState
    {
        // First, together: all that a step reads of a collider that did not move.

        /// <summary>The placement stamp of the transform the shape was built from.</summary>
        public long Stamp;

        /// <summary>Set whenever the bounds change; cleared once they are checked against the filing.</summary>
        public bool Unfiled;

        /// <summary>The collider's sizes the shape was built from.</summary>
        public Collider.ShapeSizes Kept;
        public WorldShape Shape;
        public Vector3 FatMin;
        public Vector3 FatMax;
        public int CellX0;
        public int CellX1;
        public int CellZ0;
        public int CellZ1;

        /// <summary>The slot's place in the list of large colliders, -1 when it is filed in the grid.</summary>
        public int LargeIndex;

        /// <summary>The layer whose grid holds the slot's cells.</summary>
        public int FiledLayer;

        /// <summary>The first of the slot's grid nodes (the rest follow it).</summary>
        public int FirstNode;
    }

    /// <summary>A collider to file again after the re-reading pass, and where its grid nodes are (-1 for a large one).</summary>
    private readonly record struct MovedSlot(int Slot, int FirstNode, int Layer);

    /// <summary>What the candidate search reads per slot, kept together so it rarely touches the colliders themselves.</summary>
    private struct SlotBox
    {
        public Vector3 Min;
        public Vector3 Max;
        public int Stamp;
    }

    /// <summary>
    /// A growable list of candidate slots that never shrinks, so steady use allocates nothing.
    /// Slots rather than colliders: filling and clearing it then stores no references.
    /// </summary>
    private sealed class CandidateBuffer
    {
        private int[] items = new int[64];

        public int Count { get; private set; }

        public int this[int index] => items[index];

        public void Add(int slot)
        {
            if (Count == items.Length)
            {
                Array.Resize(ref items, items.Length * 2);
            }

            items[Count++] = slot;
        }

        public void Clear() => Count = 0;
    }
}
