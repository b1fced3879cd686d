/*
 * Checks how a character is shoved away from a pusher, both at once and eased over time. Each test
 * creates a KitWorld, bakes ground, builds a motor and runs one frame before pushing. The
 * immediate push is read straight after the call, while the eased one needs the host to run on.
 * World, ground, character, frame is the order shared by the tests.
 */
using System.Numerics;
using Game.Tests.Kit;
using VelkinKit;
using static Game.Tests.Player.MotorFixture;

namespace Game.Tests.Player;

public class PushBackTests
{
    [Theory]
    [InlineData(0f, false, -3f, 0f, 0f, 3f)] // pusher on +x: moved 3 m toward -x
    [InlineData(0.5f, false, -3f, 0f, 0f, 1.5f)]
    [InlineData(1f, false, -3f, 0f, 0f, 0f)] // full resistance: stays
    [InlineData(1f, true, -3f, 0f, 0f, 3f)] // ignoring resistance: full power
    [InlineData(0f, false, 0f, 5f, 0f, 0f)] // pusher straight above: no direction
    public void An_immediate_push_moves_straight_away_scaled_by_resistance(float resistance, bool ignore, float dirX, float pusherY, float dirZ, float expectedDistance)
    {
        using var world = new KitWorld();
        BakeGround();
        var start = new Vector3(1f, 0f, 1f);
        var motor = Character<CharacterMotor>(start, m => m.pushBackResistance = resistance);
        world.Host.RunFrames(1);
        // With dirX -3 the pusher stands at (4, 0, 1), 3 m on the +x side, so the push must go
        // toward -x.
        var pusher = start - new Vector3(dirX, 0f, dirZ) + new Vector3(0f, pusherY, 0f);
        if (pusherY != 0f)
        {
            pusher = start + new Vector3(0f, pusherY, 0f);
        }

        motor.PushBackImmediate(pusher, 3f, ignore);
        var moved = motor.Transform.Position - start;
        // Distance is power times (1 - resistance): 3 m at 0.5 gives 1.5 m, and ignoring
        // resistance gives the full 3 m.
        Assert.Equal(expectedDistance, moved.Length(), 2);
        if (expectedDistance > 0f)
        {
            Assert.True(moved.X < 0f && MathF.Abs(moved.Z) < 1e-3f && moved.Y == 0f, $"moved {moved}");
        }
    }

    [Fact]
    public void A_push_toward_the_walkable_edge_stops_at_the_edge()
    {
        using var world = new KitWorld();
        BakeGround(20f);
        var start = new Vector3(7f, 0f, 0f);
        var motor = Character<CharacterMotor>(start);
        world.Host.RunFrames(1);
        // Unobstructed, 10 m from x 7 would end at 17, so landing between 8.5 and 10 shows the
        // push was cut short.
        motor.PushBackImmediate(new Vector3(6f, 0f, 0f), 10f, false);
        var x = motor.Transform.Position.X;
        Assert.InRange(x, 8.5f, 10f);
        Assert.True(Engine.Navigation.NavMesh.SamplePosition(motor.Transform.Position, out var hit, 0.01f, CharacterMotor.PushBackAreaMask), $"x {x} off the walkable area");
    }

    [Fact]
    public void An_eased_push_is_replaced_by_a_second_one_that_starts_where_the_character_is()
    {
        using var world = new KitWorld(frameTime: 0.02f);
        BakeGround();
        var motor = Character<CharacterMotor>(Vector3.Zero);
        world.Host.RunFrames(1);
        motor.PushBack(new Vector3(-1f, 0f, 0f), 4f, 0.5f, false);
        world.Host.RunSeconds(0.2f);
        var partial = motor.Transform.Position;
        Assert.InRange(partial.X, 1f, 3.9f);

        // Ease-out: most of the way early on.
        Assert.True(partial.X > 4f * 0.2f / 0.5f, $"x {partial.X}");

        motor.PushBack(motor.Transform.Position + new Vector3(0f, 0f, -1f), 2f, 0.3f, false);
        // 0.6 s outlasts both pushes, so a first push still running would have carried x on toward
        // 4.
        world.Host.RunSeconds(0.6f);
        var end = motor.Transform.Position;
        Assert.Equal(partial.X, end.X, 2);
        Assert.Equal(2f, end.Z, 2);
        Assert.False(motor.IsPushedBack());
    }
}
