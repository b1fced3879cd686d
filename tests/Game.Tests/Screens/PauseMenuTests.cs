/*
 * Opens the pause menu in a running first level and follows its ways out: home, restart and the
 * popups laid over it. In the first wave home and restart act at once; from the second on they
 * first ask through the info popup, and the test confirms by clicking. Time scale shows who holds
 * the pause: 0 while anyone does, 1 once all have let go.
 */
using Engine;
using SkullSiege.Content;
using VelkinKit;

namespace Game.Tests.Screens;

public class PauseMenuTests
{
    private static ScreensWorld Level(int wave)
    {
        var world = ScreensWorld.Game(level: 1);
        world.RunUntilScene("Level1");

        // The desktop's interstitial pauses the game under its own control; these flows are about the menu's.
        AD.isSkipVideo = true;
        // The question needs an info popup in the level, so one is built by hand and given a frame
        // to wake.
        PopupTemplates.BuildInfoPopup();
        world.Host.RunFrames(1);
        // The index counts from zero, so wave 1 is index 0.
        EnemiesHandler.BaseInstance!.CurrentWaveIndex = wave - 1;
        return world;
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Home_leaves_at_once_in_the_first_wave_and_asks_later_keeping_the_saved_wave(int wave, bool asks)
    {
        using var world = Level(wave);
        var quits = 0;
        ProgressManager.OnLevelQuit += () => quits++;
        var menu = PauseMenuController.GetMenu()!;
        PauseMenuController.Open();
        world.Settle();
        Assert.True(menu.IsOpened);
        Assert.Equal(0f, Time.TimeScale);

        menu.OpenHome();
        world.Settle();
        var popup = InfoPopup.Instance!;
        Assert.Equal(asks, popup.uieg!.IsVisible);
        if (asks)
        {
            Assert.Equal(PauseMenu.LeaveQuestion, popup.description!.text);
            Assert.Equal(("离开", "取消"), (popup.confirmLabel!.text, popup.cancelLabel!.text));
            Assert.Equal("Level1", SceneManager.ActiveScene.Name);
            world.Click(popup.confirmBtn!);
        }

        world.RunUntilScene("Home");
        Assert.False(menu.IsOpened);
        // The quit event is raised only by the direct way out; leaving through the question does
        // not raise it.
        Assert.Equal(asks ? 0 : 1, quits);
        Assert.Equal(1f, Time.TimeScale);
        if (asks)
        {
            // The saved wave is the zero-based index: 1 stands for wave 2.
            Assert.Equal(1, Prefs.GetInt("CurrentWave", 0));
        }
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Restart_replays_at_once_in_the_first_wave_and_asks_later(int wave, bool asks)
    {
        using var world = Level(wave);
        var replays = 0;
        ProgressManager.OnLevelReplayed += () => replays++;
        PauseMenuController.Open();
        world.Settle();

        PauseMenuController.GetMenu()!.RestartLevel();
        world.Settle();
        // When the question is asked, nothing is replayed before the confirm click.
        Assert.Equal(asks ? 0 : 1, replays);
        if (asks)
        {
            var popup = InfoPopup.Instance!;
            Assert.Equal(PauseMenu.RestartQuestion, popup.description!.text);
            world.Click(popup.confirmBtn!);
            Assert.Equal(1, replays);
        }

        Assert.False(PauseMenuController.GetMenu()!.IsOpened);
        // The scene keeps its name across a restart, so the time scale is awaited as well.
        Assert.True(world.Host.RunUntil(() => Time.TimeScale == 1f && SceneManager.ActiveScene.Name == "Level1", 600));
    }

    [Fact]
    public void Settings_over_the_pause_menu_keep_the_pause_and_the_exit_popup_shares_the_settings_pause()
    {
        using var world = Level(1);
        PauseMenuController.Open();
        SettingsPopupController.Open();
        world.Settle();
        SettingsPopupController.Close();
        world.Settle();
        // Closing the settings gives back only their own hold; the pause menu's still stops time.
        Assert.Equal(0f, Time.TimeScale);
        PauseMenuController.Close();
        world.Settle();
        Assert.Equal(1f, Time.TimeScale);

        SettingsPopupController.Open();
        ExittingPopupController.Open();
        world.Settle();
        ExittingPopupController.Close();
        world.Settle();
        Assert.True(SettingsPopupController.Popup!.uieg!.IsVisible);
        // The settings are still visible, yet time runs: the exit popup uses the same hold, and
        // closing it released that hold for both.
        Assert.Equal(1f, Time.TimeScale);
    }
}
