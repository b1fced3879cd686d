/*
 * Drives NetServe's start-up against the fake channel: the advert interval under the key "jg", the
 * icon switch "vlogo", the path without a network and the families of channel names. Tests set the
 * channel's answers first, call IsHaveNet or ChanelSetting, and then read NetServe's static
 * fields. Retries advance only as the host runs, so the run lengths are chosen around the expected
 * attempt times.
 */
using System.Globalization;
using Engine;

namespace Game.Tests.Services;

public class NetServeTests
{
    private static Component Controller() => new GameObject("Game Controller").AddComponent<NetServe>();

    // A culture that writes decimals with a comma, as a German system does.
    private static CultureInfo CommaCulture()
    {
        // InvariantCulture is read-only; its clone can be changed.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = ",";
        // With a dot as group separator, parsing "35.5" by the current culture would give 355,
        // which exposes a reader that ignores the invariant format.
        culture.NumberFormat.NumberGroupSeparator = ".";
        return culture;
    }

    /// <summary>
    /// "15" is raised to 20 and "20" sits on the limit. Text that is not a number leaves the
    /// interval at 0 and isGetInfo false, even though the fetch itself succeeded.
    /// </summary>
    [Theory]
    [InlineData("15", 20f, true)]
    [InlineData("35.5", 35.5f, true)]
    [InlineData("20", 20f, true)]
    [InlineData("not a number", 0f, false)]
    public void The_fetched_interval_is_read_with_a_dot_and_never_below_twenty(string remote, float expected, bool fetched)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CommaCulture();
        try
        {
            using var world = new ServicesWorld();
            world.Channel.Values["jg"] = remote;
            // The fake answers inside the fetch call, so two frames are enough to see the result.
            world.Channel.FetchAnswer = true;
            NetServe.IsHaveNet(Controller());
            world.Host.RunFrames(2);

            Assert.Equal(expected, NetServe.showAdPlaqueInterval_Time);
            Assert.Equal(fetched, NetServe.isGetInfo);
        }
        finally
        {
            // The culture outlives the test body, so it is restored even when an assertion fails.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Without_an_answer_five_attempts_three_seconds_apart_end_at_forty()
    {
        using var world = new ServicesWorld(frameTime: 0.05f);
        world.Channel.Values["jg"] = "25";
        NetServe.IsHaveNet(Controller());

        world.Host.RunFrames(1);
        Assert.Equal(1, world.Channel.FetchCount);
        // Together with the first frame this makes 2.95 seconds, just short of the second attempt
        // at 3.
        world.Host.RunSeconds(2.9f);
        Assert.Equal(1, world.Channel.FetchCount);
        // The total is now 12.25 seconds, which covers attempts at about 0, 3, 6, 9 and 12
        // seconds: five in all, after which the interval falls back to 40.
        world.Host.RunSeconds(9.3f);
        Assert.Equal(5, world.Channel.FetchCount);
        Assert.Equal(40f, NetServe.showAdPlaqueInterval_Time);
        Assert.True(world.Logged("GetAdPlaqueInterval_Time：超出次数限制"));

        // A late answer still sets the interval.
        world.Channel.RaiseRemoteFetched(true);
        Assert.Equal(25f, NetServe.showAdPlaqueInterval_Time);
        // Ten more seconds would leave room for three further attempts if the retries had not
        // ended.
        world.Host.RunSeconds(10f);
        Assert.Equal(5, world.Channel.FetchCount);
    }

    [Fact]
    public void A_successful_fetch_is_not_repeated()
    {
        using var world = new ServicesWorld();
        world.Channel.Values["jg"] = "30";
        world.Channel.FetchAnswer = true;
        NetServe.IsHaveNet(Controller());
        world.Host.RunSeconds(20f);
        Assert.Equal(1, world.Channel.FetchCount);
        Assert.Equal(30f, NetServe.showAdPlaqueInterval_Time);
        Assert.True(world.Logged("已经获取到，不在获取"));
    }

    /// <summary>
    /// "0" and "1" both settle the switch on the first read. Null leaves it unset, which the fake
    /// reports as an empty string; after six such reads the icon is shown.
    /// </summary>
    [Theory]
    [InlineData("0", false, 1)]
    [InlineData("1", true, 1)]
    [InlineData(null, true, 6)]
    public void The_video_icon_switch_is_read_until_set_or_six_failures(string? value, bool shown, int reads)
    {
        using var world = new ServicesWorld(frameTime: 0.05f);
        if (value is not null)
        {
            world.Channel.Switches["vlogo"] = value;
        }

        NetServe.IsHaveNet(Controller());
        world.Host.RunSeconds(30f);
        Assert.Equal(shown, NetServe.isVideoIconShow);
        Assert.Equal(reads, world.Channel.SwitchReads);
    }

    [Fact]
    public void Without_a_network_nothing_is_fetched_or_loaded()
    {
        using var world = new ServicesWorld();
        world.Channel.NetState = false;
        NetServe.IsHaveNet(Controller());
        world.Host.RunSeconds(20f);

        Assert.False(NetServe.isHaveNet);
        Assert.True(world.Logged("GetNetState:没有网络"));
        Assert.Equal(0, world.Channel.FetchCount);
        Assert.Null(NetServe.gameConfig);
        // The interval ends at 40, as it does when the attempts run out, though no fetch was made.
        Assert.Equal(40f, NetServe.showAdPlaqueInterval_Time);
        Assert.True(GameConfigs.channelConfig.iap);
    }

    /// <summary>
    /// The names are matched as spelled here. Only "common" turns on AD.SkipAD, and "desktop"
    /// belongs to none of the families.
    /// </summary>
    [Theory]
    [InlineData("oppo", true, false, false)]
    [InlineData("oppomj", true, false, false)]
    [InlineData("xioamiml", false, true, false)]
    [InlineData("xmyy", false, true, false)]
    [InlineData("common", false, false, true)]
    [InlineData("desktop", false, false, false)]
    public void The_channel_name_sets_its_family(string channel, bool oppo, bool xiaomi, bool skip)
    {
        using var world = new ServicesWorld();
        world.Channel.Channel = channel;
        NetServe.ChanelSetting();
        Assert.Equal((oppo, xiaomi, skip), (NetServe.isOppoChanel, NetServe.isXiaomiChanel, AD.SkipAD));
    }
}
