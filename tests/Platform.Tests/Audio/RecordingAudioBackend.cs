/*
 * Stands in for a sound device by storing each call as state on the voice it names. A voice's id
 * is its index in the list, and entries are marked as destroyed but never removed, so ids stay
 * valid and tests can inspect a voice after its end. Nothing here advances time: a voice stops
 * playing only when the engine says so, which leaves the timing under test to the engine.
 */
using Engine.Audio;

namespace Platform.Tests.Audio;

/// <summary>A backend that remembers what the engine told each voice.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    /// <summary>
    /// The placeholder at index 0 makes real ids start at 1. Its null clip keeps it out of both
    /// counts below.
    /// </summary>
    public List<VoiceState> Voices { get; } = [new VoiceState(null!)];

    public string Name => "recording";

    public bool HasDevice => true;

    public int Live => Voices.Count(v => v.Clip is not null && !v.Destroyed);

    /// <summary>
    /// A paused voice is still live but not sounding.
    /// </summary>
    public int Sounding => Voices.Count(v => v.Clip is not null && !v.Destroyed && v.Playing && !v.Paused);

    public int CreateVoice(AudioClip clip)
    {
        Voices.Add(new VoiceState(clip));
        return Voices.Count - 1;
    }

    public void DestroyVoice(int voice) => Voices[voice].Destroyed = true;

    public void Play(int voice)
    {
        Voices[voice].Playing = true;
        Voices[voice].Plays++;
    }

    public void Stop(int voice) => Voices[voice].Playing = false;

    public void Pause(int voice) => Voices[voice].Paused = true;

    public void Resume(int voice) => Voices[voice].Paused = false;

    public void SetVolume(int voice, float volume) => Voices[voice].Volume = volume;

    public void SetPitch(int voice, float pitch) => Voices[voice].Pitch = pitch;

    public void SetLoop(int voice, bool loop) => Voices[voice].Loop = loop;

    public void Seek(int voice, float seconds) => Voices[voice].SeekedTo = seconds;

    public bool IsPlaying(int voice) => Voices[voice].Playing && !Voices[voice].Paused;

    public void Update()
    {
    }

    public void Dispose()
    {
    }

    internal sealed class VoiceState(AudioClip clip)
    {
        public AudioClip Clip { get; } = clip;

        public bool Destroyed { get; set; }

        public bool Playing { get; set; }

        public bool Paused { get; set; }

        public int Plays { get; set; }

        /// <summary>
        /// -1 means that the engine has not set the value yet; a default of 0 would look like a
        /// muted voice.
        /// </summary>
        public float Volume { get; set; } = -1f;

        public float Pitch { get; set; } = -1f;

        public bool Loop { get; set; }

        public float SeekedTo { get; set; } = -1f;
    }
}
