using Engine.Assets;

/// <summary>Names the awards' data-asset types so JSON assets can say what they are with "$type".</summary>
public static class AwardsAssetTypes
{
    public static void Register(ResourceRegistry registry)
    {
        registry.RegisterType<AwardUnlocker>(nameof(AwardUnlocker));
        registry.RegisterType<AwardsCategory>(nameof(AwardsCategory));
        registry.RegisterType<AwardExpTable>(nameof(AwardExpTable));
    }
}
