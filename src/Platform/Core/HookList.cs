namespace Engine;

/// <summary>
/// The components that receive one per-frame hook. Adding and removing during a pass is safe:
/// a removal leaves a hole that is compacted after the pass, and an addition joins the next pass.
/// </summary>
internal sealed class HookList
{
    private Component?[] items = new Component?[64];
    private int count;
    private int holes;
    private int iterating;

    public int Count => count - holes;

    public int Add(Component component)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[count] = component;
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
        if (iterating == 0)
        {
            Compact();
        }
    }

    /// <summary>Calls <paramref name="invoke"/> for every member present when the pass began.</summary>
    public void Run(Action<Component> invoke, Action<Component, Exception> onError)
    {
        iterating++;
        var end = count;
        try
        {
            for (var i = 0; i < end; i++)
            {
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

        if (iterating == 0 && holes > 0)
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
                OnMoved?.Invoke(c, write);
            }

            write++;
        }

        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }
}
