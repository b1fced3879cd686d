using Engine.Assets;

namespace SkullSiege.Content;

/// <summary>The kept windows' templates, registered at the resource paths their controllers load.</summary>
public static class ScreensTemplates
{
    public static void Register(ResourceRegistry registry)
    {
        registry.Register(PauseMenuController.TemplatePath, PopupTemplates.PauseMenu);
        registry.Register(SettingsPopupController.TemplatePath, PopupTemplates.SettingsPopup);
        registry.Register(ExittingPopupController.TemplatePath, PopupTemplates.ExittingPopup);
    }
}
