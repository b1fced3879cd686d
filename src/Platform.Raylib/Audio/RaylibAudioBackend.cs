/*
 * Turns the engine's integer voice handles into raylib sounds and music streams. CreateVoice only
 * reserves a slot and the clip's shared data; Play makes the native object, choosing its kind from
 * the loop flag, and the setters store their values so they also work before that. Update must run
 * regularly, because it feeds the music streams, restarts looping aliases and frees destroyed
 * voices that have finished ringing out. Clip data is shared by its voices and stays cached when
 * they are gone, until the clip's version changes or Dispose frees it.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Audio;
using Raylib_cs;

namespace Engine.Desktop.Audio;

/// <summary>
/// Plays the engine's voices through raylib's audio device.
///
/// Each clip is uploaded once as a raylib sound (16-bit PCM); a one-shot voice is an alias of
/// that sound (its own volume and pitch over shared samples, aliases are pooled per clip). A
/// looping voice is a music stream over an in-memory WAV copy of the clip, so loops are
/// seamless and can seek. When the device cannot be opened (no sound card, a virtual display)
/// the backend logs one warning and stays silent: it hands out no voices and the engine keeps
/// its own timing.
///
/// Install it after the window exists and before the first frame:
/// <code>
/// using var audio = RaylibAudioBackend.Install();   // AudioSystem.UseBackend(new RaylibAudioBackend())
/// </code>
/// and dispose it after the engine runtime (it closes the device it opened).
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    // A voice that ends by itself rings out its last buffer for at most this long.
    private const double RingOutSeconds = 0.3;

    /// <summary>
    /// Keyed by object identity, so two clip objects with equal contents get separate uploads.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipData> clips = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Indexed by voice handle. Slot 0 is filled with null for good, so that handle 0 can mean "no
    /// voice".
    /// </summary>
    private readonly List<VoiceData?> voices = [null];
    private readonly Stack<int> freeSlots = new();
    /// <summary>
    /// Slots of destroyed voices that are still sounding; they join freeSlots only once Update has
    /// released them.
    /// </summary>
    private readonly List<int> retiring = [];
    /// <summary>
    /// True only if this object opened the device, so Dispose leaves a device that was already open
    /// alone.
    /// </summary>
    private readonly bool ownsDevice;
    private bool disposed;

    /// <summary>Opens the audio device (unless it is open already); silent when it cannot.</summary>
    public RaylibAudioBackend()
    {
        RaylibLog.Install();
        if (!Raylib.IsAudioDeviceReady())
        {
            Raylib.InitAudioDevice();
            ownsDevice = Raylib.IsAudioDeviceReady();
        }

        HasDevice = Raylib.IsAudioDeviceReady();
        if (!HasDevice)
        {
            Log.Warning("audio: no sound device could be opened; the game runs silent");
        }
    }

    public string Name => "raylib";

    public bool HasDevice { get; }

    /// <summary>Voices handed out and not destroyed yet.</summary>
    public int VoiceCount { get; private set; }

    /// <summary>Opens the device and makes the backend the current runtime's (see <see cref="AudioSystem.UseBackend"/>).</summary>
    public static RaylibAudioBackend Install()
    {
        var backend = new RaylibAudioBackend();
        AudioSystem.UseBackend(backend);
        return backend;
    }

    /// <summary>
    /// Returns 0 when there is no device, the backend is disposed or the clip is empty; the other
    /// methods ignore that handle. No native object is made yet, because its kind depends on the
    /// loop flag at the time of Play.
    /// </summary>
    public int CreateVoice(AudioClip clip)
    {
        if (!HasDevice || disposed || clip.Samples == 0)
        {
            return 0;
        }

        var data = ClipFor(clip);
        var v = new VoiceData { Clip = data };
        // Counts as a user until Release, which keeps ClipFor from freeing this data under the
        // voice.
        data.Users++;
        VoiceCount++;
        if (freeSlots.Count > 0)
        {
            var slot = freeSlots.Pop();
            voices[slot] = v;
            return slot;
        }

        voices.Add(v);
        return voices.Count - 1;
    }

    public void DestroyVoice(int voice)
    {
        // A voice already ringing out is skipped, so a second destroy neither lowers VoiceCount
        // twice nor queues the slot twice.
        if (Get(voice) is not { Retiring: false } v)
        {
            return;
        }

        VoiceCount--;
        if (v.Kind == VoiceKind.Alias && v.Playing && !v.Paused && Raylib.IsSoundPlaying(v.Alias))
        {
            // Let the last few milliseconds sound; the slot is freed once it has ended.
            v.Retiring = true;
            // The deadline is in Stopwatch ticks: at 10,000,000 ticks a second, 0.3 seconds is
            // 3,000,000 ticks.
            v.RetireBy = Stopwatch.GetTimestamp() + (long)(RingOutSeconds * Stopwatch.Frequency);
            retiring.Add(voice);
            return;
        }

        Release(voice, v);
    }

    public void Play(int voice)
    {
        if (Get(voice) is not { Retiring: false } v)
        {
            return;
        }

        // Loop is read here, so setting it before Play gives a seamless stream, while changing it
        // later takes full effect at the next Play.
        var wanted = v.Loop ? VoiceKind.Music : VoiceKind.Alias;
        if (v.Kind != wanted)
        {
            FreeNative(v);
            // On failure the voice is left without a native object and not playing, so IsPlaying
            // reports false.
            if (!MakeNative(v, wanted))
            {
                return;
            }
        }

        v.Playing = true;
        v.Paused = false;
        if (v.Kind == VoiceKind.Alias)
        {
            // Volume and pitch may have been set before the alias existed, and a pooled alias
            // comes back with both at 1, so they are applied on each start.
            Raylib.SetSoundVolume(v.Alias, v.Volume);
            Raylib.SetSoundPitch(v.Alias, v.Pitch);
            Raylib.PlaySound(v.Alias);
        }
        else
        {
            v.Music.Looping = v.Loop;
            Raylib.SetMusicVolume(v.Music, v.Volume);
            Raylib.SetMusicPitch(v.Music, v.Pitch);
            // Stopping first rewinds the stream, so Play starts from the beginning even if it was
            // already running. The update after it fills the buffers at once instead of waiting
            // for the next Update.
            Raylib.StopMusicStream(v.Music);
            Raylib.PlayMusicStream(v.Music);
            Raylib.UpdateMusicStream(v.Music);
        }
    }

    /// <summary>
    /// The native object stays attached for a later Play. Stopping a voice that is ringing out ends
    /// it early: the next Update finds it silent and frees its slot.
    /// </summary>
    public void Stop(int voice)
    {
        if (Get(voice) is not { } v)
        {
            return;
        }

        v.Playing = false;
        v.Paused = false;
        if (v.Kind == VoiceKind.Alias)
        {
            Raylib.StopSound(v.Alias);
        }
        else if (v.Kind == VoiceKind.Music)
        {
            Raylib.StopMusicStream(v.Music);
        }
    }

    public void Pause(int voice)
    {
        if (Get(voice) is not { Playing: true, Paused: false } v)
        {
            return;
        }

        v.Paused = true;
        if (v.Kind == VoiceKind.Alias)
        {
            Raylib.PauseSound(v.Alias);
        }
        else if (v.Kind == VoiceKind.Music)
        {
            Raylib.PauseMusicStream(v.Music);
        }
    }

    public void Resume(int voice)
    {
        if (Get(voice) is not { Playing: true, Paused: true } v)
        {
            return;
        }

        v.Paused = false;
        if (v.Kind == VoiceKind.Alias)
        {
            Raylib.ResumeSound(v.Alias);
        }
        else if (v.Kind == VoiceKind.Music)
        {
            Raylib.ResumeMusicStream(v.Music);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (Get(voice) is not { } v)
        {
            return;
        }

        // Stored even when there is no native object yet; Play applies it later. The same holds
        // for pitch.
        v.Volume = Math.Clamp(volume, 0f, 1f);
        if (v.Kind == VoiceKind.Alias)
        {
            Raylib.SetSoundVolume(v.Alias, v.Volume);
        }
        else if (v.Kind == VoiceKind.Music)
        {
            Raylib.SetMusicVolume(v.Music, v.Volume);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (Get(voice) is not { } v)
        {
            return;
        }

        // The lower bound keeps the pitch above zero: 0 or a negative value becomes 0.01.
        v.Pitch = Math.Clamp(pitch, 0.01f, 4f);
        if (v.Kind == VoiceKind.Alias)
        {
            Raylib.SetSoundPitch(v.Alias, v.Pitch);
        }
        else if (v.Kind == VoiceKind.Music)
        {
            Raylib.SetMusicPitch(v.Music, v.Pitch);
        }
    }

    /// <summary>
    /// Does not swap the native object of a running voice. An alias told to loop is restarted by
    /// Update when it ends, and a stream told not to loop plays on to its end.
    /// </summary>
    public void SetLoop(int voice, bool loop)
    {
        if (Get(voice) is not { } v)
        {
            return;
        }

        v.Loop = loop;
        if (v.Kind == VoiceKind.Music)
        {
            v.Music.Looping = loop;
        }
    }

    public void Seek(int voice, float seconds)
    {
        // Only streams can seek; for an alias, or a voice that has not been played yet, the call
        // does nothing.
        if (Get(voice) is { Kind: VoiceKind.Music } v)
        {
            Raylib.SeekMusicStream(v.Music, Math.Max(0f, seconds));
        }
    }

    public bool IsPlaying(int voice)
    {
        if (Get(voice) is not { Playing: true, Paused: false } v)
        {
            return false;
        }

        // Playing stays true when a sound ends by itself, so raylib has to be asked whether it is
        // still sounding.
        return v.Kind switch
        {
            VoiceKind.Alias => Raylib.IsSoundPlaying(v.Alias),
            VoiceKind.Music => Raylib.IsMusicStreamPlaying(v.Music),
            _ => false,
        };
    }

    public void Update()
    {
        if (!HasDevice || disposed)
        {
            return;
        }

        for (var i = 1; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v is null || v.Retiring || !v.Playing || v.Paused)
            {
                continue;
            }

            if (v.Kind == VoiceKind.Music)
            {
                // A stream holds only a short stretch of decoded audio, so it falls silent or
                // stutters if this is not called often enough.
                Raylib.UpdateMusicStream(v.Music);
            }
            else if (v.Kind == VoiceKind.Alias && v.Loop && !Raylib.IsSoundPlaying(v.Alias))
            {
                // A sound that was told to loop after it started: restart it at its end.
                Raylib.PlaySound(v.Alias);
            }
        }

        if (retiring.Count == 0)
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = retiring.Count - 1; i >= 0; i--)
        {
            var slot = retiring[i];
            var v = voices[slot]!;
            // Released as soon as the alias ends or its deadline passes, whichever is first: a
            // sound with two seconds left is cut after about 0.3.
            if (now < v.RetireBy && Raylib.IsSoundPlaying(v.Alias))
            {
                continue;
            }

            retiring.RemoveAt(i);
            Release(slot, v);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        // From here on Get returns null and CreateVoice returns 0, so late calls from the engine
        // do nothing.
        disposed = true;
        if (HasDevice)
        {
            for (var i = 1; i < voices.Count; i++)
            {
                if (voices[i] is { } v)
                {
                    // Voices go before clips: this returns aliases to their clip's pool and closes
                    // the streams reading its WAV memory, and FreeClip then frees both. The device
                    // is closed last.
                    FreeNative(v);
                }
            }

            foreach (var data in clips.Values)
            {
                FreeClip(data);
            }
        }

        voices.Clear();
        retiring.Clear();
        clips.Clear();
        if (ownsDevice && Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
        }
    }

    /// <summary>
    /// Scales -1..1 to 16 bits and clamps what lies outside: 0.5 gives 16384, 1 gives 32767, and
    /// 1.5 also gives 32767 instead of wrapping round to a negative value.
    /// </summary>
    private static short ToPcm16(float sample) => (short)Math.Clamp(MathF.Round(sample * 32767f), -32768f, 32767f);

    /// <summary>
    /// Null for handle 0, a handle out of range or a freed slot. Slots are reused, so a caller must
    /// forget its handle after DestroyVoice, or it may reach another voice.
    /// </summary>
    private VoiceData? Get(int voice) =>
        HasDevice && !disposed && voice > 0 && voice < voices.Count ? voices[voice] : null;

    /// <summary>
    /// The clip's data stays loaded even when its last user goes, so the next voice of that clip
    /// needs no new upload.
    /// </summary>
    private void Release(int slot, VoiceData v)
    {
        FreeNative(v);
        v.Clip.Users--;
        voices[slot] = null;
        freeSlots.Push(slot);
    }

    private ClipData ClipFor(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var data))
        {
            // While any voice uses the data, ringing out included, a changed clip keeps its old
            // upload, and new voices share it too. The fresh upload happens at the first
            // CreateVoice with no users left.
            if (data.Version == clip.Version || data.Users > 0)
            {
                return data;
            }

            // Changed samples and nobody playing the old ones: upload afresh.
            FreeClip(data);
            clips.Remove(clip);
        }

        data = new ClipData { Source = clip, Version = clip.Version };
        var frames = clip.Samples;
        var channels = clip.Channels;
        // Sized for interleaved samples: one second of stereo at 44,100 Hz is 88,200 shorts, or
        // 176,400 bytes. The clip's Data must not hold more than Samples times Channels values.
        var pcm = (short*)NativeMemory.Alloc((nuint)(frames * channels), sizeof(short));
        try
        {
            var samples = clip.Data;
            for (var i = 0; i < samples.Length; i++)
            {
                pcm[i] = ToPcm16(samples[i]);
            }

            var wave = new Wave
            {
                SampleCount = (uint)frames,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)channels,
                Data = pcm,
            };
            data.Sound = Raylib.LoadSoundFromWave(wave);
        }
        finally
        {
            // raylib keeps its own converted copy of the samples, so this buffer is needed only
            // during the upload.
            NativeMemory.Free(pcm);
        }

        clips[clip] = data;
        return data;
    }

    /// <summary>
    /// Expects a voice without a native object; Play calls FreeNative first. Only the stream path
    /// can report failure.
    /// </summary>
    private bool MakeNative(VoiceData v, VoiceKind kind)
    {
        var data = v.Clip;
        if (kind == VoiceKind.Alias)
        {
            v.Alias = data.IdleAliases.Count > 0 ? data.IdleAliases.Pop() : Raylib.LoadSoundAlias(data.Sound);
            v.Kind = VoiceKind.Alias;
            return true;
        }

        EnsureWavFile(data);
        // The zero-terminated text ".wav", by which raylib picks the decoder.
        sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        var music = Raylib.LoadMusicStreamFromMemory(type, data.WavFile, data.WavSize);
        if (!Raylib.IsMusicValid(music))
        {
            Log.Warning($"audio: could not stream clip '{data.Source.Name}'");
            return false;
        }

        v.Music = music;
        v.Kind = VoiceKind.Music;
        data.Streams++;
        return true;
    }

    /// <summary>
    /// Does nothing native for a voice of kind None, and leaves each voice as None, so a second
    /// call cannot push the same alias into the pool twice.
    /// </summary>
    private static void FreeNative(VoiceData v)
    {
        if (v.Kind == VoiceKind.Alias)
        {
            Raylib.StopSound(v.Alias);
            Raylib.SetSoundVolume(v.Alias, 1f);
            Raylib.SetSoundPitch(v.Alias, 1f);
            v.Clip.IdleAliases.Push(v.Alias);
        }
        else if (v.Kind == VoiceKind.Music)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            v.Clip.Streams--;
        }

        v.Kind = VoiceKind.None;
        v.Playing = false;
        v.Paused = false;
    }

    // A 16-bit PCM WAV image of the clip, kept in native memory for as long as the clip is
    // loaded: raylib's music streams read from it while they play.
    private static void EnsureWavFile(ClipData data)
    {
        // Built at the clip's first looping play and then shared by its later streams.
        if (data.WavFile is not null)
        {
            return;
        }

        var clip = data.Source;
        var samples = clip.Data;
        var dataBytes = samples.Length * sizeof(short);
        // The header takes 44 bytes: 12 for RIFF and WAVE, 24 for the format chunk, 8 for the data
        // chunk's name and length.
        var size = 44 + dataBytes;
        var file = (byte*)NativeMemory.Alloc((nuint)size);
        var span = new Span<byte>(file, size);
        var blockAlign = clip.Channels * sizeof(short);
        "RIFF"u8.CopyTo(span);
        // The RIFF length leaves out its own first 8 bytes: 22,050 mono samples make 44,100 data
        // bytes, a file of 44,144 and a value of 44,136 here.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], size - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        // Format 1 is uncompressed PCM.
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        // Bytes per second: 16-bit stereo has 4 bytes per frame, so 44,100 Hz gives 176,400.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        var pcm = span[44..];
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(pcm[(i * 2)..], ToPcm16(samples[i]));
        }

        data.WavFile = file;
        data.WavSize = size;
    }

    /// <summary>
    /// No voice may still hold an alias or stream of this clip. ClipFor makes sure by requiring
    /// zero users, Dispose by freeing the voices first.
    /// </summary>
    private static void FreeClip(ClipData data)
    {
        // Aliases share the sound's samples, so they are unloaded before the sound itself.
        while (data.IdleAliases.Count > 0)
        {
            Raylib.UnloadSoundAlias(data.IdleAliases.Pop());
        }

        Raylib.UnloadSound(data.Sound);
        if (data.WavFile is not null)
        {
            NativeMemory.Free(data.WavFile);
            data.WavFile = null;
        }
    }

    /// <summary>
    /// Which native field of a voice is valid. None means neither: not played yet, released, or the
    /// stream failed to load.
    /// </summary>
    private enum VoiceKind : byte
    {
        None,
        Alias,
        Music,
    }

    private sealed class ClipData
    {
        public AudioClip Source = null!;
        /// <summary>
        /// The clip's version at upload; a difference from the clip's current version marks the
        /// data as stale.
        /// </summary>
        public int Version;
        public Sound Sound;
        public readonly Stack<Sound> IdleAliases = new();
        public byte* WavFile;
        public int WavSize;
        public int Users;
        public int Streams;
    }

    private sealed class VoiceData
    {
        public ClipData Clip = null!;
        public VoiceKind Kind;
        public Sound Alias;
        public Music Music;
        public bool Loop;
        /// <summary>
        /// Says that Play was called without a Stop since, not that sound is coming out; a natural
        /// end does not clear it.
        /// </summary>
        public bool Playing;
        public bool Paused;
        public bool Retiring;
        public long RetireBy;
        public float Volume = 1f;
        public float Pitch = 1f;
    }
}
