using Engine.Audio;

namespace VelkinKit;

/// <summary>The description of one playable sound, drawn fresh on every play.</summary>
public interface ISFX
{
    AudioClip? GetClip();

    float GetVolume();

    float GetPitch();

    float GetFadeInDuration();

    float GetDelay();
}
