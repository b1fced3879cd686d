using System.Numerics;

namespace Engine.Input;

/// <summary>
/// An input source driven by code: tests and the scripted player set the state the devices
/// would report, and the engine reads it at the start of each frame like real input.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly InputState state = new();

    public InputState State => state;

    public void Poll(InputState target)
    {
        target.CopyFrom(state);
        state.ScrollDelta = 0f;
    }

    public void PressKey(Key key) => state.SetKey(key, true);

    public void ReleaseKey(Key key) => state.SetKey(key, false);

    public void MovePointer(Vector2 position) => state.PointerPosition = position;

    public void PointerDown(Vector2 position)
    {
        state.PointerPosition = position;
        state.SetButton(PointerButton.Left, true);
    }

    public void PointerUp() => state.SetButton(PointerButton.Left, false);

    public void SetStick(Vector2 value) => state.GamepadLeftStick = value;

    public void SetFocus(bool focused) => state.Focused = focused;

    public void Scroll(float delta) => state.ScrollDelta = delta;
}
