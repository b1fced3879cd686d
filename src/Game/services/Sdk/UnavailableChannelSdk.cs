/*
 * Answers the channel's calls when no channel is installed, so callers can use an IChannelSdk
 * without testing for null. Of its methods OpenAd alone has an effect: it logs a warning and
 * reports through the caller's callback. The others return a fixed value or do nothing. The class
 * holds no state, so one shared Instance can serve every caller.
 */
using Engine;
using Engine.UI;

/// <summary>Stands in while no channel is installed: no network, nothing ready, every advert answers "not ready".</summary>
public sealed class UnavailableChannelSdk : IChannelSdk
{
    public static readonly UnavailableChannelSdk Instance = new();

    /// <summary>
    /// Private, so Instance stays the one object of this class.
    /// </summary>
    private UnavailableChannelSdk()
    {
    }

    public void OpenAd(string placement, Action<int, object?>? onResult)
    {
        Log.Warning("No channel is installed; advert " + placement + " is not ready");
        // The callback runs before OpenAd returns, so the caller must have its own state ready
        // before the call. A null callback is skipped.
        onResult?.Invoke((int)ADResult.NotReady, null);
    }

    public void CloseAd(string placement)
    {
    }

    public bool IsAdReady(string placement) => false;

    public void OpenNativeAd(RectTransform rect, string placement)
    {
    }

    public void OpenNativeAdAt(string placement, float width, float height, float x, float y, float windowWidth, float windowHeight)
    {
    }

    public bool GetNetState() => false;

    public string GetChannel() => "";

    public string GetCustomSwitch(string name) => "";

    public string GetRemoteConfigValue(string key) => "";

    public void FetchRemoteConfig(bool force)
    {
    }

    /// <summary>
    /// The callback is dropped, not stored, so FetchRemoteConfig reports no outcome here.
    /// </summary>
    public void SetRemoteConfigCallback(Action<bool> callback)
    {
    }

    public void SendCustomEvent(string eventId, IReadOnlyDictionary<string, string> attributes)
    {
    }

    public void SendCustomEvent(string eventId, string label)
    {
    }

    public void SendCustomEvent(string eventId)
    {
    }

    public string GetIdentity(ChannelIdentity which) => "";

    public bool IsSupportExit() => false;

    public void OpenExitGame()
    {
    }

    public void OpenMoreGame()
    {
    }

    public void OpenPrivacyPolicy()
    {
    }

    public void OpenUserAgreement()
    {
    }

    public void OpenUrl(string url)
    {
    }

    public void Vibrate()
    {
    }

    public void VibrateTime(long time)
    {
    }

    public void ShowToast(string message)
    {
    }

    public void ExitApplication()
    {
    }
}
