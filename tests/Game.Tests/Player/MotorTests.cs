/*
 * Checks how character motors turn, move, die and take a speed multiplier. Each test creates a
 * KitWorld with a fixed frame time, builds its motor through MotorFixture and runs one frame
 * before driving it. The rigid motor gets its direction through TestRigidMotor.Input and its
 * facing rule through SetLookType, and the results are read from the body's velocity and the
 * transform's yaw. Many expected values follow from rate times frame time, so changing a frame
 * time means working them out again.
 */
using System.Numerics;
using Engine;
using Game.Tests.Kit;
using VelkinKit;
using static Game.Tests.Player.MotorFixture;

namespace Game.Tests.Player;

public class MotorTests
{
    [Fact]
    public void Returning_to_the_movement_direction_ramps_the_turning_rate_from_zero_but_not_when_already_there()
    {
        using var world = new KitWorld(frameTime: 0.05f);
        // The target rate of 7 differs from the movement rate of 10, so CurLookSpeed shows which
        // rule is in force.
        var motor = Character<TestRigidMotor>(Vector3.Zero, m => m.lookAtTargetDirSpeed = 7f);
        world.Host.RunFrames(1);
        Assert.Equal(10f, motor.CurLookSpeed);

        // The motor starts out in this look type, so choosing it again must leave the rate at 10
        // and not restart the ramp.
        motor.SetLookType(CharacterMotor.LookType.MovementDirection);
        Assert.Equal(10f, motor.CurLookSpeed);

        motor.SetLookType(CharacterMotor.LookType.TargetPoint);
        Assert.Equal(7f, motor.CurLookSpeed);

        motor.SetLookType(CharacterMotor.LookType.MovementDirection);
        Assert.Equal(0f, motor.CurLookSpeed);
        // A quarter of a second brings the rate to about 5 of 10, so the ramp lasts about half a
        // second and is over after 0.55 s in total.
        world.Host.RunSeconds(0.25f);
        Assert.InRange(motor.CurLookSpeed, 4f, 6f);
        world.Host.RunSeconds(0.3f);
        Assert.Equal(10f, motor.CurLookSpeed);

        // A new rule mid-ramp stops the ramp.
        motor.SetLookType(CharacterMotor.LookType.TargetDirection);
        motor.SetLookType(CharacterMotor.LookType.MovementDirection);
        world.Host.RunSeconds(0.1f);
        motor.SetLookType(CharacterMotor.LookType.TargetDirection);
        // This is long enough for a full ramp, so one left running would have carried the rate
        // away from 7.
        world.Host.RunSeconds(0.5f);
        Assert.Equal(7f, motor.CurLookSpeed);
    }

    [Fact]
    public void A_rigid_motor_turns_a_fraction_of_the_remaining_angle_per_step_and_sets_velocity_outright()
    {
        using var world = new KitWorld(frameTime: 0.02f);
        var motor = Character<TestRigidMotor>(Vector3.Zero, m => m.movementSpeed = 4f, withBody: true);
        world.Host.RunFrames(1);
        motor.Input(new Vector3(1f, 0f, 0f));
        world.Host.RunFrames(1);

        // Rate 10 × step 0.02: a fifth of the 90° turn.
        Assert.Equal(18f, Yaw(motor.Transform), 1);
        Assert.Equal(4f, motor.GetBody()!.Velocity.X, 3);
        Assert.Equal(1f, motor.GetCurrentNormalizedSpeed(), 1);

        motor.SetMovementSpeedMultiplier(2f);
        // Input is not called again, so this also relies on the motor keeping its last direction
        // between frames: 4 × 2 gives 8.
        world.Host.RunFrames(1);
        Assert.Equal(8f, motor.GetBody()!.Velocity.X, 3);

        // Zero input stops it horizontally at once while it keeps falling.
        motor.Input(Vector3.Zero);
        world.Host.RunFrames(1);
        var v = motor.GetBody()!.Velocity;
        Assert.Equal(0f, v.X);
        Assert.Equal(0f, v.Z);
        // Stopping may only touch X and Z. One step of ordinary gravity adds about 0.2, so passing
        // 0.5 needs the fall to build up over several frames.
        Assert.True(v.Y < -0.5f, $"vertical velocity {v.Y}");
        var yaw = Yaw(motor.Transform);
        // The turn toward +x was still far from finished, so an unchanged yaw shows that zero
        // input halts the turning as well.
        world.Host.RunFrames(5);
        Assert.Equal(yaw, Yaw(motor.Transform), 3);
    }

    [Fact]
    public void Facing_a_point_or_a_direction_overrides_the_movement_direction()
    {
        using var world = new KitWorld(frameTime: 0.02f);
        // Nearly no speed, so the character stays put while its input points elsewhere.
        var motor = Character<TestRigidMotor>(Vector3.Zero, m => { m.lookAtTargetDirSpeed = 50f; m.movementSpeed = 1e-4f; }, withBody: true);
        var point = new GameObject("target");
        point.Transform.Position = new Vector3(-5f, 3f, 0f);
        world.Host.RunFrames(1);

        motor.Input(new Vector3(0f, 0f, 1f));
        motor.LookAtFixedPoint(point.Transform);
        motor.SetLookType(CharacterMotor.LookType.TargetPoint);
        world.Host.RunSeconds(1f);
        // The point lies at -x, hence -90°, while the input along +z would have kept the yaw at 0.
        // Its height of 3 must not tilt the facing.
        Assert.Equal(-90f, Yaw(motor.Transform), 1);

        motor.LookAtFixedDirection(new Vector3(1f, 5f, 0f));
        // The vertical part is dropped when the direction is stored: (1, 5, 0) becomes (1, 0, 0).
        Assert.Equal(new Vector3(1f, 0f, 0f), motor.GetTargetLookDirection());
        motor.SetLookType(CharacterMotor.LookType.TargetDirection);
        world.Host.RunSeconds(1f);
        Assert.Equal(90f, Yaw(motor.Transform), 1);

        // A point straight overhead gives no direction: the facing stays.
        motor.Input(Vector3.Zero);
        point.Transform.Position = motor.Transform.Position + new Vector3(0f, 4f, 0f);
        motor.SetLookType(CharacterMotor.LookType.TargetPoint);
        world.Host.RunSeconds(0.2f);
        Assert.Equal(90f, Yaw(motor.Transform), 1);
    }

    [Fact]
    public void Death_makes_the_motor_uncontrollable_and_zeroes_horizontal_motion_until_revived()
    {
        using var world = new KitWorld(frameTime: 0.02f);
        var motor = Character<TestRigidMotor>(Vector3.Zero, withBody: true);
        world.Host.RunFrames(1);
        motor.Input(new Vector3(0f, 0f, 1f));
        world.Host.RunFrames(2);
        var healthy = motor.GetComponent<Healthy>()!;
        // No frame runs before the next two checks, so death has to take effect inside TakeDamage.
        // The frames after them show that the input still held does not set the body moving again.
        healthy.TakeDamage(1000, false);
        Assert.False(motor.Controllable);
        Assert.Equal(0f, motor.GetBody()!.Velocity.Z);
        world.Host.RunFrames(3);
        Assert.Equal(0f, motor.GetBody()!.Velocity.Z);

        healthy.Revive();
        Assert.True(motor.Controllable);
        // The direction given before death is still remembered, so one frame after the revive is
        // enough to reach the default speed of 10 without new input.
        world.Host.RunFrames(1);
        Assert.Equal(10f, motor.GetBody()!.Velocity.Z, 3);
    }

    [Fact]
    public void A_saved_multiplier_sets_the_speed_at_start_and_follows_its_changes()
    {
        using var world = new KitWorld(frameTime: 0.02f);
        var sf = new ScriptableFloat { id = "speed_up", defaultValue = 1.5f };
        var motor = Character<PlayerMotor>(Vector3.Zero, m => m.movementSpeedMultiplierSF = sf, withBody: true);
        world.Host.RunFrames(1);
        Assert.Equal(1.5f, motor.MovementSpeedMultiplier);
        sf.Set(2f);
        Assert.Equal(2f, motor.MovementSpeedMultiplier);
        // The override must stay out of the ScriptableFloat. If it were written there, the reset
        // would return 5 instead of the saved 2.
        motor.SetMovementSpeedMultiplier(5f);
        motor.ResetMovementSpeedMultiplier();
        Assert.Equal(2f, motor.MovementSpeedMultiplier);
    }
}
