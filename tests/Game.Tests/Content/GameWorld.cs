using Engine;
using Engine.Assets;
using Engine.Storage;
using Game.Tests.Kit;
using SkullSiege;
using SkullSiege.Content;

namespace Game.Tests.Content;

/// <summary>
/// The real game on the headless platform: the real scene list, assets and start-up, with a
/// preferences store that is in memory or a given file (for restart tests).
/// </summary>
public sealed class GameWorld : IDisposable
{
    public GameWorld(int? level = null, string? prefsPath = null, bool start = true, IReadOnlyList<SceneDefinition>? scenes = null)
    {
        Prefs.Store = new PreferencesStore(prefsPath);
        KitWorld.ResetStatics();

        // Headless plays skip the sponsor breaks: an interstitial would pause the game mid-test.
        ServicesStartup.LaunchOptions = new DesktopChannelOptions { Ads = DesktopAdsMode.Skip };
        Resources.Registry = new ResourceRegistry(Path.Combine(AppContext.BaseDirectory, "assets"));
        Host = new HeadlessHost(scenes ?? GameScenes.All, 1f / 60f);
        Logs = new MemoryLogSink();
        Log.AddSink(Logs);
        if (start)
        {
            GameStartup.Run(level);
        }
    }

    public HeadlessHost Host { get; }

    public MemoryLogSink Logs { get; }

    /// <summary>Steps frames until scene <paramref name="name"/> is active (and one more so it has started).</summary>
    public void RunUntilScene(string name, int maxFrames = 600)
    {
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene.Name == name, maxFrames), $"scene {name} never became active");
        Host.RunFrames(1);
    }

    /// <summary>Saves the preferences as closing the program would.</summary>
    public void Close() => Prefs.Save();

    public void Dispose()
    {
        Log.RemoveSink(Logs);
        Host.Dispose();
        KitWorld.ResetStatics();
    }
}
