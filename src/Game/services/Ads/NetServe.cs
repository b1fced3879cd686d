/*
 * Gathers start-up settings into static fields that the rest of the game reads. IsHaveNet asks the
 * channel for the network state and, when there is one, starts two retrying routines, one for the
 * video icon switch and one for the interstitial interval, and requests the configuration file.
 * The file passes through LoadStreamingAsset, LoadWebText and LoadText to onLoadedGameConfig,
 * whose result GameConfigs.channelConfig reads. All of this finishes after IsHaveNet has returned,
 * so the fields hold their defaults until then. ChanelSetting is a separate step that derives
 * flags from the channel name.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Web;
using VelkinKit;

/// <summary>
/// The start-up network check: the two remote switches ("vlogo" for the video icons, "jg" for the
/// interval between timed interstitials) and the channel configuration file. The routines run on
/// the game controller that calls <see cref="IsHaveNet(Component)"/>, so they outlive scene changes.
/// As a component it only has to exist where the level data places it.
/// </summary>
public sealed class NetServe : Component
{
    public const string ConfigFileName = "gameconfig.json";
    public const float DefaultInterval = 40f;
    public const float MinimumInterval = 20f;
    public const float RetryDelay = 3f;

#pragma warning disable IDE1006 // state names as the other screens read them
    public static bool isHaveNet = true;
    /// <summary>
    /// Counts failed reads of the icon switch; it carries over to a later IsHaveNet call and only
    /// ResetStatics sets it back.
    /// </summary>
    public static int GetVideoIconShowTimes;
    public static bool isVideoIconShow = true;
    public static float showAdPlaqueInterval_Time = DefaultInterval;
    public static int showAdPlaqueInterval_Time_Times;
    /// <summary>
    /// Set once a usable interval has been parsed; it tells the fetching routine to stop.
    /// </summary>
    public static bool isGetInfo;
    public static bool isOppoChanel;
    public static bool isXiaomiChanel;

    private static GameConfigs? loadedConfig;
    private static Component? routineOwner;

    public static GameConfigs? gameConfig => loadedConfig;
#pragma warning restore IDE1006

    private static IChannelSdk Channel => Sdks.Channel ?? UnavailableChannelSdk.Instance;

    /// <summary>
    /// Clears the record remembered by GameConfigs together with the loaded file, since that record
    /// was chosen from it and would otherwise still be returned. Routines already running are not
    /// stopped.
    /// </summary>
    public static void ResetStatics()
    {
        isHaveNet = true;
        GetVideoIconShowTimes = 0;
        isVideoIconShow = true;
        showAdPlaqueInterval_Time = DefaultInterval;
        showAdPlaqueInterval_Time_Times = 0;
        isGetInfo = false;
        isOppoChanel = false;
        isXiaomiChanel = false;
        loadedConfig = null;
        routineOwner = null;
        GameConfigs.ResetStatics();
    }

    /// <summary>The start-up entry without a game controller: the routines run on a kept object of their own.</summary>
    public static void IsHaveNet() => IsHaveNet(RoutineHost());

    /// <summary>The start-up entry: with a network, starts both switch routines on <paramref name="owner"/> and loads the configuration file.</summary>
    public static void IsHaveNet(Component owner)
    {
        // Stored before the network test, so a file load requested later can use this owner even
        // when the game started offline.
        routineOwner = owner;
        if (Channel.GetNetState())
        {
            isHaveNet = true;
            owner.StartRoutine(IsVideoIconShow());
            owner.StartRoutine(GetAdPlaqueInterval_Time2());
            LoadGameConfigs();
        }
        else
        {
            Log.Info("GetNetState:没有网络");
            isHaveNet = false;
        }
    }

    /// <summary>
    /// Matching is exact and case-sensitive: "oppo2" sets the first flag, "OPPO" sets neither. Both
    /// flags are worked out anew on each call, while AD.isSkipVideo is only ever switched on here.
    /// </summary>
    public static void ChanelSetting()
    {
        var channel = Platform.GetChannel() ?? "";
        Log.Info("=Platform.GetChannel()" + channel);
        isOppoChanel = channel is "oppo" or "oppo2" or "oppoml" or "oppomj";
        isXiaomiChanel = channel is "xiaomi" or "xiaomimj" or "xioamiml" or "xmyy";
        if (channel == "common")
        {
            AD.isSkipVideo = true;
        }
    }

    public static void LoadGameConfigs() => LoadStreamingAsset(ConfigFileName, onLoadedGameConfig);

    public static void LoadStreamingAsset(string assetPath, Action<string> callback)
    {
        if (string.IsNullOrWhiteSpace(assetPath))
        {
            callback("");
            return;
        }

        // On the desktop the streaming assets are files beside the program: a file address built
        // from the full path (the path may hold spaces or non-Latin letters).
        var relative = assetPath.TrimStart('/', '\\');
        // The leading slashes had to go because Path.Combine drops its first part when the second
        // is rooted, so "/gameconfig.json" would miss the streaming assets folder.
        var fullPath = Path.GetFullPath(Path.Combine(Application.StreamingAssetsPath, relative));
        var location = new Uri(fullPath).AbsoluteUri;
        Log.Info("loading streaming asset : " + location);
        LoadWebText(location, callback);
    }

    /// <summary>
    /// Runs the load on the remembered owner, or on a new kept object when that owner is missing,
    /// destroyed or inactive and could not carry the routine.
    /// </summary>
    public static void LoadWebText(string url, Action<string> onLoaded)
    {
        var owner = routineOwner;
        if (owner is null || !owner.Alive() || !owner.IsActiveAndEnabled)
        {
            owner = RoutineHost();
        }

        owner.StartRoutine(LoadText(url, onLoaded));
    }

#pragma warning disable IDE1006 // the loader's callback keeps its established name
    /// <summary>
    /// Failure stores an empty GameConfigs rather than null. GameConfigs.channelConfig takes null
    /// as "not loaded yet" and chooses again later, but with an empty object it settles on the
    /// built-in default and remembers it.
    /// </summary>
    public static void onLoadedGameConfig(string text)
#pragma warning restore IDE1006
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Info("get gameconfig fail");
            loadedConfig = new GameConfigs();
            return;
        }

        Log.Info("get gameconfig text: " + text);
        if (JsonUtil.TryFromJson<GameConfigs>(text, out var parsed, out var error) && parsed is not null)
        {
            // An explicit null in the JSON replaces the field's empty array.
            parsed.configs ??= [];
            loadedConfig = parsed;
        }
        else
        {
            // A damaged file must not stop the game: it counts as no configuration at all.
            Log.Error("get gameconfig fail: the file is not a valid configuration (" + error + ")");
            loadedConfig = new GameConfigs();
        }
    }

    /// <summary>
    /// Asks at most six times from a fresh counter: failures 1 to 5 each wait 3 seconds, and the
    /// sixth ends the routine with isVideoIconShow unchanged. Any answer but "0" or "1" counts as a
    /// failure.
    /// </summary>
    private static IEnumerator IsVideoIconShow()
    {
        while (true)
        {
            var value = Channel.GetCustomSwitch("vlogo");
            if (value is "0" or "1")
            {
                isVideoIconShow = value == "1";
                Log.Info("IsVideoIconShow:" + (isVideoIconShow ? "True" : "False"));
                yield break;
            }

            Log.Info("IsVideoIconShow:获取失败，重新获取");
            GetVideoIconShowTimes++;
            if (GetVideoIconShowTimes > 5)
            {
                yield break;
            }

            yield return Yielders.GetWaitForSeconds(RetryDelay);
        }
    }

    /// <summary>
    /// The first pass fetches at once; passes 2 to 5 wait 3 seconds and then look whether the
    /// callback has delivered. The sixth makes no request and falls back to 40 seconds, though a
    /// callback arriving after that still sets the interval.
    /// </summary>
    private static IEnumerator GetAdPlaqueInterval_Time2()
    {
        while (true)
        {
            showAdPlaqueInterval_Time_Times++;
            if (showAdPlaqueInterval_Time_Times >= 6)
            {
                showAdPlaqueInterval_Time = DefaultInterval;
                Log.Info("GetAdPlaqueInterval_Time：超出次数限制");
                yield break;
            }

            if (showAdPlaqueInterval_Time_Times > 1)
            {
                yield return Yielders.GetWaitForSeconds(RetryDelay);
            }

            Log.Info("SetOnNewConfigFectched");
            if (isGetInfo)
            {
                LiftInterval();
                Log.Info("已经获取到，不在获取");
                yield break;
            }

            Channel.SetRemoteConfigCallback(OnRemoteConfigFetched);
            // Tested again because registering may have run the callback at once, which makes the
            // fetch needless.
            if (isGetInfo)
            {
                yield break;
            }

            Log.Info("GetAdPlaqueInterval_Time: 失败开始获取 ");
            Channel.FetchRemoteConfig(true);
        }
    }

    /// <summary>
    /// "45.5" is kept as it is and "15" is raised to 20. Text such as "abc" leaves isGetInfo false,
    /// so the routine tries again; IsFinite also turns away NaN, which the comparison in
    /// LiftInterval would let through.
    /// </summary>
    private static void OnRemoteConfigFetched(bool success)
    {
        Log.Info("GetAdPlaqueInterval_Time：result：" + (success ? "True" : "False"));
        if (!success)
        {
            Log.Info("GetAdPlaqueInterval_Time: 失败， SetOnNewConfigFectched 冲洗获取 False");
            return;
        }

        var text = Channel.GetRemoteConfigValue("jg") ?? "";
        Log.Info("GetAdPlaqueInterval_Time: result_Time" + text);

        // The remote value is written with a dot whatever the player's language.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && float.IsFinite(seconds))
        {
            showAdPlaqueInterval_Time = seconds;
            isGetInfo = true;
            Log.Info("GetAdPlaqueInterval_Time:成功" + text);
            LiftInterval();
        }
        else
        {
            showAdPlaqueInterval_Time = 0f;
            Log.Info("GetAdPlaqueInterval_Time: 失败，冲洗获取 " + text);
        }
    }

    private static void LiftInterval()
    {
        if (showAdPlaqueInterval_Time < MinimumInterval)
        {
            showAdPlaqueInterval_Time = MinimumInterval;
        }
    }

    /// <summary>
    /// Hands the text to onLoaded, or "" when the request or an expected file error fails, so
    /// callers must treat empty text as failure.
    /// </summary>
    private static IEnumerator LoadText(string url, Action<string> onLoaded)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile)
        {
            // Yields before reading, so a file load, like a web request, does not call back before
            // its first yield.
            yield return null;
            string text;
            try
            {
                // LocalPath undoes the escaping of the address: "%20" is a space again.
                text = File.ReadAllText(uri.LocalPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or NotSupportedException)
            {
                Log.Info("request failed from url : " + url);
                Log.Info(e.Message);
                text = "";
            }

            onLoaded(text);
            yield break;
        }

        var request = WebRequest.Get(url);
        try
        {
            yield return request.Send();
            if (!request.IsSuccess)
            {
                Log.Info("request failed from url : " + url);
                Log.Info(request.Error ?? "no answer");
                onLoaded("");
            }
            else
            {
                onLoaded(request.Text);
            }
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <summary>
    /// Makes a new object on every call and records it as routineOwner, so later loads reuse it.
    /// DontDestroyOnLoad keeps its routines running through scene changes.
    /// </summary>
    private static Component RoutineHost()
    {
        var go = new GameObject("NetServe Routines");
        DontDestroyOnLoad(go);
        routineOwner = go.AddComponent<NetServe>();
        return routineOwner;
    }
}
