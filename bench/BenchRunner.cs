using System.Diagnostics;

namespace Bench;

/// <summary>Times frames of a prepared world and prints one line per case.</summary>
public sealed class BenchRunner(bool quick, int? onlyCount = null)
{
    public bool Quick { get; } = quick;

    /// <summary>When set, cases measure only this crowd size (for profiling one size).</summary>
    public int? OnlyCount { get; } = onlyCount;

    public int WarmupFrames => Quick ? 60 : 300;

    public int MeasuredFrames => Quick ? 120 : 600;

    /// <summary>Allocation-free frames in a row that end the warm-up.</summary>
    public int SteadyFrames => Quick ? 60 : 120;

    /// <summary>Whether a case should build its world for <paramref name="count"/> at all.</summary>
    public bool Wants(int count) => OnlyCount is null || OnlyCount == count;

    /// <summary>
    /// Runs <paramref name="frame"/> after a warm-up and prints
    /// "bench &lt;case&gt; n=&lt;count&gt; ms_per_frame=&lt;median&gt; bytes_per_frame=&lt;mean&gt;".
    /// </summary>
    public void Measure(string name, int count, Action frame, bool drawn = false)
    {
        if (!Wants(count))
        {
            return;
        }

        var samples = new List<double>();
        var bytes = Sample(frame, drawn, samples);
        Report(name, count, samples, bytes);
    }

    /// <summary>
    /// Warms <paramref name="frame"/> up, then times the measured frames into
    /// <paramref name="samples"/> and answers the bytes they allocated. A case that plays several
    /// times (a chaotic crowd ends each play somewhere else) adds them up and reports once.
    /// </summary>
    public long Sample(Action frame, bool drawn, List<double> samples)
    {
        // Drawn frames cost tens of milliseconds under a software renderer: fewer of them.
        var warmup = drawn ? WarmupFrames / (Quick ? 12 : 6) : WarmupFrames;
        var measured = drawn ? MeasuredFrames / (Quick ? 8 : 4) : MeasuredFrames;
        var steady = drawn ? SteadyFrames / (Quick ? 20 : 12) : SteadyFrames;
        for (var i = 0; i < warmup; i++)
        {
            frame();
        }

        // Buffers grow to their high-water mark while a crowd gathers; steady play starts once a
        // run of frames allocates nothing (or after a bounded wait, and then the figure shows it).
        var quiet = 0;
        for (var i = 0; i < warmup * 4 && quiet < steady; i++)
        {
            var mark = GC.GetAllocatedBytesForCurrentThread();
            frame();
            quiet = GC.GetAllocatedBytesForCurrentThread() == mark ? quiet + 1 : 0;
        }

        samples.EnsureCapacity(samples.Count + measured);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < measured; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            samples.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Prints the median frame time and the mean bytes per frame of <paramref name="samples"/>.</summary>
    public static void Report(string name, int count, List<double> samples, long bytes)
    {
        samples.Sort();
        var median = samples[samples.Count / 2];
        var perFrame = bytes / (double)samples.Count;
        Console.WriteLine(FormattableString.Invariant($"bench {name} n={count} ms_per_frame={median:0.000} bytes_per_frame={perFrame:0.#}"));
    }
}

public interface IBench
{
    string Name { get; }

    void Run(BenchRunner runner);
}
