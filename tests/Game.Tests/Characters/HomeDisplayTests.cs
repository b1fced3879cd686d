/*
 * Checks the two behaviours of a character on the home screen, turning under a drag and playing
 * special moves at intervals. Both tests build the objects by hand in a KitWorld and step it frame
 * by frame with a fixed frame time, which makes the angles and counts predictable.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Game.Tests.Kit;
using VelkinKit;

namespace Game.Tests.Characters;

public class HomeDisplayTests
{
    /// <summary>
    /// The turn runs against the drag: -(10 × -30 × 0.02) = 6 degrees, and a drag of 15 gives -3.
    /// </summary>
    [Theory]
    [InlineData(-30f, 6f)]
    [InlineData(15f, -3f)]
    public void Dragging_turns_the_model_by_speed_times_drag_times_frame_time(float drag, float degrees)
    {
        using var world = new KitWorld(frameTime: 0.02f);
        var model = new GameObject("model").Transform;
        var rotator = new GameObject("area").AddComponent<CharacterRotator>();
        rotator._character = model;
        rotator._rotationSpeed = 10f;
        world.Host.Input.PointerDown(new Vector2(300f, 500f));
        world.Host.RunFrames(1);
        // The rotation state is set by hand in place of a press on the area, with the start point
        // where the pointer already is.
        rotator._isRotating = true;
        rotator._targetPoint = new Vector2(300f, 500f);

        world.Host.Input.MovePointer(new Vector2(300f + drag, 500f));
        world.Host.RunFrames(1);
        // Euler angles may read as 357 for -3, so values above 180 are brought back below zero.
        var yaw = model.EulerAngles.Y > 180f ? model.EulerAngles.Y - 360f : model.EulerAngles.Y;
        Assert.Equal(degrees, yaw, 3);

        // Let go anywhere: it stops.
        world.Host.Input.PointerUp();
        world.Host.Input.MovePointer(new Vector2(0f, 500f));
        world.Host.RunFrames(2);
        Assert.False(rotator._isRotating);
        Assert.Equal(degrees, model.EulerAngles.Y > 180f ? model.EulerAngles.Y - 360f : model.EulerAngles.Y, 3);
    }

    [Fact]
    public void A_home_character_plays_a_random_special_move_at_random_intervals()
    {
        using var world = new KitWorld(frameTime: 0.1f);
        var go = new GameObject("hero");
        go.SetActive(false);
        var animator = go.AddComponent<Animator>();
        var controller = new AnimatorController { Name = "hero", DefaultState = "Idle" };
        controller.AddTrigger("SpecialMove").AddInt("SpecialMoveIndex").AddTrigger("Spawn");
        controller.AddState("Idle", null);
        animator.controller = controller;
        var hero = go.AddComponent<HomeScreenCharacter>();
        hero.animator = animator;
        hero.specialMovesCount = 3;
        // Equal ends fix the interval at 1 s, leaving the choice of move as the random part.
        hero.durationBetweenSpecialMoves = new FloatRange(1f, 1f);
        go.SetActive(true);

        var seen = new HashSet<int>();
        var moves = 0;
        for (var i = 0; i < 200; i++)
        {
            world.Host.RunFrames(1);
            if (animator.GetBool("SpecialMove"))
            {
                moves++;
                seen.Add(animator.GetInteger("SpecialMoveIndex"));
                // The controller has no transition that would consume the trigger, so it is
                // cleared by hand to count each move once.
                animator.ResetTrigger("SpecialMove");
            }
        }

        // 200 frames of 0.1 s make 20 s, so at most about 20 moves. The lower bound allows for
        // intervals that overrun by a frame.
        Assert.InRange(moves, 17, 20);
        Assert.Equal([0, 1, 2], seen.Order());
        hero.PlaySpawnAnimation();
        Assert.True(animator.GetBool("Spawn"));
    }
}
