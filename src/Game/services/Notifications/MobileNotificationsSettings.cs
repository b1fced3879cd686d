/*
 * Holds the settings NotificationsManager reads at start: the on switch, the initial mute state,
 * the channels to register and the closing notifications.
 */
namespace VelkinKit.MobileNotifications;

public sealed class MobileNotificationsSettings : SettingsModule
{
    public bool Enabled;
    public bool MutedByDefault;
    public NotificationChannelAndroid[] Channels = [];
    /// <summary>
    /// The array index is added to 10000 to form each notification's id.
    /// </summary>
    public Notification[] ClosingNotifications = [];

    public override int Order => 6;

    public override string GetName() => "Mobile Notifications";

    public override string GetDescription() => "Local notifications scheduled when the player leaves the game and cancelled when they come back.";
}
