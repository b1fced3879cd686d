using Engine.Rendering;

namespace Engine.Effects;

/// <summary>
/// Runs the visual effects of a runtime: simulates the particle systems that are playing or
/// still have particles, ages trails, and adds particles, lines and trails to the frame. Idle
/// particle systems cost nothing. Runs its drawing after the render system, so the frame's
/// camera is known.
/// </summary>
public sealed class EffectsSystem : EngineSystem
{
    private readonly List<ParticleSystem> active = [];
    private readonly List<LineRenderer> lines = [];
    private readonly List<TrailRenderer> trails = [];
    private readonly Stack<List<ParticleSystem>> scratch = new();

    public override int Order => 1010;

    /// <summary>The system of the current runtime, created on first use.</summary>
    public static EffectsSystem Current => EngineRuntime.Current.GetOrAddSystem<EffectsSystem>();

    /// <summary>Particle systems being simulated (playing, paused or with live particles).</summary>
    public int ActiveParticleSystems => active.Count;

    /// <summary>Live particles over all systems.</summary>
    public int ParticleCount
    {
        get
        {
            var total = 0;
            for (var i = 0; i < active.Count; i++)
            {
                total += active[i].ParticleCount;
            }

            return total;
        }
    }

    public int LineRendererCount => lines.Count;

    public int TrailRendererCount => trails.Count;

    internal void Activate(ParticleSystem p)
    {
        if (p.ActiveSlot >= 0)
        {
            return;
        }

        p.ActiveSlot = active.Count;
        active.Add(p);
    }

    internal void Deactivate(ParticleSystem p) => SwapRemove(active, p, p.ActiveSlot, static (x, slot) => x.ActiveSlot = slot);

    internal void AddLine(LineRenderer l)
    {
        if (l.Slot < 0)
        {
            l.Slot = lines.Count;
            lines.Add(l);
        }
    }

    internal void RemoveLine(LineRenderer l) => SwapRemove(lines, l, l.Slot, static (x, slot) => x.Slot = slot);

    internal void AddTrail(TrailRenderer t)
    {
        if (t.Slot < 0)
        {
            t.Slot = trails.Count;
            trails.Add(t);
        }
    }

    internal void RemoveTrail(TrailRenderer t) => SwapRemove(trails, t, t.Slot, static (x, slot) => x.Slot = slot);

    internal List<ParticleSystem> RentScratch() => scratch.Count > 0 ? scratch.Pop() : [];

    internal void ReturnScratch(List<ParticleSystem> list)
    {
        list.Clear();
        scratch.Push(list);
    }

    protected internal override void OnAnimate(float deltaTime)
    {
        var unscaled = Engine.Time.UnscaledDeltaTime;
        for (var i = active.Count - 1; i >= 0; i--)
        {
            if (i >= active.Count)
            {
                continue;
            }

            var p = active[i];
            p.Step(p.main.useUnscaledTime ? unscaled : deltaTime);
            if (!p.IsRunning)
            {
                Deactivate(p);
            }
        }

        var now = Engine.Time.GameTimePrecise;
        for (var i = 0; i < trails.Count; i++)
        {
            trails[i].Step(now);
        }
    }

    protected internal override void OnRender(RenderFrame frame)
    {
        for (var i = 0; i < active.Count; i++)
        {
            active[i].AddTo(frame);
        }

        for (var i = 0; i < lines.Count; i++)
        {
            lines[i].AddTo(frame);
        }

        var now = Engine.Time.GameTimePrecise;
        for (var i = 0; i < trails.Count; i++)
        {
            trails[i].AddTo(frame, now);
        }
    }

    private static void SwapRemove<T>(List<T> list, T item, int slot, Action<T, int> setSlot)
        where T : class
    {
        if (slot < 0 || slot >= list.Count || !ReferenceEquals(list[slot], item))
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
        setSlot(item, -1);
    }
}
