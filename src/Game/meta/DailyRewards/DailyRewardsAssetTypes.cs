using Engine.Assets;

/// <summary>Names the daily rewards' and perks' data-asset types so their JSON assets can say what they are.</summary>
public static class DailyRewardsAssetTypes
{
    public static void Register(ResourceRegistry registry)
    {
        registry.RegisterType<DailyRewardsSettings>(nameof(DailyRewardsSettings));
        registry.RegisterType<PerksContainer>(nameof(PerksContainer));
    }
}
