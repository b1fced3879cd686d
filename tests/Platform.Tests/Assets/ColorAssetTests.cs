/*
 * Writes small palette files with a colour in different JSON forms and loads them through the
 * registry, expecting either matching channels or a null asset with a logged error. xUnit creates
 * a new instance per case, so each has its own folder, and the constructor registers "Palette"
 * before the file naming it is loaded.
 */
using Engine;
using Engine.Assets;

namespace Platform.Tests.Assets;

[Collection(ResourceCollection.Name)]
public sealed class ColorAssetTests : IDisposable
{
    private readonly AssetFolder assets = new();

    public ColorAssetTests() => assets.Registry.RegisterType<Palette>("Palette");

    public void Dispose() => assets.Dispose();

    public sealed class Palette : DataAsset
    {
        public Color main;
        public Color[] extra = [];
    }

    [Theory]
    [InlineData("\"#ff0000\"", 1f, 0f, 0f, 1f)]
    [InlineData("\"#00ff0080\"", 0f, 1f, 0f, 0.5f)]
    [InlineData("{ \"r\": 0.25, \"g\": 0.5, \"b\": 1 }", 0.25f, 0.5f, 1f, 1f)]
    [InlineData("{ \"r\": 1, \"g\": 1, \"b\": 1, \"a\": 0 }", 1f, 1f, 1f, 0f)]
    public void Colours_read_from_hex_text_or_channels(string json, float r, float g, float b, float a)
    {
        // The same text also goes into an array, covering colours as list elements.
        assets.Add("Colours/P", "{ \"$type\": \"Palette\", \"main\": " + json + ", \"extra\": [" + json + "] }");

        var palette = assets.Registry.Load<Palette>("Colours/P")!;

        // Compared to two decimals, because hex 80 is 128/255, about 0.502, and not exactly 0.5.
        Assert.Equal(r, palette.main.R, 2);
        Assert.Equal(g, palette.main.G, 2);
        Assert.Equal(b, palette.main.B, 2);
        Assert.Equal(a, palette.main.A, 2);
        Assert.Equal(palette.main, Assert.Single(palette.extra));
    }

    /// <summary>
    /// Covers digits that are not hex, an unknown channel name and a bare number.
    /// </summary>
    [Theory]
    [InlineData("\"#zzzzzz\"")]
    [InlineData("{ \"r\": 1, \"q\": 2 }")]
    [InlineData("12")]
    public void A_bad_colour_fails_the_asset_with_its_path(string json)
    {
        var file = assets.Add("Colours/Bad", "{ \"$type\": \"Palette\", \"main\": " + json + " }");

        Assert.Null(assets.Registry.Load<Palette>("Colours/Bad"));
        Assert.True(assets.Log.Has(LogLevel.Error, "'Colours/Bad'", file));
    }
}
