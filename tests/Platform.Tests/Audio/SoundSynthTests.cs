/*
 * Checks the synthesizer by measuring the samples it produces instead of comparing stored sound.
 * Tests add tones to a SoundSynth and then read its buffer: zero crossings stand for frequency and
 * rms for loudness. Most use an envelope that holds full level throughout, so that fades do not
 * disturb the measurement.
 */
using Engine.Audio;

namespace Platform.Tests.Audio;

public class SoundSynthTests
{
    private static int ZeroCrossings(ReadOnlySpan<float> samples)
    {
        var crossings = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            // Zero counts as non-negative, so a stretch of silence adds no crossings.
            if ((samples[i - 1] < 0f) != (samples[i] < 0f))
            {
                crossings++;
            }
        }

        return crossings;
    }

    private static float Rms(ReadOnlySpan<float> samples)
    {
        // Summing in double keeps small squares from being lost over many samples. An empty span
        // gives 0 / 0, which is NaN, so callers must pass at least one sample.
        double sum = 0;
        foreach (var s in samples)
        {
            sum += s * s;
        }

        return (float)Math.Sqrt(sum / samples.Length);
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 220f)]
    [InlineData(Waveform.Saw, 330f)]
    [InlineData(Waveform.Triangle, 110f)]
    public void Oscillators_run_at_their_frequency(Waveform wave, float hz)
    {
        var s = new SoundSynth(1f);
        s.Add(new Tone { Wave = wave, Frequency = hz, Duration = 1f, Envelope = new Envelope(0f, 0f, 1f, 0f) });

        var crossings = ZeroCrossings(s.Samples);

        // A wave crosses zero twice per cycle, so 440 Hz over one second gives about 880; the
        // margin of 4 allows for the edges.
        Assert.InRange(crossings, 2 * hz - 4, 2 * hz + 4);
    }

    [Fact]
    public void A_sweep_ends_at_its_end_frequency()
    {
        var s = new SoundSynth(2f);
        s.Add(new Tone { Frequency = 200f, EndFrequency = 800f, Duration = 2f, Envelope = new Envelope(0f, 0f, 1f, 0f) });
        var sr = s.SampleRate;

        // A tenth of a second holds a tenth of the crossings, and two crossings make a cycle, so
        // the factor is 10 / 2 = 5: 43 crossings mean 215 Hz. The frequency moves within the
        // window, hence the wide ranges.
        var start = ZeroCrossings(s.Samples[..(sr / 10)]) * 5f;
        var end = ZeroCrossings(s.Samples[^(sr / 10)..]) * 5f;

        Assert.InRange(start, 190f, 230f);
        Assert.InRange(end, 740f, 810f);
    }

    [Fact]
    public void The_envelope_shapes_the_note_and_silence_follows_its_release()
    {
        var s = new SoundSynth(1f);
        s.Add(new Tone { Start = 0.1f, Frequency = 300f, Duration = 0.3f, Envelope = new Envelope(0.05f, 0.05f, 0.5f, 0.2f) });
        var sr = s.SampleRate;
        float Level(float from, float to) => Rms(s.Samples[(int)(from * sr)..(int)(to * sr)]);

        Assert.Equal(0f, Level(0f, 0.099f));
        // The note starts at 0.1 s and settles by 0.2 s, then holds level 0.5 until 0.4 s. A sine
        // at that level has an rms of 0.5 / √2, about 0.354.
        Assert.InRange(Level(0.2f, 0.4f), 0.33f, 0.38f);
        Assert.True(Level(0.42f, 0.5f) < Level(0.2f, 0.4f));
        // The release of 0.2 s follows the 0.3 s duration, so the note is over at 0.1 + 0.3 + 0.2
        // = 0.6 s and exact silence is expected after it.
        Assert.Equal(0f, Level(0.61f, 1f));
    }

    [Fact]
    public void Low_pass_tames_noise_and_high_pass_removes_an_offset()
    {
        // Both synths use the same seed, so they get the same noise and the filter is the only
        // difference.
        var bright = new SoundSynth(0.5f, seed: 3);
        bright.Add(new Tone { Wave = Waveform.Noise, Frequency = 0f, Duration = 0.5f, Envelope = new Envelope(0f, 0f, 1f, 0f) });
        var dull = new SoundSynth(0.5f, seed: 3);
        dull.Add(new Tone { Wave = Waveform.Noise, Frequency = 0f, Duration = 0.5f, Envelope = new Envelope(0f, 0f, 1f, 0f), LowPass = 300f });

        Assert.True(ZeroCrossings(dull.Samples) < ZeroCrossings(bright.Samples) / 3);
        Assert.True(Rms(dull.Samples) < Rms(bright.Samples) / 3);

        var offset = new SoundSynth(1f);
        offset.Samples.Fill(0.5f);
        offset.HighPass(50f);
        // The filter needs time to settle after the jump to 0.5, so only the last sample is
        // checked.
        Assert.True(MathF.Abs(offset.Samples[^1]) < 1e-3f);
    }

    [Fact]
    public void A_looping_synth_wraps_late_notes_to_its_start()
    {
        var s = new SoundSynth(1f, loop: true);
        s.Add(new Tone { Start = 0.9f, Frequency = 300f, Duration = 0.3f, Envelope = new Envelope(0f, 0f, 1f, 0f) });
        var sr = s.SampleRate;

        // The note runs from 0.9 s to 1.2 s in a loop of 1 s, so its last 0.2 s lands at the
        // start. The gap between the two parts must stay silent, and the clip must not grow.
        Assert.True(Rms(s.Samples[..(int)(0.15f * sr)]) > 0.5f);
        Assert.Equal(0f, Rms(s.Samples[(int)(0.25f * sr)..(int)(0.85f * sr)]));
        Assert.Equal(1f, s.ToClip("loop").Length, 3);
    }

    [Fact]
    public void A_clip_is_limited_to_the_unit_range_and_keeps_its_length()
    {
        var s = new SoundSynth(0.25f, sampleRate: 22050);
        s.Add(new Tone { Wave = Waveform.Square, Frequency = 100f, Duration = 0.25f, Volume = 3f });

        var clip = s.ToClip("loud");

        // The sample count is cut to a whole number, 5512, which makes the length fall just short
        // of 0.25 s, within the tolerance below.
        Assert.Equal(22050 / 4, clip.Samples);
        Assert.Equal(0.25f, clip.Length, 4);
        Assert.Equal(22050, clip.SampleRate);
        Assert.InRange(clip.Peak(), 0.9f, 1f);
        Assert.Equal(0f, clip.Data[0]);
    }
}
