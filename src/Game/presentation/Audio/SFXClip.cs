/*
 * Describes a sound with one fixed clip whose volume, pitch, fade-in and delay are drawn anew by
 * each getter call. SFXPlayer.Play reads each getter once per play, so reading one again elsewhere
 * can give a different number.
 */
using Engine.Audio;

namespace VelkinKit;

/// <summary>One clip (or a shared container's clip) with random ranges for volume, pitch, fade-in and delay.</summary>
[Serializable]
public class SFXClip : ISFX
{
    public AudioClip? clip;
    public SFXClipContainerSO? clipSO;
    public FloatRange VolumeRange = new(1f, 1f);
    public FloatRange PitchRange = new(1f, 1f);
    public FloatRange FadeInDurationRange = new();
    public FloatRange DelayRange = new();

    public SFXClip()
    {
    }

    public SFXClip(AudioClip? clip, FloatRange volumeRange, FloatRange pitchRange)
    {
        this.clip = clip;
        VolumeRange = volumeRange;
        PitchRange = pitchRange;
    }

    /// <summary>
    /// The direct clip wins; the shared container is asked only when clip is null, and the result
    /// is null when neither supplies one.
    /// </summary>
    public AudioClip? Clip => clip ?? clipSO?.GetClip();

    public AudioClip? GetClip() => Clip;

    public float GetVolume() => VolumeRange.GetRandomValue();

    public float GetPitch() => PitchRange.GetRandomValue();

    public float GetFadeInDuration() => FadeInDurationRange.GetRandomValue();

    public float GetDelay() => DelayRange.GetRandomValue();
}
