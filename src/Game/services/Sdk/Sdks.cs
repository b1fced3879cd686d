/// <summary>
/// The installed outside services. Nothing is installed until start-up (or a test) puts one in;
/// the facades treat a missing one as "not ready" and say so in the log.
/// </summary>
public static class Sdks
{
    public static IChannelSdk? Channel { get; set; }

    public static IPublisherSdk? Publisher { get; set; }

    public static VelkinKit.MobileNotifications.ILocalNotifications? Notifications { get; set; }

    public static void Clear()
    {
        Channel = null;
        Publisher = null;
        Notifications = null;
    }
}
