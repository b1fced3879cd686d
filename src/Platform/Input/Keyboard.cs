namespace Engine.Input;

/// <summary>Keys held, pressed and released this frame. Escape is the back key.</summary>
public static class Keyboard
{
    private static InputManager Manager => EngineRuntime.Current.Input;

    public static bool IsDown(Key key) => Manager.Current.IsKeyDown(key);

    /// <summary>Went down this frame.</summary>
    public static bool WasPressed(Key key) => Manager.Current.IsKeyDown(key) && !Manager.Previous.IsKeyDown(key);

    /// <summary>Went up this frame.</summary>
    public static bool WasReleased(Key key) => !Manager.Current.IsKeyDown(key) && Manager.Previous.IsKeyDown(key);

    public static bool BackPressed => WasPressed(Key.Escape);
}
