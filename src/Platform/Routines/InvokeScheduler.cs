/*
 * Keeps a list of pending calls and fires the due ones when Run is called. Schedule appends an
 * entry, Cancel and IsPending match entries by owner and name, and Run invokes the stored
 * delegate, so the name is only a lookup key. During a pass, cancelled entries are just flagged;
 * they leave the list when the outermost pass ends.
 */
namespace Engine;

/// <summary>Delayed and repeating calls of a component's methods by name, on game time.</summary>
internal sealed class InvokeScheduler(EngineRuntime runtime)
{
    private readonly List<Entry> entries = [];
    private int iterating;

    public int Count => entries.Count;

    public void Schedule(Component owner, string name, Action call, float delay, float interval)
    {
        var time = runtime.Time;
        entries.Add(new Entry
        {
            Owner = owner,
            Name = name,
            Call = call,
            Due = time.GameTime + Math.Max(0f, delay),
            Interval = interval,
            ScheduledFrame = time.FrameCount,
        });
    }

    public void Cancel(Component owner, string? name)
    {
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name))
            {
                e.Cancelled = true;
                // Removing during a pass would shift the indexes Run is using; the flag alone
                // already stops the call.
                if (iterating == 0)
                {
                    entries.RemoveAt(i);
                }
            }
        }
    }

    public bool IsPending(Component owner, string name)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && e.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    public void Run()
    {
        var time = runtime.Time;
        iterating++;
        // Entries added by a callback land past this bound and wait for a later pass.
        var end = entries.Count;
        for (var i = 0; i < end; i++)
        {
            var e = entries[i];
            if (e.Cancelled || time.FrameCount <= e.ScheduledFrame || time.GameTime < e.Due)
            {
                continue;
            }

            // Settled before the call, so a one-shot is no longer pending inside its own callback.
            // Stepping from Due keeps the rhythm: due 1.0, interval 0.5, time 2.2 fires once, then
            // 1.5 is due next pass.
            if (e.Interval > 0f)
            {
                e.Due += e.Interval;
            }
            else
            {
                e.Cancelled = true;
            }

            if (!e.Owner.IsAlive)
            {
                e.Cancelled = true;
                continue;
            }

            try
            {
                e.Call();
            }
            catch (Exception ex)
            {
                // A repeating call that throws stays scheduled, and later entries still run.
                runtime.ReportError(e.Owner, ex);
            }
        }

        iterating--;
        if (iterating == 0)
        {
            entries.RemoveAll(static e => e.Cancelled);
        }
    }

    private sealed class Entry
    {
        public required Component Owner;
        public required string Name;
        public required Action Call;
        public double Due;
        public float Interval;
        public int ScheduledFrame;
        public bool Cancelled;
    }
}
