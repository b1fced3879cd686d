using Engine;

namespace VelkinKit.MobileNotifications;

/// <summary>
/// Schedules the closing notifications when the player leaves the game and cancels those still
/// pending when they come back. Muting stops new notifications; it does not cancel posted ones.
/// </summary>
public static class NotificationsManager
{
    public const string MuteKey = "VELKINKIT_NOTIFICATIONS_ISMUTED";
    public const string LogTag = "Notifications Manager";
    public const int closingNotificationsStartID = 10000;

    public static MobileNotificationsSettings? settings;

    private static bool muteNotifications;
    private static bool initialized;

    /// <summary>The clock notifications are timed by (tests replace it).</summary>
    public static Func<DateTime> Now { get; set; } = static () => DateTime.Now;

    public static bool IsInitialized => initialized;

    public static bool IsMuted
    {
        get => muteNotifications;
        set
        {
            muteNotifications = value;
            Prefs.SetInt(MuteKey, value ? 1 : 0);
        }
    }

    private static ILocalNotifications? Platform => Sdks.Notifications;

    public static void ResetStatics()
    {
        settings = null;
        muteNotifications = false;
        initialized = false;
        Now = static () => DateTime.Now;
    }

    public static void Initialize()
    {
        settings = VelkinSettings.GetSettings<MobileNotificationsSettings>();
        if (settings is null || !settings.Enabled)
        {
            return;
        }

        initialized = true;
        var go = new GameObject("Notifications Bridge");
        go.AddComponent<NotificationsBridge>().focusAction = OnFocusChanged;
        EngineObject.DontDestroyOnLoad(go);

        foreach (var channel in settings.Channels ?? [])
        {
            Platform?.RegisterChannel(channel.Id, channel.Name, channel.Description, "default");
        }

        muteNotifications = Prefs.GetInt(MuteKey, settings.MutedByDefault ? 1 : 0) == 1;
    }

    public static void OnFocusChanged(bool inFocus)
    {
        var closing = settings?.ClosingNotifications ?? [];
        if (!inFocus)
        {
            for (var i = 0; i < closing.Length; i++)
            {
                if (ScheduleNotification(closing[i], closingNotificationsStartID + i) != NotPosted)
                {
                    VelkinDebugger.Log(LogTag, "Scheduled a closing notification (" + closing[i].Title + ")", LogType.Verbose);
                }
            }

            return;
        }

        for (var i = 0; i < closing.Length; i++)
        {
            var id = closingNotificationsStartID + i;
            if (Platform?.IsScheduled(id) == true)
            {
                Platform.Cancel(id);
                VelkinDebugger.Log(LogTag, "Found a notification that is scheduled (" + closing[i].Title + ") and canceled it.", LogType.Verbose);
            }
        }
    }

    /// <summary>What <see cref="ScheduleNotification"/> returns when nothing was posted (muted, switched off, no service).</summary>
    public const int NotPosted = int.MinValue;

    /// <summary>
    /// Posts the notification for later delivery: the platform's id, or -1 when an explicit id was
    /// given. Every caller goes through the mute and the enabled switch here, so nothing is posted
    /// while muted; <see cref="NotPosted"/> tells such a refusal apart.
    /// </summary>
    public static int ScheduleNotification(Notification n, int? customNotificationID = null)
    {
        if (!initialized || muteNotifications || Platform is null)
        {
            return NotPosted;
        }

        var platformNotification = new PlatformNotification
        {
            Title = n.Title ?? "",
            Text = n.Body ?? "",
            FireTime = Now() + (n.DeliverAfter?.TimeSpan() ?? TimeSpan.Zero),
            SmallIcon = n.SmallIcon ?? "",
            LargeIcon = n.LargeIcon ?? "",
            IntentData = n.IntentData ?? "",
            Color = n.SetColor ? n.Color : null,
            RepeatInterval = n.Repeat ? n.RepeatInterval?.TimeSpan() : null,
            ShowsStopwatch = n.TimeStyle == NotificationTimeStyle.Stopwatch,
            ShowsTimestamp = n.TimeStyle == NotificationTimeStyle.TimeStamp,
        };

        if (customNotificationID is { } id)
        {
            Platform.SendWithExplicitId(platformNotification, n.Channel ?? "", id);
            return -1;
        }

        return Platform.Send(platformNotification, n.Channel ?? "");
    }
}
