namespace Engine.Audio;

/// <summary>
/// The run's sound mixer. Every playing sound is a voice; the system advances voices in real
/// time (the game's time scale does not slow sound, only a voice's pitch does, and sound goes on
/// at time scale 0), ends them when their delay and clip have run out, and forwards them to the
/// installed <see cref="IAudioBackend"/>. Timing never depends on the backend, so a source reads
/// the same with or without a device.
///
/// Install a real backend once, before or after sounds start, with <see cref="UseBackend"/>;
/// the default is <see cref="SilentAudioBackend"/>. The system does not dispose backends.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    // A voice counts as finished this close to its end, so a real-time wait of exactly
    // "delay + length" always sees it finished despite rounding.
    private const double EndTolerance = 1e-5;

    private const float MinPitch = 0.01f;
    private const float MaxPitch = 4f;

    /// <summary>
    /// Voices made with the system: a fight's shots, hits and deaths overlap by the dozen, and a
    /// voice made on the spot is an allocation in the middle of play.
    /// </summary>
    private const int ReservedVoices = 48;

    private readonly List<Voice> voices = new(ReservedVoices);
    private readonly Stack<Voice> pool = new(ReservedVoices);
    private IAudioBackend backend = new SilentAudioBackend();
    private double lastRealTime;
    private float listenerVolume = 1f;

    public AudioSystem()
    {
        lastRealTime = EngineRuntime.HasCurrent ? Engine.Time.RealTimePrecise : 0d;
        for (var i = 0; i < ReservedVoices; i++)
        {
            pool.Push(new Voice());
        }
    }

    /// <summary>Advances sound before anything else of the frame looks at it.</summary>
    public override int Order => -500;

    /// <summary>The system of the current runtime, created on first use.</summary>
    public static AudioSystem Current => EngineRuntime.Current.GetOrAddSystem<AudioSystem>();

    /// <summary>Where voices go. Setting it moves sounding voices over (they restart on the new backend).</summary>
    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, backend))
            {
                return;
            }

            for (var i = 0; i < voices.Count; i++)
            {
                ReleaseHandle(voices[i], stop: true);
            }

            backend = value;
            for (var i = 0; i < voices.Count; i++)
            {
                if (voices[i].Delay <= 0)
                {
                    StartOnBackend(voices[i]);
                }
            }
        }
    }

    /// <summary>Master gain over every voice, 0..1.</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Pauses every voice except those of sources that ignore the listener pause.</summary>
    public bool ListenerPaused { get; set; }

    /// <summary>Voices playing, waiting out a delay or paused.</summary>
    public int VoiceCount => voices.Count;

    /// <summary>Installs <paramref name="backend"/> for the current runtime.</summary>
    public static void UseBackend(IAudioBackend backend) => Current.Backend = backend;

    /// <summary>Plays a clip once with no source (interface clicks and the like).</summary>
    public void PlayDetached(AudioClip clip, float volume = 1f, float pitch = 1f, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = Rent(null, clip, oneShot: true, volume, delay);
        v.Pitch = pitch;
        Begin(v);
    }

    internal Voice Start(AudioSource owner, AudioClip clip, bool oneShot, float volumeScale, float delay)
    {
        var v = Rent(owner, clip, oneShot, volumeScale, delay);
        Begin(v);
        return v;
    }

    /// <summary>Stops a voice at once and forgets it.</summary>
    internal void Kill(Voice v)
    {
        if (v.Slot < 0)
        {
            return;
        }

        ReleaseHandle(v, stop: true);
        Remove(v);
    }

    internal void KillAll(AudioSource owner)
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (i < voices.Count && ReferenceEquals(voices[i].Owner, owner))
            {
                Kill(voices[i]);
            }
        }
    }

    internal void SetPaused(AudioSource owner, bool paused)
    {
        for (var i = 0; i < voices.Count; i++)
        {
            if (ReferenceEquals(voices[i].Owner, owner))
            {
                voices[i].SourcePaused = paused;
            }
        }
    }

    internal void Seek(Voice v, double seconds)
    {
        v.Position = Math.Clamp(seconds, 0d, v.Clip.LengthPrecise);
        if (v.Handle != 0)
        {
            backend.Seek(v.Handle, (float)v.Position);
        }
    }

    protected internal override void OnFrameStart()
    {
        var now = Engine.Time.RealTimePrecise;
        var dt = Math.Max(0d, now - lastRealTime);
        lastRealTime = now;
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (i < voices.Count)
            {
                Advance(voices[i], dt);
            }
        }
    }

    protected internal override void OnFrameEnd()
    {
        for (var i = 0; i < voices.Count; i++)
        {
            Sync(voices[i]);
        }

        backend.Update();
    }

    protected internal override void OnShutdown()
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            v.Owner?.VoiceEnded(v);
            Kill(v);
        }
    }

    private static float ClampPitch(float pitch) => float.IsFinite(pitch) ? Math.Clamp(pitch, MinPitch, MaxPitch) : 1f;

    private Voice Rent(AudioSource? owner, AudioClip clip, bool oneShot, float volumeScale, float delay)
    {
        var v = pool.Count > 0 ? pool.Pop() : new Voice();
        v.Owner = owner;
        v.Clip = clip;
        v.OneShot = oneShot;
        v.VolumeScale = float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 1f;
        v.Pitch = 1f;
        v.Delay = float.IsFinite(delay) ? Math.Max(0d, delay) : 0d;
        v.Position = 0d;
        v.SourcePaused = false;
        v.Handle = 0;
        v.Slot = voices.Count;
        voices.Add(v);
        return v;
    }

    private void Begin(Voice v)
    {
        if (v.Delay <= 0d)
        {
            StartOnBackend(v);
        }
    }

    private void Advance(Voice v, double dt)
    {
        if (IsPaused(v))
        {
            return;
        }

        var remaining = dt;
        if (v.Delay > 0d)
        {
            v.Delay -= remaining;
            if (v.Delay > EndTolerance)
            {
                return;
            }

            remaining = Math.Max(0d, -v.Delay);
            v.Delay = 0d;
            StartOnBackend(v);
        }

        v.Position += remaining * PitchOf(v);
        var length = v.Clip.LengthPrecise;
        if (v.Position < length - EndTolerance)
        {
            return;
        }

        if (LoopOf(v) && length > 0d)
        {
            v.Position %= length;
            return;
        }

        // Natural end: the backend may let the last few milliseconds ring out.
        v.Owner?.VoiceEnded(v);
        ReleaseHandle(v, stop: false);
        Remove(v);
    }

    private void StartOnBackend(Voice v)
    {
        v.Handle = backend.CreateVoice(v.Clip);
        if (v.Handle == 0)
        {
            return;
        }

        v.SentVolume = VolumeOf(v);
        v.SentPitch = PitchOf(v);
        v.SentLoop = LoopOf(v);
        v.SentPaused = false;
        backend.SetVolume(v.Handle, v.SentVolume);
        backend.SetPitch(v.Handle, v.SentPitch);
        backend.SetLoop(v.Handle, v.SentLoop);
        backend.Play(v.Handle);
        if (v.Position > 0d)
        {
            backend.Seek(v.Handle, (float)v.Position);
        }
    }

    private void Sync(Voice v)
    {
        if (v.Handle == 0)
        {
            return;
        }

        var paused = IsPaused(v);
        if (paused != v.SentPaused)
        {
            v.SentPaused = paused;
            if (paused)
            {
                backend.Pause(v.Handle);
            }
            else
            {
                backend.Resume(v.Handle);
            }
        }

        var volume = VolumeOf(v);
        if (volume != v.SentVolume)
        {
            v.SentVolume = volume;
            backend.SetVolume(v.Handle, volume);
        }

        var pitch = PitchOf(v);
        if (pitch != v.SentPitch)
        {
            v.SentPitch = pitch;
            backend.SetPitch(v.Handle, pitch);
        }

        var loop = LoopOf(v);
        if (loop != v.SentLoop)
        {
            v.SentLoop = loop;
            backend.SetLoop(v.Handle, loop);
        }
    }

    private void ReleaseHandle(Voice v, bool stop)
    {
        if (v.Handle == 0)
        {
            return;
        }

        if (stop)
        {
            backend.Stop(v.Handle);
        }

        backend.DestroyVoice(v.Handle);
        v.Handle = 0;
    }

    private void Remove(Voice v)
    {
        var slot = v.Slot;
        var last = voices.Count - 1;
        if (slot != last)
        {
            voices[slot] = voices[last];
            voices[slot].Slot = slot;
        }

        voices.RemoveAt(last);
        v.Slot = -1;
        v.Owner = null;
        v.Clip = null!;
        pool.Push(v);
    }

    private bool IsPaused(Voice v) =>
        v.SourcePaused || (ListenerPaused && !(v.Owner?.ignoreListenerPause ?? false));

    private float VolumeOf(Voice v)
    {
        var owner = v.Owner;
        var source = owner is null ? 1f : owner.mute ? 0f : Math.Clamp(owner.volume, 0f, 1f);
        return Math.Clamp(source * v.VolumeScale * listenerVolume, 0f, 1f);
    }

    private static float PitchOf(Voice v) => ClampPitch(v.Owner?.pitch ?? v.Pitch);

    private static bool LoopOf(Voice v) => !v.OneShot && (v.Owner?.loop ?? false);
}

/// <summary>One playing instance of a clip, pooled by the <see cref="AudioSystem"/>.</summary>
internal sealed class Voice
{
    public AudioSource? Owner;
    public AudioClip Clip = null!;
    public bool OneShot;
    public float VolumeScale = 1f;
    /// <summary>Pitch of a voice without a source (a source's voices follow its pitch).</summary>
    public float Pitch = 1f;
    /// <summary>Real seconds left before the sound starts.</summary>
    public double Delay;
    /// <summary>Seconds into the clip.</summary>
    public double Position;
    public bool SourcePaused;
    public int Handle;
    public int Slot = -1;
    public float SentVolume;
    public float SentPitch;
    public bool SentLoop;
    public bool SentPaused;
}
