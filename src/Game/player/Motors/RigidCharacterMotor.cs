using System.Numerics;
using Engine;
using Engine.Physics;

namespace VelkinKit;

/// <summary>
/// Drives a physics body from an input direction. Horizontal motion is set outright by the input
/// every physics step (no acceleration), while the vertical velocity is left to gravity.
/// </summary>
public class RigidCharacterMotor : CharacterMotor
{
    protected Rigidbody? myBody;

    protected override void Start()
    {
        base.Start();
        myBody = GetComponent<Rigidbody>();
    }

    protected override void FixedUpdate() => PhysicsStep();

    /// <summary>The physics-step handler: input to velocity, then turning.</summary>
    protected virtual void PhysicsStep()
    {
        if (!controllable)
        {
            return;
        }

        movementDir = inputDirection * (movementSpeed * movementSpeedMultiplier);
        HandleRotation();
        if (myBody is not null)
        {
            myBody.Velocity = new Vector3(movementDir.X, myBody.Velocity.Y, movementDir.Z);
        }
    }

    public Rigidbody? GetBody() => myBody;

    public override float GetCurrentNormalizedSpeed() =>
        myBody is null || movementSpeed == 0f ? 0f : myBody.Velocity.Length() / movementSpeed;

    public float GetCurrentSqrVelocityMagnitude() => myBody is null ? 0f : myBody.Velocity.LengthSquared();

    protected override void OnDeath()
    {
        base.OnDeath();
        if (myBody is not null)
        {
            myBody.Velocity = new Vector3(0f, myBody.Velocity.Y, 0f);
        }
    }
}
