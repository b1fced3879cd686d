using System.Numerics;
using Engine;
using Engine.Rendering;

namespace VelkinKit;

/// <summary>
/// The player's rigid motor, fed by the scene's joystick: the stick's up is away from the camera
/// along the ground, and the deflection sets the speed.
/// </summary>
public class PlayerMotor : RigidCharacterMotor
{
    protected Joystick? joystick;
    protected Transform? mainCamTrans;

    private Action<Vector3>? joystickListener;
    private Action<bool>? multiplierListener;

    public Joystick? Joystick => joystick;

    protected override void OnEnable()
    {
        if (movementSpeedMultiplierSF is not null)
        {
            multiplierListener ??= OnMovementMultiplierSFValueChanged;
            movementSpeedMultiplierSF.OnChange += multiplierListener;
        }
    }

    protected override void OnDisable()
    {
        if (movementSpeedMultiplierSF is not null && multiplierListener is not null)
        {
            movementSpeedMultiplierSF.OnChange -= multiplierListener;
        }
    }

    protected override void Start()
    {
        base.Start();
        joystick = FindObjectOfType<Joystick>();
        mainCamTrans = Camera.Main?.Transform;
        if (joystick is not null)
        {
            joystickListener ??= OnJoystickValue;
            joystick.OnValueChange += joystickListener;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (joystick is not null && joystickListener is not null)
        {
            joystick.OnValueChange -= joystickListener;
        }
    }

    /// <summary>Turns a stick value (x right, y up the screen) into a world input seen from the camera.</summary>
    public Vector3 StickToWorld(Vector3 value)
    {
        var forward = mainCamTrans is not null && mainCamTrans.GameObject.IsAlive ? mainCamTrans.Forward : Vector3.UnitZ;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-10f)
        {
            // A camera looking straight down: its up is the ground direction away from it.
            forward = mainCamTrans is not null ? mainCamTrans.Up : Vector3.UnitZ;
            forward.Y = 0f;
            if (forward.LengthSquared() < 1e-10f)
            {
                forward = Vector3.UnitZ;
            }
        }

        var look = QuaternionUtil.LookRotation(forward, Vector3.UnitY);
        return Vector3.Transform(new Vector3(value.X, 0f, value.Y), look);
    }

    private void OnJoystickValue(Vector3 value) => ApplyInput(StickToWorld(value));
}
