using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Audio;
using Engine.UI;
using VelkinKit;

namespace Game.Tests.Services;

public class DesktopChannelTests
{
    /// <summary>
    /// Replaces the world's channel, so it must run after the world is built and before the first
    /// advert call. The short lengths, 6 seconds for a video and 4 for an interstitial, fix the
    /// times the tests below count on.
    /// </summary>
    private static DesktopChannelSdk Install(ServicesWorld world, DesktopAdsMode mode, AnalyticsJournal? journal = null)
    {
        var sdk = new DesktopChannelSdk("desktop", mode, new DesktopChannelSettings { RewardedSeconds = 6f, InterstitialSeconds = 4f }, journal ?? new AnalyticsJournal(null));
        Sdks.Channel = sdk;
        world.Host.RunFrames(1);
        return sdk;
    }

    /// <summary>
    /// Copies the children into a list so that they can be searched with LINQ.
    /// </summary>
    private static List<Transform> Children(RectTransform rt)
    {
        var list = new List<Transform>();
        for (var i = 0; i < rt.Transform.ChildCount; i++)
        {
            list.Add(rt.Transform.GetChild(i));
        }

        return list;
    }

    /// <summary>
    /// Keeps the answers in order as words, so an assertion on the list also catches an extra or
    /// repeated callback.
    /// </summary>
    private sealed class Outcome
    {
        public readonly List<string> Heard = [];

        public void Video(string placement) => AD.OpenVideo(placement, () => Heard.Add("success"), () => Heard.Add("failed"), () => Heard.Add("not loaded"));
    }

    [Fact]
    public void A_rewarded_video_pauses_and_silences_the_game_and_succeeds_when_watched_to_the_end()
    {
        using var world = new ServicesWorld(frameTime: 0.1f);
        Install(world, DesktopAdsMode.Simulate);
        // Starting from half speed and a volume of 0.8 proves that the advert restores the earlier
        // values; with the defaults, a plain reset to 1 would pass too.
        TimeMachine.SetTimeScale("Slow Motion", 0.5f);
        AudioListener.Volume = 0.8f;
        var outcome = new Outcome();

        outcome.Video(ADData.level_fail_mfzs);
        Assert.True(SponsorOverlay.IsShowing);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, AudioListener.Volume);
        // While one advert is on screen no other can start, so a different placement reports not
        // ready.
        Assert.False(AD.IsVideoReady(ADData.gift_mfzs));

        // After 5.5 of 6 seconds the video is still running with under a second left. The
        // countdown moves on although the time scale is zero, so it can't depend on scaled time.
        world.Host.RunSeconds(5.5f);
        Assert.Empty(outcome.Heard);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(SponsorOverlay.Current!.Remaining < 1f);

        // This brings the total to 6.5 seconds, past the end of the video.
        world.Host.RunSeconds(1f);
        Assert.Equal(["success"], outcome.Heard);
        Assert.False(SponsorOverlay.IsShowing);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal(0.8f, AudioListener.Volume, 3);
    }

    [Fact]
    public void Closing_the_overlay_early_is_a_failure_and_a_second_request_meanwhile_is_not_ready()
    {
        using var world = new ServicesWorld(frameTime: 0.1f);
        Install(world, DesktopAdsMode.Simulate);
        var outcome = new Outcome();
        var plaque = new List<string>();

        AD.OpenPlaque(ADData.pause, () => plaque.Add("success"), () => plaque.Add("failed"), () => plaque.Add("not loaded"));
        Assert.Equal(ADKind.Interstitial, SponsorOverlay.Current!.Kind);
        // The interstitial already holds the screen, so the video is answered at once with "not
        // loaded" and the interstitial carries on undisturbed.
        outcome.Video(ADData.coin_mfzs);
        Assert.Equal(["not loaded"], outcome.Heard);

        // One second into a 4 second interstitial, closing still counts as early.
        world.Host.RunSeconds(1f);
        var close = SponsorOverlay.Current!.CloseButton!;
        var at = close.RectTransform.GetScreenRect().Center;
        // The press goes through the pointer at the button's centre, with a frame each for down
        // and up, so it also proves that input reaches the overlay while the game is paused.
        world.Host.Input.PointerDown(at);
        world.Host.RunFrames(1);
        world.Host.Input.PointerUp();
        world.Host.RunFrames(1);

        Assert.Equal(["failed"], plaque);
        Assert.False(SponsorOverlay.IsShowing);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(AD.IsVideoReady(ADData.coin_mfzs));
    }

    /// <summary>
    /// No frame runs between the request and the check, so the answer must come inside the call.
    /// Skip grants and reports ready; None does neither.
    /// </summary>
    [Theory]
    [InlineData(DesktopAdsMode.Skip, "success", true)]
    [InlineData(DesktopAdsMode.None, "not loaded", false)]
    public void The_advert_mode_answers_at_once_without_an_overlay(DesktopAdsMode mode, string heard, bool ready)
    {
        using var world = new ServicesWorld();
        Install(world, mode);
        var outcome = new Outcome();
        outcome.Video(ADData.gift_mfzs);
        Assert.Equal([heard], outcome.Heard);
        Assert.False(SponsorOverlay.IsShowing);
        Assert.Equal(ready, AD.IsVideoReady(ADData.gift_mfzs));
    }

    [Fact]
    public void Banner_native_and_cross_promotion_adverts_are_panels_in_the_asked_rectangles()
    {
        using var world = new ServicesWorld();
        Install(world, DesktopAdsMode.Simulate);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.GameObject.AddComponent<CanvasScaler>();
        var slot = RectTransform.Create("Message Slot", canvas.RectTransform);
        // An off-centre slot with its own size makes it visible if a panel ignores the rectangle
        // it was asked to fill.
        slot.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(90f, -300f), new Vector2(900f, 240f));
        world.Host.RunFrames(1);

        AD.OpenBanner();
        // The repeated call must not add a panel, which the search for a single Banner child
        // confirms below.
        AD.OpenBanner();
        AD.OpenMSGRect(slot);
        AD.OpenHutui(slot);
        world.Host.RunFrames(1);
        Assert.True(PlaceholderAds.IsOpen(ADData.Banner));
        Assert.True(PlaceholderAds.IsOpen(ADData.load_msg));
        Assert.True(PlaceholderAds.IsOpen(ADData.Hutui));
        Assert.Single(Children(DesktopUI.Root), c => c.GameObject.Name == "Banner");

        var native = Children(DesktopUI.Root).First(c => c.GameObject.Name == "Native Advert").GameObject.GetComponent<RectTransform>()!;
        var drawn = native.GetScreenRect();
        var asked = slot.GetScreenRect();
        // Both rectangles are compared in screen space, because the slot and the panel hang under
        // different parents. One decimal place leaves room for rounding in the scaling.
        Assert.Equal(asked.X, drawn.X, 1);
        Assert.Equal(asked.Y, drawn.Y, 1);
        Assert.Equal(asked.Width, drawn.Width, 1);

        AD.CloseBanner();
        AD.CloseMSG();
        AD.CloseHutui();
        Assert.False(PlaceholderAds.IsOpen(ADData.Banner) || PlaceholderAds.IsOpen(ADData.load_msg) || PlaceholderAds.IsOpen(ADData.Hutui));
    }

    [Fact]
    public void Remote_switches_and_values_come_from_the_shipped_file()
    {
        using var world = new ServicesWorld(frameTime: 0.1f);
        Install(world, DesktopAdsMode.Simulate);
        NetServe.IsHaveNet(new GameObject("Game Controller").AddComponent<NetServe>());
        // The switches don't arrive within the call that asks for them, so some time has to pass
        // before they are read.
        world.Host.RunSeconds(1f);
        Assert.True(NetServe.isVideoIconShow);
        Assert.True(NetServe.isGetInfo);
        Assert.Equal(40f, NetServe.showAdPlaqueInterval_Time);
        Assert.Equal("desktop", GameConfigs.channelConfig.channel);
    }

    [Fact]
    public void Custom_events_and_level_events_are_journalled_as_json_lines()
    {
        // Nothing here creates the random folder, so the journal has to do it on writing. The
        // folder is deleted whole afterwards.
        var path = Path.Combine(Path.GetTempPath(), "services-journal-" + Guid.NewGuid().ToString("N"), AnalyticsJournal.DefaultFileName);
        try
        {
            using var world = new ServicesWorld();
            var journal = new AnalyticsJournal(path);
            Install(world, DesktopAdsMode.Simulate, journal);
            // Channel and publisher share one journal, so their events land in a single file in
            // the order they were sent.
            Sdks.Publisher = new DesktopPublisherSdk(journal);

            // Quotes and Chinese characters test the escaping: the value must come back unchanged
            // after parsing.
            MD.AddMd(MDData.Event_hero, MDData.Key_hero, "wizard \"红\"");
            MD.AddMd(MDData.Event_app_loading_show);
            Sdks.Publisher.LevelCompleted(new LevelEventData { LevelNumber = 3 });

            // The journal is still in use here, so each record has to be on disk as soon as it is
            // made.
            var lines = File.ReadAllLines(path);
            Assert.Equal(3, lines.Length);
            using var hero = JsonDocument.Parse(lines[0]);
            Assert.Equal("channel", hero.RootElement.GetProperty("source").GetString());
            Assert.Equal("hero", hero.RootElement.GetProperty("event").GetString());
            Assert.Equal("wizard \"红\"", hero.RootElement.GetProperty("attributes").GetProperty("hero").GetString());
            // Index 2 is the level event, as the loading event without attributes takes the line
            // between.
            using var level = JsonDocument.Parse(lines[2]);
            Assert.Equal("level_complete", level.RootElement.GetProperty("event").GetString());
            Assert.Equal(3, level.RootElement.GetProperty("data").GetProperty("level").GetInt32());
            Assert.Equal("Level", level.RootElement.GetProperty("data").GetProperty("missionType").GetString());

            Assert.Equal(3, journal.RecentCount);
            // Recent counts backwards from the newest entry, so 0 is the level event and 2 the
            // first one sent.
            Assert.StartsWith("publisher · level_complete", journal.Recent(0));
            Assert.StartsWith("channel · hero", journal.Recent(2));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    [Fact]
    public void The_recent_events_list_keeps_the_newest_eight()
    {
        using var world = new ServicesWorld();
        var journal = new AnalyticsJournal(null);
        RecentEventsOverlay.Show(journal);
        for (var i = 0; i < 11; i++)
        {
            journal.Record("channel", "e" + i);
        }

        world.Host.RunFrames(1);
        var list = RecentEventsOverlay.Instance!;
        Assert.Equal("channel · e10", list.Line(0));
        Assert.Equal("channel · e3", list.Line(7));
    }

    /// <summary>
    /// Each row holds the arguments, the expected channel, the expected mode, the arguments left
    /// over and the start of the error. Options this parser doesn't know pass through in order, the
    /// mode ignores case, and an option not given stays null.
    /// </summary>
    public static TheoryData<string[], string?, DesktopAdsMode?, string[], string?> LaunchLines => new()
    {
        { [], null, null, [], null },
        { ["--channel", "xiaomi", "--frames", "5"], "xiaomi", null, ["--frames", "5"], null },
        { ["--ads", "SKIP", "--screenshot", "a.png", "--channel", "common"], "common", DesktopAdsMode.Skip, ["--screenshot", "a.png"], null },
        { ["--ads", "none"], null, DesktopAdsMode.None, [], null },
        { ["--ads", "sometimes"], null, null, [], "--ads needs simulate, skip or none" },
        { ["--channel"], null, null, [], "--channel needs a value" },
        { ["--channel", "x;rm -rf"], null, null, [], "--channel needs a name" },
    };

    [Theory]
    [MemberData(nameof(LaunchLines))]
    public void Launch_options_choose_the_channel_and_the_advert_mode(string[] args, string? channel, DesktopAdsMode? ads, string[] rest, string? error)
    {
        var options = DesktopChannelOptions.Parse(args, out var remaining, out var message);
        // With bad input the result is null and the message explains why. The leftover arguments
        // are not checked in that case.
        if (error is not null)
        {
            Assert.Null(options);
            Assert.StartsWith(error, message);
            return;
        }

        Assert.Equal(channel, options!.Channel);
        Assert.Equal(ads, options.Ads);
        Assert.Equal(rest, remaining);
    }

    /// <summary>
    /// Only absolute http and https addresses pass. The other rows cover different schemes, a bare
    /// program name, a space inside the host, a line break followed by an option, and empty text.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com/a?b=c&d=e", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("calc.exe", false)]
    [InlineData("https://exa mple.com", false)]
    [InlineData("https://example.com/\n--flag", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("", false)]
    public void Only_plain_web_addresses_are_opened(string url, bool opened)
    {
        using var world = new ServicesWorld();
        var launched = new List<Uri>();
        // The launcher is swapped for a list, so no browser starts and a refused address can be
        // shown to launch nothing.
        SafeUrlOpener.Launcher = launched.Add;
        Assert.Equal(opened, SafeUrlOpener.Open(url));
        Assert.Equal(opened ? 1 : 0, launched.Count);
    }

    [Fact]
    public void Exit_privacy_and_toasts_have_desktop_forms()
    {
        using var world = new ServicesWorld(frameTime: 0.1f);
        Install(world, DesktopAdsMode.Simulate);
        Assert.False(Platform.IsSupportExit());

        // A dialog stops time while it is open, and confirming it both closes it and lets time run
        // again.
        Platform.OpenPrivacyPolicy();
        Assert.Equal("隐私政策", DesktopDialog.Current!.Title);
        Assert.Equal(0f, Time.TimeScale);
        DesktopDialog.Current.ConfirmButton!.Press();
        Assert.Null(DesktopDialog.Current);
        Assert.Equal(1f, Time.TimeScale);

        // The exit dialog is opened twice because cancelling closes it: the first round shows that
        // cancelling requests no quit, the second that confirming does.
        Platform.OpenExitGame();
        DesktopDialog.Current!.CancelButton!.Press();
        Assert.False(Application.QuitRequested);
        Platform.OpenExitGame();
        DesktopDialog.Current!.ConfirmButton!.Press();
        Assert.True(Application.QuitRequested);

        // Toasts queue instead of replacing each other. The first is gone after 2.5 seconds and
        // the second takes its place, and after 5 seconds the queue is empty.
        Platform.ShowToast("第一条");
        Platform.ShowToast("第二条");
        Assert.Equal("第一条", DesktopToasts.Instance.Showing);
        world.Host.RunSeconds(2.5f);
        Assert.Equal("第二条", DesktopToasts.Instance.Showing);
        world.Host.RunSeconds(2.5f);
        Assert.Null(DesktopToasts.Instance.Showing);
    }
}
