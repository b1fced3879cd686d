/*
 * Routes sound effect requests to one shared EmitterChannel, which exists only after Initialize
 * has found enabled settings. The Play overloads check that state, settle on concrete numbers and
 * meet in the private Start, which returns the channel's id for the sound. Stop and IsPlaying look
 * that id up again. When an emitter completes or stops, the handlers attached by Listen release
 * its id from the channel.
 */
using Engine;
using Engine.Audio;

namespace VelkinKit;

/// <summary>
/// Plays every sound effect through a growing pool of emitters. Each play returns an id that
/// stops the sound or asks whether it still plays; ids are never reused within a run.
/// </summary>
public static class SFXPlayer
{
    public const string MuteKey = "VELKINKIT_SFXPLAYER_ISMUTED";
    private const string LogTag = "SFX Player";
    private const string NotEnabled = "SFX Player is not enabled, please enable it from Velkin Kit > Settings > SFX Player to be able to ";

    public static SFXPlayerSettings? settings;
    private static EmitterChannel? channel;
    private static bool initialized;

    public static bool IsInitialized => initialized;

    public static int PlayingCount => channel?.PlayingCount ?? 0;

    /// <summary>
    /// Before initialization the getter logs an error and answers false, while the setter logs and
    /// changes nothing.
    /// </summary>
    public static bool IsMuted
    {
        get
        {
            if (!initialized)
            {
                VelkinDebugger.Log(LogTag, NotEnabled + "check its mute state.", LogType.Error);
            }

            return channel?.IsMuted ?? false;
        }
        set
        {
            if (!initialized)
            {
                VelkinDebugger.Log(LogTag, NotEnabled + "adjust its mute state.", LogType.Error);
                return;
            }

            channel!.SetMuted(value);
        }
    }

    public static void Initialize()
    {
        // Clearing first means that missing or disabled settings leave the player uninitialized,
        // even if an earlier call had enabled it.
        ResetStatics();
        settings = VelkinSettings.GetSettings<SFXPlayerSettings>();
        if (settings is null || !settings.Enabled)
        {
            return;
        }

        // The flag and the channel must both be set before IsMuted is assigned, because its setter
        // rejects calls while initialized is false and then uses the channel.
        initialized = true;
        channel = new EmitterChannel("SFXSources", MuteKey, Listen);
        IsMuted = channel.SavedMute(settings.MutedByDefault);
    }

    /// <summary>Forgets the emitters of a previous run (a new runtime in the same process).</summary>
    public static void ResetStatics()
    {
        settings = null;
        initialized = false;
        channel = null;
    }

    /// <summary>
    /// Returns -1 when the player is not initialized, before any value is drawn from the effect.
    /// Otherwise each getter is read once, so the random draws belong to this play alone.
    /// </summary>
    public static int Play(ISFX soundEffect, bool loop = false)
    {
        if (!CheckPlay())
        {
            return -1;
        }

        var clip = soundEffect.GetClip();
        var volume = soundEffect.GetVolume();
        var pitch = soundEffect.GetPitch();
        var fadeIn = soundEffect.GetFadeInDuration();
        var delay = soundEffect.GetDelay();
        return Start(clip, volume, pitch, fadeIn, delay, loop);
    }

    public static int Play(AudioClip? clip, float volume, float pitch, float fadeInDuration, float delay, bool loop) =>
        CheckPlay() ? Start(clip, volume, pitch, fadeInDuration, delay, loop) : -1;

    public static int Play(AudioClip? clip, FloatRange volumeRange, FloatRange pitchRange, FloatRange fadeInDurationRange, FloatRange delayRange, bool loop) =>
        CheckPlay()
            ? Start(clip, volumeRange.GetRandomValue(), pitchRange.GetRandomValue(), fadeInDurationRange.GetRandomValue(), delayRange.GetRandomValue(), loop)
            : -1;

    /// <summary>
    /// Returns true when the id was registered and its emitter was told to stop; with a fade the
    /// sound may still be heard after the call returns. An unknown or finished id gives false and a
    /// verbose log.
    /// </summary>
    public static bool Stop(int soundEffectId, float fadeOutDuration = 0f)
    {
        if (!initialized)
        {
            VelkinDebugger.Log(LogTag, NotEnabled + "stop sound effects.", LogType.Error);
            return false;
        }

        if (channel!.TryGet(soundEffectId, out var unit))
        {
            unit.Stop(fadeOutDuration);
            return true;
        }

        VelkinDebugger.Log(LogTag, "The sound effect you're trying to stop isn't playing.", LogType.Verbose);
        return false;
    }

    /// <summary>Stops every registered sound.</summary>
    public static void StopAll(float fadeOutDuration = 0f)
    {
        if (!initialized)
        {
            VelkinDebugger.Log(LogTag, NotEnabled + "stop sound effects.", LogType.Error);
            return;
        }

        channel!.StopAll(fadeOutDuration);
    }

    public static bool IsPlaying(int soundEffectId)
    {
        if (!initialized)
        {
            VelkinDebugger.Log(LogTag, NotEnabled + "check if sound effect is playing.", LogType.Error);
            return false;
        }

        return channel!.IsPlaying(soundEffectId);
    }

    public static void OnAudioSourceFinished(int soundEffectId)
    {
        // The channel can be null here, since ResetStatics may drop it while an emitter has yet to
        // report its end.
        channel?.Release(soundEffectId, out _);
    }

    private static bool CheckPlay()
    {
        if (initialized)
        {
            return true;
        }

        VelkinDebugger.Log(LogTag, NotEnabled + "play sound effects.", LogType.Error);
        return false;
    }

    /// <summary>
    /// Callers must have passed CheckPlay, as channel and settings are used without a null check.
    /// The volume scale is applied here so that each overload gets it exactly once: 0.8 with a
    /// scale of 0.5 plays at 0.4.
    /// </summary>
    private static int Start(AudioClip? clip, float volume, float pitch, float fadeIn, float delay, bool loop)
    {
        channel!.Start(clip, volume * settings!.VolumeScale, pitch, fadeIn, delay, loop);
        // LastId is read straight after the start, before another play can replace it.
        return channel.LastId;
    }

    private static void Listen(VelkinAudioSource unit)
    {
        // Natural completion and an explicit stop share one handler, so the id is released either
        // way.
        unit.OnCompleted += OnAudioSourceFinished;
        unit.OnStopped += OnAudioSourceFinished;
    }
}
