namespace Engine.Audio;

/// <summary>
/// What actually makes sound. The <see cref="AudioSystem"/> keeps all timing itself (so sources
/// report the same state with or without a device) and forwards voices to a backend. A voice is
/// one playing instance of a clip; a handle of 0 means "no voice" and every call must accept it.
/// All calls come from the engine's thread.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Short name for logs ("silent", "raylib").</summary>
    string Name { get; }

    /// <summary>True when sound really reaches a device.</summary>
    bool HasDevice { get; }

    /// <summary>Makes a stopped voice for the clip; 0 when the backend cannot.</summary>
    int CreateVoice(AudioClip clip);

    /// <summary>Frees a voice. A voice that is still sounding may finish its last few milliseconds first.</summary>
    void DestroyVoice(int voice);

    /// <summary>Starts the voice from the beginning of its clip.</summary>
    void Play(int voice);

    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    /// <summary>Linear gain, 0..1.</summary>
    void SetVolume(int voice, float volume);

    /// <summary>Playback rate: 1 = normal, 2 = an octave up and twice as fast.</summary>
    void SetPitch(int voice, float pitch);

    void SetLoop(int voice, bool loop);

    /// <summary>Moves the play position, in seconds of the clip; backends that cannot seek ignore it.</summary>
    void Seek(int voice, float seconds);

    bool IsPlaying(int voice);

    /// <summary>Once per frame, after the engine applied the frame's changes.</summary>
    void Update();
}
