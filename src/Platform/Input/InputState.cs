using System.Numerics;

namespace Engine.Input;

/// <summary>Mouse buttons, in the order the primary touch uses the first.</summary>
public enum PointerButton
{
    Left,
    Right,
    Middle,
}

/// <summary>
/// The raw device state of one frame, filled by an <see cref="IInputSource"/>. The engine
/// derives presses, releases and touch phases by comparing consecutive states.
/// </summary>
public sealed class InputState
{
    private readonly bool[] keys = new bool[(int)Key.Count];
    private readonly bool[] buttons = new bool[3];

    /// <summary>Pointer position in screen pixels, origin top-left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Whether the pointer is over the window at all.</summary>
    public bool PointerPresent { get; set; } = true;

    public float ScrollDelta { get; set; }

    /// <summary>Left stick of the first gamepad, X right and Y up, each in -1..1.</summary>
    public Vector2 GamepadLeftStick { get; set; }

    /// <summary>The window has the keyboard focus.</summary>
    public bool Focused { get; set; } = true;

    public bool IsKeyDown(Key key) => keys[(int)key];

    public void SetKey(Key key, bool down) => keys[(int)key] = down;

    public bool IsButtonDown(PointerButton button) => buttons[(int)button];

    public void SetButton(PointerButton button, bool down) => buttons[(int)button] = down;

    public void CopyFrom(InputState other)
    {
        Array.Copy(other.keys, keys, keys.Length);
        Array.Copy(other.buttons, buttons, buttons.Length);
        PointerPosition = other.PointerPosition;
        PointerPresent = other.PointerPresent;
        ScrollDelta = other.ScrollDelta;
        GamepadLeftStick = other.GamepadLeftStick;
        Focused = other.Focused;
    }
}
