/*
 * Lets a scene object start and stop one looping track through MusicPlayer, on the main or the
 * overlay channel.
 */
using Engine;
using Engine.Audio;

namespace VelkinKit;

/// <summary>Plays one music track, looped, when its scene starts (or on demand).</summary>
public sealed class TrackPlayer : Component
{
    public AudioClip? track;
    public float fadeInDuration = 3f;
    public float fadeOutDuration = 3f;
    public float volume = 1f;
    public bool playOnStart = true;
    /// <summary>
    /// Read by both Play and Stop, so changing it in between makes Stop address the other channel.
    /// </summary>
    public bool isOverlay;

    public void Play()
    {
        if (isOverlay)
        {
            // The fade-in time also sets how long the previous track fades out, so both overlap
            // evenly.
            MusicPlayer.PlayOverlay(track, volume, fadeInDuration, fadeInDuration, false, true);
        }
        else
        {
            MusicPlayer.Play(track, volume, fadeInDuration, fadeInDuration, false, true);
        }
    }

    public void Stop()
    {
        if (isOverlay)
        {
            MusicPlayer.StopOverlay(fadeOutDuration);
        }
        else
        {
            MusicPlayer.Stop(fadeOutDuration);
        }
    }

    protected override void Start()
    {
        if (playOnStart)
        {
            Play();
        }
    }
}
