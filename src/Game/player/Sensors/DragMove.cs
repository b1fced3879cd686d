/*
 * Polls the pointer in two states, waiting for a press and dragging, and raises OnValueChange on
 * each dragging frame, even with a zero delta. ChangeControlableState also captures the screen
 * size used for scaling, so a resize needs another call.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace VelkinKit;

/// <summary>Turns a pointer drag into per-frame deltas measured in screen sizes.</summary>
public sealed class DragMove : Component
{
    public float sensitivity = 1f;
    public bool isControlable;
    public bool active;
    public Vector2 lastPointerPos;
    public Vector2 screenSize;

    public UIEvent<Vector3> OnValueChange { get; } = new();

    public void ChangeControlableState(bool on)
    {
        isControlable = on;
        screenSize = new Vector2(Screen.Width, Screen.Height);
    }

    protected override void Update()
    {
        if (!isControlable)
        {
            return;
        }

        if (active)
        {
            // On a screen 1000 wide, moving from 400 to 500 gives 0.1 before sensitivity.
            var position = Pointer.Position;

            // A zero-sized screen (a minimised window) must not send infinities to the listeners.
            var delta = screenSize.X > 0f && screenSize.Y > 0f ? (position - lastPointerPos) / screenSize * sensitivity : Vector2.Zero;
            lastPointerPos = position;
            OnValueChange.Invoke(new Vector3(delta.X, delta.Y, 0f));
            // Checked after the event, so the movement of the release frame is still sent.
            if (Pointer.WasReleased())
            {
                active = false;
            }
        }
        else if (Pointer.WasPressed() && !ZHelper.IsPointerOverSceneObject())
        {
            active = true;
            lastPointerPos = Pointer.Position;
        }
    }
}
