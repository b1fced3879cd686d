using Engine;

namespace Bench;

/// <summary>
/// The whole headless frame of a level's crowd: per-frame hooks re-aiming every agent, shared
/// planning, steering and separation, then the physics step with a trigger per agent.
/// </summary>
public sealed class ChaseBench : IBench
{
    public string Name => "chase_headless";

    public void Run(BenchRunner runner)
    {
        foreach (var n in new[] { 1_000, 5_000 })
        {
            using var host = new HeadlessHost(frameTime: 1f / 60f);
            ChaseArena.Build(n, drawn: false);
            runner.Measure(Name, n, () => host.RunFrames(1));
        }
    }
}
