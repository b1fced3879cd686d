/*
 * Answers the game's channel calls on the local machine. OpenAd sorts a placement by its kind:
 * rewarded videos and interstitials go through OpenFullScreen, which reports back by callback,
 * while the panel kinds go to PlaceholderAds. The advert mode is fixed at construction and decides
 * whether anything is shown. Remote switches and values share one cached config that Remote reads
 * on first need, and custom events are passed to the journal.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The channel on the desktop. Rewarded videos and interstitials are the sponsor overlay (or, by
/// the advert mode, granted at once or never ready); the banner, native and cross-promotion
/// adverts are placeholder panels; remote values come from a local file; custom events go to
/// the analytics journal; device services take their desktop forms.
/// </summary>
public sealed class DesktopChannelSdk : IChannelSdk
{
    public const string DefaultChannel = "desktop";

    private readonly DesktopChannelSettings settings;
    private readonly AnalyticsJournal journal;
    /// <summary>
    /// Null until a read succeeds. A failed read leaves it null, so the next lookup tries the file
    /// again.
    /// </summary>
    private DesktopRemoteConfig? remote;
    /// <summary>
    /// Holds a single callback: setting another replaces it.
    /// </summary>
    private Action<bool>? remoteCallback;

    public DesktopChannelSdk(string channel, DesktopAdsMode mode, DesktopChannelSettings settings, AnalyticsJournal journal)
    {
        // A null or blank name falls back to the default, so Channel always has visible text.
        Channel = string.IsNullOrWhiteSpace(channel) ? DefaultChannel : channel;
        Mode = mode;
        this.settings = settings;
        this.journal = journal;
    }

    public string Channel { get; }

    public DesktopAdsMode Mode { get; }

    /// <summary>Raised for a vibration: the game may nudge its camera.</summary>
    public static event Action<long>? Vibrated;

    /// <summary>
    /// The callback is invoked for full-screen adverts and for unknown placements. Banner, native
    /// and cross-promotion requests return without calling it, so a caller must not wait for an
    /// answer to those.
    /// </summary>
    public void OpenAd(string placement, Action<int, object?>? onResult)
    {
        var kind = ADData.KindOf(placement);
        switch (kind)
        {
            case ADKind.RewardedVideo or ADKind.Interstitial:
                OpenFullScreen(placement, kind, onResult);
                break;
            case ADKind.Banner when Mode == DesktopAdsMode.Simulate:
                PlaceholderAds.OpenBanner(placement);
                break;
            // Reached by a banner when the mode is not Simulate, and by the two kinds that need a
            // screen area, which come in through OpenNativeAd and OpenNativeAdAt.
            case ADKind.Banner or ADKind.NativeMessage or ADKind.CrossPromotion:
                break;
            default:
                Log.Warning("Desktop channel: '" + placement + "' is no advert placement");
                onResult?.Invoke((int)ADResult.NotReady, null);
                break;
        }
    }

    public void CloseAd(string placement) => PlaceholderAds.Close(placement);

    /// <summary>
    /// Skip answers true without looking at the placement. Simulate needs a known placement and no
    /// overlay on screen, as a second full-screen advert has to wait for the first.
    /// </summary>
    public bool IsAdReady(string placement) => Mode switch
    {
        DesktopAdsMode.Skip => true,
        DesktopAdsMode.Simulate => ADData.KindOf(placement) != ADKind.None && !SponsorOverlay.IsShowing,
        _ => false,
    };

    public void OpenNativeAd(RectTransform rect, string placement)
    {
        if (Mode != DesktopAdsMode.Simulate || !rect.Alive())
        {
            return;
        }

        // The screen rectangle is divided by the canvas scale to get the canvas's own units: at a
        // scale of 2, a width of 300 becomes 150.
        var screen = rect.GetScreenRect();
        var scale = DesktopUI.Root.Canvas?.ScaleFactor ?? 1f;
        PlaceholderAds.OpenNative(placement, new RectF(screen.X / scale, screen.Y / scale, screen.Width / scale, screen.Height / scale));
    }

    public void OpenNativeAdAt(string placement, float width, float height, float x, float y, float windowWidth, float windowHeight)
    {
        if (Mode != DesktopAdsMode.Simulate || width <= 0f || height <= 0f)
        {
            return;
        }

        // The game measures in its root canvas; the panels live on their own canvas of the same scaling.
        var root = DesktopUI.Root;
        // Rescales the caller's window units to the root's size. With a root 2160 wide and a
        // window of 1080, sx is 2 and an x of 100 becomes 200. A window size of zero or less gives
        // a factor of 1, which also avoids dividing by zero.
        var sx = windowWidth > 0f ? root.Width / windowWidth : 1f;
        var sy = windowHeight > 0f ? root.Height / windowHeight : 1f;
        var area = new RectF(x * sx, y * sy, width * sx, height * sy);
        if (ADData.KindOf(placement) == ADKind.CrossPromotion)
        {
            PlaceholderAds.OpenCrossPromotion(placement, area);
        }
        else
        {
            PlaceholderAds.OpenNative(placement, area);
        }
    }

    public bool GetNetState() => true;

    public string GetChannel() => Channel;

    /// <summary>
    /// The result is empty both when no config could be loaded and when the name is absent, so
    /// callers cannot tell the two apart.
    /// </summary>
    public string GetCustomSwitch(string name) => Remote()?.switches.GetValueOrDefault(name) ?? "";

    public string GetRemoteConfigValue(string key) => Remote()?.values.GetValueOrDefault(key) ?? "";

    public void FetchRemoteConfig(bool force)
    {
        if (force)
        {
            // Dropping the cached config makes Remote read the file again, which picks up edits
            // made while the game runs.
            remote = null;
        }

        // The callback runs before this method returns and is told whether a config is held. It
        // has to be set beforehand, or the outcome goes unreported.
        remoteCallback?.Invoke(Remote() is not null);
    }

    public void SetRemoteConfigCallback(Action<bool> callback) => remoteCallback = callback;

    public void SendCustomEvent(string eventId, IReadOnlyDictionary<string, string> attributes) => journal.Record("channel", eventId, attributes);

    public void SendCustomEvent(string eventId, string label) =>
        journal.Record("channel", eventId, new Dictionary<string, string>(StringComparer.Ordinal) { ["label"] = label });

    public void SendCustomEvent(string eventId) => journal.Record("channel", eventId);

    public string GetIdentity(ChannelIdentity which) => which switch
    {
        ChannelIdentity.PackageName => "com.skullsiege.desktop",
        ChannelIdentity.AppName => "骷髅围城",
        ChannelIdentity.Prjid or ChannelIdentity.AppId => "skullsiege-desktop",
        _ => "",
    };

    public bool IsSupportExit() => false;

    /// <summary>
    /// Application.Quit is the confirm action, so it runs after the dialog has closed. Cancel only
    /// closes the dialog.
    /// </summary>
    public void OpenExitGame() =>
        DesktopDialog.Show("退出游戏", "确定要退出游戏吗？进度已自动保存。", "退出", "取消", Application.Quit);

    public void OpenMoreGame() => DesktopToasts.Show("更多游戏敬请期待");

    public void OpenPrivacyPolicy() => OpenPageOrText(settings.PrivacyPolicyUrl, "隐私政策", DesktopTexts.PrivacyPolicy);

    public void OpenUserAgreement() => OpenPageOrText(settings.UserAgreementUrl, "用户协议", DesktopTexts.UserAgreement);

    public void OpenUrl(string url)
    {
        if (!SafeUrlOpener.Open(url))
        {
            DesktopToasts.Show("无法打开该链接");
        }
    }

    /// <summary>
    /// Passes 0, as the caller gave no length. Vibrated is static, so a subscriber stays attached
    /// beyond this instance until it unsubscribes.
    /// </summary>
    public void Vibrate() => Vibrated?.Invoke(0);

    public void VibrateTime(long time) => Vibrated?.Invoke(time);

    public void ShowToast(string message) => DesktopToasts.Show(message);

    public void ExitApplication() => Application.Quit();

    private static void OpenPageOrText(string url, string title, string text)
    {
        // A blank address or a failed open both lead to the built-in text, so the player has
        // something to read either way.
        if (!string.IsNullOrWhiteSpace(url) && SafeUrlOpener.Open(url))
        {
            return;
        }

        DesktopDialog.Show(title, text, "我知道了", null, null);
    }

    private void OpenFullScreen(string placement, ADKind kind, Action<int, object?>? onResult)
    {
        // Skip and None answer at once and return, with nothing journaled. Only Simulate goes on
        // to the overlay.
        switch (Mode)
        {
            case DesktopAdsMode.Skip:
                onResult?.Invoke((int)ADResult.Success, null);
                return;
            case DesktopAdsMode.None:
                onResult?.Invoke((int)ADResult.NotReady, null);
                return;
        }

        var seconds = kind == ADKind.RewardedVideo ? settings.RewardedSeconds : settings.InterstitialSeconds;
        // Written before the overlay is asked to open, so it precedes ad_end and is present even
        // when Open returns false.
        journal.Record("channel", "ad_show", new Dictionary<string, string>(StringComparer.Ordinal) { ["placement"] = placement });
        var opened = SponsorOverlay.Open(placement, kind, seconds, result =>
        {
            // The end is journaled before the game's callback runs, so events the callback records
            // come after it.
            journal.Record("channel", "ad_end", new Dictionary<string, string>(StringComparer.Ordinal)
            {
                ["placement"] = placement,
                ["result"] = result.ToString(),
            });
            onResult?.Invoke((int)result, null);
        });
        // A refused overlay still gets an answer. This relies on Open not invoking its own
        // callback when it returns false, or the game would be answered twice.
        if (!opened)
        {
            onResult?.Invoke((int)ADResult.NotReady, null);
        }
    }

    private DesktopRemoteConfig? Remote()
    {
        // A blank file name turns remote values off. Before an engine runtime is current nothing
        // is read and null is returned, and a later call tries again.
        if (remote is null && !string.IsNullOrWhiteSpace(settings.RemoteConfigFile) && EngineRuntime.HasCurrent)
        {
            remote = DesktopRemoteConfig.Read(Path.Combine(Application.StreamingAssetsPath, settings.RemoteConfigFile));
        }

        return remote;
    }
}
