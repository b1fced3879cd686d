/*
 * Passes the game's requests for device and store functions to the channel held in Sdks.Channel,
 * or to UnavailableChannelSdk.Instance when none is set. It stores no channel itself; the one
 * thing it holds is the DeviceVibrate fallback used by ShockPhone.
 */
using Engine;

/// <summary>Device and channel services, forwarded to the installed channel.</summary>
public static class Platform
{
    /// <summary>The device's own short vibration, used when the channel's vibration fails.</summary>
    public static Action? DeviceVibrate { get; set; }

    /// <summary>
    /// Looked up again on each use, so a channel installed or replaced later takes effect without
    /// any refresh here.
    /// </summary>
    private static IChannelSdk Channel => Sdks.Channel ?? UnavailableChannelSdk.Instance;

    public static void ApplicationExit() => Channel.ExitApplication();

    public static void OpenPrivacyPolicy() => Channel.OpenPrivacyPolicy();

    public static void OpenUserAgreementByWeb() => Channel.OpenUserAgreement();

    /// <summary>
    /// An exception from the channel is logged and not passed on, so callers need no guard against
    /// it; without a DeviceVibrate handler the phone then stays still. ShockPhoneTime has no such
    /// fallback.
    /// </summary>
    public static void ShockPhone()
    {
        try
        {
            Channel.Vibrate();
        }
        catch (Exception e)
        {
            Log.Warning("ShockPhone: the channel's vibration failed (" + e.Message + "), using the device's");
            DeviceVibrate?.Invoke();
        }
    }

    public static void ShockPhoneTime(long time) => Channel.VibrateTime(time);

    public static string GetChannel() => Channel.GetChannel();

    public static string GetPackageName() => Channel.GetIdentity(ChannelIdentity.PackageName);

    public static string GetPrjid() => Channel.GetIdentity(ChannelIdentity.Prjid);

    public static string GetProjectId() => GetPrjid();

    public static string GetImei() => Channel.GetIdentity(ChannelIdentity.Imei);

    public static string GetAppId() => Channel.GetIdentity(ChannelIdentity.AppId);

    public static string GetAppName() => Channel.GetIdentity(ChannelIdentity.AppName);

    public static string GetAppkey() => Channel.GetIdentity(ChannelIdentity.Appkey);

    public static string GetLsn() => Channel.GetIdentity(ChannelIdentity.Lsn);

    public static bool IsSupportExit() => Channel.IsSupportExit();

    public static void OpenExitGame() => Channel.OpenExitGame();

    public static void OpenMoreGame() => Channel.OpenMoreGame();

    /// <summary>
    /// Null becomes an empty string, so the channel does not receive null.
    /// </summary>
    public static void ShowToast(string message) => Channel.ShowToast(message ?? "");

    public static void OpenURL(string url) => Channel.OpenUrl(url ?? "");
}
