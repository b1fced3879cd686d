namespace Engine.Audio;

/// <summary>
/// The backend without a device: hands out voice handles and remembers their play state, and
/// makes no sound. The engine's own timing still tells when each sound ends.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    // Slot 0 stands for "no voice" and is never handed out. Room for a busy fight's voices from
    // the start, like the real device's.
    private readonly List<State> slots = new(64) { State.Free };
    private readonly Stack<int> free = new(64);

    private enum State : byte
    {
        Free,
        Stopped,
        Playing,
    }

    public string Name => "silent";

    public bool HasDevice => false;

    /// <summary>Voices created and not destroyed.</summary>
    public int VoiceCount { get; private set; }

    public int CreateVoice(AudioClip clip)
    {
        VoiceCount++;
        if (free.Count > 0)
        {
            var reused = free.Pop();
            slots[reused] = State.Stopped;
            return reused;
        }

        slots.Add(State.Stopped);
        return slots.Count - 1;
    }

    public void DestroyVoice(int voice)
    {
        if (Valid(voice))
        {
            slots[voice] = State.Free;
            free.Push(voice);
            VoiceCount--;
        }
    }

    public void Play(int voice) => Set(voice, State.Playing);

    public void Stop(int voice) => Set(voice, State.Stopped);

    public void Pause(int voice) => Set(voice, State.Stopped);

    public void Resume(int voice) => Set(voice, State.Playing);

    public void SetVolume(int voice, float volume)
    {
    }

    public void SetPitch(int voice, float pitch)
    {
    }

    public void SetLoop(int voice, bool loop)
    {
    }

    public void Seek(int voice, float seconds)
    {
    }

    public bool IsPlaying(int voice) => Valid(voice) && slots[voice] == State.Playing;

    public void Update()
    {
    }

    public void Dispose()
    {
    }

    private bool Valid(int voice) => voice > 0 && voice < slots.Count && slots[voice] != State.Free;

    private void Set(int voice, State value)
    {
        if (Valid(voice))
        {
            slots[voice] = value;
        }
    }
}
