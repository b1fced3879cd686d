/*
 * Checks how ProgressManager maps level numbers to scenes, advances and stores the latest level,
 * and raises its events. Start creates the world, registers the settings and initialises the
 * manager, in that order. The tests then follow two numbers: the latest level reached, which is
 * stored in Prefs, and the opened level, which is -1 when none is open. Level numbers change
 * during the call, whereas the scene itself changes when a frame runs.
 */
using Engine;
using VelkinKit;

namespace Game.Tests.Kit;

public class ProgressManagerTests
{
    /// <summary>
    /// firstScene is the build index the game is taken to start in; 0 is the splash scene. The
    /// caller owns the returned world and has to dispose it.
    /// </summary>
    private static KitWorld Start(int levels, ProgressManagerSettings settings, int firstScene = 0)
    {
        var world = new KitWorld(levels);
        world.Register(settings);
        ProgressManager.Initialize(firstScene);
        return world;
    }

    /// <summary>
    /// Nine levels plus Splash and Home make 11 scenes; with level 1 at index 1, Home counts as a
    /// level and 10 remain. Level 25 gives (25 - 1) % 10 + 1 = 5, and level 11 wraps to 1.
    /// </summary>
    [Theory]
    [InlineData(10, 10)]
    [InlineData(11, 1)]
    [InlineData(21, 1)]
    [InlineData(25, 5)]
    [InlineData(1, 1)]
    public void Level_numbers_loop_over_the_level_scenes(int level, int scene)
    {
        using var world = new KitWorld(levels: 9);
        // One scene before the levels here, so level 1 is scene 1 and there are 10 level scenes.
        var settings = world.Register(new ProgressManagerSettings { Level1IndexInBuild = 1 });
        ProgressManager.Initialize(0);
        Assert.Equal(10, ProgressManager.TotalLevelsCount);
        Assert.Equal(scene, ProgressManager.CalculateLevelBuildIndex(level));
        Assert.True(settings.LoopLevels);
    }

    /// <summary>
    /// Level 11 is the first past the end and restarts at level 4, whose scene is 2 + 4 - 1 = 5.
    /// Level 12 follows at 6, and level 18 is seven further than 11, so it lands on 5 again.
    /// </summary>
    [Theory]
    [InlineData(11, 5)]
    [InlineData(18, 5)]
    [InlineData(12, 6)]
    public void Looping_can_restart_at_a_later_level(int level, int scene)
    {
        // F = 2, T = 10, looping from level 4: seven looping levels.
        using var world = Start(10, new ProgressManagerSettings { Level1IndexInBuild = 2, ChangeLoopStartLevel = true, LoopStartLevel = 4 });
        Assert.Equal(scene, ProgressManager.CalculateLevelBuildIndex(level));
    }

    /// <summary>
    /// Completing level 1 moves the latest level to 2 and closes the opened one. With nothing open,
    /// completing or failing just logs, so a win reported twice cannot advance or store progress
    /// twice.
    /// </summary>
    [Fact]
    public void Completing_advances_the_latest_level_and_a_second_completion_only_warns()
    {
        using var world = Start(3, new ProgressManagerSettings { Level1IndexInBuild = 2 });
        var completed = 0;
        ProgressManager.OnLevelCompleted += () => completed++;
        ProgressManager.LoadLevel(1);
        ProgressManager.CompleteCurrentLevel();
        Assert.Equal(2, ProgressManager.LatestLevelNumber);
        Assert.Equal(-1, ProgressManager.OpenedLevelNumber);

        ProgressManager.CompleteCurrentLevel();
        ProgressManager.FailCurrentLevel();
        Assert.Equal(1, completed);
        Assert.True(world.Logs.Contains(Engine.LogLevel.Info, "Can't complete current level because no level is opened."));
        Assert.True(world.Logs.Contains(Engine.LogLevel.Info, "Can't fail current level because no level is opened."));
        Assert.Equal(2, Prefs.GetInt(ProgressManager.CurLevelKey));
    }

    /// <summary>
    /// Level 3 is the last of three, so completing it raises the game event in place of the level
    /// event and the latest level stays at 3. Asking for the next level then opens level 3 again.
    /// </summary>
    [Fact]
    public void Without_looping_the_last_level_completes_the_game()
    {
        using var world = Start(3, new ProgressManagerSettings { Level1IndexInBuild = 2, LoopLevels = false });
        var events = new List<string>();
        ProgressManager.OnLevelCompleted += () => events.Add("level");
        ProgressManager.OnGameCompleted += () => events.Add("game");
        ProgressManager.LatestLevelNumber = 3;
        ProgressManager.LoadLevel(3);
        ProgressManager.CompleteCurrentLevel();
        Assert.Equal(["game"], events);
        Assert.Equal(3, ProgressManager.LatestLevelNumber);

        ProgressManager.LoadNextLevel();
        Assert.Equal(3, ProgressManager.OpenedLevelNumber);
    }

    /// <summary>
    /// The win leaves the latest level at 1, and the step to 2 waits for LoadNextLevel. The scene
    /// index is 2 + 2 - 1 = 3, seen once a frame has run.
    /// </summary>
    [Fact]
    public void Advancing_at_the_next_level_request_instead_of_the_win()
    {
        using var world = Start(5, new ProgressManagerSettings { Level1IndexInBuild = 2, IncreaseAtWinScreen = false });
        ProgressManager.LoadLevel(1);
        ProgressManager.CompleteCurrentLevel();
        Assert.Equal(1, ProgressManager.LatestLevelNumber);
        Assert.Equal(1, ProgressManager.LastOpenedLevelNumber);

        ProgressManager.LoadNextLevel();
        Assert.Equal(2, ProgressManager.LatestLevelNumber);
        Assert.Equal(2, ProgressManager.OpenedLevelNumber);
        world.Host.RunFrames(1);
        Assert.Equal(3, SceneManager.ActiveScene.BuildIndex);
    }

    /// <summary>
    /// OnLevelStarted waits for the scene, so it is still at 0 right after LoadLevel. A replay
    /// raises it again. Quitting takes a build index, here 1 for Home, and sets the opened level to
    /// -1.
    /// </summary>
    [Fact]
    public void Loading_a_level_changes_the_numbers_at_once_and_raises_started_when_the_scene_is_in()
    {
        using var world = Start(3, new ProgressManagerSettings { Level1IndexInBuild = 2, AutoLoadAtSplash = false });
        var started = 0;
        ProgressManager.OnLevelStarted += () => started++;
        ProgressManager.LoadLevel(2);
        Assert.Equal(2, ProgressManager.OpenedLevelNumber);
        Assert.Equal(0, started);
        world.Host.RunFrames(1);
        Assert.Equal(1, started);
        Assert.Equal("Level2", SceneManager.ActiveScene.Name);

        ProgressManager.ReplayCurrentLevel();
        world.Host.RunFrames(1);
        Assert.Equal(2, started);

        ProgressManager.QuitCurrentLevel(1);
        world.Host.RunFrames(1);
        Assert.Equal(-1, ProgressManager.OpenedLevelNumber);
        Assert.Equal("Home", SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// Two frames are needed: one brings in the splash scene, the next the level that it asks for.
    /// </summary>
    [Fact]
    public void The_splash_scene_opens_the_latest_level()
    {
        using var world = Start(3, new ProgressManagerSettings { Level1IndexInBuild = 2 });
        ProgressManager.LatestLevelNumber = 2;
        SceneManager.LoadScene(ProgressManager.SplashSceneName);
        world.Host.RunFrames(2);
        Assert.Equal("Level2", SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// Build index 4 with level 1 at index 2 means level 3. ResetStatics wipes the numbers in
    /// memory but keeps the store, so the 4 seen after the second Initialize must have come from
    /// Prefs.
    /// </summary>
    [Fact]
    public void Starting_inside_a_level_scene_opens_that_level_and_numbers_come_back_from_the_store()
    {
        using (var world = Start(5, new ProgressManagerSettings { Level1IndexInBuild = 2 }, firstScene: 4))
        {
            Assert.Equal(3, ProgressManager.OpenedLevelNumber);
            Assert.Equal(3, ProgressManager.LastOpenedLevelNumber);
            ProgressManager.LatestLevelNumber = 4;

            // The same store, a second start: the numbers are read back.
            var store = Prefs.Store;
            ProgressManager.ResetStatics();
            ProgressManager.Initialize(0);
            Assert.Equal(4, ProgressManager.LatestLevelNumber);
            Assert.Same(store, Prefs.Store);
        }
    }

    [Fact]
    public void Disabled_progression_loads_nothing()
    {
        using var world = Start(3, new ProgressManagerSettings { Enabled = false });
        // Start has already initialised once, so the 7 is stored and Initialize run again; a
        // latest level of 1 shows that the stored number was ignored.
        Prefs.SetInt(ProgressManager.CurLevelKey, 7);
        ProgressManager.Initialize(0);
        Assert.Equal(1, ProgressManager.LatestLevelNumber);
    }

    /// <summary>
    /// Five scenes with level 1 at index 2 leave three levels, so the latest becomes 3.
    /// OnLevelCompleted must stay silent, as no level was played.
    /// </summary>
    [Fact]
    public void Complete_all_levels_raises_the_latest_level_without_events()
    {
        using var world = Start(3, new ProgressManagerSettings { Level1IndexInBuild = 2, LoopLevels = false });
        var events = 0;
        ProgressManager.OnLevelCompleted += () => events++;
        ProgressManager.CompleteAllLevels();
        Assert.Equal(3, ProgressManager.LatestLevelNumber);
        Assert.Equal(0, events);
    }
}
