namespace Engine.Audio;

/// <summary>
/// A sound in memory: interleaved float PCM samples in [-1, 1] at a sample rate. The game makes
/// all its clips in code (see <see cref="SoundSynth"/> and <see cref="SoundLibrary"/>). A clip
/// may be played by any number of sources at once; backends upload it once and share it.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] data;

    /// <summary>A clip over <paramref name="samples"/> (interleaved when there are two channels); the array is kept, not copied.</summary>
    public AudioClip(string name, float[] samples, int channels = 1, int sampleRate = SoundSynth.DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(channels, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException("the sample count must be a multiple of the channel count", nameof(samples));
        }

        Name = name ?? "";
        data = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>Sample frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (interleaved stereo).</summary>
    public int Channels { get; }

    /// <summary>Length in sample frames (samples per channel).</summary>
    public int Samples => data.Length / Channels;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)LengthPrecise;

    /// <summary>Raised by <see cref="SetData"/>; backends re-upload a clip whose version changed.</summary>
    public int Version { get; private set; }

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Data => data;

    internal double LengthPrecise => (double)Samples / SampleRate;

    /// <summary>A silent clip of the given length in sample frames.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lengthSamples);
        return new AudioClip(name, new float[lengthSamples * channels], channels, sampleRate);
    }

    /// <summary>Copies samples out, starting at sample frame <paramref name="offsetSamples"/>.</summary>
    public void GetData(Span<float> destination, int offsetSamples = 0)
    {
        var start = offsetSamples * Channels;
        var count = Math.Min(destination.Length, data.Length - start);
        if (count > 0)
        {
            data.AsSpan(start, count).CopyTo(destination);
        }
    }

    /// <summary>Overwrites samples from sample frame <paramref name="offsetSamples"/> on.</summary>
    public void SetData(ReadOnlySpan<float> source, int offsetSamples = 0)
    {
        var start = offsetSamples * Channels;
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        var count = Math.Min(source.Length, data.Length - start);
        if (count > 0)
        {
            source[..count].CopyTo(data.AsSpan(start, count));
        }

        Version++;
    }

    /// <summary>The largest absolute sample value.</summary>
    public float Peak()
    {
        var peak = 0f;
        for (var i = 0; i < data.Length; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(data[i]));
        }

        return peak;
    }

    /// <summary>Root-mean-square level over the whole clip.</summary>
    public float Rms()
    {
        if (data.Length == 0)
        {
            return 0f;
        }

        double sum = 0;
        for (var i = 0; i < data.Length; i++)
        {
            sum += data[i] * data[i];
        }

        return (float)Math.Sqrt(sum / data.Length);
    }

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s, {SampleRate} Hz, {Channels} ch)";
}
