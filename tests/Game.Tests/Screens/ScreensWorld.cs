using Engine;
using Engine.Assets;
using Engine.Storage;
using Engine.UI;
using Game.Tests.Content;
using Game.Tests.Kit;
using SkullSiege;
using SkullSiege.Content;
using VelkinKit;

namespace Game.Tests.Screens;

/// <summary>
/// Worlds for the screens: a small one with scenes of the test's own making (the windows'
/// templates registered), and the real game started at the splash or at a level with the kept
/// windows created as start-up creates them.
/// </summary>
public sealed class ScreensWorld : IDisposable
{
    private readonly GameWorld? game;

    private ScreensWorld(GameWorld game)
    {
        this.game = game;
        Host = game.Host;
        Logs = game.Logs;
    }

    private ScreensWorld(IReadOnlyList<SceneDefinition> scenes)
    {
        Prefs.Store = new PreferencesStore(null);
        ResetStatics();
        Resources.Registry = new ResourceRegistry(Path.Combine(AppContext.BaseDirectory, "assets"));
        KitAssetTypes.Register(Resources.Registry);
        ScreensTemplates.Register(Resources.Registry);
        Host = new HeadlessHost(scenes, 1f / 60f);
        Logs = new MemoryLogSink();
        Log.AddSink(Logs);
    }

    public HeadlessHost Host { get; }

    public MemoryLogSink Logs { get; }

    /// <summary>A world of the given scenes; the first is loaded and the kept windows are created.</summary>
    public static ScreensWorld WithScenes(params SceneDefinition[] scenes)
    {
        var world = new ScreensWorld(scenes);
        ScreensStartup.BeforeFirstScene();
        SceneManager.LoadScene(0);
        world.Host.RunFrames(1);
        ScreensStartup.AfterFirstScene();
        world.Host.RunFrames(1);
        return world;
    }

    /// <summary>The real game from the splash (or level <paramref name="level"/>), after <paramref name="prepare"/> has set the saved state.</summary>
    public static ScreensWorld Game(int? level = null, Action? prepare = null, string? prefsPath = null)
    {
        var game = new GameWorld(start: false, prefsPath: prefsPath);
        ScreensStartup.ResetStatics();
        ScreensTemplates.Register(Resources.Registry);
        prepare?.Invoke();
        ScreensStartup.BeforeFirstScene();
        GameStartup.Run(level);
        game.Host.RunFrames(1);
        ScreensStartup.AfterFirstScene();
        return new ScreensWorld(game);
    }

    public static void ResetStatics()
    {
        KitWorld.ResetStatics();
        ScreensStartup.ResetStatics();
    }

    public void RunUntilScene(string name, int maxFrames = 900)
    {
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene.Name == name, maxFrames), $"scene {name} never became active");
        Host.RunFrames(1);
    }

    public static T Find<T>() where T : class =>
        EngineObject.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException(typeof(T).Name + " missing");

    /// <summary>Clicks and lets the windows finish animating (they run on real time).</summary>
    public void Click(Button button)
    {
        Assert.True(button.IsInteractable(), button.Name + " is not interactable");
        button.OnClick.Invoke();
        Settle();
    }

    public void Settle() => Host.RunSeconds(0.6f);

    public void Dispose()
    {
        if (game is not null)
        {
            game.Dispose();
        }
        else
        {
            Log.RemoveSink(Logs);
            Host.Dispose();
        }

        ScreensStartup.ResetStatics();
        KitWorld.ResetStatics();
    }
}
