using System.Reflection;
using Engine;
using Engine.Assets;
using Engine.Desktop;
using Engine.Storage;
using SkullSiege.Content;

namespace SkullSiege.Desktop;

/// <summary>The game in its window: the backend, the runtime and the frame loop.</summary>
public sealed class DesktopGame : IDisposable
{
    private readonly DesktopOptions options;
    private readonly RaylibWindow window;
    private readonly RaylibGraphics graphics;
    private readonly EngineRuntime runtime;
    private readonly IDisposable audio;

    public DesktopGame(DesktopOptions options)
    {
        this.options = options;
        var app = new AppInfo
        {
            Platform = "Desktop",
            Version = typeof(DesktopGame).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0",
#if DEBUG
            IsDebugBuild = true,
#endif
            UserDataPath = UserDataFolder.Resolve("SkullSiege"),
            AssetsPath = Path.Combine(AppContext.BaseDirectory, "assets"),
        };

        Prefs.Store = new PreferencesStore(Path.Combine(app.UserDataPath, PreferencesStore.DefaultFileName));
        Resources.Registry = new ResourceRegistry(app.AssetsPath);

        window = new RaylibWindow(options.Size);
        graphics = new RaylibGraphics(window, Path.Combine(app.AssetsPath, "fonts", RaylibGraphics.DefaultFontFile));
        runtime = new EngineRuntime(new EngineOptions
        {
            Scenes = options.Demo is null ? GameScenes.All : GameScenes.Demos,
            Input = options.Autopilot ? new SkullSiege.Simulation.AutopilotInput(new RaylibInput()) : new RaylibInput(),
            Graphics = graphics,
            App = app,
        });
        audio = Engine.Desktop.Audio.RaylibAudioBackend.Install();
    }

    /// <summary>Runs until the window closes or the game quits; returns the exit code.</summary>
    public int Run()
    {
        if (options.Demo is { } demo)
        {
            var index = IndexOfDemo(demo);
            if (index < 0)
            {
                Console.Error.WriteLine($"no demonstration scene named '{demo}'");
                return 2;
            }

            SceneManager.LoadScene(index);
        }
        else
        {
            if (options.Autopilot)
            {
                // Nobody taps for the autopilot: award choices answer themselves after a beat.
                AwardsAutoChoice.Delay = 1f;
            }

            GameStartup.Run(options.Level);
        }

        var appliedFps = -1;
        var frames = 0;
        var delta = 1f / 60f;
        while (!window.ShouldClose && !runtime.QuitRequested)
        {
            if (runtime.TargetFrameRate != appliedFps)
            {
                appliedFps = runtime.TargetFrameRate;
                window.SetTargetFps(appliedFps);
            }

            runtime.Frame(delta);
            delta = window.FrameTime;
            frames++;
            if (options.ScreenshotPath is { } series && options.Every > 0 && frames % options.Every == 0 && frames < options.Frames)
            {
                var numbered = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(series)) ?? ".", $"{Path.GetFileNameWithoutExtension(series)}-{frames:00000}.png");
                graphics.SaveScreenshot(numbered);
            }

            if (options.ScreenshotPath is { } path && frames >= options.Frames)
            {
                if (!graphics.SaveScreenshot(path))
                {
                    Console.Error.WriteLine($"could not save the screenshot to {path}");
                    return 1;
                }

                Console.WriteLine($"screenshot saved to {Path.GetFullPath(path)}");
                break;
            }
        }

        return 0;
    }

    private static int IndexOfDemo(string name)
    {
        for (var i = 0; i < GameScenes.Demos.Count; i++)
        {
            if (string.Equals(GameScenes.Demos[i].Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        return -1;
    }

    public void Dispose()
    {
        runtime.Dispose();
        audio.Dispose();
        graphics.Dispose();
        window.Dispose();
    }
}
