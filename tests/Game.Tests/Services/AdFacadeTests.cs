/*
 * Exercises the static AD facade, and the vibration call in Platform, against the fake channel of
 * a ServicesWorld. A test calls the facade, then inspects what the channel recorded in Opened,
 * Closed, NativeAt or NativeInRect, and Outcome counts which callback ran. Results arrive either
 * at once through AutoResult or later through Answer, so both timings are covered. Flags such as
 * isSkipVideo are static and are set only after the world has been created.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Services;

public class AdFacadeTests
{
    /// <summary>
    /// Counts each callback separately instead of keeping the last one, so a double grant or a
    /// second kind of answer shows up in the tuple.
    /// </summary>
    private sealed class Outcome
    {
        public int Success;
        public int Failed;
        public int NotLoaded;

        public void Open(string placement) => AD.OpenVideo(placement, () => Success++, () => Failed++, () => NotLoaded++);

        public (int, int, int) Counts => (Success, Failed, NotLoaded);
    }

    private static RectTransform StripRect()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.GameObject.AddComponent<CanvasScaler>();
        var rt = RectTransform.Create("Strip", canvas.RectTransform);
        // Anchors and pivot are all at the top left, so the strip starts 40 to the right and 100
        // below that corner and measures 600 by 200.
        rt.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -100f), new Vector2(600f, 200f));
        return rt;
    }

    [Fact]
    public void Skip_mode_grants_at_once_and_requests_nothing_but_the_cross_promotion()
    {
        using var world = new ServicesWorld();
        // In this mode a video succeeds without reaching the channel, and each placement asked
        // about counts as ready. Cross promotion is the exception: it still goes through and is
        // recorded in NativeAt.
        AD.isSkipVideo = true;
        var outcome = new Outcome();

        outcome.Open(ADData.level_fail_mfzs);
        Assert.Equal((1, 0, 0), outcome.Counts);
        Assert.True(AD.IsVideoReady(ADData.gift_mfzs));

        AD.OpenPlaque(ADData.pause);
        AD.OpenBanner();
        var rect = StripRect();
        AD.OpenMSGRect(rect);
        Assert.Empty(world.Channel.Opened);
        Assert.Empty(world.Channel.NativeInRect);
        Assert.False(AD.isBannerShowing);

        AD.OpenHutui(rect);
        Assert.True(AD.isShowingHuTui);
        Assert.Equal(ADData.Hutui, Assert.Single(world.Channel.NativeAt).Placement);
    }

    /// <summary>
    /// Only 0 means success and only -1 means not loaded. The rows for 2 and -7 show that unknown
    /// codes, positive or negative, count as failures.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 0)]
    [InlineData(1, 0, 1, 0)]
    [InlineData(-1, 0, 0, 1)]
    [InlineData(2, 0, 1, 0)]
    [InlineData(-7, 0, 1, 0)]
    public void A_rewarded_video_calls_exactly_one_callback_for_each_result_code(int code, int success, int failed, int notLoaded)
    {
        using var world = new ServicesWorld();
        var outcome = new Outcome();

        outcome.Open(ADData.double_mfzs);
        // AutoResult is not set here, so the request stays open and no callback may run before the
        // answer.
        Assert.Equal((0, 0, 0), outcome.Counts);
        Assert.Equal(ADData.double_mfzs, Assert.Single(world.Channel.Opened));

        // A channel that answers twice must not grant twice.
        world.Channel.Answer(code, twice: true);
        Assert.Equal((success, failed, notLoaded), outcome.Counts);
    }

    [Fact]
    public void Callers_without_callbacks_and_interstitials_without_answers_are_safe()
    {
        using var world = new ServicesWorld();
        world.Channel.AutoResult = 1;
        AD.OpenVideo(ADData.coin_mfzs);
        AD.OpenPlaque(ADData.game_win);
        // An empty placement name is dropped before the channel, so the list below holds two
        // entries after three calls.
        AD.OpenPlaque("");
        Assert.Equal([ADData.coin_mfzs, ADData.game_win], world.Channel.Opened);
    }

    [Fact]
    public void The_banner_opens_once_until_it_is_closed()
    {
        using var world = new ServicesWorld();
        AD.OpenBanner();
        // The second call is ignored because the banner is already showing. Closing clears that
        // flag, so the third call at the end brings the total to 2, not 3.
        AD.OpenBanner();
        Assert.Equal([ADData.Banner], world.Channel.Opened);
        Assert.True(AD.isBannerShowing);

        AD.CloseBanner();
        Assert.False(AD.isBannerShowing);
        Assert.Equal([ADData.Banner], world.Channel.Closed);
        AD.OpenBanner();
        Assert.Equal(2, world.Channel.Opened.Count);
    }

    [Fact]
    public void The_cross_promotion_rectangle_is_measured_from_the_root_top_left()
    {
        using var world = new ServicesWorld();
        var rect = StripRect();
        // Layout needs a frame before the rectangle can be measured.
        world.Host.RunFrames(1);

        AD.OpenHutui(rect);
        var (placement, width, height, x, y, windowWidth, windowHeight) = Assert.Single(world.Channel.NativeAt);
        Assert.Equal(ADData.Hutui, placement);
        Assert.Equal((600f, 200f), (width, height));
        Assert.Equal(40f, x, 2);
        // The y axis flips on the way: the anchored position of -100 points up from the top edge
        // and is reported as 100 downwards.
        Assert.Equal(100f, y, 2);
        Assert.Equal((1080f, 1920f), (MathF.Round(windowWidth), MathF.Round(windowHeight)));

        AD.CloseHutui();
        Assert.False(AD.isShowingHuTui);
        Assert.Equal([ADData.Hutui], world.Channel.Closed);
    }

    [Fact]
    public void Readiness_comes_from_the_channel_and_every_placement_has_a_kind()
    {
        using var world = new ServicesWorld();
        world.Channel.Ready.Add(ADData.mission_mfzs);
        Assert.True(AD.IsVideoReady(ADData.mission_mfzs));
        Assert.False(AD.IsVideoReady(ADData.dj_mfzs));

        // Pins the size of the catalogue, so adding or removing a placement means changing this
        // number as well.
        Assert.Equal(20, ADData.All.Count);
        Assert.Equal(ADKind.CrossPromotion, ADData.KindOf("mini_video"));
        Assert.Equal(ADKind.RewardedVideo, ADData.KindOf("level_fail_mfzs"));
        Assert.Equal(ADKind.Interstitial, ADData.KindOf("active_plaqueA"));
        Assert.Equal(ADKind.None, ADData.KindOf("nonsense"));
    }

    [Fact]
    public void Without_any_channel_adverts_report_not_loaded()
    {
        using var world = new ServicesWorld();
        // Cleared after the world is built, since the world brings its own channel. The request
        // must still be answered, and at once, or a caller would wait forever.
        Sdks.Channel = null;
        var outcome = new Outcome();
        outcome.Open(ADData.gift_mfzs);
        Assert.Equal((0, 0, 1), outcome.Counts);
    }

    [Fact]
    public void A_failing_channel_vibration_falls_back_to_the_device()
    {
        using var world = new ServicesWorld();
        var deviceBuzzes = 0;
        Platform.DeviceVibrate = () => deviceBuzzes++;
        Platform.ShockPhone();
        Assert.Equal(0, deviceBuzzes);
        // The first buzz was handled by the channel alone. Once the channel throws, the facade has
        // to swallow the exception and call the device instead, exactly once.
        world.Channel.VibrateThrows = true;
        Platform.ShockPhone();
        Assert.Equal(1, deviceBuzzes);
        Assert.Equal("Prjid", Platform.GetProjectId());
    }
}
