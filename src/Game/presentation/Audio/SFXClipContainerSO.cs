using Engine.Assets;
using Engine.Audio;

namespace VelkinKit;

/// <summary>A shared reference to one clip, so many components can point at the same sound.</summary>
public sealed class SFXClipContainerSO : DataAsset
{
    public AudioClip? clip;

    public AudioClip? GetClip() => clip;
}
