/*
 * Builds short one-shot effects and two looping textures entirely from code, by layering tones in
 * a synth and turning the mix into a clip. Each method creates its own SoundSynth with a length in
 * seconds and a fixed seed, adds tones on that time line, shapes the mix and ends with ToClip, so
 * the methods share no running state and need no call order. Normalize comes after any drive, echo
 * or filter on the mix, because those change its level. Layers with Envelope.Pluck have a Duration
 * of at most 0.02 s, so how long they ring rests on the number given to Pluck.
 */
namespace Engine.Audio;

// The recipes of the one-shot effects and the looping textures. Each sound has its own seed,
// so every run (and every machine) hears the same thing.
public static partial class SoundLibrary
{
    /// <summary>
    /// Three layers start together and die at different speeds: filtered noise rings longest
    /// (0.12), a falling square gives the first snap (0.06) and a low sine adds weight (0.08). All
    /// must fit in the 0.22 s given to the synth.
    /// </summary>
    private static AudioClip MakeShot()
    {
        var s = new SoundSynth(0.22f, seed: 11);
        s.Add(new Tone { Wave = Waveform.Noise, Frequency = 0f, Duration = 0.004f, Envelope = Envelope.Pluck(0.12f), HighPass = 600f, LowPass = 9000f, LowPassEnd = 1500f, Volume = 0.9f });
        s.Add(new Tone { Wave = Waveform.Square, Frequency = 1100f, EndFrequency = 140f, Duration = 0.004f, Envelope = Envelope.Pluck(0.06f), LowPass = 4000f, Volume = 0.35f });
        s.Add(new Tone { Wave = Waveform.Sine, Frequency = 190f, EndFrequency = 60f, Duration = 0.004f, Envelope = Envelope.Pluck(0.08f), Volume = 0.55f });
        // Drive acts on the summed layers, so they distort together rather than one by one;
        // Normalize then sets the final level.
        return s.Drive(1.5f).Normalize(0.9f).ToClip(Shot);
    }

    /// <summary>
    /// Uses the same three kinds of layer as MakeShot, but lower and longer: the sine falls to 38
    /// Hz instead of 60 and rings for 0.36 instead of 0.08, hence the 0.5 s length and the stronger
    /// drive.
    /// </summary>
    private static AudioClip MakeShotHeavy()
    {
        var s = new SoundSynth(0.5f, seed: 12);
        s.Add(new Tone { Wave = Waveform.Noise, Frequency = 9000f, Duration = 0.01f, Envelope = Envelope.Pluck(0.32f), LowPass = 5000f, LowPassEnd = 350f, Volume = 1f });
        s.Add(new Tone { Wave = Waveform.Sine, Frequency = 120f, EndFrequency = 38f, Duration = 0.01f, Envelope = Envelope.Pluck(0.36f), Volume = 0.9f });
        s.Add(new Tone { Wave = Waveform.Square, Frequency = 420f, EndFrequency = 80f, Duration = 0.01f, Envelope = Envelope.Pluck(0.1f), LowPass = 2000f, Volume = 0.3f });
        return s.Drive(2f).Normalize(0.92f).ToClip(ShotHeavy);
    }

    /// <summary>
    /// The body is a sine dropping from 160 to 55 Hz. The noise is cut above 1200 Hz and fades
    /// first, so the impact stays dull, and there is no drive to add harsh overtones.
    /// </summary>
    private static AudioClip MakeHit()
    {
        var s = new SoundSynth(0.2f, seed: 13);
        s.Add(new Tone { Wave = Waveform.Sine, Frequency = 160f, EndFrequency = 55f, Duration = 0.005f, Envelope = Envelope.Pluck(0.14f), Volume = 1f });
        s.Add(new Tone { Wave = Waveform.Noise, Frequency = 0f, Duration = 0.005f, Envelope = Envelope.Pluck(0.06f), LowPass = 1200f, Volume = 0.6f });
        s.Add(new Tone { Wave = Waveform.Triangle, Frequency = 95f, EndFrequency = 60f, Duration = 0.005f, Envelope = Envelope.Pluck(0.1f), Volume = 0.4f });
        return s.Normalize(0.85f).ToClip(Hit);
    }

    /// <summary>
    /// Plays in two stages on one time line: a voice-like groan for 0.45 s, then a low thud at 0.5
    /// s. Moving the thud earlier would make it overlap the groan.
    /// </summary>
    private static AudioClip MakeDeath()
    {
        var s = new SoundSynth(0.95f, seed: 14);
        var groan = new Envelope(0.04f, 0.1f, 0.7f, 0.15f);
        s.Add(new Tone { Wave = Waveform.Saw, Frequency = 190f, EndFrequency = 85f, Duration = 0.45f, Envelope = groan, LowPass = 900f, LowPassEnd = 400f, VibratoDepth = 0.6f, VibratoRate = 7f, Volume = 0.6f });
        // A second saw slightly above the first makes the pair beat: 193 against 190 Hz differs by
        // 3 Hz at the start, and 87 against 85 by 2 Hz at the end. Different vibrato rates keep
        // the two from moving in step.
        s.Add(new Tone { Wave = Waveform.Saw, Frequency = 193f, EndFrequency = 87f, Duration = 0.45f, Envelope = groan, LowPass = 800f, LowPassEnd = 350f, VibratoDepth = 0.5f, VibratoRate = 6f, Volume = 0.4f });
        s.Add(new Tone { Wave = Waveform.Noise, Frequency = 0f, Duration = 0.5f, Envelope = new Envelope(0.05f, 0f, 1f, 0.1f), LowPass = 500f, Volume = 0.15f });
        // The thud is a sine falling to 35 Hz plus a noise burst; both need the same Start to be
        // heard as one impact.
        s.Add(new Tone { Wave = Waveform.Sine, Start = 0.5f, Frequency = 100f, EndFrequency = 35f, Duration = 0.01f, Envelope = Envelope.Pluck(0.3f), Volume = 1f });
        s.Add(new Tone { Wave = Waveform.Noise, Start = 0.5f, Frequency = 0f, Duration = 0.01f, Envelope = Envelope.Pluck(0.1f), LowPass = 600f, Volume = 0.5f });
        return s.Normalize(0.9f).ToClip(Death);
    }

    /// <summary>
    /// Two rising notes, MIDI 83 then 88, which is five semitones or a fourth. The first is held
    /// for 0.06 s and the second starts at 0.065 s, so they follow each other almost without a gap.
    /// </summary>
    private static AudioClip MakePickup()
    {
        var s = new SoundSynth(0.5f, seed: 15);
        s.Add(new Tone { Wave = Waveform.Square, Frequency = SoundSynth.Note(83), Duration = 0.06f, Envelope = Envelope.Hold(0.002f, 0.01f), LowPass = 6000f, Volume = 0.5f });
        s.Add(new Tone { Wave = Waveform.Square, Start = 0.065f, Frequency = SoundSynth.Note(88), Duration = 0.01f, Envelope = Envelope.Pluck(0.35f), LowPass = 6000f, Volume = 0.5f });
        // MIDI 100 is twelve semitones above 88, so this quiet sine adds an octave shimmer to the
        // second note and must start with it.
        s.Add(new Tone { Wave = Waveform.Sine, Start = 0.065f, Frequency = SoundSynth.Note(100), Duration = 0.01f, Envelope = Envelope.Pluck(0.25f), Volume = 0.15f });
        return s.Echo(0.09f, 0.3f, 0.4f).Normalize(0.8f).ToClip(Pickup);
    }

    /// <summary>
    /// Scatters eight short rattling clicks over the first 0.24 s and lays a two-note chime over
    /// them.
    /// </summary>
    private static AudioClip MakePickupSkull()
    {
        var s = new SoundSynth(0.6f, seed: 16);
        for (var i = 0; i < 8; i++)
        {
            // One drawn time serves both layers of a click, so its noise and its pitched knock
            // coincide. The draws run in a fixed order, time, volume, then frequency; adding or
            // reordering one changes the later clicks even with the same seed.
            var at = s.Random.Range(0f, 0.24f);
            s.Add(new Tone { Wave = Waveform.Noise, Start = at, Frequency = 0f, Duration = 0.002f, Envelope = Envelope.Pluck(0.015f), HighPass = 1500f, LowPass = 5000f, Volume = s.Random.Range(0.4f, 0.8f) });
            s.Add(new Tone { Wave = Waveform.Triangle, Start = at, Frequency = s.Random.Range(700f, 1100f), Duration = 0.002f, Envelope = Envelope.Pluck(0.03f), Volume = 0.35f });
        }

        s.Add(new Tone { Wave = Waveform.Sine, Start = 0.12f, Frequency = SoundSynth.Note(81), Duration = 0.01f, Envelope = Envelope.Pluck(0.25f), Volume = 0.45f });
        // The second chime note, seven semitones above the first, enters 0.1 s later while the
        // first still rings; the octave above it starts at the same moment.
        s.Add(new Tone { Wave = Waveform.Sine, Start = 0.22f, Frequency = SoundSynth.Note(88), Duration = 0.01f, Envelope = Envelope.Pluck(0.32f), Volume = 0.45f });
        s.Add(new Tone { Wave = Waveform.Sine, Start = 0.22f, Frequency = SoundSynth.Note(100), Duration = 0.01f, Envelope = Envelope.Pluck(0.2f), Volume = 0.1f });
        return s.Normalize(0.85f).ToClip(PickupSkull);
    }

    /// <summary>
    /// Kept to 0.06 s: a sine gliding from 1800 to 1200 Hz gives the pitch, and a shorter burst of
    /// noise above 3000 Hz gives the edge.
    /// </summary>
    private static AudioClip MakeClick()
    {
        var s = new SoundSynth(0.06f, seed: 17);
        s.Add(new Tone { Wave = Waveform.Sine, Frequency = 1800f, EndFrequency = 1200f, Duration = 0.002f, Envelope = Envelope.Pluck(0.025f), Volume = 0.7f });
        s.Add(new Tone { Wave = Waveform.Noise, Frequency = 0f, Duration = 0.002f, Envelope = Envelope.Pluck(0.008f), HighPass = 3000f, Volume = 0.3f });
        return s.Normalize(0.7f).ToClip(Click);
    }

    /// <summary>
    /// The sense of movement comes from the low-pass alone: it opens from 500 to 5000 Hz in the
    /// first noise and closes again in the second.
    /// </summary>
    private static AudioClip MakeSwish()
    {
        var s = new SoundSynth(0.5f, seed: 18);
        s.Add(new Tone { Wave = Waveform.Noise, Frequency = 0f, Duration = 0.2f, Envelope = new Envelope(0.16f, 0f, 1f, 0.1f), HighPass = 400f, LowPass = 500f, LowPassEnd = 5000f, Volume = 1f });
        // Starts at 0.18 s, before the first noise's 0.2 s is over, so the two cross at their
        // brightest point without a hole between them.
        s.Add(new Tone { Wave = Waveform.Noise, Start = 0.18f, Frequency = 0f, Duration = 0.08f, Envelope = new Envelope(0.02f, 0f, 1f, 0.2f), HighPass = 300f, LowPass = 5000f, LowPassEnd = 500f, Volume = 0.9f });
        return s.Normalize(0.8f).ToClip(Swish);
    }

    /// <summary>
    /// The long noise darkens as its low-pass falls from 4000 to 150 Hz, over a sine sinking to 28
    /// Hz. The 1.4 s length leaves room for the 1.2 tail; shortening it would cut into the rumble.
    /// </summary>
    private static AudioClip MakeExplosion()
    {
        var s = new SoundSynth(1.4f, seed: 19);
        s.Add(new Tone { Wave = Waveform.Noise, Frequency = 3000f, Duration = 0.02f, Envelope = Envelope.Pluck(1.2f), LowPass = 4000f, LowPassEnd = 150f, Volume = 1f });
        s.Add(new Tone { Wave = Waveform.Sine, Frequency = 90f, EndFrequency = 28f, Duration = 0.02f, Envelope = Envelope.Pluck(0.8f), Volume = 0.9f });
        s.Add(new Tone { Wave = Waveform.Noise, Frequency = 0f, Duration = 0.01f, Envelope = Envelope.Pluck(0.2f), HighPass = 1000f, Volume = 0.4f });
        return s.Drive(2.5f).Normalize(0.95f).ToClip(Explosion);
    }

    /// <summary>
    /// A rising major arpeggio, MIDI 72, 76, 79, 84, with one note every 0.09 s and the last one
    /// held.
    /// </summary>
    private static AudioClip MakeLevelUp()
    {
        var s = new SoundSynth(0.95f, seed: 20);
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            // The early notes last 0.08 s, just under the 0.09 s step, so they stay separate. The
            // last starts at 3 * 0.09 = 0.27 s and holds for 0.3 s, ending its hold at 0.57 s and
            // leaving the rest of the 0.95 s for its fade and the echo.
            var last = i == notes.Length - 1;
            var env = last ? new Envelope(0.005f, 0.1f, 0.6f, 0.3f) : Envelope.Hold(0.004f, 0.02f);
            var hold = last ? 0.3f : 0.08f;
            s.Add(new Tone { Wave = Waveform.Triangle, Start = i * 0.09f, Frequency = SoundSynth.Note(notes[i]), Duration = hold, Envelope = env, Volume = 0.6f });
            s.Add(new Tone { Wave = Waveform.Square, Start = i * 0.09f, Frequency = SoundSynth.Note(notes[i]), Duration = hold, Envelope = env, Duty = 0.25f, LowPass = 5000f, Volume = 0.2f });
        }

        return s.Echo(0.12f, 0.35f).Normalize(0.85f).ToClip(LevelUp);
    }

    /// <summary>
    /// Another rising major arpeggio, but soft: each sine lasts 0.25 s while the next starts after
    /// 0.12 s, so neighbours overlap and blend into a chord instead of standing apart.
    /// </summary>
    private static AudioClip MakeHeal()
    {
        var s = new SoundSynth(1.1f, seed: 21);
        int[] notes = [79, 83, 86, 91];
        for (var i = 0; i < notes.Length; i++)
        {
            s.Add(new Tone { Wave = Waveform.Sine, Start = i * 0.12f, Frequency = SoundSynth.Note(notes[i]), Duration = 0.25f, Envelope = new Envelope(0.05f, 0.1f, 0.7f, 0.35f), VibratoDepth = 0.2f, VibratoRate = 6f, Volume = 0.5f });
        }

        // A faint hiss above 5000 Hz, at a tenth of the notes' volume, adds air without covering
        // them.
        s.Add(new Tone { Wave = Waveform.Noise, Frequency = 0f, Duration = 0.4f, Envelope = new Envelope(0.3f, 0f, 1f, 0.3f), HighPass = 5000f, Volume = 0.05f });
        return s.Echo(0.15f, 0.3f).Normalize(0.75f).ToClip(Heal);
    }

    /// <summary>
    /// Two buzzes, the second lower (160 then 130 Hz). They start 0.16 s apart and hold for 0.1 s,
    /// which leaves a short gap between them.
    /// </summary>
    private static AudioClip MakeError()
    {
        var s = new SoundSynth(0.4f, seed: 22);
        float[] pitches = [160f, 130f];
        for (var i = 0; i < pitches.Length; i++)
        {
            s.Add(new Tone { Wave = Waveform.Square, Start = i * 0.16f, Frequency = pitches[i], Duration = 0.1f, Envelope = Envelope.Hold(0.003f, 0.02f), LowPass = 1800f, Volume = 0.6f });
            // The saw sits 2% above the square, 163.2 against 160 Hz, which roughens the tone;
            // scaling from the same pitch keeps that ratio for both buzzes.
            s.Add(new Tone { Wave = Waveform.Saw, Start = i * 0.16f, Frequency = pitches[i] * 1.02f, Duration = 0.1f, Envelope = Envelope.Hold(0.003f, 0.02f), LowPass = 1500f, Volume = 0.3f });
        }

        return s.Normalize(0.75f).ToClip(Error);
    }

    /// <summary>
    /// A single falling cry from about 260 to 180 Hz. Saw and triangle are 1 Hz apart with
    /// different vibrato, so they drift against each other, and the noise shares their envelope to
    /// sound like breath in the same voice.
    /// </summary>
    private static AudioClip MakeMoan()
    {
        var s = new SoundSynth(0.45f, seed: 23);
        var env = new Envelope(0.03f, 0.05f, 0.8f, 0.12f);
        s.Add(new Tone { Wave = Waveform.Saw, Frequency = 260f, EndFrequency = 180f, Duration = 0.25f, Envelope = env, LowPass = 1200f, LowPassEnd = 600f, VibratoDepth = 0.5f, VibratoRate = 8f, Volume = 0.6f });
        s.Add(new Tone { Wave = Waveform.Triangle, Frequency = 261f, EndFrequency = 181f, Duration = 0.25f, Envelope = env, VibratoDepth = 0.4f, VibratoRate = 7f, Volume = 0.4f });
        s.Add(new Tone { Wave = Waveform.Noise, Frequency = 0f, Duration = 0.25f, Envelope = env, LowPass = 700f, Volume = 0.1f });
        return s.Normalize(0.8f).ToClip(Moan);
    }

    /// <summary>
    /// Two metallic clicks 0.09 s apart. The second rings longer, and its sine at 3400 Hz is
    /// exactly twice the square's 1700 Hz, so it reinforces the same pitch.
    /// </summary>
    private static AudioClip MakeEquip()
    {
        var s = new SoundSynth(0.3f, seed: 24);
        s.Add(new Tone { Wave = Waveform.Square, Frequency = 2200f, Duration = 0.002f, Envelope = Envelope.Pluck(0.05f), HighPass = 1500f, Volume = 0.3f });
        s.Add(new Tone { Wave = Waveform.Noise, Frequency = 0f, Duration = 0.002f, Envelope = Envelope.Pluck(0.04f), HighPass = 2000f, Volume = 0.4f });
        s.Add(new Tone { Wave = Waveform.Square, Start = 0.09f, Frequency = 1700f, Duration = 0.002f, Envelope = Envelope.Pluck(0.12f), HighPass = 1000f, Volume = 0.3f });
        s.Add(new Tone { Wave = Waveform.Sine, Start = 0.09f, Frequency = 3400f, Duration = 0.002f, Envelope = Envelope.Pluck(0.15f), Volume = 0.15f });
        return s.Normalize(0.75f).ToClip(Equip);
    }

    /// <summary>
    /// Rising and falling layers pull apart: the noise brightens from 800 to 3000 Hz and the saw
    /// climbs from 200 to 900 Hz, while a short sine drops to 50 Hz as the initial kick.
    /// </summary>
    private static AudioClip MakeLaunch()
    {
        var s = new SoundSynth(0.8f, seed: 25);
        s.Add(new Tone { Wave = Waveform.Noise, Frequency = 0f, Duration = 0.4f, Envelope = new Envelope(0.01f, 0.2f, 0.5f, 0.3f), LowPass = 800f, LowPassEnd = 3000f, Volume = 0.8f });
        s.Add(new Tone { Wave = Waveform.Saw, Frequency = 200f, EndFrequency = 900f, Duration = 0.4f, Envelope = Envelope.Hold(0.01f, 0.2f), LowPass = 2000f, Volume = 0.25f });
        s.Add(new Tone { Wave = Waveform.Sine, Frequency = 140f, EndFrequency = 50f, Duration = 0.01f, Envelope = Envelope.Pluck(0.15f), Volume = 0.7f });
        return s.Normalize(0.85f).ToClip(Launch);
    }

    /// <summary>
    /// The triangle runs exactly an octave above the sine at both ends of the glide (400 over 200,
    /// 1800 over 900 Hz). Change both together or the interval drifts during the rise.
    /// </summary>
    private static AudioClip MakeSpawn()
    {
        var s = new SoundSynth(0.6f, seed: 26);
        s.Add(new Tone { Wave = Waveform.Sine, Frequency = 200f, EndFrequency = 900f, Duration = 0.35f, Envelope = new Envelope(0.05f, 0f, 1f, 0.2f), VibratoDepth = 0.3f, VibratoRate = 12f, Volume = 0.5f });
        s.Add(new Tone { Wave = Waveform.Triangle, Frequency = 400f, EndFrequency = 1800f, Duration = 0.35f, Envelope = new Envelope(0.05f, 0f, 1f, 0.2f), Volume = 0.2f });
        s.Add(new Tone { Wave = Waveform.Noise, Frequency = 0f, Duration = 0.2f, Envelope = new Envelope(0.2f, 0f, 1f, 0.2f), HighPass = 2000f, Volume = 0.1f });
        return s.Normalize(0.75f).ToClip(Spawn);
    }

    /// <summary>
    /// A sine falling from 500 to 180 Hz crosses a steady, shorter triangle at 250 Hz, giving a
    /// small soft knock.
    /// </summary>
    private static AudioClip MakeDrop()
    {
        var s = new SoundSynth(0.3f, seed: 27);
        s.Add(new Tone { Wave = Waveform.Sine, Frequency = 500f, EndFrequency = 180f, Duration = 0.01f, Envelope = Envelope.Pluck(0.15f), Volume = 0.8f });
        s.Add(new Tone { Wave = Waveform.Triangle, Frequency = 250f, Duration = 0.01f, Envelope = Envelope.Pluck(0.08f), Volume = 0.4f });
        return s.Normalize(0.7f).ToClip(Drop);
    }

    /// <summary>
    /// A horn-like chord of MIDI 45, 57 and 64, a root with its octave and the fifth above, over a
    /// sine thump. The upper two brighten as their low-pass opens from 600 to 2400 Hz.
    /// </summary>
    private static AudioClip MakeWaveStart()
    {
        var s = new SoundSynth(1.1f, seed: 28);
        var horn = new Envelope(0.06f, 0.1f, 0.8f, 0.4f);
        s.Add(new Tone { Wave = Waveform.Saw, Frequency = SoundSynth.Note(57), Duration = 0.5f, Envelope = horn, LowPass = 600f, LowPassEnd = 2400f, Volume = 0.4f });
        // The factor 1.003 lifts this note by about five cents, so it does not lock rigidly to the
        // others.
        s.Add(new Tone { Wave = Waveform.Saw, Frequency = SoundSynth.Note(64) * 1.003f, Duration = 0.5f, Envelope = horn, LowPass = 600f, LowPassEnd = 2400f, Volume = 0.35f });
        s.Add(new Tone { Wave = Waveform.Saw, Frequency = SoundSynth.Note(45), Duration = 0.5f, Envelope = horn, LowPass = 400f, Volume = 0.35f });
        s.Add(new Tone { Wave = Waveform.Sine, Frequency = 150f, EndFrequency = 40f, Duration = 0.01f, Envelope = Envelope.Pluck(0.3f), Volume = 0.8f });
        return s.Normalize(0.85f).ToClip(WaveStart);
    }

    /// <summary>
    /// Four rising notes, 0.11 s apart, with the last one held over a bass note.
    /// </summary>
    private static AudioClip MakeWaveEnd()
    {
        var s = new SoundSynth(1.3f, seed: 29);
        int[] notes = [67, 72, 76, 79];
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            s.Add(new Tone { Wave = Waveform.Square, Start = i * 0.11f, Frequency = SoundSynth.Note(notes[i]), Duration = last ? 0.45f : 0.09f, Envelope = last ? new Envelope(0.005f, 0.15f, 0.6f, 0.35f) : Envelope.Hold(0.004f, 0.02f), Duty = 0.25f, LowPass = 4500f, Volume = 0.4f });
        }

        // Starts at 0.33 s, which is 3 * 0.11, so the bass lands with the last melody note; a
        // change to the step above must be carried over here.
        s.Add(new Tone { Wave = Waveform.Triangle, Start = 0.33f, Frequency = SoundSynth.Note(48), Duration = 0.6f, Envelope = new Envelope(0.01f, 0.2f, 0.6f, 0.3f), Volume = 0.5f });
        return s.Echo(0.12f, 0.3f).Normalize(0.85f).ToClip(WaveEnd);
    }

    /// <summary>
    /// The noise opens from 600 to 4000 Hz as it swells, and the sine under it rises from 80 to 140
    /// Hz, unlike the falling thumps of the other effects.
    /// </summary>
    private static AudioClip MakeFlameStart()
    {
        var s = new SoundSynth(0.5f, seed: 30);
        s.Add(new Tone { Wave = Waveform.Noise, Frequency = 6000f, Duration = 0.25f, Envelope = new Envelope(0.01f, 0.15f, 0.6f, 0.25f), LowPass = 600f, LowPassEnd = 4000f, Volume = 1f });
        s.Add(new Tone { Wave = Waveform.Sine, Frequency = 80f, EndFrequency = 140f, Duration = 0.01f, Envelope = Envelope.Pluck(0.2f), Volume = 0.5f });
        return s.Normalize(0.85f).ToClip(FlameStart);
    }

    /// <summary>
    /// Builds a seamless texture: the steady noise spans the whole length with a flat envelope, so
    /// it has no fade that would be heard at each repeat.
    /// </summary>
    private static AudioClip MakeFlameLoop()
    {
        const float length = 1.5f;
        var s = new SoundSynth(length, seed: 31, loop: true);
        var steady = new Envelope(0f, 0f, 1f, 0f);
        s.Add(new Tone { Wave = Waveform.Noise, Frequency = 0f, Duration = length, Envelope = steady, Volume = 0.6f });
        s.Add(new Tone { Wave = Waveform.Noise, Frequency = 900f, Duration = length, Envelope = steady, Volume = 0.5f });
        // Filters only what has been added so far. The crackles below live above 2500 Hz and would
        // be mostly lost if this 1800 Hz low-pass ran after them.
        s.LowPass(1800f);
        for (var i = 0; i < 25; i++)
        {
            // A crackle may start anywhere up to the very end; the synth's loop mode lets its tail
            // wrap into the start instead of being cut.
            s.Add(new Tone { Wave = Waveform.Noise, Start = s.Random.Range(0f, length), Frequency = 0f, Duration = 0.002f, Envelope = Envelope.Pluck(0.01f), HighPass = 2500f, Volume = s.Random.Range(0.3f, 0.7f) });
        }

        return s.HighPass(60f).Normalize(0.7f).ToClip(FlameLoop);
    }

    /// <summary>
    /// A flat noise bed carries four slow gusts that alternate between a dark (400 Hz) and a
    /// brighter (900 Hz) low-pass.
    /// </summary>
    private static AudioClip MakeWindLoop()
    {
        const float length = 3f;
        var s = new SoundSynth(length, seed: 32, loop: true);
        s.Add(new Tone { Wave = Waveform.Noise, Frequency = 0f, Duration = length, Envelope = new Envelope(0f, 0f, 1f, 0f), Volume = 0.5f });
        for (var i = 0; i < 4; i++)
        {
            // Gusts start every 0.75 s and last 0.9 s, so each runs into the next. Four steps make
            // exactly the 3 s length, and the last gust, from 2.25 to 3.15 s, wraps into the
            // first; keep count times step equal to the length.
            s.Add(new Tone { Wave = Waveform.Noise, Start = i * 0.75f, Frequency = 0f, Duration = 0.9f, Envelope = new Envelope(0.6f, 0f, 1f, 0.6f), LowPass = i % 2 == 0 ? 400f : 900f, Volume = 1.2f });
        }

        return s.LowPass(1400f).HighPass(80f).Normalize(0.7f).ToClip(WindLoop);
    }
}
