using Engine.Assets;
using VUvedarUvorAdi;

/// <summary>Names the economy's data-asset types so JSON assets can say what they are with "$type".</summary>
public static class EconomyAssetTypes
{
    public static void Register(ResourceRegistry registry)
    {
        registry.RegisterType<LootData>(nameof(LootData));
        registry.RegisterType<DropLootAnimationData>(nameof(DropLootAnimationData));
        registry.RegisterType<ConsumableData>(nameof(ConsumableData));
    }
}
