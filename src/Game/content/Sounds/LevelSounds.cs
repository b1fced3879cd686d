/*
 * Synthesises the level's sounds in code and hands them out by name. TryGet is the central path:
 * it looks in the cache, then runs the matching recipe and stores the clip, and last asks the
 * engine's SoundLibrary. Get turns a miss into an exception, and Sfx wraps the clip from Get with
 * volume and pitch ranges for CryOf and WaveWhooshSFX. One lock guards the cache, so a clip is
 * built once even if several threads ask together.
 */
using Engine.Audio;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>
/// The level's own voices beside the engine's stock sounds: each enemy kind's cry, and the big
/// whoosh of the wave-completed slow motion. Synthesised on first use and shared for the run.
/// </summary>
public static class LevelSounds
{
    /// <summary>
    /// Each constant is both the lookup key and the name given to the finished clip. A new sound
    /// needs a constant and an entry in Recipes; without the entry the name falls through to
    /// SoundLibrary.
    /// </summary>
    public const string WalkerGroan = "walker_groan";
    public const string RunnerSnarl = "runner_snarl";
    public const string BruteRoar = "brute_roar";
    public const string SwooperScreech = "swooper_screech";
    public const string WaveWhoosh = "wave_whoosh";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds methods, not clips, so loading the class synthesises nothing. Names compare ordinally,
    /// so case matters.
    /// </summary>
    private static readonly Dictionary<string, Func<AudioClip>> Recipes = new(StringComparer.Ordinal)
    {
        [WalkerGroan] = MakeWalkerGroan,
        [RunnerSnarl] = MakeRunnerSnarl,
        [BruteRoar] = MakeBruteRoar,
        [SwooperScreech] = MakeSwooperScreech,
        [WaveWhoosh] = MakeWaveWhoosh,
    };

    /// <summary>
    /// Lists this class's own sounds only, not the engine library's, and reading it builds no clip.
    /// </summary>
    public static IReadOnlyCollection<string> Names => Recipes.Keys;

    /// <summary>A level sound by name, else the engine library's; false when neither has it.</summary>
    public static bool TryGet(string name, out AudioClip clip)
    {
        // The recipe runs inside the lock, so a second caller waits for the finished clip instead
        // of building another. If a recipe throws, nothing is cached and the next call tries
        // again.
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out clip!))
            {
                return true;
            }

            if (Recipes.TryGetValue(name, out var recipe))
            {
                clip = recipe();
                Cache[name] = clip;
                return true;
            }
        }

        // Reached only for names without a recipe, so a level sound wins over a library sound of
        // the same name. The lock is already released here.
        return SoundLibrary.TryGet(name, out clip);
    }

    /// <summary>
    /// For names that must exist: a miss throws KeyNotFoundException, where TryGet would return
    /// false.
    /// </summary>
    public static AudioClip Get(string name) => TryGet(name, out var clip) ? clip : throw new KeyNotFoundException($"no sound named '{name}'");

    /// <summary>The cry of an enemy kind, pitched and levelled a little differently each time.</summary>
    public static SFXClip CryOf(EnemyKind kind) => kind switch
    {
        EnemyKind.Walker => Sfx(WalkerGroan, 0.5f, 0.7f, 0.85f, 1.15f),
        EnemyKind.Runner => Sfx(RunnerSnarl, 0.5f, 0.7f, 0.9f, 1.2f),
        EnemyKind.Brute => Sfx(BruteRoar, 0.8f, 1f, 0.85f, 1.05f),
        EnemyKind.Swooper => Sfx(SwooperScreech, 0.4f, 0.6f, 0.9f, 1.2f),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such enemy kind"),
    };

    /// <summary>The whoosh under the wave-completed slow motion.</summary>
    public static SFXClip WaveWhooshSFX => Sfx(WaveWhoosh, 0.9f, 1f, 0.95f, 1.05f);

    /// <summary>
    /// Makes a new SFXClip on each call around the shared AudioClip. The first call for a name also
    /// pays for the synthesis.
    /// </summary>
    private static SFXClip Sfx(string name, float minVolume, float maxVolume, float minPitch, float maxPitch) =>
        new(Get(name), new FloatRange(minVolume, maxVolume), new FloatRange(minPitch, maxPitch));

    private static AudioClip MakeWalkerGroan()
    {
        // The length, 0.9, exceeds the longest tone plus the envelope's last value, 0.6 + 0.25 =
        // 0.85. Keep that margin when lengthening a tone; the other recipes keep it too.
        var s = new SoundSynth(0.9f, seed: 101);
        var env = new Envelope(0.12f, 0.1f, 0.8f, 0.25f);
        s.Add(new Tone { Wave = Waveform.Saw, Frequency = 110f, EndFrequency = 80f, Duration = 0.55f, Envelope = env, LowPass = 700f, LowPassEnd = 350f, VibratoDepth = 1.2f, VibratoRate = 5f, Volume = 0.7f });
        // Slightly detuned from the first saw, 113 against 110 Hz, so the two beat about three
        // times a second and the groan wavers.
        s.Add(new Tone { Wave = Waveform.Saw, Frequency = 113f, EndFrequency = 82f, Duration = 0.55f, Envelope = env, LowPass = 600f, VibratoDepth = 1f, VibratoRate = 4f, Volume = 0.4f });
        s.Add(new Tone { Wave = Waveform.Noise, Frequency = 0f, Duration = 0.6f, Envelope = env, LowPass = 500f, Volume = 0.2f });
        // Normalize comes after Drive because distortion changes the peak; swapped, the final
        // level would no longer be the one given here.
        return s.Drive(1.5f).Normalize(0.8f).ToClip(WalkerGroan);
    }

    private static AudioClip MakeRunnerSnarl()
    {
        var s = new SoundSynth(0.5f, seed: 102);
        var env = new Envelope(0.01f, 0.05f, 0.7f, 0.12f);
        // The two filters confine the noise to roughly 300 to 2200 Hz, which leaves the low end to
        // the square wave below.
        s.Add(new Tone { Wave = Waveform.Noise, Frequency = 900f, Duration = 0.3f, Envelope = env, LowPass = 2200f, HighPass = 300f, Volume = 0.8f });
        s.Add(new Tone { Wave = Waveform.Square, Frequency = 180f, EndFrequency = 140f, Duration = 0.3f, Envelope = env, Duty = 0.3f, LowPass = 1500f, VibratoDepth = 3f, VibratoRate = 28f, Volume = 0.35f });
        return s.Normalize(0.8f).ToClip(RunnerSnarl);
    }

    private static AudioClip MakeBruteRoar()
    {
        var s = new SoundSynth(1.3f, seed: 103);
        var env = new Envelope(0.08f, 0.2f, 0.8f, 0.4f);
        s.Add(new Tone { Wave = Waveform.Saw, Frequency = 70f, EndFrequency = 55f, Duration = 0.8f, Envelope = env, LowPass = 900f, LowPassEnd = 300f, VibratoDepth = 2f, VibratoRate = 9f, Volume = 0.8f });
        // Starts a fifth above the first saw, 105 / 70 = 1.5, and falls with it to nearly the same
        // ratio, 82 / 55.
        s.Add(new Tone { Wave = Waveform.Saw, Frequency = 105f, EndFrequency = 82f, Duration = 0.8f, Envelope = env, LowPass = 800f, VibratoDepth = 1.5f, VibratoRate = 7f, Volume = 0.4f });
        s.Add(new Tone { Wave = Waveform.Noise, Frequency = 0f, Duration = 0.85f, Envelope = env, LowPass = 700f, Volume = 0.35f });
        return s.Drive(2.2f).Normalize(0.9f).ToClip(BruteRoar);
    }

    private static AudioClip MakeSwooperScreech()
    {
        var s = new SoundSynth(0.45f, seed: 104);
        var env = new Envelope(0.01f, 0.05f, 0.6f, 0.12f);
        s.Add(new Tone { Wave = Waveform.Square, Frequency = 2400f, EndFrequency = 1500f, Duration = 0.22f, Envelope = env, Duty = 0.2f, LowPass = 6000f, VibratoDepth = 8f, VibratoRate = 35f, Volume = 0.4f });
        // Stays 700 Hz above the square wave at both ends, 3100 - 2400 and 2200 - 1500, so the
        // ratio between them shifts as they fall and the cry sounds harsh.
        s.Add(new Tone { Wave = Waveform.Sine, Frequency = 3100f, EndFrequency = 2200f, Duration = 0.22f, Envelope = env, VibratoDepth = 6f, VibratoRate = 30f, Volume = 0.3f });
        s.Add(new Tone { Wave = Waveform.Noise, Frequency = 0f, Duration = 0.2f, Envelope = env, HighPass = 2500f, Volume = 0.2f });
        return s.Normalize(0.7f).ToClip(SwooperScreech);
    }

    private static AudioClip MakeWaveWhoosh()
    {
        var s = new SoundSynth(1.6f, seed: 105);
        // The low-pass opens from 300 to 3500 Hz over a fixed 150 Hz high-pass, so a narrow rumble
        // widens into a rush.
        s.Add(new Tone { Wave = Waveform.Noise, Frequency = 0f, Duration = 0.7f, Envelope = new Envelope(0.5f, 0f, 1f, 0.6f), HighPass = 150f, LowPass = 300f, LowPassEnd = 3500f, Volume = 1f });
        // Starts at 0.45, close to the end of the noise's 0.5 rise, so the low thump lands as the
        // rush peaks.
        s.Add(new Tone { Wave = Waveform.Sine, Frequency = 60f, EndFrequency = 38f, Start = 0.45f, Duration = 0.3f, Envelope = Envelope.Pluck(0.7f), Volume = 0.7f });
        // Echo precedes Normalize so that the added repeats count towards the final peak.
        return s.Echo(0.18f, 0.3f, 0.35f).Normalize(0.8f).ToClip(WaveWhoosh);
    }
}
