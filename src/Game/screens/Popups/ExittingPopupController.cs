using Engine;

/// <summary>Creates the kept exit popup from its template; the game controller opens it on the back key.</summary>
public static class ExittingPopupController
{
    public const string TemplatePath = "Screens/ExittingPopup";

    private static ExittingPopup? exittingPopup;

    public static ExittingPopup? Popup => exittingPopup.Alive() ? exittingPopup : null;

    public static void Initialize() => exittingPopup = KeptPopup.Create<ExittingPopup>(TemplatePath, exittingPopup);

    public static void Open()
    {
        if (exittingPopup.Alive())
        {
            exittingPopup!.Open();
        }
    }

    public static void Close()
    {
        if (exittingPopup.Alive())
        {
            exittingPopup!.Close();
        }
    }

    public static void ResetStatics() => exittingPopup = null;
}
