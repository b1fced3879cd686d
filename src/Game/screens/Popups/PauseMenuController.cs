using Engine;

/// <summary>Creates the kept pause menu from its template and opens or closes it for any screen.</summary>
public static class PauseMenuController
{
    public const string TemplatePath = "Screens/PauseMenu";

    private static PauseMenu? mainMenu;

    /// <summary>After the first scene has loaded: copies the template and keeps it across loads.</summary>
    public static void Initialize() => mainMenu = KeptPopup.Create<PauseMenu>(TemplatePath, mainMenu);

    public static void Open()
    {
        if (mainMenu.Alive())
        {
            mainMenu!.Open(false);
        }
    }

    public static void Close()
    {
        if (mainMenu.Alive())
        {
            mainMenu!.Close(false);
        }
    }

    public static PauseMenu? GetMenu() => mainMenu.Alive() ? mainMenu : null;

    public static void ResetStatics() => mainMenu = null;
}

