using Engine;

/// <summary>The settings popup's open and close for buttons.</summary>
public sealed class SettingsPopupOpener : Component
{
    public void Open() => SettingsPopupController.Open();

    public void Close() => SettingsPopupController.Close();
}
