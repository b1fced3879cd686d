/*
 * Turns musical instructions, given in beats, into layered tones on one SoundSynth. The
 * constructor fixes the tempo and the length of the track; after that each instrument method
 * converts its beats to seconds and adds one or more tones at that point. Notes may be added in
 * whatever order suits the composer, since each carries its own start time. When the notes are in,
 * the caller takes Synth to apply effects and make the clip.
 */
using Engine.Audio;

/// <summary>
/// Places instrument notes of the level music on a beat grid (4/4). Loops are built with a
/// wrapping synth, so the tails of the last bar ring into the first.
/// </summary>
internal sealed class MusicScore
{
    /// <summary>Music does not need the full rate; a lower one halves the time spent building it.</summary>
    public const int SampleRate = 32000;

    /// <summary>
    /// Length of one beat in seconds: 0.6 at tempo 100. The tempo must be above zero.
    /// </summary>
    private readonly float beat;

    public MusicScore(float tempo, int bars, int seed, bool loop)
    {
        beat = 60f / tempo;
        // Four beats to a bar: 16 bars at tempo 100 make 16 * 4 * 0.6 = 38.4 seconds.
        Synth = new SoundSynth(bars * 4 * beat, SampleRate, seed, loop);
    }

    public SoundSynth Synth { get; }

    /// <summary>
    /// Serves for positions and lengths alike. Positions count from 0 at the start of the track, so
    /// the third bar begins at beat 8.
    /// </summary>
    public float Seconds(float beats) => beats * beat;

    public void Kick(float at, float volume)
    {
        // The quick drop from 150 to 40 gives the thump its body.
        Synth.Add(new Tone { Wave = Waveform.Sine, Start = Seconds(at), Frequency = 150f, EndFrequency = 40f, Duration = 0.01f, Envelope = Envelope.Pluck(0.26f), Volume = volume });
        // A very short burst of high noise at a fifth of the volume adds the click of the attack,
        // which the low sine lacks.
        Synth.Add(new Tone { Wave = Waveform.Noise, Start = Seconds(at), Frequency = 0f, Duration = 0.002f, Envelope = Envelope.Pluck(0.006f), HighPass = 3000f, Volume = volume * 0.2f });
    }

    public void Snare(float at, float volume)
    {
        // Noise has no pitch, so its frequency stays 0 and the two filters shape its colour, here
        // between 900 and 7000.
        Synth.Add(new Tone { Wave = Waveform.Noise, Start = Seconds(at), Frequency = 0f, Duration = 0.004f, Envelope = Envelope.Pluck(0.17f), HighPass = 900f, LowPass = 7000f, Volume = volume * 0.6f });
        // A short falling tone under the noise gives the drum a pitched body.
        Synth.Add(new Tone { Wave = Waveform.Triangle, Start = Seconds(at), Frequency = 210f, EndFrequency = 160f, Duration = 0.004f, Envelope = Envelope.Pluck(0.08f), Volume = volume * 0.4f });
    }

    /// <summary>A soft brushed snare: noise only, darker and longer.</summary>
    public void Brush(float at, float volume) =>
        Synth.Add(new Tone { Wave = Waveform.Noise, Start = Seconds(at), Frequency = 0f, Duration = 0.03f, Envelope = new Envelope(0.015f, 0f, 1f, 0.12f), HighPass = 1500f, LowPass = 5000f, Volume = volume * 0.3f });

    /// <summary>
    /// Only noise above 7000 with a very short pluck, so quick sixteenth notes stay apart.
    /// </summary>
    public void Hat(float at, float volume) =>
        Synth.Add(new Tone { Wave = Waveform.Noise, Start = Seconds(at), Frequency = 0f, Duration = 0.002f, Envelope = Envelope.Pluck(0.035f), HighPass = 7000f, Volume = volume * 0.25f });

    /// <summary>
    /// The same idea as the hat, but with a lower filter and a pluck of 1.4 instead of 0.035, so it
    /// rings on over the following beats.
    /// </summary>
    public void Crash(float at, float volume) =>
        Synth.Add(new Tone { Wave = Waveform.Noise, Start = Seconds(at), Frequency = 0f, Duration = 0.005f, Envelope = Envelope.Pluck(1.4f), HighPass = 4000f, Volume = volume * 0.45f });

    /// <summary>A deep drum with a falling pitch: the heavy loop's war drum and the light loop's gallop.</summary>
    public void Tom(float at, float pitch, float volume)
    {
        // The pitch falls to 60 percent of its start: a drum at 110 ends at 66.
        Synth.Add(new Tone { Wave = Waveform.Sine, Start = Seconds(at), Frequency = pitch, EndFrequency = pitch * 0.6f, Duration = 0.01f, Envelope = Envelope.Pluck(0.35f), Volume = volume });
        Synth.Add(new Tone { Wave = Waveform.Noise, Start = Seconds(at), Frequency = 0f, Duration = 0.004f, Envelope = Envelope.Pluck(0.05f), LowPass = 1800f, Volume = volume * 0.25f });
    }

    /// <summary>A hollow wooden knock (hooves on hard ground).</summary>
    public void Clop(float at, float volume, float pitch = 900f) =>
        Synth.Add(new Tone { Wave = Waveform.Triangle, Start = Seconds(at), Frequency = pitch, EndFrequency = pitch * 0.75f, Duration = 0.004f, Envelope = Envelope.Pluck(0.05f), Volume = volume * 0.5f });

    /// <summary>A plucked, bright-then-dark string: the twangy guitar.</summary>
    public void Twang(float at, int midi, float beats, float volume, float brightness = 3800f)
    {
        var f = SoundSynth.Note(midi);
        // Only half of the written length is held, which leaves the rest for the string to die
        // away: one beat at tempo 100 holds for 0.3 seconds.
        var hold = Seconds(beats) * 0.5f;
        var env = new Envelope(0.003f, Seconds(beats) * 0.5f, 0.3f, 0.25f);
        // The low-pass closes from the given brightness to 500 during the note, which makes it
        // bright at the pluck and dark after it.
        Synth.Add(new Tone { Wave = Waveform.Saw, Start = Seconds(at), Frequency = f, Duration = hold, Envelope = env, LowPass = brightness, LowPassEnd = 500f, Volume = volume });
        // Tuned 0.3 percent higher than the saw, so the two layers drift against each other and
        // sound fuller than one.
        Synth.Add(new Tone { Wave = Waveform.Triangle, Start = Seconds(at), Frequency = f * 1.003f, Duration = hold, Envelope = env, VibratoDepth = 0.08f, VibratoRate = 6f, Volume = volume * 0.6f });
    }

    /// <summary>A lonely whistled line with a slow vibrato and a little breath.</summary>
    public void Whistle(float at, int midi, float beats, float volume)
    {
        // Held for 92 percent of its length, so successive whistled notes nearly join.
        var hold = Seconds(beats) * 0.92f;
        Synth.Add(new Tone { Wave = Waveform.Sine, Start = Seconds(at), Frequency = SoundSynth.Note(midi), Duration = hold, Envelope = new Envelope(0.06f, 0.1f, 0.85f, 0.18f), VibratoDepth = 0.22f, VibratoRate = 5.2f, Volume = volume });
        // The breath: filtered noise as long as the note, at a twentieth of its volume.
        Synth.Add(new Tone { Wave = Waveform.Noise, Start = Seconds(at), Frequency = 0f, Duration = hold, Envelope = new Envelope(0.04f, 0.1f, 0.6f, 0.12f), HighPass = 3500f, LowPass = 6000f, Volume = volume * 0.05f });
    }

    /// <summary>A round, plucked upright bass.</summary>
    public void Upright(float at, int midi, float beats, float volume)
    {
        var f = SoundSynth.Note(midi);
        var hold = Seconds(beats) * 0.6f;
        var env = new Envelope(0.004f, 0.15f, 0.5f, 0.12f);
        Synth.Add(new Tone { Wave = Waveform.Triangle, Start = Seconds(at), Frequency = f, Duration = hold, Envelope = env, Volume = volume });
        // Half the frequency is one octave lower, which adds weight below the written note.
        Synth.Add(new Tone { Wave = Waveform.Sine, Start = Seconds(at), Frequency = f * 0.5f, Duration = hold, Envelope = env, Volume = volume * 0.5f });
    }

    /// <summary>A growling, driven bass note.</summary>
    public void Growl(float at, int midi, float beats, float volume)
    {
        var f = SoundSynth.Note(midi);
        // Holds 85 percent, leaving a small gap between notes: half a beat at tempo 132 lasts
        // about 0.227 seconds and is held for about 0.193.
        var hold = Seconds(beats) * 0.85f;
        var env = new Envelope(0.004f, 0.08f, 0.75f, 0.03f);
        Synth.Add(new Tone { Wave = Waveform.Saw, Start = Seconds(at), Frequency = f, Duration = hold, Envelope = env, LowPass = 1600f, LowPassEnd = 900f, Volume = volume * 0.7f });
        // An octave below the saw and filtered down to 500, so it thickens the bottom without
        // adding more buzz.
        Synth.Add(new Tone { Wave = Waveform.Square, Start = Seconds(at), Frequency = f * 0.5f, Duration = hold, Envelope = env, Duty = 0.3f, LowPass = 500f, Volume = volume * 0.45f });
    }

    /// <summary>A short brassy chord stab.</summary>
    public void Stab(float at, int[] chord, float beats, float volume)
    {
        var hold = Seconds(beats) * 0.7f;
        var env = new Envelope(0.02f, 0.12f, 0.6f, 0.15f);
        for (var i = 0; i < chord.Length; i++)
        {
            // The filter opens from 900 to 2600, the reverse of Twang, for a brassy swell. Each
            // chord note gets the full volume, so larger chords come out louder.
            Synth.Add(new Tone { Wave = Waveform.Saw, Start = Seconds(at), Frequency = SoundSynth.Note(chord[i]), Duration = hold, Envelope = env, LowPass = 900f, LowPassEnd = 2600f, Volume = volume });
        }
    }

    /// <summary>A held, breathy chord behind the tune.</summary>
    public void Drone(float at, int[] chord, float beats, float volume)
    {
        // The fixed 0.3 seconds come off to make room for the slow fade at the end: four beats at
        // tempo 100 hold for 2.1 seconds. The chord must last longer than 0.3 seconds for the hold
        // to stay positive.
        var hold = Seconds(beats) - 0.3f;
        var env = new Envelope(0.4f, 0f, 1f, 0.5f);
        for (var i = 0; i < chord.Length; i++)
        {
            Synth.Add(new Tone { Wave = Waveform.Square, Start = Seconds(at), Frequency = SoundSynth.Note(chord[i]), Duration = hold, Envelope = env, Duty = 0.2f, LowPass = 700f, Volume = volume });
        }
    }

    /// <summary>A rising or falling wash of wind.</summary>
    public void Wind(float at, float beats, float volume, float from, float to)
    {
        var length = Seconds(beats);
        // The envelope times grow with the length, so a short gust and a long one have the same
        // shape. The low-pass moves between the two given limits: upwards brightens the wind,
        // downwards dulls it.
        Synth.Add(new Tone { Wave = Waveform.Noise, Start = Seconds(at), Frequency = 0f, Duration = length, Envelope = new Envelope(length * 0.6f, 0f, 1f, length * 0.3f), HighPass = 600f, LowPass = from, LowPassEnd = to, Volume = volume });
    }
}
