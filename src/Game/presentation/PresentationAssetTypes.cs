using Engine.Assets;

namespace VelkinKit;

/// <summary>Names the presentation kit's data-asset types so JSON assets can say what they are with "$type".</summary>
public static class PresentationAssetTypes
{
    public static void Register(ResourceRegistry registry) =>
        registry.RegisterType<MusicPlayerSettings>(nameof(MusicPlayerSettings));
}
