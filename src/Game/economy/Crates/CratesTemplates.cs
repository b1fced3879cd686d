using Engine.Assets;

namespace SkullSiege.Content;

/// <summary>The supply-chest popup's template, registered at the path its controller loads.</summary>
public static class CratesTemplates
{
    public static void Register(ResourceRegistry registry) =>
        registry.Register(SupplyChestPopupController.TemplatePath, SupplyChestPopupTemplate.Build);
}
