/*
 * Keeps one popup in a static field and passes Open and Close on to it; without a living popup
 * both do nothing, so the action given to Open is not invoked.
 */
using Engine;

/// <summary>Creates the kept supply-chest popup from its template and opens or closes it for the crate.</summary>
public static class SupplyChestPopupController
{
    public const string TemplatePath = "Screens/SupplyChestPopup";

    private static SupplyChestPopup? supplyChestPopup;

    public static SupplyChestPopup? Popup => supplyChestPopup.Alive() ? supplyChestPopup : null;

    public static void Initialize() => supplyChestPopup = KeptPopup.Create<SupplyChestPopup>(TemplatePath, supplyChestPopup);

    public static void Open(Action<int> action)
    {
        if (supplyChestPopup.Alive())
        {
            supplyChestPopup!.Open(action);
        }
    }

    public static void Close()
    {
        if (supplyChestPopup.Alive())
        {
            supplyChestPopup!.Close();
        }
    }

    /// <summary>
    /// Only drops the reference; the popup object is not destroyed here.
    /// </summary>
    public static void ResetStatics() => supplyChestPopup = null;
}
