/*
 * Pins down how JsonUtil writes and reads JSON, using a small Config type that mixes public
 * fields, a property, a list and an enum. The tests cover a round trip, the loose input that is
 * accepted, and the bad input that must yield null and an error.
 */
using Engine.Web;

namespace Platform.Tests.Web;

public class JsonUtilTests
{
    public enum Channel
    {
        None = 0,
        Store = 1,
        Sponsor = 2,
    }

    public sealed class Config
    {
        public string name = "";
        public int interval;
        public Channel channel;
        public List<float> weights = [];

        public bool Enabled { get; set; }
    }

    [Fact]
    public void Records_round_trip_with_fields_properties_and_enums()
    {
        // Each value differs from the member's default, so one that is lost on the way fails the
        // test.
        var config = new Config { name = "网络", interval = 90, channel = Channel.Sponsor, weights = [0.5f, 2f], Enabled = true };
        var back = JsonUtil.FromJson<Config>(JsonUtil.ToJson(config))!;

        Assert.Equal("网络", back.name);
        Assert.Equal(90, back.interval);
        Assert.Equal(Channel.Sponsor, back.channel);
        Assert.Equal([0.5f, 2f], back.weights);
        Assert.True(back.Enabled);
    }

    [Fact]
    public void Reading_ignores_name_case_and_accepts_numbers_in_strings_enum_numbers_and_comments()
    {
        // The trailing comma is part of the test too. The error text is passed to the assertion so
        // that a failure shows the reason.
        var ok = JsonUtil.TryFromJson<Config>("""{ "NAME": "a", "Interval": "30", "channel": 1, /* note */ "enabled": true, }""", out var config, out var error);

        Assert.True(ok, error);
        Assert.Equal("a", config!.name);
        Assert.Equal(30, config.interval);
        Assert.Equal(Channel.Store, config.channel);
        Assert.True(config.Enabled);
    }

    /// <summary>
    /// Covers missing, blank and cut-off text, a wrong type, an unknown enum name, and an array
    /// where an object is expected.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("  ")]
    [InlineData("{\"name\": ")]
    [InlineData("{\"interval\": \"soon\"}")]
    [InlineData("{\"channel\": \"Unknown\"}")]
    [InlineData("[1, 2]")]
    public void Malformed_text_gives_default_and_an_error_instead_of_throwing(string? json)
    {
        Assert.False(JsonUtil.TryFromJson<Config>(json, out var value, out var error));
        Assert.Null(value);
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Null(JsonUtil.FromJson<Config>(json));
    }
}
