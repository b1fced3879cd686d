/*
 * Runs the settings popup inside the real game, started on prefs seeded before start-up. Home
 * brings the game to its home scene; the tests then open and close the popup through
 * SettingsPopupController and call Settle so the window animation can finish. Results are read
 * from the toggles, the prefs, the haptics state and Time.TimeScale, which is 0 while the popup is
 * open and 1 after it closes.
 */
using Engine;
using Engine.UI;
using VelkinKit;

namespace Game.Tests.Screens;

public class SettingsPopupTests
{
    /// <summary>
    /// Setting InitLoadKey to 1 makes the splash lead to Home instead of Level1. The caller's
    /// prepare runs after it, still before start-up reads any saved state.
    /// </summary>
    private static ScreensWorld Home(Action? prepare = null, string? prefsPath = null)
    {
        var world = ScreensWorld.Game(prepare: () =>
        {
            Prefs.SetInt(SplashScreen.InitLoadKey, 1);
            prepare?.Invoke();
        }, prefsPath: prefsPath);
        world.RunUntilScene("Home");
        return world;
    }

    [Fact]
    public void The_switches_show_the_saved_settings_without_writing_them_and_report_each_change_by_name()
    {
        using var world = Home(() =>
        {
            // A mute key of 1 means its switch is off, and vibration 0 means off. Notifications
            // get no saved value, so the expected tuple also covers their default, which is on.
            Prefs.SetInt(SFXPlayer.MuteKey, 1);
            Prefs.SetInt(MusicPlayer.MuteKey, 1);
            Prefs.SetInt(SettingsPopup.VibrationKey, 0);
        });
        var popup = SettingsPopupController.Popup!;
        var changes = new List<string>();
        popup.SettingOn += name => changes.Add("+" + name);
        popup.SettingOff += name => changes.Add("-" + name);

        SettingsPopupController.Open();
        world.Settle();
        Assert.Equal((false, false, false, true), (popup.sfxToggle!.IsOn, popup.musicToggle!.IsOn, popup.vibrationToggle!.IsOn, popup.notificationsToggle!.IsOn));
        // The handlers were attached before Open, so loading the saved values into the toggles
        // would be caught here if it raised events.
        Assert.Empty(changes);
        Assert.False(PlayerHaptics.Enabled);
        Assert.Equal(0f, Time.TimeScale);

        popup.sfxToggle.IsOn = true;
        popup.vibrationToggle.IsOn = true;
        popup.notificationsToggle.IsOn = false;
        Assert.Equal(["+SFX", "+Vibration", "-Notification"], changes);
        Assert.False(SFXPlayer.IsMuted);
        Assert.Equal(1, Prefs.GetInt(SettingsPopup.VibrationKey, -1));
        Assert.True(PlayerHaptics.Enabled);
        Assert.True(VelkinKit.MobileNotifications.NotificationsManager.IsMuted);

        SettingsPopupController.Close();
        world.Settle();
        Assert.Equal(1f, Time.TimeScale);
        Assert.StartsWith("V", popup.gameVersionTxt!.text);
    }

    [Fact]
    public void The_vibration_switch_survives_a_restart()
    {
        var path = Path.Combine(Path.GetTempPath(), "screens-settings-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            // The inner block disposes the first world, resetting the statics, before the second
            // starts. The vibration value can then only come from the file at path.
            using (var first = Home(prefsPath: path))
            {
                SettingsPopupController.Open();
                first.Settle();
                SettingsPopupController.Popup!.vibrationToggle!.IsOn = false;
                Prefs.Save();
            }

            using var second = Home(prefsPath: path);
            Assert.False(PlayerHaptics.Enabled);
            SettingsPopupController.Open();
            second.Settle();
            Assert.False(SettingsPopupController.Popup!.vibrationToggle!.IsOn);
        }
        finally
        {
            File.Delete(path);
            File.Delete(path + ".bak");
        }
    }

    [Fact]
    public void Closing_outside_the_home_screen_logs_the_missing_home_screen()
    {
        using var world = ScreensWorld.Game(level: 1);
        world.RunUntilScene("Level1");
        SettingsPopupController.Open();
        SettingsPopupController.Close();
        world.Settle();
        // The missing home screen is only logged: closing still has to bring the time scale back
        // to 1.
        Assert.Contains(world.Logs.Entries, e => e.Message.Contains("<color=red>" + SettingsPopup.HomeScreenMissing));
        Assert.Equal(1f, Time.TimeScale);
    }
}
