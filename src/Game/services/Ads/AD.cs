using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The game's only way to adverts: rewarded videos, interstitials ("plaques"), the banner, native
/// message adverts and the cross-promotion strip, each by an <see cref="ADData"/> placement. In
/// skip-adverts mode rewards are granted at once and every other advert is suppressed.
/// </summary>
public static class AD
{
#pragma warning disable IDE1006 // state names kept as the level data and other screens know them
    public static bool isSkipVideo;
    public static bool haveOpenedBanner;
    public static bool isShowingHuTui;

    public static bool isBannerShowing => haveOpenedBanner;
#pragma warning restore IDE1006

    public static bool SkipAD => isSkipVideo;

    private static IChannelSdk Channel => Sdks.Channel ?? UnavailableChannelSdk.Instance;

    public static void ResetStatics()
    {
        isSkipVideo = false;
        haveOpenedBanner = false;
        isShowingHuTui = false;
    }

    /// <summary>Shows a rewarded video; exactly one of the callbacks (when given) runs when it ends.</summary>
    public static void OpenVideo(string placement, Action? onSuccess = null, Action? onFailed = null, Action? onNotLoaded = null)
    {
        if (isSkipVideo)
        {
            onSuccess?.Invoke();
            return;
        }

        Channel.OpenAd(placement, ResultHandler(placement, onSuccess, onFailed, onNotLoaded));
    }

    /// <summary>Shows an interstitial and reports its end like <see cref="OpenVideo"/>.</summary>
    public static void OpenPlaque(string placement, Action? onSuccess, Action? onFailed, Action? onNotLoaded)
    {
        Log.Info("=========> OpenPlaque (with result) " + placement);
        OpenVideo(placement, onSuccess, onFailed, onNotLoaded);
    }

    /// <summary>Shows an interstitial; the caller goes on at once and hears nothing back.</summary>
    public static void OpenPlaque(string placement)
    {
        if (string.IsNullOrEmpty(placement) || isSkipVideo)
        {
            return;
        }

        Log.Info("=========> OpenPlaque " + placement);
        Channel.OpenAd(placement, static (_, _) => { });
    }

    public static bool IsVideoReady(string placement)
    {
        Log.Info("=========> IsVideoReady " + placement);
        var ready = isSkipVideo || Channel.IsAdReady(placement);
        Log.Info("=========> AD " + placement + " " + (ready ? "True" : "False"));
        return ready;
    }

    public static void OpenBanner()
    {
        if (isSkipVideo || haveOpenedBanner)
        {
            return;
        }

        Channel.OpenAd(ADData.Banner, null);
        haveOpenedBanner = true;
    }

    public static void CloseBanner()
    {
        haveOpenedBanner = false;
        Channel.CloseAd(ADData.Banner);
    }

    public static void OpenMSGRect(RectTransform rect)
    {
        if (isSkipVideo)
        {
            return;
        }

        Channel.OpenNativeAd(rect, ADData.load_msg);
    }

    public static void CloseMSG() => Channel.CloseAd(ADData.load_msg);

    /// <summary>Opens the cross-promotion strip over the rectangle; skip-adverts mode does not hide it.</summary>
    public static void OpenHutui(RectTransform rect)
    {
        isShowingHuTui = true;
        var root = rect;
        while (root.Parent is { } parent)
        {
            root = parent;
        }

        var area = RootSpaceRect(rect, root);
        var window = RootSpaceRect(root, root);
        Log.Info("=========> AD OpenHutui");
        Channel.OpenNativeAdAt(ADData.Hutui, area.Width, area.Height, area.X - window.X, area.Y - window.Y, window.Width, window.Height);
    }

    public static void CloseHutui()
    {
        isShowingHuTui = false;
        Log.Info("=========> AD CloseHutui");
        Channel.CloseAd(ADData.Hutui);
    }

    /// <summary>The rectangle in the root's units with Y measured down from the top, so y = root's top − rectangle's top.</summary>
    private static Engine.Rendering.RectF RootSpaceRect(RectTransform rect, RectTransform root)
    {
        var screen = rect.GetScreenRect();
        var scale = root.Canvas?.ScaleFactor ?? 1f;
        if (scale <= 0f)
        {
            scale = 1f;
        }

        var min = new Vector2(screen.X, screen.Y) / scale;
        return new Engine.Rendering.RectF(min.X, min.Y, screen.Width / scale, screen.Height / scale);
    }

    // One request hears one answer: a channel that answers twice, or with a code it has no name
    // for, must neither grant twice nor leave a caller waiting with its buttons disabled.
    private static Action<int, object?> ResultHandler(string placement, Action? onSuccess, Action? onFailed, Action? onNotLoaded)
    {
        var answered = false;
        return (code, _) =>
        {
            if (answered)
            {
                Log.Warning("AD: a second result (" + code + ") for " + placement + " was ignored");
                return;
            }

            answered = true;
            switch (code)
            {
                case (int)ADResult.NotReady:
                    onNotLoaded?.Invoke();
                    break;
                case (int)ADResult.Success:
                    onSuccess?.Invoke();
                    break;
                case (int)ADResult.Failed:
                    onFailed?.Invoke();
                    break;
                default:
                    Log.Warning("AD: unknown result code " + code + " for " + placement + ", taken as a failure");
                    onFailed?.Invoke();
                    break;
            }
        };
    }
}
