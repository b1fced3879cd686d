using Engine.UI;

namespace Game.Tests.Services;

/// <summary>
/// A channel whose answers the test writes: adverts are answered at once with a chosen code or
/// held until <see cref="Answer"/>, remote switches and values are set by hand, and every request is recorded.
/// </summary>
public sealed class FakeChannelSdk : IChannelSdk
{
    public readonly List<string> Opened = [];
    public readonly List<string> Closed = [];
    public readonly List<(string Placement, float Width, float Height, float X, float Y, float WindowWidth, float WindowHeight)> NativeAt = [];
    public readonly List<string> NativeInRect = [];
    public readonly List<(string Id, IReadOnlyDictionary<string, string>? Attributes, string? Label)> Events = [];
    public readonly Dictionary<string, string> Switches = [];
    public readonly Dictionary<string, string> Values = [];
    public readonly HashSet<string> Ready = [];
    public readonly List<string> Toasts = [];
    private readonly List<(string Placement, Action<int, object?>? Callback)> pending = [];
    private Action<bool>? remoteCallback;

    /// <summary>The code an advert is answered with at once; null holds it until <see cref="Answer"/>.</summary>
    public int? AutoResult { get; set; }

    public bool NetState { get; set; } = true;

    public string Channel { get; set; } = "fake";

    /// <summary>The answer of a remote fetch, given at once; null never answers.</summary>
    public bool? FetchAnswer { get; set; }

    public int FetchCount { get; private set; }

    public int SwitchReads { get; private set; }

    public int PendingCount => pending.Count;

    /// <summary>Answers the oldest held advert with a code (twice when asked, as a faulty channel might).</summary>
    public void Answer(int code, bool twice = false)
    {
        var (_, callback) = pending[0];
        pending.RemoveAt(0);
        callback?.Invoke(code, null);
        if (twice)
        {
            callback?.Invoke(code, null);
        }
    }

    /// <summary>Calls the registered remote-configuration callback, as a late answer would.</summary>
    public void RaiseRemoteFetched(bool success) => remoteCallback?.Invoke(success);

    public void OpenAd(string placement, Action<int, object?>? onResult)
    {
        Opened.Add(placement);
        if (AutoResult is { } code)
        {
            onResult?.Invoke(code, null);
        }
        else
        {
            pending.Add((placement, onResult));
        }
    }

    public void CloseAd(string placement) => Closed.Add(placement);

    public bool IsAdReady(string placement) => Ready.Contains(placement);

    public void OpenNativeAd(RectTransform rect, string placement) => NativeInRect.Add(placement);

    public void OpenNativeAdAt(string placement, float width, float height, float x, float y, float windowWidth, float windowHeight) =>
        NativeAt.Add((placement, width, height, x, y, windowWidth, windowHeight));

    public bool GetNetState() => NetState;

    public string GetChannel() => Channel;

    public string GetCustomSwitch(string name)
    {
        SwitchReads++;
        return Switches.GetValueOrDefault(name) ?? "";
    }

    public string GetRemoteConfigValue(string key) => Values.GetValueOrDefault(key) ?? "";

    public void FetchRemoteConfig(bool force)
    {
        FetchCount++;
        if (FetchAnswer is { } answer)
        {
            remoteCallback?.Invoke(answer);
        }
    }

    public void SetRemoteConfigCallback(Action<bool> callback) => remoteCallback = callback;

    public void SendCustomEvent(string eventId, IReadOnlyDictionary<string, string> attributes) => Events.Add((eventId, new Dictionary<string, string>(attributes), null));

    public void SendCustomEvent(string eventId, string label) => Events.Add((eventId, null, label));

    public void SendCustomEvent(string eventId) => Events.Add((eventId, null, null));

    public string GetIdentity(ChannelIdentity which) => which.ToString();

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
        if (VibrateThrows)
        {
            throw new InvalidOperationException("no vibrator");
        }
    }

    public bool VibrateThrows { get; set; }

    public void VibrateTime(long time)
    {
    }

    public void ShowToast(string message) => Toasts.Add(message);

    public void ExitApplication()
    {
    }
}
