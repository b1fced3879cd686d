namespace Engine;

/// <summary>
/// The components that receive one per-frame hook, in the order they joined. Adding and removing
/// during a pass is safe: a removal leaves a hole, and an addition joins the next pass. Holes are
/// closed up once they are a good share of the list rather than after every removal: in a crowd
/// someone dies nearly every frame, and closing one hole means moving everyone after it.
/// </summary>
internal sealed class HookList
{
    private Component?[] items = new Component?[64];

    // The frame before which each member sits its hook out, beside the members rather than on
    // them: a pass over a resting crowd then reads this array and touches none of their objects.
    private int[] restUntil = new int[64];
    private int count;
    private int holes;
    private int iterating;

    public int Count => count - holes;

    public int Add(Component component)
    {
        // A full list with a fair share of holes closes them rather than growing: members that
        // come and go (a bubble shown and hidden, an enemy spawned and pooled) would otherwise
        // push the end on until the list doubled, though no more of them are ever live at once.
        if (count == items.Length && holes * 8 >= count)
        {
            Compact();
        }

        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
            Array.Resize(ref restUntil, items.Length);
        }

        items[count] = component;
        restUntil[count] = 0;
        return count++;
    }

    public void Remove(int slot)
    {
        if (slot < 0 || slot >= count || items[slot] is null)
        {
            return;
        }

        items[slot] = null;
        holes++;
        if (iterating == 0 && WorthCompacting)
        {
            Compact();
        }
    }

    // A pass steps over a hole with one read of this array, so a few of them cost less than
    // moving the members behind them; an eighth of the list (or an emptied list) is worth it.
    private bool WorthCompacting => holes == count || (holes >= MinHolesToCompact && holes * 8 >= count);

    internal const int MinHolesToCompact = 64;

    // How far ahead a pass asks for the next members' objects: far enough that the fetch lands
    // before the member is reached, near enough that it is still in the cache then.
    private const int PrefetchDistance = 8;

    /// <summary>Leaves the member in <paramref name="slot"/> out of the passes of frames before <paramref name="frame"/>.</summary>
    public void RestUntil(int slot, int frame)
    {
        if (slot >= 0 && slot < count && items[slot] is not null)
        {
            restUntil[slot] = frame;
        }
    }

    /// <summary>
    /// Calls <paramref name="invoke"/> for every member present when the pass began, except those
    /// resting past <paramref name="frame"/>.
    /// </summary>
    public void Run(Action<Component> invoke, Action<Component, Exception> onError, int frame = 0)
    {
        iterating++;
        var end = count;
        try
        {
            for (var i = 0; i < end; i++)
            {
                // Two stages: the member eight ahead, and the transform of the one four ahead,
                // whose own object was asked for four members ago and has come in by now.
                if (i + PrefetchDistance < end)
                {
                    Prefetch.Object(items[i + PrefetchDistance]);
                    Prefetch.Object(items[i + (PrefetchDistance / 2)]?.TransformOrNull);
                }

                if (restUntil[i] > frame)
                {
                    continue;
                }

                var c = items[i];
                if (c is null || !c.Started)
                {
                    continue;
                }

                try
                {
                    invoke(c);
                }
                catch (Exception ex)
                {
                    onError(c, ex);
                }
            }
        }
        finally
        {
            iterating--;
        }

        if (iterating == 0 && holes > 0 && WorthCompacting)
        {
            Compact();
        }
    }

    public delegate void SlotSetter(Component component, int slot);

    /// <summary>Set by the owner so compaction can tell components their new slots.</summary>
    public SlotSetter? OnMoved { get; set; }

    private void Compact()
    {
        if (holes == 0 || iterating > 0)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var c = items[read];
            if (c is null)
            {
                continue;
            }

            if (write != read)
            {
                items[write] = c;
                restUntil[write] = restUntil[read];
                OnMoved?.Invoke(c, write);
            }

            write++;
        }

        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }
}
