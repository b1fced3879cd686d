using Engine;

/// <summary>Creates the kept settings popup from its template and opens or closes it for any screen.</summary>
public static class SettingsPopupController
{
    public const string TemplatePath = "Screens/SettingsPopup";

    private static SettingsPopup? settingsPopup;

    public static SettingsPopup? Popup => settingsPopup.Alive() ? settingsPopup : null;

    public static void Initialize() => settingsPopup = KeptPopup.Create<SettingsPopup>(TemplatePath, settingsPopup);

    public static void Open()
    {
        if (settingsPopup.Alive())
        {
            settingsPopup!.Open();
        }
    }

    public static void Close()
    {
        if (settingsPopup.Alive())
        {
            settingsPopup!.Close();
        }
    }

    public static void ResetStatics() => settingsPopup = null;
}

