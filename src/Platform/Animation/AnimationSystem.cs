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
/// </remarks>
public sealed class AnimationSystem : EngineSystem
{
    // How many full passes ahead the pass starts fetching an animator's data, one step of the
    // chain of objects at each full pass before it (see WarmAhead).
    private const int WarmDepth = 3;
    private const int AheadMask = 7;

    private Animator?[] owners = new Animator?[16];
    private bool[] parked = new bool[16];
    private bool[] holds = new bool[16];
    private bool[] unscaled = new bool[16];
    private float[] speeds = new float[16];
    private float[] times = new float[16];
    private float[] previous = new float[16];
    private float[] rates = new float[16];
    private float[] lengths = new float[16];
    private float[] dues = new float[16];
    private Rendering.CullGroup?[] groups = new Rendering.CullGroup?[16];
    private Rendering.PackedList<Rendering.CullGroup, Rendering.CullGroup.Sphere>?[] groupLists = new Rendering.PackedList<Rendering.CullGroup, Rendering.CullGroup.Sphere>?[16];
    private int[] groupSlots = new int[16];
    private bool[] inView = new bool[16];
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
    internal bool IsParked(Animator animator) => animator.Slot is var slot and >= 0 && slot < used && ReferenceEquals(owners[slot], animator) && parked[slot];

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
        parked[slot] = false;
        groups[slot] = null;
        groupLists[slot] = null;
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
        speeds[slot] = speed;
        unscaled[slot] = mode == AnimatorUpdateMode.UnscaledTime;
    }

    /// <summary>
    /// Takes over the clock of an animator out of view that has nothing due before <paramref name="due"/>;
    /// <paramref name="held"/> when its pose cannot change until then, so it stays parked in view.
    /// </summary>
    internal void Park(int slot, Rendering.CullGroup group, float time, float rate, float length, float due, bool held)
    {
        parked[slot] = true;
        holds[slot] = held;
        groups[slot] = group;
        groupLists[slot] = group.Listed;
        groupSlots[slot] = group.Slot;
        times[slot] = time;
        previous[slot] = time;
        rates[slot] = rate;
        lengths[slot] = length;
        dues[slot] = due;
    }

    /// <summary>Hands a parked clock back to its animator.</summary>
    internal void Unpark(int slot)
    {
        if (!parked[slot])
        {
            return;
        }

        parked[slot] = false;
        owners[slot]!.TakeClock(times[slot], previous[slot]);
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

                if (parked[i] && (holds[i] || !inView[i]) && StepParked(i, unscaled[i] ? unscaledDelta : deltaTime))
                {
                    continue;
                }

                var a = owners[i];
                if (a is null)
                {
                    continue;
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
        }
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
        var full = !parked[i];
        if (!full && !holds[i])
        {
            full = inView[i] = IsGroupVisible(i);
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

    /// <summary>The parked animator's view group answer, <see cref="Rendering.CullGroup.IsVisible"/>, from the render system's copy where it can.</summary>
    private bool IsGroupVisible(int i)
    {
        var group = groups[i]!;
        if (groupLists[i] is { } list)
        {
            var entries = list.Entries;
            var at = groupSlots[i];
            if ((uint)at < (uint)entries.Length && ReferenceEquals(entries[at].Item, group))
            {
                // The copy's Enabled follows the group's while the group's object is active,
                // which it is while an animator beneath it runs.
                ref readonly var d = ref entries[at].Data;
                return d.Visible || !d.Enabled;
            }
        }

        groupLists[i] = group.Listed;
        groupSlots[i] = group.Slot;
        return group.IsVisible;
    }

    /// <summary>
    /// The pass of a parked animator out of view, as the animator itself would run it (the same
    /// sums in the same order); false when something falls due, for a full pass instead.
    /// </summary>
    private bool StepParked(int i, float delta)
    {
        var dt = delta * speeds[i];
        var n = times[i];
        if (!(dt > 0f && float.IsFinite(dt)))
        {
            previous[i] = n;
            return true;
        }

        var step = dt * rates[i] / lengths[i];
        var after = step > 0f && float.IsFinite(step) ? n + step : n;
        if (after >= dues[i])
        {
            return false;
        }

        previous[i] = n;
        times[i] = after;
        return true;
    }

    private void Move(int from, int to)
    {
        var a = owners[from]!;
        owners[to] = a;
        a.Slot = to;
        parked[to] = parked[from];
        holds[to] = holds[from];
        unscaled[to] = unscaled[from];
        speeds[to] = speeds[from];
        times[to] = times[from];
        previous[to] = previous[from];
        rates[to] = rates[from];
        lengths[to] = lengths[from];
        dues[to] = dues[from];
        groups[to] = groups[from];
        groupLists[to] = groupLists[from];
        groupSlots[to] = groupSlots[from];
    }

    private void Grow()
    {
        var size = owners.Length * 2;
        Array.Resize(ref owners, size);
        Array.Resize(ref parked, size);
        Array.Resize(ref holds, size);
        Array.Resize(ref unscaled, size);
        Array.Resize(ref speeds, size);
        Array.Resize(ref times, size);
        Array.Resize(ref previous, size);
        Array.Resize(ref rates, size);
        Array.Resize(ref lengths, size);
        Array.Resize(ref dues, size);
        Array.Resize(ref groups, size);
        Array.Resize(ref groupLists, size);
        Array.Resize(ref groupSlots, size);
        Array.Resize(ref inView, size);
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
