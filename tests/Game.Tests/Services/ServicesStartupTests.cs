/*
 * Runs the whole start-up once in a temporary user folder and checks the installed channel,
 * publisher and notifications, the toast for an overdue notification and the analytics journal.
 * The order matters: the notification file, cleared statics, registered settings and launch
 * options must all be in place before ServicesStartup.Run, and a frame runs before the results are
 * read.
 */
using Engine;
using Engine.Storage;
using Game.Tests.Kit;
using VelkinKit;
using VelkinKit.MobileNotifications;

namespace Game.Tests.Services;

public class ServicesStartupTests
{
    [Fact]
    public void Start_up_installs_the_desktop_services_from_launch_options_and_shows_what_fell_due()
    {
        var folder = Path.Combine(Path.GetTempPath(), "services-start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Start-up finds this schedule because it has the default file name and lies in the
            // folder given below as UserDataPath.
            var due = new DesktopLocalNotifications(Path.Combine(folder, DesktopLocalNotifications.DefaultFileName));
            due.SendWithExplicitId(new PlatformNotification { Title = "骷髅围城", Text = "快回来", FireTime = DateTime.Now.AddMinutes(-5) }, "reminders", 10000);

            ServicesStartup.ResetStatics();
            KitWorld.ResetStatics();
            Prefs.Store = new PreferencesStore(null);
            using var host = new HeadlessHost(app: new AppInfo { UserDataPath = folder, IsDebugBuild = true });
            VelkinSettings.Register(new MobileNotificationsSettings { Enabled = true });
            VelkinSettings.Register(new DesktopChannelSettings { Channel = "desktop" });
            // The registered settings say "desktop", so finding "common" afterwards proves that
            // the launch options win. "common" is also what makes AD.SkipAD true.
            ServicesStartup.LaunchOptions = DesktopChannelOptions.Parse(["--channel", "common", "--ads", "none"], out _, out _);

            ServicesStartup.Run();
            host.RunFrames(1);

            var channel = Assert.IsType<DesktopChannelSdk>(Sdks.Channel);
            Assert.Equal(("common", DesktopAdsMode.None), (channel.Channel, channel.Mode));
            Assert.IsType<DesktopPublisherSdk>(Sdks.Publisher);
            Assert.True(NotificationsManager.IsInitialized);
            Assert.True(AD.SkipAD);
            Assert.Equal("骷髅围城：快回来", DesktopToasts.Instance.Showing);
            Assert.False(RecentEventsOverlay.IsShown);

            MD.AddMd(MDData.Event_app_loading_show);
            var journal = File.ReadAllLines(Path.Combine(folder, AnalyticsJournal.DefaultFileName));
            // Single also checks that start-up itself wrote no other event to the journal.
            Assert.Contains("app_loading_show", Assert.Single(journal));
        }
        finally
        {
            // The statics are cleared even after a failure, so later tests do not inherit services
            // bound to this folder.
            ServicesStartup.ResetStatics();
            KitWorld.ResetStatics();
            Directory.Delete(folder, recursive: true);
        }
    }
}
