using Engine;

namespace Bench;

/// <summary>Area 1 with a crowd of living enemies chasing the gunslinger and being shot, headless.</summary>
public sealed class LevelBench : IBench
{
    public string Name => "level_headless";

    public void Run(BenchRunner runner)
    {
        foreach (var n in new[] { 100, 1_000, 5_000 })
        {
            if (!runner.Wants(n))
            {
                continue;
            }

            LevelArena.Prepare();
            using var host = new HeadlessHost(LevelArena.Scenes(n), 1f / 60f);
            var pilot = new LevelArena.Pilot(host.Input);
            void Frame()
            {
                pilot.Steer();
                host.RunFrames(1);
            }

            LevelArena.Start(() =>
            {
                host.RunFrames(1);
                return true;
            });
            runner.Measure(Name, n, Frame);
        }
    }
}
