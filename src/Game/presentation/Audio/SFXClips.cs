/*
 * Describes a sound that varies in its clip as well as its numbers: each getter call draws again,
 * so the clip should be fetched once per play and kept.
 */
using Engine;
using Engine.Audio;

namespace VelkinKit;

/// <summary>A random pick among several clips, with the same random ranges as <see cref="SFXClip"/>.</summary>
[Serializable]
public class SFXClips : ISFX
{
    public AudioClip[] Clips = [];
    public FloatRange VolumeRange = new(1f, 1f);
    public FloatRange PitchRange = new(1f, 1f);
    public FloatRange FadeInDurationRange = new();
    public FloatRange DelayRange = new();

    public SFXClips()
    {
    }

    public SFXClips(AudioClip[] clips, FloatRange volumeRange, FloatRange pitchRange)
    {
        Clips = clips;
        VolumeRange = volumeRange;
        PitchRange = pitchRange;
    }

    /// <summary>
    /// An empty array gives null instead of an index error. The pick relies on Rand.Range leaving
    /// out its upper bound, as Clips.Length is not a valid index.
    /// </summary>
    public AudioClip? GetClip() => Clips.Length == 0 ? null : Clips[Rand.Range(0, Clips.Length)];

    public float GetVolume() => VolumeRange.GetRandomValue();

    public float GetPitch() => PitchRange.GetRandomValue();

    public float GetFadeInDuration() => FadeInDurationRange.GetRandomValue();

    public float GetDelay() => DelayRange.GetRandomValue();
}
