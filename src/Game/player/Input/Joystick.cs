/*
 * Turns pointer drags, keys and the gamepad stick into direction vectors raised through
 * OnValueChange. Start works out the sizes and the knob's reach from the screen width, and Update
 * needs that reach to scale a drag. Each frame Update either follows the pointer that holds the
 * stick or, when none does, polls the keys and gamepad. BeingControlled and keysSending record
 * which source is live, so that letting go sends a closing zero.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace VelkinKit;

/// <summary>
/// The floating on-screen joystick: pressing anywhere (not on UI) opens it under the pointer and
/// dragging sends the knob's deflection, x to the right and y up the screen, length at most 1.
/// The arrow keys, WASD and the gamepad's left stick send their direction down the same
/// <see cref="OnValueChange"/> path while the pointer does not hold the stick.
/// </summary>
public class Joystick : Component
{
    public bool ignoreClicksOverObjects = true;
    public bool activateOnStart = true;
    public bool followInputPosition;
    public float joystickSizeToScreenWidth = 0.25f;
    public float stickSizeToJoystick = 0.5f;
    /// <summary>
    /// Extra reach as a fraction of the knob's size: 0 stops the knob's edge at the base's edge,
    /// 0.5 lets its centre get that far.
    /// </summary>
    public float stickOutDistance;
    public Canvas? myCanvas;
    public RectTransform? joystickRT;
    public RectTransform? stickRT;

    /// <summary>Keys and gamepad feed the stick (desktop controls); off leaves only the pointer.</summary>
    public bool readKeysAndGamepad = true;

    protected float joystickSize;
    protected float stickSize;
    protected float scaleFactor = 1f;
    protected Vector2 joystickStartPos;
    protected float stickMaxDistance;

    /// <summary>
    /// True from the first non-zero key or gamepad value until its closing zero is sent or the
    /// pointer takes over; it keeps idle frames from sending zeros.
    /// </summary>
    private bool keysSending;

    public event Action<Vector3>? OnValueChange;

    public bool IsActive { get; private set; }

    public bool BeingControlled { get; private set; }

    /// <summary>Reach of the knob from the base centre, in screen pixels.</summary>
    public float StickMaxDistance => stickMaxDistance;

    /// <summary>Screen position (origin top-left) of the base centre while held.</summary>
    public Vector2 JoystickStartPos => joystickStartPos;

    protected override void Start()
    {
        if (activateOnStart)
        {
            IsActive = true;
        }

        var centre = new Vector2(0.5f, 0.5f);
        if (joystickRT is not null)
        {
            joystickRT.AnchorMin = centre;
            joystickRT.AnchorMax = centre;
            joystickRT.GameObject.SetActive(false);
        }

        if (stickRT is not null)
        {
            stickRT.AnchorMin = centre;
            stickRT.AnchorMax = centre;
        }

        // The sizes below are divided by this factor, so zero or less is replaced by 1.
        scaleFactor = myCanvas is not null ? myCanvas.ScaleFactor : 1f;
        if (scaleFactor <= 0f)
        {
            scaleFactor = 1f;
        }

        // With the default fields, a screen 1000 pixels wide and a scale factor of 2, p is 250 and
        // s is 125. The graphics become 125 and 62.5 canvas units, while the reach stays in
        // pixels, (250 - 125) * 0.5 = 62.5, because it is compared with pointer positions.
        var p = joystickSizeToScreenWidth * Screen.Width;
        var s = stickSizeToJoystick * p;
        joystickSize = p / scaleFactor;
        stickSize = s / scaleFactor;
        joystickRT?.SizeDelta = new Vector2(joystickSize, joystickSize);
        stickRT?.SizeDelta = new Vector2(stickSize, stickSize);
        stickMaxDistance = (p - s) * 0.5f + s * stickOutDistance;
    }

    protected override void Update()
    {
        if (!IsActive)
        {
            return;
        }

        if (!BeingControlled)
        {
            if (Pointer.WasPressed() && (!ignoreClicksOverObjects || !ZHelper.IsPointerOverSceneObject()))
            {
                // No zero is sent for the keys here; the next Update sends the drag's value, or
                // zero if the pointer is already up.
                keysSending = false;
                ShowJoystick(Pointer.Position);
                return;
            }

            ReadKeysAndGamepad();
            return;
        }

        if (!Pointer.IsDown())
        {
            HideJoystick();
            Send(Vector3.Zero);
            return;
        }

        var offset = Pointer.Position - joystickStartPos;
        var m = offset.Length();
        var knob = offset;
        if (m > stickMaxDistance && m > 0f)
        {
            // r is the share of the offset beyond the reach. For a reach of 50 and an offset of
            // 80, r is 0.375 and the knob stays at 50; when following, the base moves by the other
            // 30, which puts the knob back under the pointer.
            var r = (m - stickMaxDistance) / m;
            knob = offset * (1f - r);
            if (followInputPosition)
            {
                joystickStartPos += offset * r;
                PlaceAt(joystickRT, joystickStartPos);
            }
        }

        PlaceAt(stickRT, joystickStartPos + knob);
        var value = stickMaxDistance > 0f ? knob / stickMaxDistance : Vector2.Zero;

        // Screen rows grow downwards; the stick's y grows up the screen.
        Send(new Vector3(value.X, -value.Y, 0f));
    }

    public void Activate() => IsActive = true;

    /// <summary>
    /// Update does nothing once IsActive is false, so a direction still being sent has to be ended
    /// here or listeners would keep the last one.
    /// </summary>
    public void Deactivate()
    {
        if (!IsActive)
        {
            return;
        }

        if (BeingControlled)
        {
            HideJoystick();
            Send(Vector3.Zero);
        }
        else if (keysSending)
        {
            keysSending = false;
            Send(Vector3.Zero);
        }

        IsActive = false;
    }

    public void ShowJoystick(Vector2 screenPosition)
    {
        BeingControlled = true;
        joystickStartPos = screenPosition;
        // The base is switched on before placing, because PlaceAt skips objects that are inactive
        // in the hierarchy.
        if (joystickRT is not null)
        {
            joystickRT.GameObject.SetActive(true);
        }

        PlaceAt(joystickRT, screenPosition);
        PlaceAt(stickRT, screenPosition);
    }

    /// <summary>
    /// Sends nothing itself; Update and Deactivate follow it with the zero.
    /// </summary>
    public void HideJoystick()
    {
        BeingControlled = false;
        if (joystickRT is not null)
        {
            joystickRT.GameObject.SetActive(false);
        }
    }

    private static void PlaceAt(RectTransform? rt, Vector2 screenPosition)
    {
        if (rt is not null && rt.GameObject.ActiveInHierarchy)
        {
            rt.ScreenPosition = screenPosition;
        }
    }

    private void ReadKeysAndGamepad()
    {
        if (!readKeysAndGamepad)
        {
            return;
        }

        var v = Vector2.Zero;
        if (Keyboard.IsDown(Key.D) || Keyboard.IsDown(Key.Right))
        {
            v.X += 1f;
        }

        if (Keyboard.IsDown(Key.A) || Keyboard.IsDown(Key.Left))
        {
            v.X -= 1f;
        }

        if (Keyboard.IsDown(Key.W) || Keyboard.IsDown(Key.Up))
        {
            v.Y += 1f;
        }

        if (Keyboard.IsDown(Key.S) || Keyboard.IsDown(Key.Down))
        {
            v.Y -= 1f;
        }

        v += Gamepad.LeftStick;
        // D and W together give (1, 1) with a squared length of 2, scaled to about (0.71, 0.71) so
        // diagonals are no stronger. A half-pushed gamepad stick keeps its shorter length, and
        // opposite keys cancel out.
        var sqr = v.LengthSquared();
        if (sqr > 1f)
        {
            v /= MathF.Sqrt(sqr);
        }

        if (sqr > 0f)
        {
            keysSending = true;
            Send(new Vector3(v.X, v.Y, 0f));
        }
        else if (keysSending)
        {
            // Like a lifted finger: one zero, then silence.
            keysSending = false;
            Send(Vector3.Zero);
        }
    }

    private void Send(Vector3 value) => OnValueChange?.Invoke(value);
}
