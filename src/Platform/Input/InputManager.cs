/*
 * Turns polled device snapshots into frame-to-frame changes. BeginFrame shifts the current state
 * into the previous one, polls the source, then derives a single touch from the left button.
 * Queries compare the two states, so they hold until the next BeginFrame.
 */
using System.Numerics;

namespace Engine.Input;

/// <summary>Keeps this frame's and last frame's device state and derives presses and touch phases.</summary>
internal sealed class InputManager
{
    private readonly InputState previous = new();
    private readonly InputState current = new();
    private Touch primaryTouch;
    private bool hasTouch;

    public IInputSource? Source { get; set; }

    public InputState Current => current;

    public InputState Previous => previous;

    public bool FocusChanged => current.Focused != previous.Focused;

    public int TouchCount => hasTouch ? 1 : 0;

    public void BeginFrame()
    {
        // Must precede the poll, or both states would match and no press would show.
        previous.CopyFrom(current);
        current.ScrollDelta = 0f;
        Source?.Poll(current);

        var nowDown = current.IsButtonDown(PointerButton.Left);
        var wasDown = previous.IsButtonDown(PointerButton.Left);
        var delta = current.PointerPosition - previous.PointerPosition;
        // Including wasDown keeps the touch one frame after release, so Ended can be seen.
        hasTouch = nowDown || wasDown;
        if (!hasTouch)
        {
            return;
        }

        // The default arm only meets a held button, since neither-down returned above.
        var phase = (nowDown, wasDown) switch
        {
            (true, false) => TouchPhase.Began,
            (false, true) => TouchPhase.Ended,
            _ => delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved,
        };
        if (phase == TouchPhase.Began)
        {
            // Travel before the press is not dragging: arriving from x 10 to 50 while pressing
            // reports 0, not 40.
            delta = Vector2.Zero;
        }

        primaryTouch = new Touch(0, current.PointerPosition, delta, phase);
    }

    public Touch GetTouch(int index)
    {
        if (index != 0 || !hasTouch)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"there are {TouchCount} touches this frame");
        }

        return primaryTouch;
    }
}
