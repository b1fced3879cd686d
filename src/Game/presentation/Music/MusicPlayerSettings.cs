/*
 * Holds the options MusicPlayer reads when it initializes and when it starts or fades tracks.
 */
using Engine.Audio;

namespace VelkinKit;

public sealed class MusicPlayerSettings : SettingsModule
{
    public bool Enabled = true;
    public AudioClip? DefaultTrack;

    /// <summary>-1: the first scene loaded; below -1: never.</summary>
    public int DefaultTrackCenterScene = -1;
    /// <summary>
    /// Has no effect while the centre scene is -1, since then any scene qualifies.
    /// </summary>
    public PlayPoint DefaultTackPlayPointAroundScene = PlayPoint.At;
    public float DefaultTrackStartVolume = 1f;
    public float DefaultTrackFadeInDuration;
    /// <summary>
    /// Multiplies requested volumes: 0.5 turns 0.6 into 0.3.
    /// </summary>
    public float VolumeScale = 1f;
    public bool MutedByDefault;

    public override int Order => 5;

    public override string GetName() => "Music Player";

    public override string GetDescription() => "Play music tracks, fade between them and control volume and mute state.";
}
