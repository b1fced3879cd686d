/*
 * Drives a whole PlayerLevel through key presses and look targets, and reads back what the motor
 * animator writes into the Animator. The animator component is attached in the configure callback,
 * before the player is activated. The movement part runs first, then the look-at part fades in,
 * follows a moved target and fades out, so each stage starts from the state the previous one left.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using VelkinKit;

namespace Game.Tests.Player;

public class MotorAnimatorTests
{
    [Fact]
    public void Aiming_blends_the_look_at_in_and_out_and_the_blend_tree_follows_the_local_velocity()
    {
        // Both are assigned inside the callback, which the PlayerLevel constructor runs, so they
        // are set once the level exists.
        RigidCharacterMotorAnimator? motorAnimator = null;
        Transform? aim = null;
        var sf = new ScriptableFloat { id = "walk_speed", defaultValue = 2f };
        using var level = new PlayerLevel(configure: l =>
        {
            var aimGO = new GameObject("aim");
            aimGO.Transform.SetParent(l.Motor.Transform);
            aim = aimGO.Transform;
            motorAnimator = l.Motor.GameObject.AddComponent<RigidCharacterMotorAnimator>();
            motorAnimator.motor = l.Motor;
            motorAnimator.healthy = l.Healthy;
            motorAnimator.myBody = l.Body;
            motorAnimator.aimPoint = aim;
            motorAnimator.movementBlendDamper = 0f;
            motorAnimator.movementMultiplierSF = sf;
        });
        var host = level.World.Host;
        // The aim point was parented to the motor in the callback; by the end of the level's first
        // frame it is detached, so the turning body no longer carries it along.
        Assert.Null(aim!.Parent);
        Assert.Equal(2f, motorAnimator!.MovementSpeedMultiplier);
        sf.Set(3f);
        Assert.Equal(3f, motorAnimator.MovementSpeedMultiplier);

        host.Input.PressKey(Key.D);
        // If a fifth of the remaining 90° is closed per step, about 46° is left after three, and
        // its sine puts MoveX near 0.72.
        host.RunFrames(3);

        // Still mostly facing +z while moving to +x: a sidestep; once turned, a forward walk.
        Assert.InRange(level.Animator.GetFloat("MoveX"), 0.5f, 0.99f);
        host.RunSeconds(1f);
        Assert.Equal(0f, level.Animator.GetFloat("MoveX"), 2);
        Assert.Equal(1f, level.Animator.GetFloat("MoveZ"), 2);
        Assert.Equal(3f, level.Animator.GetFloat("MovementSpeedMultiplier"));
        host.Input.ReleaseKey(Key.D);

        var enemy = new GameObject("enemy").Transform;
        enemy.Position = new Vector3(0f, 1f, 6f);
        level.Motor.LookAtFixedPoint(enemy);
        level.Motor.SetLookType(CharacterMotor.LookType.TargetPoint);
        host.RunFrames(1);
        Assert.Equal(enemy.Position, aim.Position);
        host.RunSeconds(1f);
        // After 1.02 s the weight is about half and after 2.12 s it is full, so fading in takes
        // about two seconds. Fading out below is half done at 0.5 s, about twice as fast.
        Assert.InRange(motorAnimator.LastIkWeight, 0.45f, 0.55f);
        Assert.Equal(motorAnimator.LastIkWeight, level.Animator.LookAtWeight, 3);
        host.RunSeconds(1.1f);
        Assert.Equal(1f, motorAnimator.LastIkWeight);

        // The aim point trails a moving target instead of jumping.
        enemy.Position = new Vector3(6f, 1f, 0f);
        host.RunFrames(1);
        Assert.True(aim.Position.X is > 0f and < 1f, $"aim {aim.Position}");

        level.Motor.SetLookType(CharacterMotor.LookType.MovementDirection);
        host.RunSeconds(0.5f);
        Assert.InRange(motorAnimator.LastIkWeight, 0.45f, 0.55f);
        host.RunSeconds(0.6f);
        Assert.Equal(0f, motorAnimator.LastIkWeight);
        Assert.Equal(0f, level.Animator.LookAtWeight);
    }
}
