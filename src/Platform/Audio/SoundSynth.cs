namespace Engine.Audio;

/// <summary>The oscillator shapes of the <see cref="SoundSynth"/>.</summary>
public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
    /// <summary>White noise; with a frequency it is sampled-and-held at that rate (rougher, lower).</summary>
    Noise,
}

/// <summary>
/// Attack, decay, sustain, release. A note is held for its duration (attack and decay happen
/// inside it, then the sustain level holds) and then releases to silence; the level falls
/// along a quadratic curve so tails sound natural.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>
    /// Starts at once and, once the note's (usually very short) duration is over, dies away
    /// over <paramref name="decay"/> seconds: drums, plucks, clicks.
    /// </summary>
    public static Envelope Pluck(float decay, float attack = 0.002f) => new(attack, 0f, 1f, decay);

    /// <summary>Rises over <paramref name="attack"/>, holds at full level, releases over <paramref name="release"/>.</summary>
    public static Envelope Hold(float attack = 0.005f, float release = 0.05f) => new(attack, 0f, 1f, release);

    /// <summary>The level at <paramref name="t"/> seconds into a note held for <paramref name="hold"/> seconds.</summary>
    public float Level(float t, float hold)
    {
        if (t < 0f)
        {
            return 0f;
        }

        if (t <= hold)
        {
            return Sustained(t);
        }

        if (Release <= 0f)
        {
            return 0f;
        }

        var r = (t - hold) / Release;
        if (r >= 1f)
        {
            return 0f;
        }

        var k = 1f - r;
        return Sustained(hold) * k * k;
    }

    private float Sustained(float t)
    {
        if (t < Attack)
        {
            return t / Attack;
        }

        t -= Attack;
        if (t < Decay)
        {
            var d = t / Decay;
            return 1f - (1f - Sustain) * (2f - d) * d;
        }

        return Sustain;
    }
}

/// <summary>One oscillator note for <see cref="SoundSynth.Add"/>: shape, timing, pitch sweep, envelope and its own filters.</summary>
public sealed class Tone
{
    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>Seconds from the start of the sound.</summary>
    public float Start { get; init; }

    /// <summary>Seconds the note is held; the envelope's release follows.</summary>
    public float Duration { get; init; } = 0.1f;

    /// <summary>Hz at the start (for noise: the sample-and-hold rate, 0 = white).</summary>
    public float Frequency { get; init; } = 440f;

    /// <summary>Hz at the end of the note: an exponential sweep; 0 keeps <see cref="Frequency"/>.</summary>
    public float EndFrequency { get; init; }

    public float Volume { get; init; } = 1f;

    public Envelope Envelope { get; init; } = Envelope.Hold();

    /// <summary>Share of the cycle a square wave is high.</summary>
    public float Duty { get; init; } = 0.5f;

    /// <summary>One-pole low-pass cutoff in Hz at the start; 0 = off.</summary>
    public float LowPass { get; init; }

    /// <summary>Low-pass cutoff at the end of the note (an exponential sweep); 0 keeps <see cref="LowPass"/>.</summary>
    public float LowPassEnd { get; init; }

    /// <summary>One-pole high-pass cutoff in Hz; 0 = off.</summary>
    public float HighPass { get; init; }

    /// <summary>Vibrato depth in semitones.</summary>
    public float VibratoDepth { get; init; }

    public float VibratoRate { get; init; } = 5f;

    /// <summary>Held time plus release.</summary>
    public float Length => Duration + MathF.Max(0f, Envelope.Release);
}

/// <summary>
/// A small sound generator: oscillators (sine, square, saw, triangle, noise) with envelopes,
/// pitch sweeps and one-pole filters are mixed into a mono buffer, which whole-sound filters,
/// drive and echo can then shape. A looping synth wraps notes that run past the end around to
/// the start and filters seamlessly, so its clip loops without a seam.
/// </summary>
public sealed class SoundSynth
{
    public const int DefaultSampleRate = 44100;

    private readonly float[] buffer;

    public SoundSynth(float seconds, int sampleRate = DefaultSampleRate, int seed = 1, bool loop = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        SampleRate = sampleRate;
        Loop = loop;
        buffer = new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
        Random = new Rng(seed);
    }

    public int SampleRate { get; }

    /// <summary>Notes past the end wrap to the start; whole-sound filters run seamlessly around.</summary>
    public bool Loop { get; }

    public float Seconds => (float)buffer.Length / SampleRate;

    /// <summary>The mix so far.</summary>
    public Span<float> Samples => buffer;

    /// <summary>The generator's noise and any random choices of a recipe; seeded, so sounds are the same every run.</summary>
    public Rng Random { get; }

    /// <summary>MIDI note number to Hz (69 = A4 = 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Mixes one note into the sound.</summary>
    public SoundSynth Add(Tone tone)
    {
        ArgumentNullException.ThrowIfNull(tone);
        var sr = SampleRate;
        var count = (int)(tone.Length * sr);
        var first = (int)MathF.Round(tone.Start * sr);
        if (count <= 0 || (!Loop && first >= buffer.Length))
        {
            return this;
        }

        var f0 = MathF.Max(1f, tone.Frequency);
        var f1 = tone.EndFrequency > 0f ? tone.EndFrequency : f0;
        var freqStep = MathF.Pow(f1 / f0, 1f / count);
        var lp0 = tone.LowPass;
        var lp1 = tone.LowPassEnd > 0f ? tone.LowPassEnd : lp0;
        var lpStep = lp0 > 0f ? MathF.Pow(lp1 / lp0, 1f / count) : 1f;
        var hpA = tone.HighPass > 0f ? OnePole(tone.HighPass, sr) : 0f;
        var whiteNoise = tone.Wave == Waveform.Noise && (tone.Frequency <= 0f || tone.Frequency >= sr * 0.5f);
        var env = tone.Envelope;
        var duty = Math.Clamp(tone.Duty, 0.01f, 0.99f);
        var invSr = 1f / sr;

        double phase = 0;
        var freq = f0;
        var cutoff = lp0;
        var lpA = lp0 > 0f ? OnePole(lp0, sr) : 0f;
        float lp = 0f, hpLow = 0f;
        var held = Random.Range(-1f, 1f);
        for (var i = 0; i < count; i++)
        {
            var t = i * invSr;
            var f = freq;
            if (tone.VibratoDepth != 0f)
            {
                f *= MathF.Pow(2f, tone.VibratoDepth * MathF.Sin(MathF.Tau * tone.VibratoRate * t) / 12f);
            }

            phase += f * invSr;
            if (phase >= 1d)
            {
                phase -= Math.Floor(phase);
                held = Random.Range(-1f, 1f);
            }

            var p = (float)phase;
            var x = tone.Wave switch
            {
                Waveform.Sine => MathF.Sin(MathF.Tau * p),
                Waveform.Square => p < duty ? 1f : -1f,
                Waveform.Saw => 2f * p - 1f,
                Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                _ => whiteNoise ? Random.Range(-1f, 1f) : held,
            };

            if (lp0 > 0f)
            {
                if ((i & 15) == 0)
                {
                    lpA = OnePole(cutoff, sr);
                }

                lp += lpA * (x - lp);
                x = lp;
                cutoff *= lpStep;
            }

            if (hpA > 0f)
            {
                hpLow += hpA * (x - hpLow);
                x -= hpLow;
            }

            freq *= freqStep;
            var index = first + i;
            if (index >= buffer.Length)
            {
                if (!Loop)
                {
                    break;
                }

                index %= buffer.Length;
            }

            buffer[index] += x * tone.Volume * env.Level(t, tone.Duration);
        }

        return this;
    }

    /// <summary>Mixes a finished mono clip of the same sample rate in, starting at <paramref name="start"/> seconds.</summary>
    public SoundSynth Mix(AudioClip clip, float start = 0f, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.Channels != 1 || clip.SampleRate != SampleRate)
        {
            throw new ArgumentException("only mono clips at the synth's sample rate can be mixed in", nameof(clip));
        }

        var first = (int)MathF.Round(start * SampleRate);
        var data = clip.Data;
        for (var i = 0; i < data.Length; i++)
        {
            var index = first + i;
            if (index >= buffer.Length)
            {
                if (!Loop)
                {
                    break;
                }

                index %= buffer.Length;
            }

            if (index >= 0)
            {
                buffer[index] += data[i] * volume;
            }
        }

        return this;
    }

    /// <summary>A one-pole low-pass over the whole sound.</summary>
    public SoundSynth LowPass(float cutoff)
    {
        var a = OnePole(cutoff, SampleRate);
        var state = Loop ? Prime(a) : 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            state += a * (buffer[i] - state);
            buffer[i] = state;
        }

        return this;
    }

    /// <summary>A one-pole high-pass over the whole sound (removes rumble and offset).</summary>
    public SoundSynth HighPass(float cutoff)
    {
        var a = OnePole(cutoff, SampleRate);
        var low = Loop ? Prime(a) : 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            low += a * (buffer[i] - low);
            buffer[i] -= low;
        }

        return this;
    }

    /// <summary>Soft saturation: louder, rounder, never beyond ±1.</summary>
    public SoundSynth Drive(float amount)
    {
        if (amount <= 0f)
        {
            return this;
        }

        var norm = 1f / MathF.Tanh(amount);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = MathF.Tanh(buffer[i] * amount) * norm;
        }

        return this;
    }

    /// <summary>Repeats the sound after <paramref name="delay"/> seconds, each time <paramref name="feedback"/> quieter.</summary>
    public SoundSynth Echo(float delay, float feedback, float mix = 0.5f)
    {
        var d = (int)(delay * SampleRate);
        if (d <= 0)
        {
            return this;
        }

        var passes = Loop ? 2 : 1;
        var wet = new float[buffer.Length];
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < buffer.Length; i++)
            {
                var j = i - d;
                if (j < 0)
                {
                    if (!Loop)
                    {
                        continue;
                    }

                    j += buffer.Length;
                }

                if (j >= 0 && j < buffer.Length)
                {
                    wet[i] = (buffer[j] + wet[j]) * feedback;
                }
            }
        }

        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] += wet[i] * mix;
        }

        return this;
    }

    public SoundSynth Gain(float gain)
    {
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= gain;
        }

        return this;
    }

    /// <summary>Scales the sound so its loudest sample is <paramref name="peak"/> (silence stays silent).</summary>
    public SoundSynth Normalize(float peak = 0.9f)
    {
        var max = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            max = MathF.Max(max, MathF.Abs(buffer[i]));
        }

        return max > 1e-6f ? Gain(peak / max) : this;
    }

    /// <summary>
    /// The finished clip, its samples limited to [-1, 1]. A one-shot sound gets 2 ms fades at
    /// both ends so it starts and stops without a click; a looping one is left seamless.
    /// </summary>
    public AudioClip ToClip(string name)
    {
        var samples = (float[])buffer.Clone();
        var peak = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(samples[i]));
        }

        if (peak > 0.98f)
        {
            var k = 0.98f / peak;
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= k;
            }
        }

        if (!Loop)
        {
            var fade = Math.Min(samples.Length / 2, SampleRate / 500);
            for (var i = 0; i < fade; i++)
            {
                var k = (float)i / fade;
                samples[i] *= k;
                samples[^(i + 1)] *= k;
            }
        }

        return new AudioClip(name, samples, 1, SampleRate);
    }

    private static float OnePole(float cutoff, int sampleRate) =>
        1f - MathF.Exp(-MathF.Tau * Math.Clamp(cutoff, 1f, sampleRate * 0.49f) / sampleRate);

    // Runs the filter once over the sound without writing, so a looping sound starts from the
    // state its end leaves behind.
    private float Prime(float a)
    {
        var state = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            state += a * (buffer[i] - state);
        }

        return state;
    }
}
