namespace VelkinKit.MobileNotifications;

/// <summary>The system's local notifications: channels, scheduled sends with ids, status and cancelling.</summary>
public interface ILocalNotifications
{
    void RegisterChannel(string id, string name, string description, string importance);

    /// <summary>Schedules the notification and returns the id the system assigned.</summary>
    int Send(PlatformNotification notification, string channel);

    void SendWithExplicitId(PlatformNotification notification, string channel, int id);

    bool IsScheduled(int id);

    void Cancel(int id);
}

/// <summary>A notification as handed to the system.</summary>
public sealed record PlatformNotification
{
    public string Title { get; init; } = "";

    public string Text { get; init; } = "";

    public DateTime FireTime { get; init; }

    public string SmallIcon { get; init; } = "";

    public string LargeIcon { get; init; } = "";

    public Engine.Color? Color { get; init; }

    public TimeSpan? RepeatInterval { get; init; }

    public string IntentData { get; init; } = "";

    public bool ShowsStopwatch { get; init; }

    public bool ShowsTimestamp { get; init; }
}
