using Engine;

namespace Bench;

/// <summary>Area 1 with a crowd of living enemies chasing the gunslinger and being shot, headless.</summary>
public sealed class LevelBench : IBench
{
    public string Name => "level_headless";

    /// <summary>
    /// Plays of the level per crowd size. The crowd is chaotic: the smallest change in the code's
    /// arithmetic ends a play with the gunslinger cornered or in the clear, and so with ten times
    /// the enemies in view. Several plays scattered their own way keep the figure about the code;
    /// three were still a draw between two light plays and two heavy ones.
    /// </summary>
    private const int Plays = 5;

    public void Run(BenchRunner runner)
    {
        foreach (var n in new[] { 100, 1_000, 5_000 })
        {
            if (!runner.Wants(n))
            {
                continue;
            }

            var samples = new List<double>();
            var bytes = 0L;
            for (var play = 0; play < Plays; play++)
            {
                bytes += Play(runner, n, play, samples);
            }

            BenchRunner.Report(Name, n, samples, bytes);
        }
    }

    private static long Play(BenchRunner runner, int n, int play, List<double> samples)
    {
        LevelArena.Prepare(play);
        using var host = new HeadlessHost(LevelArena.Scenes(n, play), 1f / 60f);
        var pilot = new LevelArena.Pilot(host.Input);

        // What each frame had in view, kept for the play's own line: the figure follows it.
        var inView = new int[1 << 14];
        var frames = 0;
        void Frame()
        {
            pilot.Steer();
            host.RunFrames(1);
            inView[frames++ & (inView.Length - 1)] = host.Graphics.LastFrame?.Meshes.Count ?? 0;
        }

        LevelArena.Start(() =>
        {
            host.RunFrames(1);
            return true;
        });
        var first = samples.Count;
        var bytes = runner.Sample(Frame, drawn: false, samples);
        var measured = samples.Count - first;
        var own = samples.GetRange(first, measured);
        own.Sort();
        var draws = 0L;
        for (var i = frames - measured; i < frames; i++)
        {
            draws += inView[i & (inView.Length - 1)];
        }

        Console.WriteLine(FormattableString.Invariant($"  play {play} n={n} ms_per_frame={own[measured / 2]:0.000} draws_in_view={draws / Math.Max(1, measured)}"));
        return bytes;
    }
}
