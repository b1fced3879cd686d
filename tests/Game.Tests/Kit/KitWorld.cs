/*
 * Gives the kit tests a clean, steppable game. The constructor replaces the preferences store,
 * clears static state and builds the host; tests then register settings, call the Initialize of
 * the system they need and advance frames through Host. Messages are kept in Logs for later
 * checks. Dispose takes the log sink away and clears the statics again.
 */
using Engine;
using Engine.Storage;
using VelkinKit;
using VelkinKit.SceneManagement;

namespace Game.Tests.Kit;

/// <summary>
/// A headless world with a scene list (Splash, Home, Level 1..n), a fresh in-memory (or file)
/// preferences store and the kit's statics cleared.
/// </summary>
public sealed class KitWorld : IDisposable
{
    /// <summary>
    /// Splash has build index 0, Home 1 and level n has n + 1, so Level1IndexInBuild is normally 2
    /// in tests. The log sink is added last and does not see messages from building the host.
    /// </summary>
    public KitWorld(int levels = 10, string? prefsPath = null, float frameTime = 1f / 60f)
    {
        Prefs.Store = new PreferencesStore(prefsPath);
        ResetStatics();
        var scenes = new List<SceneDefinition>
        {
            new(ProgressManager.SplashSceneName, _ => { }),
            new("Home", _ => { }),
        };
        for (var i = 1; i <= levels; i++)
        {
            scenes.Add(new SceneDefinition("Level" + i, _ => { }));
        }

        Host = new HeadlessHost(scenes, frameTime);
        Logs = new MemoryLogSink();
        Log.AddSink(Logs);
    }

    public HeadlessHost Host { get; }

    public MemoryLogSink Logs { get; }

    /// <summary>
    /// Static state outlives a world, so a kit class that gains some needs its reset added here, or
    /// values leak into the next test.
    /// </summary>
    public static void ResetStatics()
    {
        VelkinSettings.Clear();
        ProgressManager.ResetStatics();
        VelkinDebugger.settings = null;
        VelkinSceneManager.activeTransitions.Clear();
        TimeMachine.RemoveAllTimeScaleControls();
        GlobalManagers.ResetStatics();
        GameManager.ResetStatics();
        SFXPlayer.ResetStatics();
        MusicPlayer.ResetStatics();
        LevelManager.ResetStatics();
        CinematicManager.ResetStatics();
        DOrozezuro.GlobalCamMan.ResetStatics();
        PlayerHaptics.ResetStatics();
        EnemiesHandler.ResetStatics();
        ServicesStartup.ResetStatics();
        ScreensStartup.ResetStatics();
        DroppedLootHandler.ResetStatics();
        VUvedarUvorAdi.Highlighter.ResetStatics();
        VUvedarUvorAdi.GuideBox.ResetStatics();
        PurchaseConsumableBtn.ResetStatics();
        DailyRewarder.ResetStatics();
        VUvedarUvorAdi.ConsumablesManager.ResetStatics();
    }

    /// <summary>
    /// Call this after construction, which clears the registered settings, and before the
    /// Initialize that reads them.
    /// </summary>
    public T Register<T>(T module) where T : SettingsModule
    {
        VelkinSettings.Register(module);
        return module;
    }

    /// <summary>
    /// The statics are cleared after the host is gone, so anything its shutdown changes is cleared
    /// too.
    /// </summary>
    public void Dispose()
    {
        Log.RemoveSink(Logs);
        Host.Dispose();
        ResetStatics();
    }
}
