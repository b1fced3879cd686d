/*
 * Tests NotificationsManager on the fake system, DesktopLocalNotifications on a real temporary
 * file, and the shipped settings. For the manager, Start registers the settings and initializes
 * it, then Focus switches the input focus and runs a frame: losing focus schedules the closing
 * notifications, and regaining it cancels those still pending. The desktop test opens one file
 * with several instances in turn, each standing for a restart.
 */
using Engine;
using Engine.Assets;
using VelkinKit;
using VelkinKit.MobileNotifications;

namespace Game.Tests.Services;

public class NotificationsTests
{
    /// <summary>
    /// The order of the closing notifications decides their ids: "One" gets 10000 and "Two" gets
    /// 10001. "One" fires once after an hour, while "Two" fires after a day and repeats daily, so a
    /// clock set between them separates delivered from pending.
    /// </summary>
    private static MobileNotificationsSettings Settings(bool enabled = true, bool mutedByDefault = false) => new()
    {
        Enabled = enabled,
        MutedByDefault = mutedByDefault,
        Channels = [new NotificationChannelAndroid { Id = "reminders", Name = "提醒", Description = "d" }],
        ClosingNotifications =
        [
            new Notification { Title = "One", Body = "b1", Channel = "reminders", DeliverAfter = new TimeSpanSimple { Hours = 1 }, TimeStyle = NotificationTimeStyle.TimeStamp },
            new Notification { Title = "Two", Body = "b2", Channel = "reminders", DeliverAfter = new TimeSpanSimple { Days = 1 }, Repeat = true, RepeatInterval = new TimeSpanSimple { Days = 1 } },
        ],
    };

    private static ServicesWorld Start(MobileNotificationsSettings settings)
    {
        var world = new ServicesWorld();
        // The settings go in before Initialize, whose outcome depends on them: with a disabled
        // module IsInitialized stays false.
        world.Kit.Register(settings);
        NotificationsManager.Initialize();
        world.Host.RunFrames(1);
        return world;
    }

    private static void Focus(ServicesWorld world, bool focused)
    {
        world.Host.Input.SetFocus(focused);
        world.Host.RunFrames(1);
    }

    [Fact]
    public void Leaving_schedules_the_closing_notifications_and_returning_cancels_the_pending_ones()
    {
        using var world = Start(Settings());
        var start = world.Notifications.Now;
        // The settings give the channel no importance, and it is still registered as "default".
        Assert.Equal(("reminders", "default"), (world.Notifications.Channels[0].Id, world.Notifications.Channels[0].Importance));

        Focus(world, false);
        Assert.Equal([10000, 10001], world.Notifications.Scheduled.Keys.Order());
        var one = world.Notifications.Scheduled[10000].Notification;
        Assert.Equal(start.AddHours(1), one.FireTime);
        Assert.True(one.ShowsTimestamp);
        Assert.Equal(TimeSpan.FromDays(1), world.Notifications.Scheduled[10001].Notification.RepeatInterval);
        Assert.True(world.Logged("Scheduled a closing notification (One)"));

        // Back after the first was delivered: only the second is still pending.
        world.Notifications.Now = start.AddHours(2);
        Focus(world, true);
        Assert.Equal([10001], world.Notifications.Cancelled);
        Assert.True(world.Logged("Found a notification that is scheduled (Two) and canceled it."));
        Assert.False(world.Logged("scheduled (One)"));
    }

    [Fact]
    public void Muted_nothing_is_posted_by_any_caller_but_pending_ones_are_still_cancelled()
    {
        using var world = Start(Settings());
        Focus(world, false);
        NotificationsManager.IsMuted = true;
        Assert.Equal(1, Prefs.GetInt(NotificationsManager.MuteKey));
        world.Notifications.Scheduled.Clear();
        // Posting straight to the fake bypasses the mute and leaves one pending notification for
        // the return of focus to cancel.
        world.Notifications.SendWithExplicitId(new PlatformNotification { FireTime = world.Notifications.Now.AddDays(1) }, "reminders", 10000);

        Assert.Equal(NotificationsManager.NotPosted, NotificationsManager.ScheduleNotification(new Notification { Title = "Direct" }));
        Focus(world, true);
        Assert.Equal([10000], world.Notifications.Cancelled);
        Focus(world, false);
        Assert.Empty(world.Notifications.Scheduled);

        NotificationsManager.IsMuted = false;
        Assert.Equal(0, Prefs.GetInt(NotificationsManager.MuteKey));
        // The closing notifications used explicit ids and the muted call never reached the fake,
        // so this is its first own id, 1.
        Assert.Equal(1, NotificationsManager.ScheduleNotification(new Notification { Title = "Direct" }));
        // With an explicit id the manager returns -1, not the 42 it was given.
        Assert.Equal(-1, NotificationsManager.ScheduleNotification(new Notification { Title = "Direct" }, 42));
    }

    /// <summary>
    /// The closing notifications are scheduled only when the module is enabled and not muted, which
    /// is the last row alone; the other two expect none.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    public void A_fresh_install_takes_the_default_mute_and_a_disabled_module_does_nothing(bool enabled, bool mutedByDefault, bool muted)
    {
        using var world = Start(Settings(enabled, mutedByDefault));
        Assert.Equal(muted, NotificationsManager.IsMuted);
        Assert.Equal(enabled, NotificationsManager.IsInitialized);
        Focus(world, false);
        Assert.Equal(enabled && !muted ? 2 : 0, world.Notifications.Scheduled.Count);
    }

    [Fact]
    public void The_desktop_schedule_survives_a_restart_and_hands_over_what_fell_due()
    {
        var folder = Path.Combine(Path.GetTempPath(), "services-notify-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, DesktopLocalNotifications.DefaultFileName);
        try
        {
            var now = new DateTime(2030, 5, 1, 9, 0, 0);
            // The lambda captures the variable, not its value, so assigning now later moves the
            // clock of every instance made here.
            var first = new DesktopLocalNotifications(path, () => now);
            first.SendWithExplicitId(new PlatformNotification { Title = "骷髅围城", Text = "快回来", FireTime = now.AddHours(1) }, "reminders", 10000);
            first.SendWithExplicitId(new PlatformNotification { Title = "每日", Text = "领奖", FireTime = now.AddHours(2), RepeatInterval = TimeSpan.FromDays(1) }, "reminders", 10001);
            var later = first.Send(new PlatformNotification { Title = "", Text = "later", FireTime = now.AddDays(9) }, "reminders");
            Assert.True(first.IsScheduled(10000));

            // Two days on, the first two notifications have fallen due, while the one set nine
            // days ahead has not.
            now = now.AddDays(2);
            var second = new DesktopLocalNotifications(path, () => now);
            // Due notifications still count until TakeDue hands them over, though the one-off is
            // no longer scheduled.
            Assert.Equal(3, second.Count);
            Assert.False(second.IsScheduled(10000));
            // The daily one was due on 1 May at 11:00 and again on 2 May, but is handed over once.
            // It then moves on and stays scheduled, while the one-off is dropped.
            Assert.Equal(["骷髅围城：快回来", "每日：领奖"], second.TakeDue());
            Assert.Empty(second.TakeDue());
            Assert.True(second.IsScheduled(10001));
            second.Cancel(later);

            var third = new DesktopLocalNotifications(path, () => now);
            // Only the daily notification is left, which shows that both the hand-over and the
            // cancellation were written to the file.
            Assert.Equal(1, third.Count);

            File.WriteAllText(path, "{ not json");
            // A file that cannot be parsed gives an empty schedule instead of an exception.
            Assert.Equal(0, new DesktopLocalNotifications(path, () => now).Count);
        }
        finally
        {
            // The test does not create this folder; saving the first schedule does.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_shipped_settings_load_with_their_channels_and_notifications()
    {
        var registry = new ResourceRegistry(Path.Combine(AppContext.BaseDirectory, "assets"));
        // The settings types are registered before LoadAll, which has to turn the asset files into
        // those types.
        KitAssetTypes.Register(registry);
        ServicesAssetTypes.Register(registry);
        var modules = registry.LoadAll<SettingsModule>(VelkinSettings.ResourceFolder);

        var notifications = Assert.Single(modules.OfType<MobileNotificationsSettings>());
        Assert.True(notifications.Enabled);
        Assert.Equal(2, notifications.ClosingNotifications.Length);
        Assert.Equal(TimeSpan.FromHours(24), notifications.ClosingNotifications[0].DeliverAfter.TimeSpan());
        Assert.Equal("reminders", notifications.Channels[0].Id);
        var review = Assert.Single(modules.OfType<VelkinKit.ReviewPrompt.GameReviewPromptSettings>());
        Assert.False(review.Enabled);
        Assert.True(review.GetReviewInfoOnLevelStart);
        var desktop = Assert.Single(modules.OfType<DesktopChannelSettings>());
        Assert.Equal(("desktop", DesktopAdsMode.Simulate), (desktop.Channel, desktop.AdsMode));
    }
}
