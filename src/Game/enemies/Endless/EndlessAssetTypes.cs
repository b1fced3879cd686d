using Engine.Assets;

/// <summary>Names the endless mode's data-asset types so JSON assets can say what they are with "$type".</summary>
public static class EndlessAssetTypes
{
    public static void Register(ResourceRegistry registry) => registry.RegisterType<EndlessSettings>(nameof(EndlessSettings));
}
