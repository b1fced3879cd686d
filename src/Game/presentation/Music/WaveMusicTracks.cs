using Engine.Audio;

/// <summary>
/// The level music, composed in code: a short dusty intro, a light desert loop (twangy guitar,
/// whistle, galloping hooves; 16 bars, about 38 s) and a heavy drum loop for the later waves
/// (war drums and a growling riff; 16 bars, about 29 s). Long loops with changing sections keep
/// the music from grating over a long level. Built once per run on first use and shared.
/// </summary>
public static class WaveMusicTracks
{
    public const float LightTempo = 100f;
    public const float HeavyTempo = 132f;
    public const int LoopBars = 16;
    public const int IntroBars = 2;

    private static readonly object Gate = new();
    private static AudioClip? intro;
    private static AudioClip? light;
    private static AudioClip? heavy;

    // Am Am G G F F E E | Dm Dm Am Am F G E E: the falling cadence of the desert.
    private static readonly int[] LightRoots = [45, 45, 43, 43, 41, 41, 40, 40, 38, 38, 45, 45, 41, 43, 40, 40];

    private static readonly int[][] Chords =
    [
        [57, 60, 64, 69], // Am
        [55, 59, 62, 67], // G
        [53, 57, 60, 65], // F
        [52, 56, 59, 64], // E
        [50, 57, 62, 65], // Dm
    ];

    private static readonly int[] LightChordOfBar = [0, 0, 1, 1, 2, 2, 3, 3, 4, 4, 0, 0, 2, 1, 3, 3];

    // [beat, note, beats]
    private static readonly float[][] WhistleLine =
    [
        [0f, 76, 3f], [3f, 74, 0.5f], [3.5f, 72, 0.5f], [4f, 69, 3.5f],
        [8f, 74, 3f], [11f, 72, 0.5f], [11.5f, 71, 0.5f], [12f, 67, 3f], [15f, 71, 1f],
        [16f, 72, 2f], [18f, 74, 1f], [19f, 76, 1f], [20f, 77, 3f], [23f, 76, 1f],
        [24f, 71, 1f], [25f, 74, 1f], [26f, 76, 2f], [28f, 80, 1.5f], [29.5f, 76, 2.5f],
        [40f, 81, 3f], [43f, 79, 0.5f], [43.5f, 76, 0.5f], [44f, 76, 3.5f],
        [48f, 77, 2f], [50f, 76, 1f], [51f, 74, 1f], [52f, 74, 2f], [54f, 71, 1f], [55f, 74, 1f],
        [56f, 76, 3f], [59f, 77, 0.5f], [59.5f, 76, 0.5f], [60f, 76, 3f],
    ];

    // The guitar answers the whistle in the Dm bars, low on the strings.
    private static readonly float[][] GuitarLine =
    [
        [32f, 62, 1f], [33f, 65, 1f], [34f, 69, 1.5f], [35.5f, 67, 0.5f], [36f, 65, 1f], [37f, 62, 1f], [38f, 57, 2f],
        [62f, 64, 0.5f], [62.5f, 62, 0.5f], [63f, 59, 0.5f], [63.5f, 56, 0.5f],
    ];

    // E minor with the flattened fifth; one eighth-note riff per bar, moved to the bar's root.
    private static readonly int[] RiffA = [0, 0, 3, 0, 5, 0, 6, 5];
    private static readonly int[] RiffB = [0, 0, 3, 0, 7, 5, 3, 2];
    private static readonly int[] HeavyRoots = [40, 40, 40, 40, 45, 45, 40, 40, 36, 36, 38, 38, 40, 40, 40, 40];

    private static readonly float[][] HeavyLead =
    [
        [16f, 64, 1f], [17f, 67, 0.5f], [17.5f, 69, 0.5f], [18f, 70, 1f], [19f, 69, 1f],
        [20f, 67, 1.5f], [21.5f, 64, 0.5f], [22f, 62, 2f],
        [24f, 64, 1f], [25f, 67, 0.5f], [25.5f, 69, 0.5f], [26f, 70, 0.5f], [26.5f, 71, 0.5f], [27f, 74, 1f],
        [28f, 71, 2f], [30f, 69, 1f], [31f, 67, 1f],
        [48f, 76, 1f], [49f, 74, 0.5f], [49.5f, 71, 0.5f], [50f, 70, 1f], [51f, 69, 1f],
        [52f, 67, 1f], [53f, 69, 0.5f], [53.5f, 70, 0.5f], [54f, 71, 2f],
        [56f, 76, 1.5f], [57.5f, 74, 0.5f], [58f, 71, 1f], [59f, 70, 1f], [60f, 64, 3f],
    ];

    /// <summary>Two bars of wind and a lone whistle that lead into <see cref="Light"/> (not a loop).</summary>
    public static AudioClip Intro => Get(ref intro, MakeIntro);

    /// <summary>The calm music of the first waves; loops seamlessly.</summary>
    public static AudioClip Light => Get(ref light, MakeLight);

    /// <summary>The driving music of the later waves; loops seamlessly.</summary>
    public static AudioClip Heavy => Get(ref heavy, MakeHeavy);

    /// <summary>
    /// Builds the three tracks on a worker thread (about a second of work), so the first level
    /// does not wait for them; a level that asks before they are done waits only for the rest.
    /// </summary>
    public static Task WarmInBackground() => Task.Run(() =>
    {
        _ = Intro;
        _ = Light;
        _ = Heavy;
    });

    private static AudioClip Get(ref AudioClip? slot, Func<AudioClip> make)
    {
        lock (Gate)
        {
            return slot ??= make();
        }
    }

    private static AudioClip MakeIntro()
    {
        var m = new MusicScore(LightTempo, IntroBars, seed: 51, loop: false);
        m.Wind(0f, 8f, 0.35f, 900f, 4000f);
        m.Twang(0f, 45, 4f, 0.35f, 2500f);
        m.Twang(0.02f, 52, 4f, 0.25f, 2500f);
        m.Twang(0.04f, 57, 4f, 0.2f, 2500f);
        m.Whistle(1f, 69, 2f, 0.35f);
        m.Whistle(3f, 76, 3f, 0.35f);
        m.Whistle(6f, 74, 0.5f, 0.3f);
        m.Whistle(6.5f, 72, 0.5f, 0.3f);
        m.Clop(7f, 0.5f);
        m.Clop(7.5f, 0.5f);
        m.Clop(7.75f, 0.6f);
        return m.Synth.Echo(60f / LightTempo * 1.5f, 0.3f, 0.35f).HighPass(30f).Normalize(0.8f).ToClip("wave_music_intro");
    }

    private static AudioClip MakeLight()
    {
        var m = new MusicScore(LightTempo, LoopBars, seed: 52, loop: true);
        for (var bar = 0; bar < LoopBars; bar++)
        {
            var b = bar * 4f;
            var root = LightRoots[bar];
            var chord = Chords[LightChordOfBar[bar]];

            // Boom-chick bass with a walk into the next bar.
            m.Upright(b, root, 1f, 0.55f);
            m.Upright(b + 2f, root + 7, 1f, 0.45f);
            if (bar % 2 == 1)
            {
                m.Upright(b + 3.5f, root + 5, 0.5f, 0.35f);
            }

            // Gallop: the hooves fall in on the second bar and drop out for the guitar's answer.
            var hooves = bar != 0 && bar != 8 && bar != 9;
            for (var beatInBar = 0; beatInBar < 4; beatInBar++)
            {
                var at = b + beatInBar;
                if (hooves)
                {
                    m.Clop(at, 0.45f);
                    m.Clop(at + 0.5f, 0.3f, 780f);
                    m.Clop(at + 0.75f, 0.35f, 820f);
                }

                if (beatInBar % 2 == 0)
                {
                    m.Tom(at, 95f, beatInBar == 0 ? 0.5f : 0.35f);
                }
                else
                {
                    m.Brush(at, 0.5f);
                }
            }

            // Arpeggiated chord, softer under the whistle.
            var arp = bar is 8 or 9 ? 0.12f : 0.18f;
            int[] pattern = bar % 4 == 3 ? [0, 2, 1, 3, 2, 1, 0, 2] : [0, 1, 2, 3, 2, 1, 2, 1];
            for (var e = 0; e < 8; e++)
            {
                m.Twang(b + e * 0.5f, chord[pattern[e]], 0.5f, e == 0 ? arp * 1.3f : arp);
            }

            if (bar >= 8)
            {
                m.Drone(b, chord, 4f, 0.035f);
            }
        }

        for (var i = 0; i < WhistleLine.Length; i++)
        {
            m.Whistle(WhistleLine[i][0], (int)WhistleLine[i][1], WhistleLine[i][2], 0.3f);
        }

        for (var i = 0; i < GuitarLine.Length; i++)
        {
            m.Twang(GuitarLine[i][0], (int)GuitarLine[i][1], GuitarLine[i][2], 0.4f, 3000f);
        }

        return m.Synth.Echo(60f / LightTempo * 0.75f, 0.3f, 0.3f).HighPass(30f).Normalize(0.8f).ToClip("wave_music_light");
    }

    private static AudioClip MakeHeavy()
    {
        var m = new MusicScore(HeavyTempo, LoopBars, seed: 53, loop: true);
        for (var bar = 0; bar < LoopBars; bar++)
        {
            var b = bar * 4f;
            var root = HeavyRoots[bar];
            var riff = bar % 4 == 3 ? RiffB : RiffA;
            for (var e = 0; e < 8; e++)
            {
                m.Growl(b + e * 0.5f, root + riff[e], 0.5f, e == 0 ? 0.6f : 0.45f);
            }

            // War drums on the beat, kicks pushing the off-beats, a backbeat snare.
            m.Tom(b, 110f, 0.9f);
            m.Tom(b + 2f, 100f, 0.8f);
            m.Kick(b, 1f);
            m.Kick(b + 1.5f, 0.7f);
            m.Kick(b + 2f, 0.9f);
            m.Kick(b + (bar % 2 == 0 ? 2.75f : 3.5f), 0.65f);
            m.Snare(b + 1f, 0.85f);
            m.Snare(b + 3f, 0.9f);
            for (var s = 0; s < 16; s++)
            {
                m.Hat(b + s * 0.25f, s % 4 == 2 ? 0.55f : s % 2 == 0 ? 0.4f : 0.22f);
            }

            if (bar % 4 == 3 && bar != 15)
            {
                // A tom roll down into the next phrase.
                m.Tom(b + 3f, 180f, 0.6f);
                m.Tom(b + 3.25f, 150f, 0.65f);
                m.Tom(b + 3.5f, 125f, 0.7f);
                m.Tom(b + 3.75f, 100f, 0.75f);
            }

            if (bar is >= 8 and < 12)
            {
                int[] stab = [root + 12, root + 19, root + 24];
                m.Stab(b, stab, 1f, 0.1f);
                m.Stab(b + 2.5f, stab, 0.5f, 0.09f);
            }
        }

        // A snare roll into the top of the loop, where the crash lands.
        for (var s = 0; s < 8; s++)
        {
            m.Snare(62f + s * 0.25f, 0.4f + s * 0.06f);
        }

        m.Crash(0f, 0.6f);
        m.Crash(32f, 0.5f);

        for (var i = 0; i < HeavyLead.Length; i++)
        {
            m.Twang(HeavyLead[i][0], (int)HeavyLead[i][1], HeavyLead[i][2], 0.3f, 4200f);
        }

        return m.Synth.Drive(1.4f).HighPass(35f).Normalize(0.85f).ToClip("wave_music_heavy");
    }
}
