/*
 * Keeps three 1-based level numbers (the latest reached, the one open now and the last one opened)
 * and turns them into scene loads and level events. Initialize needs the settings registry filled
 * first; it counts the level scenes, reads the saved numbers and subscribes to scene loads.
 * LoadLevel, LoadNextLevel and ReplayCurrentLevel map a number to a build index and go through
 * VelkinSceneManager; the SceneLoaded that follows raises OnLevelStarted. Completing, failing or
 * quitting raises its event, then sets the opened number to -1. The property setters also write to
 * Prefs, while loading and resetting assign the fields directly.
 */
using Engine;
using VelkinKit.SceneManagement;

namespace VelkinKit;

/// <summary>
/// Level progression: which scenes are levels, the latest level reached, the level being
/// played, and the level events every other subsystem listens to.
/// </summary>
public static class ProgressManager
{
    public const string CurLevelKey = "VELKINKIT_PROGRESSION_CUR_LEVEL_NUMBER";
    public const string OpenedLevelKey = "VELKINKIT_PROGRESSION_OPENED_LEVEL_NUMBER";
    public const string LastOpenedLevelKey = "VELKINKIT_PROGRESSION_LAST_OPENED_LEVEL_NUMBER";
    public const string SplashSceneName = "Splash";
    private const string Tag = "Progress Manager";

    public static ProgressManagerSettings? settings;
    private static int totalLevelsCount;
    private static int loopingLevels;
    private static int latestLevelNumber = 1;
    /// <summary>
    /// -1 means that no level is open; completing and failing stop with a warning on a negative
    /// number.
    /// </summary>
    private static int openedLevelNumber = -1;
    private static int lastOpenedLevelNumber = -1;
    private static bool listening;

    public static event Action? OnLevelStarted;

    public static event Action? OnLevelCompleted;

    public static event Action? OnLevelFailed;

    public static event Action? OnLevelReplayed;

    public static event Action? OnLevelQuit;

    public static event Action? OnGameCompleted;

    public static event Action? OnResetLevelData;

    public static int LatestLevelNumber
    {
        get => latestLevelNumber;
        set
        {
            latestLevelNumber = value;
            Prefs.SetInt(CurLevelKey, value);
        }
    }

    public static int OpenedLevelNumber
    {
        get => openedLevelNumber;
        set
        {
            openedLevelNumber = value;
            Prefs.SetInt(OpenedLevelKey, value);
        }
    }

    public static int LastOpenedLevelNumber
    {
        get => lastOpenedLevelNumber;
        set
        {
            lastOpenedLevelNumber = value;
            Prefs.SetInt(LastOpenedLevelKey, value);
        }
    }

    public static int TotalLevelsCount => totalLevelsCount;

    /// <summary>
    /// Falls back to 1 while no settings are present, so index calculations still work before
    /// Initialize.
    /// </summary>
    private static int FirstLevelIndex => settings?.Level1IndexInBuild ?? 1;

    /// <summary>Start-up with the scene the run opens first.</summary>
    public static void Initialize(int firstSceneIndex)
    {
        Detach();
        settings = VelkinSettings.GetSettings<ProgressManagerSettings>();
        if (settings is null || !settings.Enabled)
        {
            return;
        }

        var f = settings.Level1IndexInBuild;
        // Scenes from f to the end of the build list all count as levels, so a scene that is not a
        // level has to stand before f: 12 scenes with f = 2 give 10 levels.
        totalLevelsCount = SceneManager.SceneCount - f;
        // Counts the loop start itself: 10 levels looping from level 4 give 10 - 4 + 1 = 7
        // repeating levels.
        loopingLevels = settings.ChangeLoopStartLevel ? totalLevelsCount - settings.LoopStartLevel + 1 : totalLevelsCount;

        // The fields are assigned instead of the properties, so a default used here is not written
        // to Prefs.
        latestLevelNumber = Prefs.GetInt(CurLevelKey, 1);
        openedLevelNumber = Prefs.GetInt(OpenedLevelKey, settings.OpenLevel1ByDefault ? 1 : -1);
        lastOpenedLevelNumber = Prefs.GetInt(LastOpenedLevelKey, 1);

        if (firstSceneIndex != CalculateLevelBuildIndex(latestLevelNumber) && settings.EditorForceLoadLatestLevel && firstSceneIndex >= f)
        {
            VelkinSceneManager.LoadScene(CalculateLevelBuildIndex(latestLevelNumber));
        }
        else if (firstSceneIndex >= f)
        {
            // A run that opens directly in a level scene marks that level as open: with f = 2,
            // build index 4 gives 4 - 2 + 1 = level 3.
            OpenedLevelNumber = firstSceneIndex - f + 1;
            LastOpenedLevelNumber = openedLevelNumber;
        }

        SceneManager.SceneLoaded += SceneLoaded;
        listening = true;
    }

    /// <summary>Forgets the listeners and state of a previous run (a new runtime in the same process).</summary>
    public static void ResetStatics()
    {
        Detach();
        settings = null;
        totalLevelsCount = loopingLevels = 0;
        // Setting the fields leaves the numbers in Prefs alone, so the next Initialize reads the
        // saved progress back.
        latestLevelNumber = 1;
        openedLevelNumber = lastOpenedLevelNumber = -1;
        OnLevelStarted = OnLevelCompleted = OnLevelFailed = OnLevelReplayed = OnLevelQuit = OnGameCompleted = OnResetLevelData = null;
    }

    /// <summary>
    /// Level numbers may run past the last scene and wrap into the repeating levels. With f = 1, 10
    /// levels and a loop from level 4, level 11 gives r = 0 and index 1 + 0 + 4 - 1 = 4, level 17
    /// gives r = 6 and index 10, and level 18 is back at index 4.
    /// </summary>
    public static int CalculateLevelBuildIndex(int levelNumber)
    {
        var f = FirstLevelIndex;
        if (levelNumber <= totalLevelsCount)
        {
            return f + levelNumber - 1;
        }

        // Keeps the modulo below from dividing by zero when there are no levels to repeat.
        if (loopingLevels <= 0)
        {
            return f;
        }

        var r = (levelNumber - totalLevelsCount - 1) % loopingLevels;
        return settings is { ChangeLoopStartLevel: true } ? f + r + settings.LoopStartLevel - 1 : f + r;
    }

    public static int GetNextLevelNumber()
    {
        if (settings is null || settings.LoopLevels)
        {
            return latestLevelNumber + 1;
        }

        // Without looping the last level returns its own number, which CompleteCurrentLevel takes
        // as the end of the game.
        return latestLevelNumber < totalLevelsCount ? latestLevelNumber + 1 : latestLevelNumber;
    }

    public static void CompleteCurrentLevel()
    {
        if (openedLevelNumber < 0)
        {
            VelkinDebugger.Log(Tag, "Can't complete current level because no level is opened.", LogType.Warning);
            return;
        }

        var next = GetNextLevelNumber();
        if (next > latestLevelNumber)
        {
            if (settings is null || settings.IncreaseAtWinScreen)
            {
                // Only a win on the newest level moves the progress on; winning level 3 again
                // while the latest is 5 leaves it at 5.
                if (lastOpenedLevelNumber == latestLevelNumber)
                {
                    LatestLevelNumber = next;
                }

                LastOpenedLevelNumber = next;
            }

            OnLevelCompleted?.Invoke();
        }
        else
        {
            OnGameCompleted?.Invoke();
        }

        // Cleared after the events, so their handlers can still read which level ended; a later
        // call then stops at the guard above.
        OpenedLevelNumber = -1;
    }

    public static void FailCurrentLevel()
    {
        if (openedLevelNumber < 0)
        {
            VelkinDebugger.Log(Tag, "Can't fail current level because no level is opened.", LogType.Warning);
            return;
        }

        OnLevelFailed?.Invoke();
        OpenedLevelNumber = -1;
    }

    public static void LoadLevel(int levelNumber)
    {
        VelkinSceneManager.LoadScene(CalculateLevelBuildIndex(levelNumber));
        // Stores the number as asked for, not the wrapped one, so the count goes on rising while
        // looped levels reuse earlier scenes.
        OpenedLevelNumber = levelNumber;
        LastOpenedLevelNumber = levelNumber;
    }

    public static void LoadNextLevel()
    {
        // With IncreaseAtWinScreen off, a win leaves the latest number alone and the step up
        // happens here, under the same newest-level condition.
        if (settings is { IncreaseAtWinScreen: false } && lastOpenedLevelNumber == latestLevelNumber)
        {
            LatestLevelNumber = GetNextLevelNumber();
        }

        LoadLevel(latestLevelNumber);
    }

    public static void ReplayCurrentLevel()
    {
        if (!IsCurrentSceneALevel())
        {
            VelkinDebugger.Log(Tag, "Can't replay current level because no level is opened.", LogType.Warning);
            return;
        }

        // A failed or completed level has already set the opened number to -1, so the level is
        // worked out from the active scene instead.
        LastOpenedLevelNumber = SceneManager.ActiveScene.BuildIndex - FirstLevelIndex + 1;
        OpenedLevelNumber = lastOpenedLevelNumber;
        OnLevelReplayed?.Invoke();
        VelkinSceneManager.LoadScene(CalculateLevelBuildIndex(lastOpenedLevelNumber));
    }

    public static void QuitCurrentLevel(int newSceneIndexInBuild)
    {
        VelkinSceneManager.LoadScene(newSceneIndexInBuild);
        OnLevelQuit?.Invoke();
        OpenedLevelNumber = -1;
    }

    /// <summary>Leaves the level without ending it, so its saved progress stays for a later continue.</summary>
    public static void QuitCurrentLevelSave(int newSceneIndexInBuild) => VelkinSceneManager.LoadScene(newSceneIndexInBuild);

    public static void ClearSavedLevelDate() => OnResetLevelData?.Invoke();

    public static void ResetOpenedLevelNumber() => OpenedLevelNumber = -1;

    public static int GetLatestLevelIndexInBuild() => CalculateLevelBuildIndex(latestLevelNumber);

    public static int GetOpenedLevelIndexInBuild() => openedLevelNumber == -1 ? -1 : CalculateLevelBuildIndex(openedLevelNumber);

    public static int GetLastOpenedLevelIndexInBuild() => lastOpenedLevelNumber == -1 ? -1 : CalculateLevelBuildIndex(lastOpenedLevelNumber);

    public static int GetFirstLevelIndexInBuild() => FirstLevelIndex;

    public static bool IsCurrentSceneALevel()
    {
        var index = SceneManager.ActiveScene.BuildIndex;
        return index >= FirstLevelIndex && index < FirstLevelIndex + totalLevelsCount;
    }

    public static void CompleteAllLevels()
    {
        var c = GetLatestLevelIndexInBuild();
        for (var i = 0; i <= c + 2; i++)
        {
            var next = GetNextLevelNumber();
            if (next > latestLevelNumber)
            {
                LatestLevelNumber = next;
            }
        }
    }

    private static void SceneLoaded(Scene scene)
    {
        // An auto-loading splash scene only leads on to the latest level; OnLevelStarted comes
        // from that level's own load.
        if (scene.Name == SplashSceneName && settings is { AutoLoadAtSplash: true })
        {
            LoadLevel(latestLevelNumber);
        }
        else if (scene.BuildIndex >= FirstLevelIndex)
        {
            OnLevelStarted?.Invoke();
        }
    }

    private static void Detach()
    {
        // The flag limits the removal to a handler that was added, and calling this first keeps a
        // repeated Initialize from subscribing twice.
        if (listening && EngineRuntime.HasCurrent)
        {
            SceneManager.SceneLoaded -= SceneLoaded;
        }

        listening = false;
    }
}
