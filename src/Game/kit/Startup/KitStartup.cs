using Engine;
using VelkinKit.SceneManagement;

namespace VelkinKit;

/// <summary>
/// The start-up order of the kit: the settings registry first, then every kit service from its
/// module, all before the first scene's components are created; then the first scene.
/// </summary>
public static class KitStartup
{
    /// <summary>Starts the kit and loads scene <paramref name="firstSceneIndex"/>, or level <paramref name="openLevel"/> when one is asked for.</summary>
    public static void Run(int firstSceneIndex, int? openLevel = null)
    {
        KitAssetTypes.Register(Resources.Registry);
        ServicesAssetTypes.Register(Resources.Registry);
        PresentationAssetTypes.Register(Resources.Registry);
        VelkinSettings.Initialize();

        VelkinDebugger.Initialize();
        ProgressManager.Initialize(firstSceneIndex);
        SFXPlayer.Initialize();
        MusicPlayer.Initialize();
        GlobalManagers.SpawnManagers();
        ZTweeners.ZTweener.Initialize();
        VelkinSceneManager.Initialize();
        PerformanceManager.Initialize();
        ServicesStartup.Run();
        IAPManager_new.PlayGainAnimation = ConsumableAnimationHandler.PlayForIAP;

        ScreensStartup.BeforeFirstScene();
        SceneManager.SceneLoaded += FirstSceneLoaded;
        if (openLevel is { } level)
        {
            ProgressManager.LoadLevel(level);
        }
        else
        {
            SceneManager.LoadScene(firstSceneIndex);
        }
    }

    private static void FirstSceneLoaded(Scene scene)
    {
        SceneManager.SceneLoaded -= FirstSceneLoaded;
        DamageTextUIHandler.Initialize();
        ScreensStartup.AfterFirstScene();
        DroppedLootHandler.Initialize();
        SupplyChestPopupController.Initialize();
    }
}
