using System.Collections;

namespace Engine;

/// <summary>A running timed routine, owned by the component that started it. Yield it to wait for its end.</summary>
public sealed class Routine
{
    internal readonly List<IEnumerator> Frames = [];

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
        Frames.Clear();
        Owner.OwnedRoutines?.Remove(this);
    }
}
