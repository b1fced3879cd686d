/*
 * Checks two holding abilities, FanBlades and FlameThrower, on AbilityWorld's simulated clock. Fan
 * and Flame build a weapon at level 0, so it stays locked until a test sets levelSF to 1, which
 * starts it at once. While it acts the weapon is on hold, and its cooldown runs again after it has
 * finished and released.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using VelkinKit;

namespace Game.Tests.Abilities;

public sealed class FlameAndFanTests
{
    private static FanBlades Fan(AbilityWorld world, float duration = 2f, float cooldown = 10f) =>
        world.Weapon<FanBlades>(0f, cooldown, f =>
        {
            f.damageSF = AbilityWorld.Value(5f);
            f.durationSF = AbilityWorld.Value(duration);
            f.graphicTransform = new GameObject("blades").Transform;
            f.graphicTransform.SetParent(f.Transform, false);
        });

    [Fact]
    public void BladesHitEveryEnemyWithinTheirRadiusFourTimesASecondThenVanishAndRelease()
    {
        using var world = new AbilityWorld();
        var near = world.Enemy(new Vector3(1.5f, 0f, 0f));
        // At 2.8 units this enemy is outside the blades' reach, while the one at 1.5 is inside.
        var far = world.Enemy(new Vector3(0f, 0f, -2.8f));
        var fan = Fan(world);
        fan.levelSF!.Set(1f);
        Assert.True(fan.IsOnHold());
        world.Host.RunSeconds(0.26f);
        Assert.True(fan.IsVisible);
        // Baseline taken once the blades are out, so earlier hits do not count; the next second
        // brings four hits of 5, or 20.
        var before = near.GetHealthyTarget()!.GetCurHealth();
        world.Host.RunSeconds(1f);
        Assert.Equal(before - 20f, near.GetHealthyTarget()!.GetCurHealth());
        Assert.Equal(100f, far.GetHealthyTarget()!.GetCurHealth());

        // About 2.5 seconds have passed by the end of this run, beyond the 2-second duration and
        // the vanishing.
        world.Host.RunSeconds(1.2f);
        Assert.False(fan.Activated);
        Assert.False(fan.graphicTransform!.GameObject.ActiveSelf);
        Assert.False(fan.IsOnHold());
        Assert.InRange(fan.GetRemainingTime(), 9f, 10f);
    }

    [Fact]
    public void ThePlayersDeathHidesTheBladesAtOnceAndAReviveBringsThemBackAfterAFullCooldown()
    {
        using var world = new AbilityWorld();
        // A 30-second duration cannot run out here, so death must be what hides the blades.
        var fan = Fan(world, duration: 30f, cooldown: 3f);
        fan.levelSF!.Set(1f);
        world.Host.RunSeconds(0.5f);
        Assert.True(fan.IsVisible);
        world.Player.TakeDamage(10000, false);
        world.Host.RunSeconds(0.2f);
        Assert.False(fan.Activated);
        Assert.False(fan.IsUnlocked());

        world.Player.Revive();
        // 2.8 seconds is short of the 3-second cooldown and 3.2 is past it.
        world.Host.RunSeconds(2.8f);
        Assert.False(fan.Activated);
        world.Host.RunSeconds(0.4f);
        Assert.True(fan.Activated);
    }

    private static FlameThrower Flame(AbilityWorld world, float fireDuration) =>
        world.Weapon<FlameThrower>(0f, 10f, f =>
        {
            f.attackDamageSF = AbilityWorld.Value(12f);
            f.fireDuration = fireDuration;
            f.baseY = 0.5f;
            f.rotatingEasingType = new EasingType(MotionType.Linear, new EasingEquationsParameters());
            f.baseTransform = new GameObject("base").Transform;
            f.baseTransform.SetParent(f.Transform, false);
            f.GraphicTransform = new GameObject("robot").Transform;
            f.GraphicTransform.SetParent(f.baseTransform, false);
            var flames = new GameObject("flames").AddComponent<ParticleSystem>();
            flames.Transform.SetParent(f.GraphicTransform, false);
            f.flameVFX = [flames];
        });

    /// <summary>
    /// 8.9 and 9.1 bracket the nine-unit reach; the robot rises in both cases.
    /// </summary>
    [Theory]
    [InlineData(8.9f, true)]
    [InlineData(9.1f, false)]
    public void TheRobotRisesThenFiresOnlyWhileTheNearestEnemyIsWithinNineUnits(float distance, bool fires)
    {
        using var world = new AbilityWorld();
        world.Enemy(new Vector3(distance, 0f, 0f));
        var flame = Flame(world, 10f);
        flame.levelSF!.Set(1f);
        // The rise ends between 1.4 and 1.6 seconds after the unlock.
        world.Host.RunSeconds(1.4f);
        Assert.False(flame.IsVisible);
        world.Host.RunSeconds(0.2f);
        Assert.True(flame.IsVisible);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), flame.GraphicTransform!.LocalPosition);
        Assert.Equal(fires, flame.IsFiring);
        Assert.Equal(fires, flame.flameVFX[0].main.looping);
        Assert.True(flame.IsOnHold());
    }

    [Fact]
    public void FlamesPauseWhileTheEnemyIsAwayWithoutRestartingTheSweepTimer()
    {
        using var world = new AbilityWorld();
        var enemy = world.Enemy(new Vector3(0f, 0f, 3f));
        var flame = Flame(world, 2.5f);
        flame.levelSF!.Set(1f);
        world.Host.RunSeconds(1.6f);
        Assert.True(flame.IsFiring);

        enemy.Transform.Position = new Vector3(0f, 0f, 12f);
        // Moving an enemy by hand leaves the handler's distance order stale until Sort refreshes
        // it.
        world.Sort();
        world.Host.RunSeconds(0.6f);
        Assert.False(flame.IsFiring);
        Assert.True(flame.IsSweeping);
        enemy.Transform.Position = new Vector3(0f, 0f, 3f);
        world.Sort();
        world.Host.RunSeconds(0.6f);
        Assert.True(flame.IsFiring);

        // Three one-second sweeps (time is only tested between them), then the stop delay and the shrink.
        world.Host.RunSeconds(1.5f);
        // Firing began near 1.5 seconds. With a limit of 2.5 tested after sweeps at 1, 2 and 3
        // seconds, the sweep ends near 4.5, between the checks at 4.3 and 4.6. A timer restarted
        // by the pause would run past that.
        Assert.True(flame.IsSweeping);
        world.Host.RunSeconds(0.3f);
        Assert.False(flame.IsSweeping);
        Assert.False(flame.IsFiring);
        Assert.Equal(45f, flame.GraphicTransform!.LocalEulerAngles.Y, 1);
        world.Host.RunSeconds(2.1f);
        Assert.False(flame.Activated);
        Assert.False(flame.IsOnHold());
        // A remainder above 9.7 of 10 shows the cooldown began at the release, not at the unlock.
        Assert.InRange(flame.GetRemainingTime(), 9.7f, 10f);
    }

    [Fact]
    public void TheFireBurnsEnemiesInsideItsBoxOnceASecond()
    {
        using var world = new AbilityWorld();
        var inFront = world.Enemy(new Vector3(0f, 0f, 3f));
        var behind = world.Enemy(new Vector3(0f, 0f, -3f));
        var flame = Flame(world, 10f);
        // Without rotation the flames keep facing forward and do not sweep over the enemy behind.
        flame.rotateAngle = 0f;
        flame.levelSF!.Set(1f);
        world.Host.RunSeconds(1.55f);
        Assert.True(flame.IsFiring);
        world.Host.RunSeconds(2.05f);
        // Three hits of 12 fit in about 2.1 seconds of fire because the first lands as firing
        // starts, with the others one and two seconds later.
        Assert.Equal(100f - 36f, inFront.GetHealthyTarget()!.GetCurHealth());
        Assert.Equal(100f, behind.GetHealthyTarget()!.GetCurHealth());
    }
}
