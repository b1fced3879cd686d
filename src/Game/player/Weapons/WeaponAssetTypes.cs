using Engine.Assets;

/// <summary>
/// Names the weapons' data-asset types for "$type" and registers the built-in weapon templates
/// ("Weapons/Gun", "Weapons/GunMultiTargets", "Weapons/Crossbow", "Weapons/Staff"), so character
/// data can list weapons by path.
/// </summary>
public static class WeaponAssetTypes
{
    public static void Register(ResourceRegistry registry)
    {
        registry.RegisterType<WeaponStats>(nameof(WeaponStats));
        SkullSiege.Content.WeaponTemplates.Register(registry);
    }
}
