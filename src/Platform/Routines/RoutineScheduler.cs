using System.Collections;

namespace Engine;

/// <summary>
/// Runs timed routines. A routine runs to its first wait when started, then resumes in the
/// phase its wait belongs to: after the frame's per-frame hooks (frames, game and real
/// seconds, conditions, other routines), after a physics step, or after drawing.
/// </summary>
internal sealed class RoutineScheduler(EngineRuntime runtime)
{
    // Room for a fight's routines from the start (hit flashes, floating numbers, fades): these
    // grow to the most ever running at once, and growing them mid-fight is an allocation.
    private const int ReservedRoutines = 256;

    private readonly List<Routine> running = new(ReservedRoutines);
    private readonly List<(Routine Routine, int Runs)> snapshot = new(ReservedRoutines);

    public int Count => running.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner);
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{owner.Name}' ({owner.GetType().Name}) is inactive or destroyed.");
            routine.Stop();
            return routine;
        }

        routine.Push(body);
        (owner.OwnedRoutines ??= []).Add(routine);
        running.Add(routine);
        routine.Listed = true;
        Advance(routine);
        return routine;
    }

    /// <summary>A stopped routine of <paramref name="owner"/>, with room in its owner's list, for a later <see cref="Restart"/>.</summary>
    public Routine Reserve(Component owner)
    {
        var routine = new Routine(owner);
        routine.Stop();
        owner.OwnedRoutines ??= new List<Routine>(2);
        return routine;
    }

    /// <summary>
    /// Starts <paramref name="body"/> on the routine object of an earlier run of the same owner
    /// (stopping that run if it goes on), or on a new one when there is none. Only for a routine
    /// its owner alone holds: anyone keeping or waiting on the earlier run would see this one.
    /// </summary>
    public Routine Restart(Component owner, Routine? previous, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (previous is null || !ReferenceEquals(previous.Owner, owner))
        {
            return Start(owner, body);
        }

        previous.Stop();
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{owner.Name}' ({owner.GetType().Name}) is inactive or destroyed.");
            return previous;
        }

        previous.Rearm();
        previous.Push(body);
        (owner.OwnedRoutines ??= []).Add(previous);
        if (!previous.Listed)
        {
            running.Add(previous);
            previous.Listed = true;
        }

        Advance(previous);
        return previous;
    }

    public void StopAll(Component owner)
    {
        var owned = owner.OwnedRoutines;
        if (owned is null)
        {
            return;
        }

        for (var i = owned.Count - 1; i >= 0; i--)
        {
            owned[i].Stop();
        }
    }

    /// <summary>The frame phase: resume routines whose frame, time or condition wait is over.</summary>
    public void RunFramePhase() => RunPhase(static (r, t) => r.Wait switch
    {
        Routine.WaitKind.NextFrame => t.FrameCount >= r.ReadyFrame,
        Routine.WaitKind.GameSeconds => t.FrameCount >= r.ReadyFrame && t.GameTime >= r.Deadline,
        Routine.WaitKind.RealSeconds => t.FrameCount >= r.ReadyFrame && t.RealTime >= r.Deadline,
        Routine.WaitKind.Custom => !r.Custom!.KeepWaiting,
        Routine.WaitKind.Routine => !r.Awaited!.IsRunning,
        _ => false,
    });

    public void RunFixedPhase() => RunPhase(static (r, _) => r.Wait == Routine.WaitKind.FixedStep);

    public void RunEndOfFramePhase() => RunPhase(static (r, _) => r.Wait == Routine.WaitKind.EndOfFrame);

    private void RunPhase(Func<Routine, TimeState, bool> ready)
    {
        var time = runtime.Time;
        snapshot.Clear();
        for (var i = 0; i < running.Count; i++)
        {
            snapshot.Add((running[i], running[i].Runs));
        }

        for (var i = 0; i < snapshot.Count; i++)
        {
            // A routine restarted during this phase is a new run: like a new routine, it waits for the next one.
            var (r, runs) = snapshot[i];
            if (r.IsRunning && r.Runs == runs && ready(r, time))
            {
                Advance(r);
            }
        }

        snapshot.Clear();
        running.RemoveAll(static r =>
        {
            if (r.IsRunning)
            {
                return false;
            }

            r.Listed = false;
            return true;
        });
    }

    private void Advance(Routine r)
    {
        var time = runtime.Time;
        while (r.IsRunning)
        {
            var top = r.Top;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                runtime.ReportError(r.Owner, ex);
                r.Stop();
                return;
            }

            if (!r.IsRunning)
            {
                return;
            }

            if (!moved)
            {
                r.Pop();
                if (!r.HasFrames)
                {
                    r.Stop();
                    return;
                }

                continue;
            }

            r.Custom = null;
            r.Awaited = null;
            switch (top.Current)
            {
                case null:
                    r.Wait = Routine.WaitKind.NextFrame;
                    r.ReadyFrame = time.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    r.Wait = Routine.WaitKind.GameSeconds;
                    r.Deadline = time.GameTime + w.Seconds;
                    r.ReadyFrame = time.FrameCount + 1;
                    return;
                case WaitForSecondsRealtime w:
                    r.Wait = Routine.WaitKind.RealSeconds;
                    r.Deadline = time.RealTime + w.Seconds;
                    r.ReadyFrame = time.FrameCount + 1;
                    return;
                case WaitForEndOfFrame:
                    r.Wait = Routine.WaitKind.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    r.Wait = Routine.WaitKind.FixedStep;
                    return;
                case CustomYieldInstruction c:
                    if (!c.KeepWaiting)
                    {
                        continue;
                    }

                    r.Wait = Routine.WaitKind.Custom;
                    r.Custom = c;
                    return;
                case Routine other:
                    if (!other.IsRunning)
                    {
                        continue;
                    }

                    r.Wait = Routine.WaitKind.Routine;
                    r.Awaited = other;
                    return;
                case IEnumerator nested:
                    r.Push(nested);
                    continue;
                default:
                    r.Wait = Routine.WaitKind.NextFrame;
                    r.ReadyFrame = time.FrameCount + 1;
                    return;
            }
        }
    }
}
