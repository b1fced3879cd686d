using System.Numerics;

namespace Engine.Input;

/// <summary>The first gamepad.</summary>
public static class Gamepad
{
    /// <summary>Left stick, X right and Y up, dead zone applied by the device layer.</summary>
    public static Vector2 LeftStick => EngineRuntime.Current.Input.Current.GamepadLeftStick;
}
