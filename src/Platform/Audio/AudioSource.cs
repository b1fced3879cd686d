namespace Engine.Audio;

/// <summary>
/// Plays clips. <see cref="Play"/> starts the source's own voice (restarting it when it already
/// plays); <see cref="PlayOneShot"/> adds overlapping voices that share the source's volume,
/// pitch and mute, and never loop. Several sources may play one clip at the same time.
///
/// Timing is real time: the game's time scale does not slow a sound (pitch does), and a sound
/// keeps playing at time scale 0. <see cref="IsPlaying"/> turns false exactly when the delay
/// and the clip's length (divided by the pitch) have passed, with or without a sound device.
/// Disabling the component stops everything it plays.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    /// <summary>Gain 0..1; changes reach sounding voices within the frame.</summary>
    public float volume = 1f;
    /// <summary>Playback rate (0.01..4): also shortens or lengthens the sound.</summary>
    public float pitch = 1f;
    public bool loop;
    /// <summary>Silences the source without stopping it (time runs on).</summary>
    public bool mute;
    /// <summary>Plays <see cref="clip"/> each time the component is enabled.</summary>
    public bool playOnAwake = true;
    /// <summary>0 = flat 2D sound, 1 = positional. Kept for level data; the mixer plays everything flat.</summary>
    public float spatialBlend;
    /// <summary>Keeps playing while <see cref="AudioListener.Pause"/> is set (pause-menu sounds).</summary>
    public bool ignoreListenerPause;

    private AudioSystem? system;
    private Voice? main;
    private int oneShots;
    private bool paused;

    /// <summary>Playing (or waiting out a delay) and not paused; true also while one-shots sound.</summary>
    public bool IsPlaying => !paused && (main is not null || oneShots > 0);

    /// <summary>Paused with <see cref="Pause"/> and not resumed.</summary>
    public bool IsPaused => paused && (main is not null || oneShots > 0);

    /// <summary>Seconds into the clip of the source's own voice (0 while it waits out a delay or does not play).</summary>
    public float Time
    {
        get => main is null ? 0f : (float)main.Position;
        set
        {
            if (main is not null)
            {
                Mixer.Seek(main, value);
            }
        }
    }

    /// <summary><see cref="Time"/> in sample frames of the playing clip.</summary>
    public int TimeSamples
    {
        get => main is null ? 0 : (int)(main.Position * main.Clip.SampleRate);
        set
        {
            if (main is not null)
            {
                Mixer.Seek(main, (double)value / main.Clip.SampleRate);
            }
        }
    }

    /// <summary>Voices of this source that are sounding or waiting (its own voice and its one-shots).</summary>
    public int VoiceCount => (main is null ? 0 : 1) + oneShots;

    private AudioSystem Mixer => system ??= AudioSystem.Current;

    /// <summary>Plays <see cref="clip"/> from the start, replacing the source's own voice.</summary>
    public void Play() => PlayDelayed(0f);

    /// <summary>Plays <see cref="clip"/> after <paramref name="delay"/> seconds of real time.</summary>
    public void PlayDelayed(float delay)
    {
        StopMain();
        paused = false;
        Mixer.SetPaused(this, false);
        if (clip is null || !IsAlive)
        {
            return;
        }

        main = Mixer.Start(this, clip, oneShot: false, 1f, delay);
    }

    /// <summary>Plays a clip once over whatever the source plays already.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is null || !IsAlive)
        {
            return;
        }

        var v = Mixer.Start(this, oneShotClip, oneShot: true, volumeScale, 0f);
        v.SourcePaused = paused;
        oneShots++;
    }

    /// <summary>Stops the source's voice and its one-shots.</summary>
    public void Stop()
    {
        paused = false;
        if (system is null || (main is null && oneShots == 0))
        {
            return;
        }

        main = null;
        oneShots = 0;
        system.KillAll(this);
    }

    public void Pause()
    {
        if (main is null && oneShots == 0)
        {
            return;
        }

        paused = true;
        Mixer.SetPaused(this, true);
    }

    public void UnPause()
    {
        if (!paused)
        {
            return;
        }

        paused = false;
        Mixer.SetPaused(this, false);
    }

    internal void VoiceEnded(Voice v)
    {
        if (ReferenceEquals(v, main))
        {
            main = null;
        }
        else if (v.OneShot && oneShots > 0)
        {
            oneShots--;
        }
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    private void StopMain()
    {
        if (main is not null)
        {
            var old = main;
            main = null;
            Mixer.Kill(old);
        }
    }
}
