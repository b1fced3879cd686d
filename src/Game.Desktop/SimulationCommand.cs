using Engine;
using Engine.Assets;
using Engine.Storage;
using SkullSiege.Content;
using SkullSiege.Simulation;

namespace SkullSiege.Desktop;

/// <summary>
/// <c>--simulate</c>: plays a level headless at full speed and prints its summary line. It runs
/// on a throw-away preferences store, so a balancing run never touches the player's save.
/// </summary>
public static class SimulationCommand
{
    public static int Run(int level, int seed)
    {
        if (level < 1 || level > GameScenes.LevelCount)
        {
            Console.Error.WriteLine($"SkullSiege: there is no level {level} (levels 1 to {GameScenes.LevelCount})");
            return 2;
        }

        Prefs.Store = new PreferencesStore(null);
        Resources.Registry = new ResourceRegistry(Path.Combine(AppContext.BaseDirectory, "assets"));
        Log.MinimumLevel = LogLevel.Warning;
        using var simulation = new LevelSimulation(level, seed);
        Console.WriteLine(simulation.Run().ToString());
        return 0;
    }
}
