/*
 * Starts, fades and stops music through one EmitterChannel, and remembers which emitter currently
 * counts as main and which as overlay. Initialize must run first with enabled settings; until then
 * calls log an error and do nothing. The play methods stop the previous track of their channel,
 * start a new emitter and store it. Emitter events lead back here to clear the stored references
 * and to bring the main track back once an overlay ends. A scene-load handler starts the default
 * track once, on the first scene that fits the settings.
 */
using Engine;
using Engine.Audio;

namespace VelkinKit;

/// <summary>
/// Background music on two channels: a main track and an overlay that silences the main one while
/// it plays. Tracks cross-fade; ids count up from 0, shared by both channels and never reused in
/// a run. Fades run on real time, so pauses and slow motion do not stretch them.
/// </summary>
public static class MusicPlayer
{
    public const string MuteKey = "VELKINKIT_MUSICPLAYER_ISMUTED";
    public const string HolderName = "MusicSources";
    private const string LogTag = "Music Player";
    private const string NotEnabled = "Music Player is not enabled, please enable it from Velkin Kit > Settings > Music Player to be able to ";
    private const string NotEnabledSfx = NotEnabled + "play sound effects.";
    private const string NotEnabledMusic = NotEnabled + "play music.";

    /// <summary>How long the main track takes to come back when the overlay ends.</summary>
    private const float MainReturnDuration = 0.5f;

    public static MusicPlayerSettings? settings;
    /// <summary>
    /// Set and cleared together with the initialized flag, which is why code behind CheckEnabled
    /// may use it without a null test.
    /// </summary>
    private static EmitterChannel? channel;
    /// <summary>
    /// Null when no main track is current. A track that is fading out to stop has already left this
    /// field, though its emitter still counts in PlayingCount.
    /// </summary>
    private static VelkinAudioSource? mainTrackAudioSource;
    private static VelkinAudioSource? overlayTrackAudioSource;
    private static bool initialized;
    /// <summary>
    /// Armed by Initialize and dropped after the first automatic play, so later scene loads do not
    /// restart the default track.
    /// </summary>
    private static bool autoPlayDefaultTrack;

    // The run whose scene loads are heard: a new run in the same process (tests) listens afresh.
    private static EngineRuntime? listenedRuntime;

    public static bool IsInitialized => initialized;

    /// <summary>Ids still held by an emitter (playing or fading out).</summary>
    public static int PlayingCount => channel?.PlayingCount ?? 0;

    public static bool IsMuted
    {
        get
        {
            if (!initialized)
            {
                VelkinDebugger.Log(LogTag, NotEnabled + "check its mute state.", LogType.Error);
            }

            // Without a channel the answer is false, after the error has been logged.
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

    /// <summary>The emitter of the main channel (tests and tools read its volume).</summary>
    public static VelkinAudioSource? MainSource => mainTrackAudioSource;

    public static VelkinAudioSource? OverlaySource => overlayTrackAudioSource;

    public static void Initialize()
    {
        // Clears the old state first, which also removes the scene handler when Initialize runs
        // twice in one runtime; otherwise each scene load would be handled twice.
        ResetStatics();
        settings = VelkinSettings.GetSettings<MusicPlayerSettings>();
        if (settings is null || !settings.Enabled)
        {
            return;
        }

        // Has to be set before IsMuted is assigned below, because that setter refuses to work
        // while this is false. The channel must exist by then too.
        initialized = true;
        channel = new EmitterChannel(HolderName, MuteKey, Listen);
        // The channel works out the starting mute state, with MutedByDefault handed to it as the
        // default.
        IsMuted = channel.SavedMute(settings.MutedByDefault);

        SceneManager.SceneLoaded += OnSceneLoaded;
        listenedRuntime = EngineRuntime.Current;
        // A centre scene below -1 leaves automatic play off, as does a missing default track.
        autoPlayDefaultTrack = settings.DefaultTrack is not null && settings.DefaultTrackCenterScene >= -1;
    }

    /// <summary>Forgets the emitters of a previous run (a new runtime in the same process).</summary>
    public static void ResetStatics()
    {
        // Unsubscribes only while the runtime that was listened to is still the current one; after
        // a change of runtime there is just the reference to forget.
        if (listenedRuntime is not null && EngineRuntime.HasCurrent && ReferenceEquals(listenedRuntime, EngineRuntime.Current))
        {
            SceneManager.SceneLoaded -= OnSceneLoaded;
        }

        listenedRuntime = null;
        settings = null;
        initialized = false;
        channel = null;
        mainTrackAudioSource = null;
        overlayTrackAudioSource = null;
        autoPlayDefaultTrack = false;
    }

    /// <summary>
    /// Makes the track the main one and returns its id, or -1 when the player is not enabled. Ids
    /// start at 0, so -1 cannot be mistaken for a track.
    /// </summary>
    public static int Play(AudioClip? track, float volume = 1f, float fadeInDuration = 0f, float previousTrackFadeOutDuration = 0f, bool waitPreviousTrackFade = false, bool loop = true)
    {
        if (!CheckEnabled(NotEnabledSfx))
        {
            return -1;
        }

        // Worked out before Stop, whose event handler can clear the main field. With a 2 second
        // fade-out and waiting on, the new track starts 2 seconds later; with no previous main
        // track it starts at once.
        var delay = waitPreviousTrackFade && mainTrackAudioSource is not null ? previousTrackFadeOutDuration : 0f;
        if (mainTrackAudioSource is not null)
        {
            Stop(previousTrackFadeOutDuration);
        }

        var unit = Start(track, volume, fadeInDuration, delay, loop);

        // Under an overlay the new main track waits silently for the overlay to end.
        if (overlayTrackAudioSource is not null)
        {
            unit.FadeOutVolume(0f, 0f);
        }

        mainTrackAudioSource = unit;
        // Read right after the start, so that it belongs to this track and not to a later one.
        return channel!.LastId;
    }

    /// <summary>
    /// Plays the track from the settings through Play. A negative override means "use the setting",
    /// while 0 is a real value: a volume override of 0 plays silently.
    /// </summary>
    public static int PlayDefault(float previousTrackFadeOutDuration = 0f, bool waitPreviousTrackFade = false, float defaultVolumeOverride = -1f, float defaultFadeInDurationOverride = -1f, bool loop = true)
    {
        if (!CheckEnabled(NotEnabledSfx))
        {
            return -1;
        }

        if (settings!.DefaultTrack is null)
        {
            VelkinDebugger.Log(LogTag, "There's no default music track, you can assign one by going to Velkin Kit > Settings > Music Player.", LogType.Info);
            return -1;
        }

        var volume = defaultVolumeOverride >= 0f ? defaultVolumeOverride : settings.DefaultTrackStartVolume;
        var fadeIn = defaultFadeInDurationOverride >= 0f ? defaultFadeInDurationOverride : settings.DefaultTrackFadeInDuration;
        return Play(settings.DefaultTrack, volume, fadeIn, previousTrackFadeOutDuration, waitPreviousTrackFade, loop);
    }

    public static int PlayOverlay(AudioClip? track, float volume = 1f, float fadeInDuration = 0f, float previousTrackFadeOutDuration = 0f, bool waitPreviousTrackFade = false, bool loop = true)
    {
        if (!CheckEnabled(NotEnabledSfx))
        {
            return -1;
        }

        // Here a playing main track also counts as the previous one, since the overlay silences it
        // with the same fade duration.
        var delay = waitPreviousTrackFade && (overlayTrackAudioSource is not null || mainTrackAudioSource is not null) ? previousTrackFadeOutDuration : 0f;
        if (overlayTrackAudioSource is not null)
        {
            StopOverlay(previousTrackFadeOutDuration);
        }

        // The main track keeps its place, silently, and comes back when the overlay ends.
        mainTrackAudioSource?.FadeOutVolume(previousTrackFadeOutDuration, 0f);

        overlayTrackAudioSource = Start(track, volume, fadeInDuration, delay, loop);
        return channel!.LastId;
    }

    public static void Stop(float fadeOutDuration = 0f)
    {
        if (!CheckEnabled(NotEnabledSfx))
        {
            return;
        }

        if (mainTrackAudioSource is null)
        {
            VelkinDebugger.Log(LogTag, "There's no playing main track to stop.", LogType.Verbose);
            return;
        }

        // The field is not cleared here: OnAudioSourceStartedStopping does that when the emitter
        // reports that it is stopping.
        mainTrackAudioSource.Stop(fadeOutDuration);
    }

    public static void StopOverlay(float fadeOutDuration = 0f)
    {
        if (!CheckEnabled(NotEnabledSfx))
        {
            return;
        }

        if (overlayTrackAudioSource is null)
        {
            VelkinDebugger.Log(LogTag, "There's no overlay playing track to stop.", LogType.Verbose);
            return;
        }

        overlayTrackAudioSource.Stop(fadeOutDuration);
    }

    /// <summary>
    /// Stops a track by id, but only if it is the current main or overlay track. A track already
    /// fading out is in neither field, so the result for it is false.
    /// </summary>
    public static bool StopTrack(int trackId, float fadeOutDuration = 0f)
    {
        if (!CheckEnabled(NotEnabledSfx))
        {
            return false;
        }

        if (mainTrackAudioSource is not null && mainTrackAudioSource.GetAudioID() == trackId)
        {
            mainTrackAudioSource.Stop(fadeOutDuration);
            return true;
        }

        if (overlayTrackAudioSource is not null && overlayTrackAudioSource.GetAudioID() == trackId)
        {
            overlayTrackAudioSource.Stop(fadeOutDuration);
            return true;
        }

        VelkinDebugger.Log(LogTag, "The track you're trying to stop isn't playing.", LogType.Verbose);
        return false;
    }

    /// <summary>
    /// Stops every track still held by an emitter. Every registered id is visited: a main track
    /// that kept playing under a run of overlays has an id far below the newest ones.
    /// </summary>
    public static void StopAll(float fadeOutDuration = 0f)
    {
        if (!CheckEnabled(NotEnabledSfx))
        {
            return;
        }

        channel!.StopAll(fadeOutDuration);
    }

    public static void FadeOutVolume(float duration, float delay = 0f)
    {
        // Main logs the message and yields null when there is no main track, so the pattern both
        // tests for the track and names it.
        if (CheckEnabled(NotEnabledSfx) && Main("There's no main track playing to fade out its volume.") is { } unit)
        {
            unit.FadeOutVolume(duration, delay);
        }
    }

    public static void FadeInVolume(float duration, float delay = 0f)
    {
        if (CheckEnabled(NotEnabledSfx) && Main("There's no main track playing to fade in its volume.") is { } unit)
        {
            unit.FadeInVolume(duration, delay);
        }
    }

    public static void FadeToVolume(float volume, float duration, float delay = 0f)
    {
        if (CheckEnabled(NotEnabledMusic) && Main("There's no main track playing to fade its volume.") is { } unit)
        {
            // Scaled in the same way as in Start, so a volume means the same at the start and in a
            // later fade: 0.5 with a VolumeScale of 0.8 becomes 0.4.
            unit.FadeVolume(volume * settings!.VolumeScale, duration, delay);
        }
    }

    public static void FadeOutVolumeOverlay(float duration, float delay = 0f)
    {
        if (CheckEnabled(NotEnabledSfx) && Overlay("There's no overlay track playing to fade out its volume.") is { } unit)
        {
            unit.FadeOutVolume(duration, delay);
        }
    }

    public static void FadeInVolumeOverlay(float duration, float delay = 0f)
    {
        if (CheckEnabled(NotEnabledMusic) && Overlay("There's no overlay track playing to fade in its volume.") is { } unit)
        {
            unit.FadeInVolume(duration, delay);
        }
    }

    /// <summary>
    /// True only for the current track of either channel; an id that is fading out to stop gives
    /// false even though it may still be heard.
    /// </summary>
    public static bool IsPlaying(int trackId) => IsPlayingMain(trackId) || IsPlayingOverlay(trackId);

    public static bool IsPlayingMain(int trackId) => mainTrackAudioSource is not null && mainTrackAudioSource.GetAudioID() == trackId;

    public static bool IsPlayingOverlay(int trackId) => overlayTrackAudioSource is not null && overlayTrackAudioSource.GetAudioID() == trackId;

    /// <summary>An emitter began fading out to stop: its channel is free from now on.</summary>
    public static void OnAudioSourceStartedStopping(int trackId, float fadeOutDuration)
    {
        // Compared by id, so a late event from a replaced track does not clear its successor.
        if (IsPlayingMain(trackId))
        {
            mainTrackAudioSource = null;
        }
        else if (IsPlayingOverlay(trackId))
        {
            overlayTrackAudioSource = null;
            // The overlay's fade-out time is used as the delay: after a 2 second fade-out the main
            // track waits 2 seconds, then takes 0.5 seconds to return.
            mainTrackAudioSource?.FadeInVolume(MainReturnDuration, fadeOutDuration);
        }
    }

    /// <summary>
    /// Handles both natural completion and the end of a stop. It gives the emitter back to the
    /// channel, then clears whichever field still points at it.
    /// </summary>
    public static void OnAudioSourceFinished(int trackId)
    {
        // An id the channel no longer holds, or an event arriving after a reset, ends here, so a
        // track is not finished twice.
        if (channel is null || !channel.Release(trackId, out var unit))
        {
            return;
        }

        // After a fading stop the field is already empty or holds a newer track, so neither branch
        // matches and the newer track goes on undisturbed.
        if (ReferenceEquals(unit, mainTrackAudioSource))
        {
            mainTrackAudioSource = null;
        }
        else if (ReferenceEquals(unit, overlayTrackAudioSource))
        {
            overlayTrackAudioSource = null;
            // Reached when an overlay ends without having been cleared by the stopping event, so
            // there is no fade-out left to wait for and the delay is 0.
            mainTrackAudioSource?.FadeInVolume(MainReturnDuration, 0f);
        }
    }

    private static void OnSceneLoaded(Scene scene)
    {
        if (!autoPlayDefaultTrack || settings?.DefaultTrack is null)
        {
            return;
        }

        var center = settings.DefaultTrackCenterScene;
        // The scene is checked on each load until one fits; a load that does not fit leaves
        // automatic play armed.
        if (center < -1 || !PlaysAround(center, scene.BuildIndex, settings.DefaultTackPlayPointAroundScene))
        {
            return;
        }

        Play(settings.DefaultTrack, settings.DefaultTrackStartVolume, settings.DefaultTrackFadeInDuration, 0f, true, true);
        autoPlayDefaultTrack = false;
    }

    /// <summary>Whether the default track starts on scene <paramref name="scene"/> for a centre scene and play point.</summary>
    public static bool PlaysAround(int center, int scene, PlayPoint point)
    {
        // With -1 the play point is ignored and whatever scene loads first qualifies.
        if (center == -1)
        {
            return true;
        }

        if (scene == center)
        {
            return point is PlayPoint.BeforeOrAt or PlayPoint.At or PlayPoint.AtOrAfter;
        }

        // With centre 3, scene 5 starts the track for AtOrAfter and After, and scene 2 for Before
        // and BeforeOrAt.
        return scene > center
            ? point is PlayPoint.AtOrAfter or PlayPoint.After
            : point is PlayPoint.Before or PlayPoint.BeforeOrAt;
    }

    private static VelkinAudioSource Start(AudioClip? track, float volume, float fadeIn, float delay, bool loop)
    {
        // Both play methods come through here, so VolumeScale is applied once to each new track.
        return channel!.Start(track, volume * settings!.VolumeScale, 1f, fadeIn, delay, loop);
    }

    private static VelkinAudioSource? Main(string missing)
    {
        if (mainTrackAudioSource is null)
        {
            VelkinDebugger.Log(LogTag, missing, LogType.Verbose);
        }

        return mainTrackAudioSource;
    }

    private static VelkinAudioSource? Overlay(string missing)
    {
        if (overlayTrackAudioSource is null)
        {
            VelkinDebugger.Log(LogTag, missing, LogType.Verbose);
        }

        return overlayTrackAudioSource;
    }

    /// <summary>
    /// Guards the public operations: callers return at once on false, before touching the settings
    /// or the channel.
    /// </summary>
    private static bool CheckEnabled(string message)
    {
        if (initialized)
        {
            return true;
        }

        VelkinDebugger.Log(LogTag, message, LogType.Error);
        return false;
    }

    /// <summary>
    /// Handed to the channel in Initialize to connect an emitter's events. Completion and stopping
    /// share one handler, because both end with the emitter being released.
    /// </summary>
    private static void Listen(VelkinAudioSource unit)
    {
        unit.OnCompleted += OnAudioSourceFinished;
        unit.OnStopped += OnAudioSourceFinished;
        unit.OnStartedStopping += OnAudioSourceStartedStopping;
    }
}
