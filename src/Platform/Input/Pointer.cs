using System.Numerics;

namespace Engine.Input;

/// <summary>The mouse and the touches derived from it, in screen pixels (origin top-left).</summary>
public static class Pointer
{
    private static InputManager Manager => EngineRuntime.Current.Input;

    public static Vector2 Position => Manager.Current.PointerPosition;

    public static Vector2 Delta => Manager.Current.PointerPosition - Manager.Previous.PointerPosition;

    public static bool IsPresent => Manager.Current.PointerPresent;

    public static float ScrollDelta => Manager.Current.ScrollDelta;

    public static bool IsDown(PointerButton button = PointerButton.Left) => Manager.Current.IsButtonDown(button);

    public static bool WasPressed(PointerButton button = PointerButton.Left) =>
        Manager.Current.IsButtonDown(button) && !Manager.Previous.IsButtonDown(button);

    public static bool WasReleased(PointerButton button = PointerButton.Left) =>
        !Manager.Current.IsButtonDown(button) && Manager.Previous.IsButtonDown(button);

    /// <summary>Fingers on the screen this frame, including one that lifted this frame.</summary>
    public static int TouchCount => Manager.TouchCount;

    public static Touch GetTouch(int index) => Manager.GetTouch(index);
}
