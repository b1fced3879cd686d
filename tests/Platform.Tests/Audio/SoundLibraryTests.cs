/*
 * Checks the named sounds that SoundLibrary builds in code. One theory runs over the names the
 * library itself lists, so a newly listed sound is tested without a change here. The others check
 * that music fits whole bars and how lookups treat repeated and unknown names.
 */
using Engine.Audio;

namespace Platform.Tests.Audio;

public class SoundLibraryTests
{
    public static TheoryData<string> AllSounds
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (var name in SoundLibrary.Names)
            {
                data.Add(name);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Every_sound_is_audible_short_and_within_range(string name)
    {
        var clip = SoundLibrary.Get(name);

        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.03f, 10f);
        // The upper bound rules out clipping and the lower one a sound that is too faint; the rms
        // check then catches a clip with one loud click and silence around it.
        Assert.InRange(clip.Peak(), 0.3f, 1f);
        Assert.True(clip.Rms() > 0.01f, $"{name} is nearly silent (rms {clip.Rms()})");
        foreach (var sample in clip.Data)
        {
            Assert.True(float.IsFinite(sample));
        }
    }

    [Theory]
    [InlineData(SoundLibrary.MusicLight, SoundLibrary.LightTempo, SoundLibrary.LoopBars)]
    [InlineData(SoundLibrary.MusicHeavy, SoundLibrary.HeavyTempo, SoundLibrary.LoopBars)]
    [InlineData(SoundLibrary.MusicIntro, SoundLibrary.LightTempo, SoundLibrary.IntroBars)]
    public void Music_lasts_whole_bars(string name, float tempo, int bars)
    {
        var clip = SoundLibrary.Get(name);

        // Four beats to the bar, each lasting 60 / tempo seconds: 8 bars at tempo 120 would give 8
        // × 4 × 0.5 = 16 s. A loop of any other length would drift off the beat when it repeats.
        Assert.Equal(bars * 4 * 60f / tempo, clip.Length, 3);
    }

    [Fact]
    public void Sounds_are_built_once_and_unknown_names_are_refused()
    {
        Assert.Same(SoundLibrary.Get(SoundLibrary.Shot), SoundLibrary.Get(SoundLibrary.Shot));
        Assert.True(SoundLibrary.Contains(SoundLibrary.PickupSkull));
        Assert.False(SoundLibrary.TryGet("trumpet", out _));
        // The two lookups differ on an unknown name: TryGet answers false, Get throws.
        Assert.Throws<KeyNotFoundException>(() => SoundLibrary.Get("trumpet"));
    }
}
