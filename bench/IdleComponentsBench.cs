/*
 * Times single headless frames with 1,000 and then 10,000 objects, each carrying a component that
 * only increments a counter.
 */
using Engine;

namespace Bench;

/// <summary>The bare frame loop: many components whose per-frame hook does nothing.</summary>
public sealed class IdleComponentsBench : IBench
{
    public string Name => "idle_components";

    public void Run(BenchRunner runner)
    {
        foreach (var n in new[] { 1_000, 10_000 })
        {
            // Opened before its objects are created and disposed as each pass ends, before the
            // next size starts.
            using var host = new HeadlessHost();
            for (var i = 0; i < n; i++)
            {
                new GameObject("idle").AddComponent<Idle>();
            }

            runner.Measure(Name, n, () => host.RunFrames(1));
        }
    }

    private sealed class Idle : Component
    {
        public int Ticks;

        protected override void Update() => Ticks++;
    }
}
