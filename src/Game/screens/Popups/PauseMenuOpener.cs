using Engine;

/// <summary>The pause menu's open and close for buttons.</summary>
public sealed class PauseMenuOpener : Component
{
    public void Open() => PauseMenuController.Open();

    public void Close() => PauseMenuController.Close();
}
