namespace Engine;

/// <summary>
/// Keeps saved preferences on disk without the game asking: every few real seconds while
/// there are unsaved changes, when the window loses focus, and when the program ends. Also
/// completes asynchronous resource loads once per frame.
/// </summary>
public sealed class PersistenceSystem : EngineSystem
{
    /// <summary>Real seconds between saves while values keep changing.</summary>
    public float AutosaveInterval { get; set; } = 5f;

    private double lastSave;

    public override int Order => 2000;

    protected internal override void OnFrameStart()
    {
        if (EngineRuntime.Current.Input.FocusChanged && !Application.IsFocused)
        {
            SaveNow();
        }
    }

    protected internal override void OnFrameEnd()
    {
        Resources.Registry.Update();
        var now = Time.RealTimePrecise;
        if (Prefs.IsDirty && now - lastSave >= AutosaveInterval)
        {
            SaveNow();
        }
    }

    protected internal override void OnShutdown() => SaveNow();

    private void SaveNow()
    {
        lastSave = Time.RealTimePrecise;
        Prefs.Save();
    }
}
