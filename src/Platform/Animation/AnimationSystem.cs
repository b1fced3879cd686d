using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Runs the enabled animators in the frame's animation pass, each with the frame's scaled delta
/// (or the real delta for <see cref="AnimatorUpdateMode.UnscaledTime"/>) times its speed.
/// Animators join it when enabled; one that an event turns off mid-pass is skipped from then on.
/// </summary>
/// <remarks>
/// Most of a crowd's animators are out of view most of the time and in the middle of a state
/// with nothing due soon: their pass is only time moving on. Such an animator parks its clock
/// here (time, rate, and the time at which the next event, exit time or cycle wrap is due), and
/// while it stays out of view and nothing comes due the pass advances the clock in these arrays
/// without touching the animator. Anything that comes due, a return into view, or any call on the
/// animator hands the clock back first, and that pass runs in full, exactly as before.
/// An animator holding the last pose of a finished one-shot (a body lying dead) parks in view
/// too: every pass would pose it the same again, so the pass is only time moving on wherever
/// it is seen from, and its view group is not read.
///
/// A crowd in view past <see cref="DefaultPoseBudget"/> is thinned by distance from the main
/// camera's focus on the ground (see <see cref="HoldsPose"/>): the animators beyond the nearest
/// ones pose every second or third pass, in turns, and hold their last pose between. Only the
/// pose waits: time, events, transitions and triggers run as they would, through the same
/// parked clock as out of view.
/// </remarks>
public sealed class AnimationSystem : EngineSystem
{
    // How many full passes ahead the pass starts fetching an animator's data, one step of the
    // chain of objects at each full pass before it (see WarmAhead).
    private const int WarmDepth = 3;
    private const int AheadMask = 7;

    // How many slots ahead of the scan the render list's copy of a parked group is asked for.
    private const int GroupAhead = 16;

    /// <summary>
    /// How many animators in view may pose every pass before the crowd is thinned. A wave of the
    /// game has tens to a couple of hundred living enemies, so a level is never thinned. Posing
    /// costs about a microsecond an animator when thousands are in view (each a chain of
    /// scattered objects), so 400 is about 0.4 ms, what the whole pass takes when a crowd of
    /// 5,000 is mostly out of view.
    /// </summary>
    internal const int DefaultPoseBudget = 400;

    /// <summary>
    /// Within this many metres of the focus a model poses every pass, however large the crowd:
    /// the player stands about there, and whatever fights him (attack swings, hit reactions,
    /// the enemies he aims at and those pressing in behind them) stays in full motion. With the
    /// level's camera that is the width of the screen round him. In a crowd packed round him
    /// this, not the budget, is what most passes pose.
    /// </summary>
    internal const float NearRadius = 6f;

    // Distances from the focus are counted in half-metre rings, the last ring holding all beyond.
    private const float RingWidth = 0.5f;
    private const int Rings = 160;

    // Periods are 1, 2 or 3 passes; the turns of a period-2 and a period-3 model repeat every 6.
    private const int Turns = 6;

    private Lod[] lods = new Lod[16];
    private readonly int[] rings = new int[Rings];
    private int pass;
    private int nextTurn;
    private int seen;
    private bool thinning;
    private bool measured;
    private Vector3 focus;
    private float everyPass = float.PositiveInfinity;
    private float everySecond = float.PositiveInfinity;

    private Animator?[] owners = new Animator?[16];
    private Clock[] clocks = new Clock[16];
    private Rendering.CullGroup?[] groups = new Rendering.CullGroup?[16];
    private Rendering.PackedList<Rendering.CullGroup, Rendering.CullGroup.Sphere>?[] groupLists = new Rendering.PackedList<Rendering.CullGroup, Rendering.CullGroup.Sphere>?[16];
    private int used;
    private bool iterating;
    private int holes;
    private int editsSeen = RuntimeAnimatorController.Edits;

    // The slots of the next few full passes, found by scanning ahead (a ring of AheadMask + 1).
    private readonly int[] ahead = new int[AheadMask + 1];
    private int aheadStart;
    private int aheadCount;

    public override int Order => 100;

    /// <summary>Enabled animators.</summary>
    public int Count => used - holes;

    /// <summary>Goes up whenever an animator calls game code (events, look-at handlers) during the pass.</summary>
    internal int Callbacks { get; set; }

    /// <summary>Whether the system holds the animator's clock (it is out of view with nothing due).</summary>
    internal bool IsParked(Animator animator) => animator.Slot is var slot and >= 0 && slot < used && ReferenceEquals(owners[slot], animator) && clocks[slot].Parked;

    /// <summary>How many animators in view may pose every pass before the farther ones take turns.</summary>
    internal int PoseBudget { get; set; } = DefaultPoseBudget;

    /// <summary>Whether this pass thins the crowd (the pass before saw more than <see cref="PoseBudget"/> in view).</summary>
    internal bool Thinning => thinning;

    /// <summary>Whether the animator held its pose in the last pass instead of posing.</summary>
    internal bool HeldPose(Animator animator) =>
        animator.Slot is var slot and >= 0 && slot < used && ReferenceEquals(owners[slot], animator) && lods[slot].Decided == pass && lods[slot].Hold;

    internal void Add(Animator animator)
    {
        if (animator.Slot >= 0)
        {
            return;
        }

        if (used == owners.Length)
        {
            Grow();
        }

        var slot = used++;
        owners[slot] = animator;
        clocks[slot].Parked = false;
        groups[slot] = null;
        groupLists[slot] = null;
        lods[slot] = new Lod { Decided = pass - 1, Period = 1, Turn = (byte)(nextTurn++ % Turns) };
        animator.Slot = slot;
        Follow(slot, animator.speed, animator.updateMode);
    }

    internal void Remove(Animator animator)
    {
        var slot = animator.Slot;
        if (slot < 0 || slot >= used || !ReferenceEquals(owners[slot], animator))
        {
            return;
        }

        Unpark(slot);
        animator.Slot = -1;
        if (iterating)
        {
            owners[slot] = null;
            groups[slot] = null;
            groupLists[slot] = null;
            holes++;
            return;
        }

        var last = used - 1;
        if (slot != last)
        {
            Move(last, slot);
        }

        owners[last] = null;
        groups[last] = null;
        groupLists[last] = null;
        used = last;
    }

    /// <summary>Keeps the parked clock's copy of the animator's speed and time mode.</summary>
    internal void Follow(int slot, float speed, AnimatorUpdateMode mode)
    {
        clocks[slot].Speed = speed;
        clocks[slot].Unscaled = mode == AnimatorUpdateMode.UnscaledTime;
    }

    /// <summary>
    /// Takes over the clock of an animator out of view that has nothing due before <paramref name="due"/>;
    /// <paramref name="held"/> when its pose cannot change until then, so it stays parked in view.
    /// </summary>
    internal void Park(int slot, Rendering.CullGroup group, float time, float rate, float length, float due, bool held)
    {
        ref var c = ref clocks[slot];
        c.Parked = true;
        c.Holds = held;
        c.Time = time;
        c.Previous = time;
        c.Rate = rate;
        c.Length = length;
        c.Due = due;
        c.GroupSlot = group.Slot;
        groups[slot] = group;
        groupLists[slot] = group.Listed;
    }

    /// <summary>Hands a parked clock back to its animator.</summary>
    internal void Unpark(int slot)
    {
        ref var c = ref clocks[slot];
        if (!c.Parked)
        {
            return;
        }

        c.Parked = false;
        owners[slot]!.TakeClock(c.Time, c.Previous);
    }

    protected internal override void OnAnimate(float deltaTime)
    {
        var unscaledDelta = Time.UnscaledDeltaTime;
        var count = used;
        if (editsSeen != RuntimeAnimatorController.Edits)
        {
            // A controller was edited: every animator checks its controller again in a full pass.
            editsSeen = RuntimeAnimatorController.Edits;
            for (var i = 0; i < count; i++)
            {
                Unpark(i);
            }
        }

        pass++;
        seen = 0;
        if (thinning)
        {
            thinning = FindFocus(out focus);
        }

        iterating = true;
        var scanned = 0;
        aheadStart = 0;
        aheadCount = 0;
        try
        {
            for (var i = 0; i < count; i++)
            {
                while (aheadCount > 0 && ahead[aheadStart] < i)
                {
                    aheadStart = (aheadStart + 1) & AheadMask;
                    aheadCount--;
                }

                // Views are known up to here, and the next few full passes are found.
                while (scanned < count && (scanned <= i || aheadCount - (aheadCount > 0 && ahead[aheadStart] == i ? 1 : 0) < WarmDepth))
                {
                    Scan(scanned++);
                }

                ref var clock = ref clocks[i];
                if (clock.Parked && (clock.Holds || !clock.InView || (lods[i].Decided == pass && lods[i].Hold)) && StepParked(ref clock, clock.Unscaled ? unscaledDelta : deltaTime))
                {
                    continue;
                }

                var a = owners[i];
                if (a is null)
                {
                    continue;
                }

                if (thinning && clock.Parked && !clock.Holds && clock.InView && a.CanPoseParked())
                {
                    // Its turn to pose in a thinned crowd, with nothing due: only the pose is new.
                    WarmAhead(i);
                    if (StepParked(ref clock, clock.Unscaled ? unscaledDelta : deltaTime))
                    {
                        try
                        {
                            // A one-shot posed at its end cannot change any more: it stays parked, as held.
                            clock.Holds = a.PoseParked(clock.Time);
                        }
                        catch (Exception ex)
                        {
                            EngineRuntime.Current.ReportError(a, ex);
                        }

                        continue;
                    }
                }

                Unpark(i);
                WarmAhead(i);
                var calls = Callbacks;
                try
                {
                    a.Tick(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : deltaTime);
                }
                catch (Exception ex)
                {
                    EngineRuntime.Current.ReportError(a, ex);
                }

                if (calls != Callbacks)
                {
                    // Game code ran and may have turned a view group off (which counts as seen): look again.
                    scanned = i + 1;
                    aheadCount = 0;
                }

                if (editsSeen != RuntimeAnimatorController.Edits)
                {
                    // An event edited a controller: the animators still to come check theirs too.
                    editsSeen = RuntimeAnimatorController.Edits;
                    for (var j = i + 1; j < count; j++)
                    {
                        Unpark(j);
                    }
                }
            }
        }
        finally
        {
            iterating = false;
            if (holes > 0)
            {
                Compact();
            }

            PlanThinning();
        }
    }

    /// <summary>
    /// Whether the animator in slot <paramref name="slot"/>, posing in view this pass, holds its
    /// last pose instead; called once its group is known to be in view, with the group's
    /// place in the render system's list. Counts it among those in view either way.
    /// </summary>
    /// <remarks>
    /// The distance is measured from the main camera's focus on the ground rather than from the
    /// camera: the camera follows the player from above and behind, so the focus is about where
    /// he stands, and what fights him is what must keep its motion; the models nearest the
    /// camera are the ones in front of him at the bottom of the screen, whose rank by distance
    /// from the focus is about theirs by size on screen anyway. The nearest
    /// <see cref="PoseBudget"/> (and every one within <see cref="NearRadius"/>) pose every pass,
    /// the next as many every second pass, and the rest every third; each takes its turn
    /// by a number given when it joined, so every pass poses an even share of each ring, and
    /// none holds a pose longer than its period less one pass, even when it changes ring.
    /// </remarks>
    internal bool HoldsPose(int slot, Rendering.CullGroup group, Rendering.PackedList<Rendering.CullGroup, Rendering.CullGroup.Sphere>? list, int at)
    {
        ref var l = ref lods[slot];
        if (l.Decided == pass)
        {
            // Decided by the scan ahead from the distance known then: a pass that poses after
            // all measures it again for the passes to come.
            if (thinning && !l.Hold)
            {
                Measure(ref l, group, list, at, count: false);
            }

            return l.Hold;
        }

        l.Decided = pass;
        seen++;
        if (!thinning)
        {
            l.Hold = false;
            l.Period = 1;
            l.Waited = 0;
            return false;
        }

        Measure(ref l, group, list, at, count: true);
        return Decide(ref l);
    }

    /// <summary>
    /// Whether an animator that posed in view this pass may park its clock there: in a thinned
    /// crowd, the passes after it either hold its pose or pose it from the parked clock.
    /// </summary>
    internal bool ParksInView(int slot) => thinning && lods[slot].Decided == pass;

    /// <summary>Measures again the distance of an animator posed from its parked clock, for the passes to come.</summary>
    internal void Remeasure(int slot, Rendering.CullGroup group, Rendering.PackedList<Rendering.CullGroup, Rendering.CullGroup.Sphere>? list, int at)
    {
        if (thinning)
        {
            Measure(ref lods[slot], group, list, at, count: false);
        }
    }

    /// <summary>The scan's decision for a parked animator in view, from the ring it was last measured in.</summary>
    private bool DecideParked(int i)
    {
        ref var l = ref lods[i];
        if (l.Decided == pass)
        {
            return l.Hold;
        }

        l.Decided = pass;
        seen++;
        measured = true;
        rings[l.Ring]++;
        return Decide(ref l);
    }

    private bool Decide(ref Lod l)
    {
        var period = (int)l.Period;
        l.Hold = period > 1 && l.Waited < period - 1 && (pass + l.Turn) % period != 0;
        l.Waited = l.Hold ? (byte)(l.Waited + 1) : (byte)0;
        return l.Hold;
    }

    private void Measure(ref Lod l, Rendering.CullGroup group, Rendering.PackedList<Rendering.CullGroup, Rendering.CullGroup.Sphere>? list, int at, bool count)
    {
        var centre = group.Transform.PeekPosition();
        if (list is { } known && (uint)at < (uint)known.Entries.Length && ReferenceEquals(known.Entries[at].Item, group))
        {
            centre += known.Entries[at].Data.Center;
        }

        var d = Vector3.Distance(centre, focus);
        l.Ring = (byte)(d < (Rings - 1) * RingWidth ? (int)(d / RingWidth) : Rings - 1);
        if (count)
        {
            measured = true;
            rings[l.Ring]++;
        }

        l.Period = (byte)(d < everyPass ? 1 : d < everySecond ? 2 : 3);
    }

    /// <summary>
    /// After the pass: thins the next one when this one saw more than the budget in view, with
    /// the ring edges that keep the nearest budget's worth posing every pass.
    /// </summary>
    private void PlanThinning()
    {
        var wasThinning = thinning;
        thinning = seen > PoseBudget;
        if (!thinning || !wasThinning || !measured)
        {
            // The first pass thinned measures every distance and holds nothing.
            everyPass = float.PositiveInfinity;
            everySecond = float.PositiveInfinity;
        }
        else
        {
            everyPass = MathF.Max(NearRadius, RingEdge(PoseBudget));
            everySecond = MathF.Max(everyPass, RingEdge(2 * PoseBudget));
        }

        if (measured)
        {
            Array.Clear(rings);
            measured = false;
        }
    }

    /// <summary>The outer edge of the ring in which the count from the focus outward passes <paramref name="count"/>.</summary>
    private float RingEdge(int count)
    {
        var sum = 0;
        for (var r = 0; r < Rings - 1; r++)
        {
            sum += rings[r];
            if (sum >= count)
            {
                return (r + 1) * RingWidth;
            }
        }

        return float.PositiveInfinity;
    }

    /// <summary>
    /// Where the main camera's view meets the ground (y = 0), or the spot under the camera when
    /// it does not look down; false without a camera, and then nothing is thinned.
    /// </summary>
    private static bool FindFocus(out Vector3 point)
    {
        point = default;
        if (EngineRuntime.Current.Rendering.MainCamera is not { } camera)
        {
            return false;
        }

        var t = camera.Transform;
        var eye = t.Position;
        var forward = t.Forward;
        if (!(forward.Y < -1e-3f) || eye.Y <= 0f)
        {
            point = eye with { Y = 0f };
            return true;
        }

        point = eye + (forward * (-eye.Y / forward.Y));
        return true;
    }

    /// <summary>
    /// Reads whether the view group of a parked animator ahead is in view, and notes the slot
    /// when it will take a full pass (not parked, or parked but seen), for <see cref="WarmAhead"/>.
    /// </summary>
    /// <remarks>
    /// A parked group's answer is read from the render system's list of groups, at the place
    /// the group had there when it parked, as long as the group is still the one at that place:
    /// the list's packed copies are near one another and warm from the render pass, where the
    /// groups themselves would each be a trip to memory. The group is read only after it moved
    /// in the list or left it.
    /// </remarks>
    private void Scan(int i)
    {
        if (i + GroupAhead < used)
        {
            WarmGroup(i + GroupAhead);
        }

        ref var c = ref clocks[i];
        var full = !c.Parked;
        if (!full && !c.Holds)
        {
            full = c.InView = IsGroupVisible(i, ref c);
            if (full && thinning && DecideParked(i))
            {
                full = false;
            }
        }

        if (full && owners[i] is not null && aheadCount <= AheadMask)
        {
            ahead[(aheadStart + aheadCount) & AheadMask] = i;
            aheadCount++;
        }
    }

    /// <summary>
    /// Before the full pass of slot <paramref name="i"/>, asks for the memory of the next few:
    /// a full pass reads a chain of scattered objects (the animator, then its rig, pose and
    /// object, then the part transforms), and each step needs the one before
    /// it in hand. Taking one step for each of the next passes here lets every step's fetch run
    /// during a whole pass instead of the pass waiting on each in turn. Hints only: what they
    /// ask for is read as before.
    /// </summary>
    private void WarmAhead(int i)
    {
        var at = aheadStart;
        var left = aheadCount;
        if (left > 0 && ahead[at] == i)
        {
            at = (at + 1) & AheadMask;
            left--;
        }

        for (var step = 0; step < WarmDepth && step < left; step++)
        {
            if (owners[ahead[(at + step) & AheadMask]] is not { } a)
            {
                continue;
            }

            switch (step)
            {
                case 0:
                    a.WarmTransforms();
                    break;
                case 1:
                    a.WarmReferences();
                    break;
                default:
                    a.WarmSelf();
                    break;
            }
        }
    }

    /// <summary>
    /// Asks for the render list's copy of the group that <see cref="Scan"/> will read for slot
    /// <paramref name="i"/>: the copies of a crowd's groups lie in the order the groups joined
    /// that list, not in the animators' order, so each read is a jump the hardware cannot
    /// see coming. A hint only.
    /// </summary>
    private void WarmGroup(int i)
    {
        ref var c = ref clocks[i];
        if (c.Parked && !c.Holds && groupLists[i] is { } list)
        {
            var entries = list.Entries;
            if ((uint)c.GroupSlot < (uint)entries.Length)
            {
                Prefetch.At(ref entries[c.GroupSlot]);
            }
        }
    }

    /// <summary>
    /// The parked animator's view group answer, from the render system's copy alone while the
    /// group is still at its place there. It parked after a full pass found the group enabled
    /// and out of view, and while the animator stays in the pass, the group can only be turned
    /// off through its own disable hook (an inactive group would have taken the animator beneath
    /// it out of the pass), which marks the copy seen; so an unseen copy means an enabled group,
    /// and the group itself, a trip to memory of its own for nearly every parked animator, need
    /// not be read to tell.
    /// </summary>
    private bool IsGroupVisible(int i, ref Clock c)
    {
        var group = groups[i]!;
        if (groupLists[i] is { } known)
        {
            var entries = known.Entries;
            var at = c.GroupSlot;
            if ((uint)at < (uint)entries.Length && ReferenceEquals(entries[at].Item, group))
            {
                return entries[at].Data.Visible;
            }
        }

        return ReadGroup(group, ref groupLists[i], ref c.GroupSlot);
    }

    /// <summary>
    /// <see cref="Rendering.CullGroup.IsVisible"/>, read from the render system's copy at the
    /// place the group last had in its list (<paramref name="list"/>, <paramref name="slot"/>,
    /// found again after the group moved or left): the copies are packed side by side, where
    /// the group itself would be one more trip to memory for every model, running or parked.
    /// </summary>
    internal static bool ReadGroup(Rendering.CullGroup group, ref Rendering.PackedList<Rendering.CullGroup, Rendering.CullGroup.Sphere>? list, ref int slot)
    {
        if (list is { } known)
        {
            var entries = known.Entries;
            var at = slot;
            if ((uint)at < (uint)entries.Length && ReferenceEquals(entries[at].Item, group))
            {
                // The group itself is read only to tell an unseen group from a disabled one.
                return entries[at].Data.Visible || !group.Enabled;
            }
        }

        list = group.Listed;
        slot = group.Slot;
        return group.IsVisible;
    }

    /// <summary>
    /// The pass of a parked animator out of view, as the animator itself would run it (the same
    /// sums in the same order); false when something falls due, for a full pass instead.
    /// </summary>
    private static bool StepParked(ref Clock c, float delta)
    {
        var dt = delta * c.Speed;
        var n = c.Time;
        if (!(dt > 0f && float.IsFinite(dt)))
        {
            c.Previous = n;
            return true;
        }

        var step = dt * c.Rate / c.Length;
        var after = step > 0f && float.IsFinite(step) ? n + step : n;
        if (after >= c.Due)
        {
            return false;
        }

        c.Previous = n;
        c.Time = after;
        return true;
    }

    private void Move(int from, int to)
    {
        var a = owners[from]!;
        owners[to] = a;
        a.Slot = to;
        clocks[to] = clocks[from];
        lods[to] = lods[from];
        groups[to] = groups[from];
        groupLists[to] = groupLists[from];
    }

    private void Grow()
    {
        var size = owners.Length * 2;
        Array.Resize(ref owners, size);
        Array.Resize(ref clocks, size);
        Array.Resize(ref lods, size);
        Array.Resize(ref groups, size);
        Array.Resize(ref groupLists, size);
    }

    /// <summary>
    /// What the pass reads of every animator, parked or not, side by side in one array: the
    /// crowd's pass is mostly a walk down this.
    /// </summary>
    private struct Clock
    {
        public float Speed;
        public float Time;
        public float Previous;
        public float Rate;
        public float Length;
        public float Due;

        /// <summary>The view group's place in the render system's list, when it was last read.</summary>
        public int GroupSlot;
        public bool Parked;

        /// <summary>Parked holding a pose that cannot change: stays parked in view.</summary>
        public bool Holds;
        public bool Unscaled;

        /// <summary>The view group's answer, read by Scan ahead of the pass.</summary>
        public bool InView;
    }

    /// <summary>What thinning a crowd keeps of an animator, apart from its clock: read only for those in view.</summary>
    private struct Lod
    {
        /// <summary>The pass whose decision <see cref="Hold"/> is.</summary>
        public int Decided;
        public bool Hold;

        /// <summary>Every how many passes it poses, from the ring it was last measured in.</summary>
        public byte Period;

        /// <summary>Its turn among those of its period, given when it joined.</summary>
        public byte Turn;

        /// <summary>Passes it has held its pose since it last posed.</summary>
        public byte Waited;
        public byte Ring;
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < used; read++)
        {
            if (owners[read] is null)
            {
                continue;
            }

            if (read != write)
            {
                Move(read, write);
            }

            write++;
        }

        Array.Clear(owners, write, used - write);
        Array.Clear(groups, write, used - write);
        Array.Clear(groupLists, write, used - write);
        used = write;
        holes = 0;
    }
}
