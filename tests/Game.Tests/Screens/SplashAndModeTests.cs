/*
 * Checks where the splash leads, how its loading bar fills, and two components that switch objects
 * on by mode or by opened level. The splash tests start the real game with prefs set in the
 * prepare callback. The other two use WithScenes, whose scene lambda builds the objects and stores
 * them in captured locals, so they can be inspected once the scene has loaded and run its first
 * frames.
 */
using Engine;
using SkullSiege.Content;
using VelkinKit;

namespace Game.Tests.Screens;

public class SplashAndModeTests
{
    [Theory]
    [InlineData(0, "Level1")]
    [InlineData(1, "Home")]
    public void The_first_run_goes_straight_into_the_first_level_and_later_runs_go_home(int initLoad, string next)
    {
        using var world = ScreensWorld.Game(prepare: () =>
        {
            // For 0 the key is left unset rather than written as 0, so the row matches a run that
            // has no saved flag.
            if (initLoad != 0)
            {
                Prefs.SetInt(SplashScreen.InitLoadKey, initLoad);
            }
        });
        world.RunUntilScene(next);
        // Both rows end with 1: the later run was seeded with it, while on the first run the game
        // itself has to write it.
        Assert.Equal(1, Prefs.GetInt(SplashScreen.InitLoadKey, 0));
        if (next == "Level1")
        {
            Assert.Equal(1, ProgressManager.OpenedLevelNumber);
        }
    }

    [Fact]
    public void A_first_run_without_an_opened_level_starts_the_latest_level_rather_than_no_scene()
    {
        using var world = ScreensWorld.Game(prepare: () =>
        {
            // With -1 as the opened level there is no level to go to, so the current level, 2, is
            // started and also becomes the opened level.
            Prefs.SetInt(ProgressManager.OpenedLevelKey, -1);
            Prefs.SetInt(ProgressManager.CurLevelKey, 2);
        });
        world.RunUntilScene("Level2");
        Assert.Equal(2, ProgressManager.OpenedLevelNumber);
    }

    [Fact]
    public void The_loading_bar_moves_at_most_its_speed_and_reports_home_once_full()
    {
        using var world = ScreensWorld.Game(prepare: () => Prefs.SetInt(SplashScreen.InitLoadKey, 1));
        world.RunUntilScene("Splash");
        var splash = ScreensWorld.Find<SplashScreen>();
        splash.barSpeed = 0.5f;

        world.Host.RunSeconds(splash.delayBeforeStartLoading + 1f);
        // At 0.5 per second, one second past the delay gives about 0.5, with room for a few frames
        // either way. The next 1.2 seconds would add 0.6, which passes 1, so the bar ends at
        // exactly 1.
        Assert.InRange(splash.Progress, 0.4f, 0.55f);
        Assert.False(splash.IsLoaded);
        Assert.DoesNotContain(world.Logs.Entries, e => e.Message.Contains(SplashScreen.HomeShownEvent));

        world.Host.RunSeconds(1.2f);
        Assert.True(splash.IsLoaded);
        Assert.Equal(1f, splash.loadingSlider!.Value);
        Assert.Contains(world.Logs.Entries, e => e.Message.Contains(SplashScreen.HomeShownEvent));
        world.RunUntilScene("Home");
    }

    [Theory]
    [InlineData(0f, false, true, false)]
    [InlineData(1f, false, false, true)]
    [InlineData(1f, true, true, true)]
    public void The_mode_handler_wakes_the_handler_of_the_mode(float mode, bool disable, bool wavesActive, bool endlessActive)
    {
        EnemiesHandler? waves = null;
        EnemiesHandler? endless = null;
        ModeHandler? handler = null;
        using var world = ScreensWorld.WithScenes(new SceneDefinition("Level", _ =>
        {
            var modeSF = new ScriptableFloat { id = "TestMode" };
            modeSF.Set(mode);
            handler = ModeHandler.Build(modeSF, null, null);
            handler.disableWavesGeneration = disable;
            waves = new GameObject("Waves").AddComponent<EnemiesHandler>();
            waves.playOnStart = false;
            endless = new GameObject("Endless").AddComponent<EnemiesHandler>();
            endless.playOnStart = false;
            handler.wavesHandler = waves;
            handler.endlessHandler = endless;
        }));

        // With generation disabled both handler components must be off, whatever the mode. The two
        // expected active flags of that row are not read, because the test returns here.
        if (disable)
        {
            Assert.Equal((false, false), (waves!.Enabled, endless!.Enabled));
            return;
        }

        Assert.Equal((wavesActive, endlessActive), (waves!.GameObject.ActiveSelf, endless!.GameObject.ActiveSelf));
        Assert.Same(wavesActive ? waves : endless, EnemiesHandler.BaseInstance);
    }

    [Fact]
    public void Activate_based_on_level_switches_on_only_the_opened_levels_objects()
    {
        GameObject? one = null;
        GameObject? two = null;
        using var world = ScreensWorld.WithScenes(new SceneDefinition("Level", _ =>
        {
            // The opened level is set before the activator exists, and both targets start
            // inactive. An active "For 2" can therefore only be the activator's work.
            ProgressManager.OpenedLevelNumber = 2;
            one = new GameObject("For 1");
            one.SetActive(false);
            two = new GameObject("For 2");
            two.SetActive(false);
            new GameObject("Activator").AddComponent<ActivateBasedOnLevel>().activationElements =
            [
                new ActivateBasedOnLevel.Data { levelNumber = 1, target = one },
                new ActivateBasedOnLevel.Data { levelNumber = 2, target = two },
            ];
        }));
        Assert.Equal((false, true), (one!.ActiveSelf, two!.ActiveSelf));
    }
}
