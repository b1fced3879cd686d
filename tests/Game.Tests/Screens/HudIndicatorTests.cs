/*
 * Checks the bubbles that point to things outside the camera's view, using a world with one wave
 * of three enemies and no start delay. Some tests activate bubbles directly on the manager for
 * plain objects; others move spawned enemies and let EnemyPositionIndicators choose which ones get
 * a bubble. Both ways end in the same manager, which maps a target to a pooled bubble. Positions
 * are set first and frames stepped afterwards, because visibility and placement are updated as
 * time runs.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Tests.Enemies;
using VelkinKit;

namespace Game.Tests.Screens;

/// <summary>Edge bubbles: shown only for targets out of view, clamped and turned towards them, pooled per target.</summary>
public sealed class HudIndicatorTests : IDisposable
{
    private readonly HudWorld world = new();
    private readonly PositionIndicatiorManager manager;

    public HudIndicatorTests()
    {
        // The manager is part of the HUD that StartWaves builds, so the lookup has to come second.
        world.StartWaves(3, 0f);
        manager = EngineObject.FindObjectOfType<PositionIndicatiorManager>()!;
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_bubble_hides_while_its_target_is_in_view_and_shows_clamped_and_pointing_when_it_leaves()
    {
        // Created at the origin, which the camera looks down on, so the bubble exists but stays
        // hidden.
        var target = new GameObject("crate");
        manager.ActivateIndicator(target, null, target.Transform, PositionIndicatorType.RoundSquare);
        var bubble = manager.GetBubble(target)!;
        world.Host.RunFrames(2);
        Assert.False(bubble.IsShown);

        // Far ahead: off the top of the screen.
        target.Transform.Position = new Vector3(0f, 0f, 300f);
        world.Host.RunFrames(2);
        Assert.True(bubble.IsShown);
        var rt = bubble.GetComponent<Engine.UI.RectTransform>()!;
        var p = rt.ScreenPosition;
        Assert.InRange(p.X, 0f, Screen.Width);
        // Screen Y grows downwards, so a small value means the top of the screen.
        Assert.InRange(p.Y, 1f, Screen.Height * 0.2f);
        // The arrow's up axis points away from the target: about -1 on the y-up canvas at the top
        // edge, about +1 at the bottom edge.
        Assert.InRange(ArrowUp(bubble).Y, -1.01f, -0.9f);

        // Behind the camera: shown at the bottom edge, not mirrored to the top.
        target.Transform.Position = new Vector3(0f, 0f, -200f);
        world.Host.RunFrames(2);
        Assert.True(bubble.IsShown);
        Assert.InRange(rt.ScreenPosition.Y, Screen.Height * 0.8f, Screen.Height);
        Assert.InRange(ArrowUp(bubble).Y, 0.9f, 1.01f);
    }

    [Fact]
    public void One_bubble_per_target_and_look_and_a_hidden_one_goes_back_to_its_pool_at_once()
    {
        var target = new GameObject("area");
        // Compared with later counts rather than a fixed number, so the test does not depend on
        // the pool's size.
        var before = manager.indicatorSquarePool.AvailableCount;
        manager.ActivateIndicator(target, null, Vector3.Zero, PositionIndicatorType.RoundSquare);
        manager.ActivateIndicator(target, null, Vector3.One, PositionIndicatorType.RoundSquare);
        // The second call reuses the bubble already held for this target and look, so only one
        // unit has left the pool.
        Assert.Equal(before - 1, manager.indicatorSquarePool.AvailableCount);

        world.Host.RunFrames(2);
        manager.DeactivateIndicator(target);
        Assert.False(manager.HasIndicator(target));
        // No frame runs between the release and this check: a bubble that isn't on screen has no
        // hiding to wait for.
        Assert.Equal(before, manager.indicatorSquarePool.AvailableCount);
    }

    [Fact]
    public void Completing_the_level_releases_every_bubble()
    {
        for (var i = 0; i < 3; i++)
        {
            var far = new GameObject("far" + i);
            far.Transform.Position = new Vector3(i * 50f, 0f, 400f);
            // Mixes the two looks so that units are taken from both pools.
            manager.ActivateIndicator(far, null, far.Transform, i == 0 ? PositionIndicatorType.RoundSquare : PositionIndicatorType.Circle);
        }

        world.Host.RunFrames(2);
        ProgressManager.CompleteCurrentLevel();
        // The manager lets go of its bubbles at once, while those on screen get the following half
        // second to hide.
        Assert.Equal(0, manager.ActiveCount);
        world.Host.RunSeconds(0.5f);
        Assert.DoesNotContain(manager.indicatorCirclePool.GetAllTakenUnits(), u => u.GetComponent<PositionIndicatorBubble>()!.IsShown);
    }

    [Fact]
    public void Enemy_bubbles_follow_the_nearest_enemies_out_of_view_and_drop_the_dead()
    {
        var enemies = EnemyPositionIndicators();
        // Gives the enemies time to spawn before the list is copied.
        world.Host.RunSeconds(0.3f);
        var units = EnemiesHandler.SpawnedUnits.ToList();
        Assert.Equal(3, units.Count);
        foreach (var u in units)
        {
            // Brings all three into view, so the one moved away next is the only one that can need
            // a bubble.
            u.Transform.Position = Vector3.Zero;
        }

        var straggler = units[0];
        straggler.Transform.Position = new Vector3(0f, 0f, 250f);
        world.Host.RunSeconds(0.5f);
        Assert.Equal(1, enemies.ShownCount);
        Assert.True(enemies.IsPointingAt(straggler.GameObject));

        WaveWorld.Kill(straggler);
        world.Host.RunSeconds(0.5f);
        Assert.Equal(0, enemies.ShownCount);
        Assert.False(manager.HasIndicator(straggler.GameObject));
    }

    /// <summary>
    /// Two enemies off screen share one bubble when theirs would sit together: a pack far off the
    /// top, or two far apart off the same edge, where both bubbles would be clamped to one spot.
    /// A lone enemy off the other side keeps its own.
    /// </summary>
    [Theory]
    [InlineData(0f, 250f, 0.5f, 251f)]
    [InlineData(60f, 0f, 240f, 0f)]
    public void Enemies_whose_bubbles_would_sit_together_share_one_and_a_lone_enemy_elsewhere_gets_its_own(float x0, float z0, float x1, float z1)
    {
        var enemies = EnemyPositionIndicators();
        world.Host.RunSeconds(0.3f);
        var units = EnemiesHandler.SpawnedUnits.ToList();
        units[0].Transform.Position = new Vector3(x0, 0f, z0);
        units[1].Transform.Position = new Vector3(x1, 0f, z1);
        units[2].Transform.Position = new Vector3(-120f, 0f, 0f);
        world.Host.RunSeconds(0.5f);

        Assert.Equal(2, enemies.ShownCount);
        Assert.True(enemies.IsPointingAt(units[2].GameObject));
        // The two answers must differ, so exactly one of the pair holds the shared bubble; which
        // one is left open.
        Assert.NotEqual(enemies.IsPointingAt(units[0].GameObject), enemies.IsPointingAt(units[1].GameObject));
    }

    private static EnemyPositionIndicators EnemyPositionIndicators() => EngineObject.FindObjectOfType<EnemyPositionIndicators>()!;

    /// <summary>The arrow's up axis on the canvas (y up).</summary>
    private static Vector2 ArrowUp(PositionIndicatorBubble bubble)
    {
        // Reads the turn about Z from the quaternion and rotates (0, 1) by it. A half turn has Z =
        // 1 and W = 0, so the angle is 2 * 90 = 180 degrees and the result is (0, -1). This holds
        // only while the arrow turns about Z alone.
        var q = bubble.arrowRT!.Transform.LocalRotation;
        var angle = 2f * MathF.Atan2(q.Z, q.W);
        return new Vector2(-MathF.Sin(angle), MathF.Cos(angle));
    }
}
