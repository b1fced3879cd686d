/*
 * Plain data for notifications and channels, which NotificationsManager turns into platform
 * notifications and channel registrations.
 */
using Engine;

namespace VelkinKit.MobileNotifications;

public enum NotificationTimeStyle
{
    None = 0,
    TimeStamp = 1,
    Stopwatch = 2,
}

/// <summary>A notification as the settings describe it.</summary>
[Serializable]
public sealed class Notification
{
    public string Title = "";
    public string Body = "";
    public string Subtitle = "";
    public string Channel = "";
    /// <summary>
    /// Counted from the moment of scheduling, for closing notifications when focus is lost.
    /// </summary>
    public TimeSpanSimple DeliverAfter = new();
    public string SmallIcon = "";
    public string LargeIcon = "";
    public NotificationTimeStyle TimeStyle;
    /// <summary>
    /// Color is passed on only when this is true.
    /// </summary>
    public bool SetColor;
    public Color Color = Color.White;
    /// <summary>
    /// RepeatInterval is ignored unless this is true.
    /// </summary>
    public bool Repeat;
    public TimeSpanSimple RepeatInterval = new();
    public string IntentData = "";
}

/// <summary>A channel notifications are posted on.</summary>
[Serializable]
public sealed class NotificationChannelAndroid
{
    public string Id = "";
    public string Name = "";
    public string Description = "";
}
