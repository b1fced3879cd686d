/*
 * Checks how the configuration text given to NetServe.onLoadedGameConfig becomes the record that
 * GameConfigs.channelConfig returns for the running channel. The loaded file and the chosen record
 * are static state, so each test starts with a new ServicesWorld. Most tests pass the text
 * directly; the last two go through the streaming assets and run the host until an answer arrives.
 */
using Engine;

namespace Game.Tests.Services;

public class GameConfigsTests
{
    /// <summary>
    /// Two records share "xiaomi" and the later one, with 11, is expected to win. The record with a
    /// blank channel must be chosen for neither tested channel, so 99 never appears as a result.
    /// </summary>
    private const string DefAndXiaomi = """
        { "configs": [
            { "channel": "def", "initCoin": 5 },
            { "channel": "", "initCoin": 99 },
            { "channel": "xiaomi", "initCoin": 10, "skipAd": true },
            { "channel": "xiaomi", "initCoin": 11 }
        ] }
        """;

    /// <summary>
    /// "huawei" has no record of its own: it gets 5 from "def", and 0 from the built-in default
    /// when "def" is missing too.
    /// </summary>
    [Theory]
    [InlineData("xiaomi", DefAndXiaomi, 11)]
    [InlineData("huawei", DefAndXiaomi, 5)]
    [InlineData("huawei", """{ "configs": [ { "channel": "xiaomi", "initCoin": 10 } ] }""", 0)]
    [InlineData("xiaomi", """{ "configs": [] }""", 0)]
    public void The_running_channel_gets_its_record_else_def_else_the_built_in_default(string channel, string file, int initCoin)
    {
        using var world = new ServicesWorld();
        world.Channel.Channel = channel;
        NetServe.onLoadedGameConfig(file);

        var record = GameConfigs.channelConfig;
        Assert.Equal(initCoin, record.initCoin);
        // A second read must return the same object, not an equal copy.
        Assert.Same(record, GameConfigs.channelConfig);
        // No record in the test data has zero coins, so 0 marks the rows that must end at the
        // built-in default.
        if (initCoin == 0)
        {
            Assert.Same(GameConfigs.defaultChannelConfig, record);
            Assert.True(record.iap && record.notify);
            Assert.False(record.skipAd || record.skipIAP || record.allUnlock || record.tool);
            Assert.Equal("", record.contact_us);
        }
    }

    /// <summary>
    /// The four kinds of damage are text cut short, an array at the top, a word where a number
    /// belongs, and a null list. Each must still leave a non-null configuration with no records.
    /// </summary>
    [Theory]
    [InlineData("{ \"configs\": [ { \"channel\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"configs\": [ { \"initCoin\": \"lots\" } ] }")]
    [InlineData("{ \"configs\": null }")]
    public void A_damaged_file_gives_the_empty_configuration(string file)
    {
        using var world = new ServicesWorld();
        NetServe.onLoadedGameConfig(file);
        Assert.NotNull(NetServe.gameConfig);
        Assert.Empty(NetServe.gameConfig!.configs);
        Assert.Same(GameConfigs.defaultChannelConfig, GameConfigs.channelConfig);
    }

    [Fact]
    public void Until_a_file_is_loaded_the_default_is_returned_without_being_kept()
    {
        using var world = new ServicesWorld();
        world.Channel.Channel = "xiaomi";
        // This early read must not fix the choice: if the default were kept here, the read after
        // loading would not give 11.
        Assert.Same(GameConfigs.defaultChannelConfig, GameConfigs.channelConfig);
        NetServe.onLoadedGameConfig(DefAndXiaomi);
        Assert.Equal(11, GameConfigs.channelConfig.initCoin);
    }

    [Fact]
    public void The_shipped_file_is_read_from_the_streaming_assets_and_has_a_desktop_record()
    {
        using var world = new ServicesWorld();
        world.Channel.Channel = DesktopChannelSdk.DefaultChannel;
        NetServe.IsHaveNet(new GameObject("Game Controller").AddComponent<NetServe>());
        // Loading ends during later frames, so the host runs until the configuration appears or
        // the limit is reached.
        Assert.True(world.Host.RunUntil(() => NetServe.gameConfig is not null, 10));

        Assert.True(world.Logged("loading streaming asset : file:///"));
        Assert.Equal("desktop", GameConfigs.channelConfig.channel);
        Assert.Contains(NetServe.gameConfig!.configs, c => c.channel == "def");
    }

    [Fact]
    public void A_missing_file_is_reported_and_gives_the_empty_configuration()
    {
        using var world = new ServicesWorld();
        string? text = null;
        NetServe.LoadStreamingAsset("no such file.json", t => text = t);
        Assert.True(world.Host.RunUntil(() => text is not null, 10));
        Assert.Equal("", text);
        Assert.True(world.Logged("request failed from url : file:///"));

        NetServe.onLoadedGameConfig(text!);
        Assert.True(world.Logged("get gameconfig fail"));
        Assert.Empty(NetServe.gameConfig!.configs);

        string? blank = null;
        NetServe.LoadStreamingAsset("  ", t => blank = t);
        // No frames run after the call, so a blank name has to be answered before
        // LoadStreamingAsset returns.
        Assert.Equal("", blank);
    }
}
