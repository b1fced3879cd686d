using Engine.UI;

/// <summary>
/// The app-channel bridge: adverts by placement, remote switches and values, custom analytics
/// events, device services and identity strings. Callbacks arrive on the main loop.
/// </summary>
public interface IChannelSdk
{
    /// <summary>Opens the advert; <paramref name="onResult"/> runs once with an <see cref="ADResult"/> code and a record the game ignores.</summary>
    void OpenAd(string placement, Action<int, object?>? onResult);

    void CloseAd(string placement);

    bool IsAdReady(string placement);

    /// <summary>Shows a native advert over a UI rectangle.</summary>
    void OpenNativeAd(RectTransform rect, string placement);

    /// <summary>Shows a native advert at a rectangle in root-canvas units, x from the left edge, y from the top edge.</summary>
    void OpenNativeAdAt(string placement, float width, float height, float x, float y, float windowWidth, float windowHeight);

    bool GetNetState();

    string GetChannel();

    /// <summary>"0" or "1" once the switch is set; any other text while it is not.</summary>
    string GetCustomSwitch(string name);

    string GetRemoteConfigValue(string key);

    /// <summary>Asks for fresh remote values; the registered callback hears the outcome later.</summary>
    void FetchRemoteConfig(bool force);

    void SetRemoteConfigCallback(Action<bool> callback);

    void SendCustomEvent(string eventId, IReadOnlyDictionary<string, string> attributes);

    void SendCustomEvent(string eventId, string label);

    void SendCustomEvent(string eventId);

    string GetIdentity(ChannelIdentity which);

    bool IsSupportExit();

    void OpenExitGame();

    void OpenMoreGame();

    void OpenPrivacyPolicy();

    void OpenUserAgreement();

    void OpenUrl(string url);

    void Vibrate();

    void VibrateTime(long time);

    void ShowToast(string message);

    void ExitApplication();
}

/// <summary>The identity strings of the app and device the channel knows.</summary>
public enum ChannelIdentity
{
    PackageName,
    Prjid,
    Imei,
    AppId,
    AppName,
    Appkey,
    Lsn,
}
