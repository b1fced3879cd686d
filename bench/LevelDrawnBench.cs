using Engine;
using Engine.Desktop;
using Engine.Input;

namespace Bench;

/// <summary>
/// The level of <see cref="LevelBench"/> drawn through the desktop backend in a 540 x 960
/// window with the game's font, vsync off: simulation, drawing and presenting.
/// </summary>
public sealed class LevelDrawnBench : IBench
{
    public string Name => "level_drawn";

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

        // A drawn frame of the biggest crowd takes about a second under the software renderer:
        // the quick run leaves it out to stay within its minute.
        int[] counts = runner.Quick ? [100, 1_000] : [100, 1_000, 5_000];
        foreach (var n in counts)
        {
            if (!runner.Wants(n))
            {
                continue;
            }

            LevelArena.Prepare();
            var assets = Path.Combine(AppContext.BaseDirectory, "assets");
            using var window = new RaylibWindow((540, 960), antialias: false, vsync: false);
            window.SetTargetFps(0);
            using var graphics = new RaylibGraphics(window, Path.Combine(assets, "fonts", RaylibGraphics.DefaultFontFile));
            var input = new ScriptedInput();
            using var runtime = new EngineRuntime(new EngineOptions
            {
                Scenes = LevelArena.Scenes(n),
                Input = input,
                Graphics = graphics,
                App = new AppInfo { AssetsPath = assets },
            });
            var pilot = new LevelArena.Pilot(input);
            void Frame()
            {
                pilot.Steer();
                runtime.Frame(1f / 60f);
            }

            LevelArena.Start(() =>
            {
                runtime.Frame(1f / 60f);
                return true;
            });
            runner.Measure(Name, n, Frame, drawn: true);
        }
    }
}
