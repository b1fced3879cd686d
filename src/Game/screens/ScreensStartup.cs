using Engine;

/// <summary>The screens' part of start-up: the blur source before the first scene, the kept windows after it.</summary>
public static class ScreensStartup
{
    /// <summary>Before the first scene loads.</summary>
    public static void BeforeFirstScene() => TransulcentSourceGrabber.Initialize();

    /// <summary>After the first scene has loaded: the pause menu, the settings and the exit popups.</summary>
    public static void AfterFirstScene()
    {
        PauseMenuController.Initialize();
        SettingsPopupController.Initialize();
        ExittingPopupController.Initialize();
    }

    /// <summary>Forgets the kept windows and their listeners (a new run in the same process, tests).</summary>
    public static void ResetStatics()
    {
        SupplyChestPopupController.ResetStatics();
        ConsumableAnimationHandler.ResetStatics();
        PauseMenuController.ResetStatics();
        SettingsPopupController.ResetStatics();
        ExittingPopupController.ResetStatics();
        TransulcentSourceGrabber.ResetStatics();
        InfoPopup.ResetStatics();
        GameController.ResetStatics();
    }
}
