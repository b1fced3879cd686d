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
    public string Name => "chase_drawn";

    public void Run(BenchRunner runner)
    {
        if (!DisplayCheck.IsDisplayAvailable(out var reason))
        {
            if (!VirtualDisplay.IsChild && VirtualDisplay.RunChild(runner, Name))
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
}
