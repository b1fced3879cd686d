using Engine;
using VelkinKit;
using VelkinKit.MobileNotifications;

/// <summary>
/// Brings up the outside services at start-up, after the settings registry has filled: the
/// desktop channel, publisher and notifications (unless a test installed its own), the
/// notifications manager, the channel family, the toasts of notifications that fell due while
/// the game was closed, and in debug builds the recent-events list and the advert keys.
/// </summary>
public static class ServicesStartup
{
    /// <summary>The command line's channel options, set by the desktop program before start-up.</summary>
    public static DesktopChannelOptions? LaunchOptions { get; set; }

    public static AnalyticsJournal? Journal { get; private set; }

    public static DesktopAdsMode AdsMode { get; private set; } = DesktopAdsMode.Simulate;

    public static void Run()
    {
        var settings = VelkinSettings.GetSettings<DesktopChannelSettings>() ?? new DesktopChannelSettings();
        var channel = LaunchOptions?.Channel ?? settings.Channel;
        AdsMode = LaunchOptions?.Ads ?? settings.AdsMode;
        Journal = new AnalyticsJournal(Path.Combine(Application.UserDataPath, AnalyticsJournal.DefaultFileName));

        Sdks.Channel ??= new DesktopChannelSdk(channel, AdsMode, settings, Journal);
        Sdks.Publisher ??= new DesktopPublisherSdk(Journal);
        var desktopNotifications = Sdks.Notifications as DesktopLocalNotifications;
        if (Sdks.Notifications is null)
        {
            desktopNotifications = new DesktopLocalNotifications(Path.Combine(Application.UserDataPath, DesktopLocalNotifications.DefaultFileName));
            Sdks.Notifications = desktopNotifications;
        }

        if (AdsMode == DesktopAdsMode.Skip)
        {
            AD.isSkipVideo = true;
        }

        NotificationsManager.Initialize();
        NetServe.ChanelSetting();

        if (desktopNotifications is not null)
        {
            foreach (var message in desktopNotifications.TakeDue())
            {
                DesktopToasts.Show(message);
            }
        }

        // The recent-events list stays closed until F3 asks for it, so it never covers the game.
        if (Application.IsDebugBuild)
        {
            ServicesDebugKeys.Install();
        }
    }

    /// <summary>Forgets every service's state (a new run in the same process, tests).</summary>
    public static void ResetStatics()
    {
        LaunchOptions = null;
        Journal = null;
        AdsMode = DesktopAdsMode.Simulate;
        Sdks.Clear();
        AD.ResetStatics();
        NetServe.ResetStatics();
        NotificationsManager.ResetStatics();
        IAPManager_new.ResetStatics();
        DravikAnalyticsManager.ResetStatics();
        SponsorOverlay.ResetStatics();
        DesktopDialog.ResetStatics();
        DesktopToasts.ResetStatics();
        PlaceholderAds.ResetStatics();
        RecentEventsOverlay.ResetStatics();
        DesktopUI.ResetStatics();
        ServicesDebugKeys.ResetStatics();
        AdRewarder.EnemiesPresent = null;
        AnalyticsLevel.AttachAwards = null;
        AnalyticsLevel.DetachAwards = null;
        Platform.DeviceVibrate = null;
        SafeUrlOpener.Launcher = null;
    }
}
