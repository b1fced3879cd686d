/*
 * Renders two four-bar music loops and a two-bar intro from note tables and drum patterns. Each
 * method makes a Score, which owns a SoundSynth of exactly the right length, and places notes by
 * beat; Score turns beats into seconds and each instrument call into one or more tones. When the
 * notes are in, the method filters and levels the whole mix through Score.Synth and makes the
 * clip. The intro shares the light loop's tempo, so the two fit one beat grid.
 */
namespace Engine.Audio;

// The music: short synthesised loops of bass, drums, a pad and a lead line. Loops are built
// with a wrapping synth so the last notes' tails ring into the first bar.
public static partial class SoundLibrary
{
    /// <summary>Tempo of the calm music and its intro, in beats per minute.</summary>
    public const float LightTempo = 112f;

    /// <summary>Tempo of the driving music.</summary>
    public const float HeavyTempo = 140f;

    /// <summary>Bars in each music loop (4/4).</summary>
    public const int LoopBars = 4;

    /// <summary>Bars in the intro.</summary>
    public const int IntroBars = 2;

    private static AudioClip MakeMusicLight()
    {
        var m = new Score(LightTempo, LoopBars, seed: 41, loop: true);
        // One root and one chord per bar, indexed by bar, so both tables need at least LoopBars
        // entries. The melody below is written out for 16 beats and does not grow with LoopBars
        // either.
        int[] roots = [45, 41, 48, 43];
        int[][] chords = [[57, 60, 64], [53, 57, 60], [55, 60, 64], [55, 59, 62]];
        for (var bar = 0; bar < LoopBars; bar++)
        {
            var b = bar * 4f;
            var root = roots[bar];
            m.Pad(b, chords[bar], 4f, 0.09f);
            m.Bass(b, root, 0.75f, 0.5f);
            m.Bass(b + 1.5f, root, 0.5f, 0.4f);
            // Offsets are semitones: +7 is the fifth and +12 the octave, so bar 0 plays 45, 45,
            // 52, 57, 52.
            m.Bass(b + 2f, root + 7, 0.75f, 0.45f);
            m.Bass(b + 3f, root + 12, 0.5f, 0.4f);
            m.Bass(b + 3.5f, root + 7, 0.5f, 0.4f);
            m.Kick(b, 0.9f);
            m.Kick(b + 2f, 0.8f);
            m.Kick(b + 2.5f, 0.5f);
            m.Snare(b + 1f, 0.55f);
            m.Snare(b + 3f, 0.55f);
            for (var e = 0; e < 8; e++)
            {
                // Odd steps fall between the beats and are louder, which gives the light, off-beat
                // feel.
                m.Hat(b + e * 0.5f, e % 2 == 1 ? 0.6f : 0.35f);
            }
        }

        // Each row is start beat, MIDI note and length in beats. A row ends where the next starts,
        // and the last ends at 16, the loop's end.
        float[][] melody =
        [
            [0f, 76, 1f], [1f, 74, 0.5f], [1.5f, 72, 0.5f], [2f, 69, 1.5f], [3.5f, 72, 0.5f],
            [4f, 72, 1f], [5f, 74, 0.5f], [5.5f, 76, 1.5f], [7f, 74, 1f],
            [8f, 79, 1f], [9f, 76, 0.5f], [9.5f, 74, 0.5f], [10f, 72, 1.5f], [11.5f, 76, 0.5f],
            [12f, 74, 1.5f], [13.5f, 71, 0.5f], [14f, 74, 1f], [15f, 76, 1f],
        ];
        for (var i = 0; i < melody.Length; i++)
        {
            m.Lead(melody[i][0], (int)melody[i][1], melody[i][2], 0.22f, duty: 0.25f, brightness: 3200f);
        }

        // The echo delay is three quarters of a beat, about 0.40 s at 112 BPM, so repeats land on
        // the sixteenth-note grid and follow any tempo change.
        return m.Synth.Echo(60f / LightTempo * 0.75f, 0.25f, 0.3f).HighPass(30f).Normalize(0.8f).ToClip(MusicLight);
    }

    private static AudioClip MakeMusicHeavy()
    {
        var m = new Score(HeavyTempo, LoopBars, seed: 42, loop: true);
        int[] roots = [40, 40, 36, 38];
        // Semitones above the bar's root for each eighth note; with root 40 the bar runs 40, 40,
        // 52, 40, 40, 52, 40, 47.
        int[] pattern = [0, 0, 12, 0, 0, 12, 0, 7];
        for (var bar = 0; bar < LoopBars; bar++)
        {
            var b = bar * 4f;
            var root = roots[bar];
            for (var e = 0; e < 8; e++)
            {
                m.Bass(b + e * 0.5f, root + pattern[e], 0.45f, 0.5f, brightness: 1100f);
            }

            for (var beat = 0; beat < 4; beat++)
            {
                m.Kick(b + beat, 1f);
            }

            m.Kick(b + 3.5f, 0.7f);
            m.Snare(b + 1f, 0.9f);
            m.Snare(b + 3f, 0.9f);
            for (var s = 0; s < 16; s++)
            {
                // Sixteenth notes, with the even ones, on the eighths, accented.
                m.Hat(b + s * 0.25f, s % 2 == 0 ? 0.45f : 0.25f);
            }
        }

        // A snare fill into the top of the loop.
        m.Snare(15.5f, 0.6f);
        // These hits come on top of the last bar's snare at beat 15 and grow from 0.6 to 0.7
        // towards the restart.
        m.Snare(15.75f, 0.7f);
        // Beat 0 comes round on each repeat, so the crash marks every return to the top.
        m.Crash(0f, 0.5f);

        // Rows have the same layout as the light melody's: start beat, note, length, without gaps
        // up to beat 16.
        float[][] riff =
        [
            [0f, 64, 0.5f], [0.5f, 67, 0.5f], [1f, 71, 0.5f], [1.5f, 69, 0.5f], [2f, 67, 1f], [3f, 64, 0.5f], [3.5f, 66, 0.5f],
            [4f, 67, 0.5f], [4.5f, 71, 0.5f], [5f, 76, 1f], [6f, 74, 0.5f], [6.5f, 71, 0.5f], [7f, 69, 1f],
            [8f, 72, 1f], [9f, 71, 0.5f], [9.5f, 67, 0.5f], [10f, 64, 1.5f], [11.5f, 67, 0.5f],
            [12f, 66, 1f], [13f, 69, 0.5f], [13.5f, 74, 1f], [14.5f, 72, 0.5f], [15f, 71, 1f],
        ];
        for (var i = 0; i < riff.Length; i++)
        {
            m.Lead(riff[i][0], (int)riff[i][1], riff[i][2], 0.2f, duty: 0.5f, brightness: 2600f);
        }

        return m.Synth.Drive(1.3f).HighPass(30f).Normalize(0.85f).ToClip(MusicHeavy);
    }

    /// <summary>
    /// The first bar has only pad and lead; bass and drums enter at beat 4 to build towards the
    /// loop.
    /// </summary>
    private static AudioClip MakeMusicIntro()
    {
        var m = new Score(LightTempo, IntroBars, seed: 43, loop: false);
        m.Pad(0f, [57, 60, 64], 4f, 0.1f);
        m.Pad(4f, [55, 59, 62], 4f, 0.1f);
        m.Bass(4f, 43, 2f, 0.4f);
        m.Bass(6f, 43, 2f, 0.4f);
        m.Lead(0f, 69, 1f, 0.2f, 0.25f, 3000f);
        m.Lead(1f, 72, 1f, 0.2f, 0.25f, 3000f);
        m.Lead(2f, 76, 2f, 0.2f, 0.25f, 3000f);
        m.Lead(4f, 74, 1.5f, 0.2f, 0.25f, 3000f);
        m.Lead(5.5f, 71, 0.5f, 0.2f, 0.25f, 3000f);
        m.Lead(6f, 74, 2f, 0.2f, 0.25f, 3000f);
        m.Kick(4f, 0.7f);
        m.Kick(6f, 0.7f);
        m.Snare(7f, 0.4f);
        m.Snare(7.5f, 0.5f);

        // A rising wash into the first bar of the loop.
        var swell = m.Seconds(3f);
        // Runs from beat 5 to beat 8, the end of the intro. The low-pass begins below the
        // high-pass, so little is heard until it climbs past 2500 Hz and the band opens.
        m.Synth.Add(new Tone { Wave = Waveform.Noise, Start = m.Seconds(5f), Frequency = 0f, Duration = swell, Envelope = new Envelope(swell, 0f, 1f, 0.02f), HighPass = 2500f, LowPass = 1500f, LowPassEnd = 9000f, Volume = 0.25f });
        return m.Synth.HighPass(30f).Normalize(0.8f).ToClip(MusicIntro);
    }

    /// <summary>Places instrument notes on a beat grid.</summary>
    private sealed class Score(float tempo, int bars, int seed, bool loop)
    {
        /// <summary>
        /// Seconds per beat: 60 / 112 is about 0.536.
        /// </summary>
        private readonly float beat = 60f / tempo;

        /// <summary>
        /// Four beats per bar: 4 bars at 140 BPM give 16 * 60 / 140, about 6.86 s. With loop set,
        /// notes near the end wrap round to the start.
        /// </summary>
        public SoundSynth Synth { get; } = new(bars * 4 * 60f / tempo, seed: seed, loop: loop);

        public float Seconds(float beats) => beats * beat;

        public void Kick(float at, float volume)
        {
            Synth.Add(new Tone { Wave = Waveform.Sine, Start = Seconds(at), Frequency = 160f, EndFrequency = 42f, Duration = 0.01f, Envelope = Envelope.Pluck(0.24f), Volume = volume });
            // A tiny noise click marks the attack; it scales with volume, so soft and loud kicks
            // keep the same balance.
            Synth.Add(new Tone { Wave = Waveform.Noise, Start = Seconds(at), Frequency = 0f, Duration = 0.002f, Envelope = Envelope.Pluck(0.006f), HighPass = 3000f, Volume = volume * 0.2f });
        }

        public void Snare(float at, float volume)
        {
            Synth.Add(new Tone { Wave = Waveform.Noise, Start = Seconds(at), Frequency = 0f, Duration = 0.004f, Envelope = Envelope.Pluck(0.16f), HighPass = 900f, LowPass = 7000f, Volume = volume * 0.6f });
            Synth.Add(new Tone { Wave = Waveform.Triangle, Start = Seconds(at), Frequency = 200f, EndFrequency = 160f, Duration = 0.004f, Envelope = Envelope.Pluck(0.08f), Volume = volume * 0.4f });
        }

        public void Hat(float at, float volume) =>
            Synth.Add(new Tone { Wave = Waveform.Noise, Start = Seconds(at), Frequency = 0f, Duration = 0.002f, Envelope = Envelope.Pluck(0.035f), HighPass = 7000f, Volume = volume * 0.25f });

        public void Crash(float at, float volume) =>
            Synth.Add(new Tone { Wave = Waveform.Noise, Start = Seconds(at), Frequency = 0f, Duration = 0.005f, Envelope = Envelope.Pluck(1.2f), HighPass = 4000f, Volume = volume * 0.5f });

        public void Bass(float at, int midi, float beats, float volume, float brightness = 700f)
        {
            // Holding 90% of the written length leaves room between repeated notes, which would
            // otherwise blur together.
            var hold = Seconds(beats) * 0.9f;
            var env = new Envelope(0.005f, 0.1f, 0.7f, 0.04f);
            Synth.Add(new Tone { Wave = Waveform.Saw, Start = Seconds(at), Frequency = SoundSynth.Note(midi), Duration = hold, Envelope = env, LowPass = brightness * 1.6f, LowPassEnd = brightness, Volume = volume * 0.7f });
            Synth.Add(new Tone { Wave = Waveform.Sine, Start = Seconds(at), Frequency = SoundSynth.Note(midi), Duration = hold, Envelope = env, Volume = volume * 0.6f });
        }

        public void Lead(float at, int midi, float beats, float volume, float duty, float brightness) =>
            Synth.Add(new Tone
            {
                Wave = Waveform.Square,
                Start = Seconds(at),
                Frequency = SoundSynth.Note(midi),
                Duration = Seconds(beats) * 0.85f,
                Envelope = new Envelope(0.005f, 0.12f, 0.55f, 0.08f),
                Duty = duty,
                LowPass = brightness,
                VibratoDepth = 0.12f,
                VibratoRate = 5.5f,
                Volume = volume,
            });

        public void Pad(float at, int[] chord, float beats, float volume)
        {
            // The 0.3 s is taken off in seconds, not beats, so the chord must last longer than
            // that at the chosen tempo. Four beats at 112 BPM give about 1.84 s.
            var hold = Seconds(beats) - 0.3f;
            var env = new Envelope(0.3f, 0f, 1f, 0.4f);
            for (var i = 0; i < chord.Length; i++)
            {
                var f = SoundSynth.Note(chord[i]);
                Synth.Add(new Tone { Wave = Waveform.Saw, Start = Seconds(at), Frequency = f, Duration = hold, Envelope = env, LowPass = 1200f, Volume = volume });
                // A copy 0.4% higher beats slowly against the first saw, about 0.9 times a second
                // at 220 Hz, which makes the pad sound wide.
                Synth.Add(new Tone { Wave = Waveform.Saw, Start = Seconds(at), Frequency = f * 1.004f, Duration = hold, Envelope = env, LowPass = 1100f, Volume = volume * 0.8f });
            }
        }
    }
}
