/*
 * Checks that SFXClipJsonConverter builds an SFXClip from either a bare sound name or an object,
 * and rejects unknown names.
 */
using System.Text.Json;
using Engine.Audio;
using VelkinKit;

namespace Game.Tests.Characters;

public class SoundDataTests
{
    /// <summary>
    /// A bare name gives 1 to 1 for both ranges, a single volume of 0.5 becomes 0.5 to 0.5, and a
    /// pitch array gives minimum then maximum. The last row also holds an unknown array property,
    /// which must be skipped whole.
    /// </summary>
    [Theory]
    [InlineData("\"hit\"", 1f, 1f, 1f, 1f)]
    [InlineData("{ \"clip\": \"hit\", \"volume\": 0.5, \"pitch\": [0.9, 1.1] }", 0.5f, 0.5f, 0.9f, 1.1f)]
    [InlineData("{ \"clip\": \"hit\", \"volumeMin\": 0.6, \"volumeMax\": 0.8, \"pitchMin\": 0.7, \"pitchMax\": 0.75, \"other\": [1] }", 0.6f, 0.8f, 0.7f, 0.75f)]
    public void A_sound_reads_from_its_name_or_an_object_with_ranges(string json, float vMin, float vMax, float pMin, float pMax)
    {
        var options = new JsonSerializerOptions { Converters = { new SFXClipJsonConverter() } };
        var sfx = JsonSerializer.Deserialize<SFXClip>(json, options)!;
        Assert.Same(SoundLibrary.Get(SoundLibrary.Hit), sfx.clip);
        Assert.Equal((vMin, vMax, pMin, pMax), (sfx.VolumeRange.Min, sfx.VolumeRange.Max, sfx.PitchRange.Min, sfx.PitchRange.Max));
    }

    [Fact]
    public void An_unknown_sound_name_is_an_error_of_the_file_not_a_silent_sound()
    {
        var options = new JsonSerializerOptions { Converters = { new SFXClipJsonConverter() } };
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<SFXClip>("\"no-such-sound\"", options));
    }
}
