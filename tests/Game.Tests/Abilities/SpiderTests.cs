/*
 * Checks the spider robot from spawn to blast: which enemies it goes after, whom the explosion
 * hurts, and when the spawner may send the next one. The spawner stays on hold while its robot is
 * out and restarts its cooldown after the blast, unless the player has died. Since the pool holds
 * a single robot, each spawn reuses the same object, and its state has to be reset every time.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using VelkinKit;

namespace Game.Tests.Abilities;

public sealed class SpiderTests
{
    /// <summary>
    /// The pool is fixed at one unit, and the robot is inactive while its parts are added and
    /// tuned. Default damage is 40 within a radius of 3.
    /// </summary>
    private static SpiderRobotSpawner Spawner(AbilityWorld world, float damage = 40f, float radius = 3f)
    {
        var holder = new GameObject("Spiders").Transform;
        var go = new GameObject("Spider");
        go.SetActive(false);
        go.Transform.SetParent(holder, false);
        go.AddComponent<NavMeshAgent>();
        go.AddComponent<NavCharacterMotor>().movementSpeed = 8f;
        var robot = go.AddComponent<SpiderRobot>();
        robot.damageSF = AbilityWorld.Value(damage);
        robot.explosionSizeSF = AbilityWorld.Value(radius);
        return world.Weapon<SpiderRobotSpawner>(0f, 5f, s =>
            s.spiderRobotsPool.Construct([robot], holder, _flexibleSize: false, _sizeLimit: 1, _deactivateUnitsInPool: true));
    }

    /// <summary>
    /// Distances 14 and 16 bracket the engagement limit. Beyond it the robot still spawns, but
    /// follows the player and has no target.
    /// </summary>
    [Theory]
    [InlineData(14f, true)]
    [InlineData(16f, false)]
    public void EngagesOnlyEnemiesWithinRangeOfThePlayer(float distance, bool engaged)
    {
        using var world = new AbilityWorld();
        world.Enemy(new Vector3(distance, 0f, 0f));
        var spawner = Spawner(world);
        spawner.levelSF!.Set(1f);
        world.Host.RunSeconds(0.8f);
        Assert.True(spawner.IsSpiderAlive);
        Assert.True(spawner.IsOnHold());
        Assert.Equal(engaged, spawner.SpawnedSpider!.Target is not null);
        Assert.Equal(!engaged, spawner.SpawnedSpider.IsFollowingPlayer);
    }

    [Fact]
    public void RobotBlowsUpOnItsTargetHurtingItsNeighboursWithoutCreditAndTheTimerRestarts()
    {
        using var world = new AbilityWorld();
        var target = world.Enemy(new Vector3(6f, 0f, 0f), health: 30);
        // The neighbour stands 1.5 units from the target, inside the blast radius, and drops from
        // 100 to 60. The third enemy is 18 units from the target and must stay unhurt.
        var neighbour = world.Enemy(new Vector3(7.5f, 0f, 0f), health: 100);
        var far = world.Enemy(new Vector3(-12f, 0f, 0f), health: 100);
        var spawner = Spawner(world);
        spawner.levelSF!.Set(1f);
        // The result of RunUntil is not checked here; if the limit ran out first, the asserts
        // below would fail.
        world.Host.RunUntil(() => !spawner.IsSpiderAlive, 500);
        Assert.True(target.GetHealthyTarget()!.IsDead());
        Assert.False(target.GetHealthyTarget()!.IsDeadByPlayer());
        Assert.Equal(60f, neighbour.GetHealthyTarget()!.GetCurHealth());
        Assert.Equal(100f, far.GetHealthyTarget()!.GetCurHealth());
        Assert.False(spawner.IsOnHold());
        Assert.InRange(spawner.GetRemainingTime(), 4f, 5f);
    }

    [Fact]
    public void OneRobotAtATimeAndTheNextOneStartsAfreshBesideThePlayer()
    {
        using var world = new AbilityWorld();
        world.Enemy(new Vector3(6f, 0f, 0f), health: 10);
        var spawner = Spawner(world);
        spawner.levelSF!.Set(1f);
        world.Host.RunFrames(2);
        var first = spawner.SpawnedSpider!;
        // Activating again while a robot is out must neither replace it nor end the hold.
        spawner.Activate();
        Assert.Same(first, spawner.SpawnedSpider);
        Assert.True(spawner.IsOnHold());

        world.Host.RunUntil(() => !spawner.IsSpiderAlive, 500);
        var second = world.Enemy(new Vector3(-6f, 0f, 0f), health: 10);
        world.Host.RunUntil(() => spawner.IsSpiderAlive, 500);
        var robot = spawner.SpawnedSpider!;
        // The robot last blew up near the first enemy, about 6 units away. Being 1.5 to 2.5 units
        // from the player shows that the reused object was moved back.
        Assert.InRange(new Vector2(robot.Transform.Position.X, robot.Transform.Position.Z).Length(), 1.5f, 2.5f);
        // Without an enabled agent the reused robot could not walk to its second target.
        Assert.True(robot.Motor!.Agent()!.Enabled);
        world.Host.RunUntil(() => !spawner.IsSpiderAlive, 500);
        Assert.True(second.GetHealthyTarget()!.IsDead());
    }

    [Fact]
    public void TargetDyingFirstSendsTheRobotBackToThePlayer()
    {
        using var world = new AbilityWorld();
        var target = world.Enemy(new Vector3(12f, 0f, 0f));
        var spawner = Spawner(world);
        spawner.levelSF!.Set(1f);
        // At speed 8 the robot covers at most 4.8 units in this time, so it is still on its way
        // when the target dies.
        world.Host.RunSeconds(0.6f);
        var robot = spawner.SpawnedSpider!;
        Assert.NotNull(robot.Target);
        target.GetHealthyTarget()!.TakeDamage(1000, true);
        // Re-sorting by hand updates the handler's list without running a frame, and the robot has
        // to drop its dead target right then.
        world.Handler.SortSpawnedUnitsByDistanceToPlayer();
        Assert.Null(robot.Target);
        Assert.True(robot.IsFollowingPlayer);
    }

    [Fact]
    public void PlayerDeathBeforeTheBlastLeavesTheWeaponHeld()
    {
        using var world = new AbilityWorld();
        world.Enemy(new Vector3(8f, 0f, 0f));
        var spawner = Spawner(world);
        spawner.levelSF!.Set(1f);
        world.Host.RunSeconds(0.6f);
        world.Player.TakeDamage(100000, false);
        world.Host.RunUntil(() => !spawner.IsSpiderAlive, 500);
        // The robot still finishes its run, but its end must not restart the cooldown for a dead
        // player, so the hold stays.
        Assert.True(spawner.IsOnHold());
        Assert.False(spawner.IsUnlocked());
    }
}
