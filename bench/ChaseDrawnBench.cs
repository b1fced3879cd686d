using System.Diagnostics;
using Engine;
using Engine.Desktop;

namespace Bench;

/// <summary>
/// The chase scene drawn through the desktop backend: the whole frame, simulation, drawing and
/// presenting (vsync off). Needs a display; without one it runs itself again under the virtual
/// display when <c>xvfb-run</c> is installed, else it prints why it skipped.
/// </summary>
public sealed class ChaseDrawnBench : IBench
{
    /// <summary>Set in the child run under the virtual display, so it never starts another.</summary>
    private const string ChildVariable = "SKULLSIEGE_BENCH_CHILD";

    public string Name => "chase_drawn";

    public void Run(BenchRunner runner)
    {
        if (!DisplayCheck.IsDisplayAvailable(out var reason))
        {
            if (Environment.GetEnvironmentVariable(ChildVariable) is null && RunUnderVirtualDisplay(runner))
            {
                return;
            }

            Console.WriteLine($"bench {Name} skipped: {reason} (run under xvfb-run -a to draw)");
            return;
        }

        foreach (var n in new[] { 1_000, 5_000 })
        {
            using var window = new RaylibWindow((540, 960), antialias: false, vsync: false);
            window.SetTargetFps(0);
            using var graphics = new RaylibGraphics(window, RaylibGraphics.FindDefaultFont());
            using var runtime = new EngineRuntime(new EngineOptions { Graphics = graphics });
            ChaseArena.Build(n, drawn: true);
            runner.Measure(Name, n, () => runtime.Frame(1f / 60f), drawn: true);
        }
    }

    private bool RunUnderVirtualDisplay(BenchRunner runner)
    {
        var xvfb = FindOnPath("xvfb-run");
        var self = Environment.ProcessPath;
        if (xvfb is null || self is null)
        {
            return false;
        }

        var start = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add("-a");
        start.ArgumentList.Add("-s");
        start.ArgumentList.Add("-screen 0 1080x1920x24");
        start.ArgumentList.Add(self);

        // Under "dotnet bench.dll" the program is the host: pass the assembly on.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.ArgumentList.Add(typeof(ChaseDrawnBench).Assembly.Location);
        }

        start.ArgumentList.Add("--case");
        start.ArgumentList.Add(Name);
        if (runner.Quick)
        {
            start.ArgumentList.Add("--quick");
        }

        start.Environment[ChildVariable] = "1";
        using var child = Process.Start(start);
        if (child is null)
        {
            return false;
        }

        var printed = false;
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("bench ", StringComparison.Ordinal))
            {
                Console.WriteLine(line);
                printed = true;
            }
        }

        child.WaitForExit();
        return printed;
    }

    private static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, program);
            if (dir.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
