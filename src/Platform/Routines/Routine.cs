using System.Collections;

namespace Engine;

/// <summary>A running timed routine, owned by the component that started it. Yield it to wait for its end.</summary>
public sealed class Routine
{
    // The body and the routines it yields, innermost last. Most routines never nest, so the
    // list for nested ones is made only when one does: starting a routine stays one object.
    private IEnumerator? body;
    private List<IEnumerator>? nested;

    internal Routine(Component owner) => Owner = owner;

    internal enum WaitKind
    {
        None,
        NextFrame,
        GameSeconds,
        RealSeconds,
        EndOfFrame,
        FixedStep,
        Custom,
        Routine,
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal WaitKind Wait { get; set; }

    internal double Deadline { get; set; }

    internal int ReadyFrame { get; set; }

    internal CustomYieldInstruction? Custom { get; set; }

    internal Routine? Awaited { get; set; }

    /// <summary>Ends the routine; it never resumes. Stopping a finished routine does nothing.</summary>
    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        Wait = WaitKind.None;
        Custom = null;
        Awaited = null;
        body = null;
        nested?.Clear();
        Owner.OwnedRoutines?.Remove(this);
    }

    internal bool HasFrames => body is not null;

    /// <summary>Whether the scheduler's list of routines holds this one (a stopped one stays until the phase ends).</summary>
    internal bool Listed { get; set; }

    /// <summary>How many times this object has been started; a restart is a new run.</summary>
    internal int Runs { get; private set; }

    /// <summary>Makes a stopped routine ready to run a new body.</summary>
    internal void Rearm()
    {
        IsRunning = true;
        Wait = WaitKind.None;
        Deadline = 0;
        ReadyFrame = 0;
        Runs++;
    }

    internal IEnumerator Top => nested is { Count: > 0 } ? nested[^1] : body!;

    internal void Push(IEnumerator frame)
    {
        if (body is null)
        {
            body = frame;
            return;
        }

        (nested ??= []).Add(frame);
    }

    internal void Pop()
    {
        if (nested is { Count: > 0 })
        {
            nested.RemoveAt(nested.Count - 1);
            return;
        }

        body = null;
    }
}
