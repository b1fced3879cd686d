/*
 * Copies the current mouse, keyboard and gamepad readings into the caller's InputState each time
 * Poll runs. Keys are looked up through two static tables indexed by the engine's Key value, built
 * once when the type is initialised. raylib refreshes its readings when it processes window
 * events, so polling twice in between yields the same values, scroll delta included.
 */
using System.Numerics;
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Reads mouse, keyboard and the first gamepad from raylib (needs an open <see cref="RaylibWindow"/>).</summary>
public sealed class RaylibInput : IInputSource
{
    /// <summary>Stick deflection under this radius reads as centred.</summary>
    public const float StickDeadZone = 0.15f;

    private static readonly KeyboardKey[] keyMap = BuildKeyMap();

    /// <summary>A second physical key for the same game key (the keypad's Enter).</summary>
    private static readonly KeyboardKey[] altKeyMap = BuildAltKeyMap();

    public void Poll(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.PointerPosition = Raylib.GetMousePosition();
        state.PointerPresent = Raylib.IsCursorOnScreen();
        state.ScrollDelta = Raylib.GetMouseWheelMove();
        state.SetButton(PointerButton.Left, Raylib.IsMouseButtonDown(MouseButton.Left));
        state.SetButton(PointerButton.Right, Raylib.IsMouseButtonDown(MouseButton.Right));
        state.SetButton(PointerButton.Middle, Raylib.IsMouseButtonDown(MouseButton.Middle));

        // Key value 0 is skipped. Both tables have Key.Count entries, so one index fits both.
        for (var i = 1; i < keyMap.Length; i++)
        {
            var rayKey = keyMap[i];
            var alt = altKeyMap[i];
            // A key with no mapping is reported as up. Enter stays down until both physical keys
            // are released.
            state.SetKey((Key)i, (rayKey != KeyboardKey.Null && Raylib.IsKeyDown(rayKey)) || (alt != KeyboardKey.Null && Raylib.IsKeyDown(alt)));
        }

        // Starts at zero and is stored on every poll, so unplugging the gamepad recentres the
        // stick.
        var stick = Vector2.Zero;
        if (Raylib.IsGamepadAvailable(0))
        {
            // raylib's stick Y grows downwards; the engine's grows upwards.
            stick = ApplyDeadZone(new Vector2(
                Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX),
                -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
        }

        state.GamepadLeftStick = stick;
        state.Focused = Raylib.IsWindowFocused();
    }

    /// <summary>Radial dead zone: zero inside <see cref="StickDeadZone"/>, rescaled to reach 1 at the rim.</summary>
    public static Vector2 ApplyDeadZone(Vector2 raw)
    {
        var length = raw.Length();
        // NaN fails every comparison, so it needs its own test. Past this point length is above
        // 0.15 and can be divided by.
        if (length <= StickDeadZone || float.IsNaN(length))
        {
            return Vector2.Zero;
        }

        // Output rises from 0 at the edge of the zone without a jump: a length of 0.575 gives
        // 0.425 / 0.85 = 0.5. A corner reading of (1, 1) is capped to length 1, about (0.71,
        // 0.71).
        var scaled = Math.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return raw * (scaled / length);
    }

    private static KeyboardKey[] BuildAltKeyMap()
    {
        var map = new KeyboardKey[(int)Key.Count];
        map[(int)Key.Enter] = KeyboardKey.KpEnter;
        return map;
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        // Entries not set below stay KeyboardKey.Null, which Poll treats as unmapped. Mapped keys
        // must have values below Key.Count, or type initialisation throws.
        var map = new KeyboardKey[(int)Key.Count];
        // The three loops rely on letters, digits and function keys being consecutive and in the
        // same order in both enums; a member inserted inside a Key range would shift the rest.
        for (var k = Key.A; k <= Key.Z; k++)
        {
            map[(int)k] = KeyboardKey.A + (k - Key.A);
        }

        for (var k = Key.Digit0; k <= Key.Digit9; k++)
        {
            map[(int)k] = KeyboardKey.Zero + (k - Key.Digit0);
        }

        for (var k = Key.F1; k <= Key.F12; k++)
        {
            map[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        }

        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        return map;
    }
}
