/*
 * Covers the trap spawner and its explosive and electric mines: placing, expiry, blast, shock and
 * return to the pool. The spawner counts the mines that are out, holds at maxCount and resumes
 * when one comes back, so most tests end by checking that count. Electric mines also share two
 * dictionaries on their spawner, one for running shocks and one for their effects, keyed by enemy.
 * These must be empty once every shock has ended, whether by time, by the enemy's death or by the
 * mine being switched off.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using VelkinKit;

namespace Game.Tests.Abilities;

public sealed class TrapsTests
{
    /// <summary>
    /// Used both as the id of the pool and as the mine's explosionVFXID; the two must match for the
    /// blast to be found.
    /// </summary>
    private const string BlastPool = "blast";

    /// <summary>
    /// Builds a spawner with its own pool of mines. The type T decides whether they are electric or
    /// explosive, tune runs on each mine once its mesh exists, and more runs last on the spawner.
    /// The pool size (mines) and the limit on placed mines (maxCount) are separate, so a test can
    /// make the pool run dry first.
    /// </summary>
    private static T Spawner<T>(AbilityWorld world, float cooldown, int mines, Action<Trap> tune, int maxCount = 5, Action<T>? more = null)
        where T : TrapSpawner, new() =>
        world.Weapon<T>(0f, cooldown, s =>
        {
            s.maxCount = maxCount;
            var holder = new GameObject("mines").Transform;
            holder.SetParent(s.Transform, false);
            var units = new List<Trap>();
            for (var i = 0; i < mines; i++)
            {
                var go = new GameObject("mine " + i);
                go.SetActive(false);
                go.Transform.SetParent(holder, false);
                // The cast gives the conditional a common type, since neither mine type converts
                // to the other.
                var trap = typeof(T) == typeof(ElectricTrapSpawner) ? (Trap)go.AddComponent<ElectricTrap>() : go.AddComponent<ExplosiveTrap>();
                trap.mesh = new GameObject("mesh").Transform;
                trap.mesh.SetParent(go.Transform, false);
                tune(trap);
                units.Add(trap);
            }

            s.trapsPool.Construct(units, holder, false, mines, true);
            more?.Invoke(s);
        });

    /// <summary>
    /// Sets up a global pool with two blast objects and returns them, so a test can see which one
    /// was switched on. The holder becomes active only after the pool list is filled.
    /// </summary>
    private static GameObject[] AddBlastPool()
    {
        var go = new GameObject("pools");
        go.SetActive(false);
        var pools = go.AddComponent<GlobalPools>();
        var blasts = new List<GameObject>();
        for (var i = 0; i < 2; i++)
        {
            var b = new GameObject("blast " + i);
            b.SetActive(false);
            blasts.Add(b);
        }

        var pool = new DynamicPool<GameObject>();
        pool.Construct(blasts, go.Transform, false, 2, true);
        pools.sceneObjectPool.poolHolders = [new GlobalPool<GameObject> { id = BlastPool, pool = pool }];
        go.SetActive(true);
        return [.. blasts];
    }

    [Fact]
    public void AtTheMaximumTheSpawnerHoldsUntilAMineReturnsThenRestartsItsCooldown()
    {
        using var world = new AbilityWorld();
        var spawner = Spawner<TrapSpawner>(world, 1f, 3, t => t.releaseAfter = 3f, maxCount: 2);
        spawner.levelSF!.Set(1f);
        Assert.Equal(1, spawner.CurTrapsCount);
        // The second mine goes down after the 1-second cooldown and reaches the limit of 2.
        world.Host.RunSeconds(1.1f);
        Assert.Equal(2, spawner.CurTrapsCount);
        Assert.True(spawner.IsOnHold());

        // The first mine expires 3.5 s after it went down; until then no third one comes.
        world.Host.RunSeconds(2.2f);
        Assert.Equal(2, spawner.CurTrapsCount);
        // The timer stands at nearly a full second while the spawner holds, so it is not counting
        // down.
        Assert.InRange(spawner.GetRemainingTime(), 0.95f, 1f);
        world.Host.RunSeconds(0.3f);
        Assert.Equal(1, spawner.CurTrapsCount);
        Assert.False(spawner.IsOnHold());
        // At about 3.6 seconds the first mine has been back for 0.1, so roughly 0.9 of the fresh
        // cooldown is left.
        Assert.InRange(spawner.GetRemainingTime(), 0.7f, 1f);
    }

    [Fact]
    public void AMineThePoolCannotGiveIsNotCountedSoTheSpawnerNeverHoldsForNothing()
    {
        using var world = new AbilityWorld();
        // One mine in the pool but a limit of 2: the second attempt, after 0.5 seconds, gets
        // nothing. Counting it anyway would reach the limit and start a hold.
        var spawner = Spawner<TrapSpawner>(world, 0.5f, 1, t => t.releaseAfter = 1f, maxCount: 2);
        spawner.levelSF!.Set(1f);
        world.Host.RunSeconds(0.6f);
        Assert.Equal(1, spawner.CurTrapsCount);
        Assert.False(spawner.IsOnHold());
        world.Host.RunSeconds(1.5f);
        // After 2.1 seconds the only mine has expired and been placed again, which shows that the
        // spawner kept trying.
        Assert.Equal(1, spawner.CurTrapsCount);
        Assert.True(spawner.SpawnedTrap!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AnUntouchedMineGrowsInAndReturnsTenAndAHalfSecondsAfterItWasPlaced()
    {
        using var world = new AbilityWorld();
        // The 60-second cooldown keeps a second mine from appearing during the test.
        var spawner = Spawner<TrapSpawner>(world, 60f, 1, _ => { });
        spawner.levelSF!.Set(1f);
        var mine = spawner.SpawnedTrap!;
        Assert.True(mine.IsDeploying);
        world.Host.RunSeconds(0.3f);
        Assert.Equal(Vector3.One, mine.mesh!.LocalScale);
        // This brings the total to 10.4 seconds, just before the return, and the next 0.2 goes
        // past 10.5.
        world.Host.RunSeconds(10.1f);
        Assert.True(mine.GameObject.ActiveSelf);
        world.Host.RunSeconds(0.2f);
        Assert.False(mine.GameObject.ActiveSelf);
        Assert.Equal(0, spawner.CurTrapsCount);
    }

    [Fact]
    public void AnExplosiveMineSteppedOnBlastsEveryEnemyInItsUpgradedRadius()
    {
        using var world = new AbilityWorld();
        var blasts = AddBlastPool();
        var spawner = Spawner<TrapSpawner>(world, 60f, 1, t =>
        {
            var e = (ExplosiveTrap)t;
            e.damageSF = AbilityWorld.Value(30.9f);
            e.addedExplosionSizeSF = AbilityWorld.Value(1.5f);
            e.explosionVFXID = BlastPool;
            e.explosionVFXSizeRange = new FloatRange(0.5f, 3f);
        });
        spawner.levelSF!.Set(1f);
        var mine = spawner.SpawnedTrap!;
        world.Host.RunSeconds(1f);
        // The upgrade adds 1.5 to a base of 5. The enemy at 6 units is therefore hit only thanks
        // to the upgrade, while the one at 7.2 stays outside.
        Assert.Equal(6.5f, mine.ExplosionRadius);

        var stepper = world.Enemy(mine.Transform.Position + new Vector3(0.3f, 0f, 0f));
        var inside = world.Enemy(mine.Transform.Position + new Vector3(6f, 0f, 0f));
        var outside = world.Enemy(mine.Transform.Position + new Vector3(0f, 0f, -7.2f));
        world.Host.RunSeconds(0.3f);
        Assert.True(mine.IsExploding);
        // The mine has been triggered, but damage comes after a delay, so the enemy that stepped
        // on it is still at full health.
        Assert.Equal(100f, stepper.GetHealthyTarget()!.GetCurHealth());
        world.Host.RunSeconds(0.5f);
        // Damage 30.9 loses its fraction, so 100 becomes 70.
        Assert.Equal((70f, 70f, 100f), (stepper.GetHealthyTarget()!.GetCurHealth(), inside.GetHealthyTarget()!.GetCurHealth(), outside.GetHealthyTarget()!.GetCurHealth()));
        Assert.False(mine.GameObject.ActiveSelf);
        Assert.Equal(0, spawner.CurTrapsCount);
        var blast = Assert.Single(blasts, b => b.ActiveSelf);
        // The blast effect's scale goes with the 6.5 radius and lies inside the 0.5 to 3 range set
        // above.
        Assert.Equal(1.625f, blast.Transform.LocalScale.X, 4);
    }

    /// <summary>
    /// Spawner of electric mines with a 2-second shock and a blast size of 3. The second lambda
    /// adds a pool of three shock effects, whose available count later shows whether all were given
    /// back.
    /// </summary>
    private static ElectricTrapSpawner Electric(AbilityWorld world, int mines = 2, float damage = 30f) =>
        Spawner<ElectricTrapSpawner>(world, 60f, mines, t =>
        {
            var e = (ElectricTrap)t;
            e.damageSF = AbilityWorld.Value(damage);
            e.electricShockDurationSF = AbilityWorld.Value(2f);
            e.baseExplosionSize = 3f;
            // Works because the helper assigns the mesh before it calls this lambda.
            e.graphicGO = e.mesh!.GameObject;
        }, more: s =>
        {
            var crackles = new List<ParticleSystem>();
            for (var i = 0; i < 3; i++)
            {
                var go = new GameObject("crackle " + i);
                go.SetActive(false);
                crackles.Add(go.AddComponent<ParticleSystem>());
            }

            s.shockVFXPool.Construct(crackles, s.Transform, false, 3, true);
        });

    [Fact]
    public void TheElectricBlastShocksOnlySurvivorsAndTheMineReturnsWhenTheShockEnds()
    {
        using var world = new AbilityWorld();
        var spawner = Electric(world);
        spawner.levelSF!.Set(1f);
        var mine = (ElectricTrap)spawner.SpawnedTrap!;
        world.Host.RunSeconds(1f);
        var survivor = world.Enemy(mine.Transform.Position + new Vector3(0.3f, 0f, 0f));
        // At 1.5 units this enemy is inside the blast, but its 25 health is less than the 30
        // damage. It dies and must not get a shock or an effect.
        var weak = world.Enemy(mine.Transform.Position + new Vector3(-1.5f, 0f, 0f), health: 25);
        world.Host.RunSeconds(0.85f);

        Assert.True(weak.GetHealthyTarget()!.IsDead());
        Assert.False(spawner.ShockingEnemiesEnumDic.ContainsKey(weak));
        Assert.False(spawner.spawnedShockVFXDic.ContainsKey(weak));
        Assert.Equal(70f, survivor.GetHealthyTarget()!.GetCurHealth());
        Assert.True(survivor.isFrozen);
        Assert.Equal(0f, survivor.GetAnimator()!.speed);
        Assert.True(spawner.spawnedShockVFXDic.ContainsKey(survivor));
        Assert.Equal(1, mine.ShockedEnemiesCount);
        Assert.False(mine.graphicGO!.ActiveSelf);
        // Although its graphic is hidden, the mine still counts as placed until the shock it
        // started is over.
        Assert.Equal(1, spawner.CurTrapsCount);

        world.Host.RunSeconds(2.1f);
        Assert.False(survivor.isFrozen);
        Assert.Equal(1f, survivor.GetAnimator()!.speed);
        // Ending the shock has to restore the animator's speed and also its rotation, or the enemy
        // would carry on in a twisted pose.
        Assert.Equal(Quaternion.Identity, survivor.GetAnimator()!.Transform.LocalRotation);
        Assert.Empty(spawner.spawnedShockVFXDic);
        Assert.Empty(spawner.ShockingEnemiesEnumDic);
        Assert.Equal(0, spawner.CurTrapsCount);
        Assert.Equal(3, spawner.shockVFXPool.AvailableCount);
    }

    [Fact]
    public void ASecondMineLeavesAShockedEnemyAloneAndDeathsStillLetTheMinesGoHome()
    {
        using var world = new AbilityWorld();
        var spawner = Electric(world);
        spawner.levelSF!.Set(1f);
        var first = (ElectricTrap)spawner.SpawnedTrap!;
        world.Host.RunSeconds(1f);
        var enemy = world.Enemy(first.Transform.Position + new Vector3(0.3f, 0f, 0f));
        world.Host.RunSeconds(0.85f);
        Assert.True(enemy.isFrozen);

        // A second mine under the same enemy: neither shocked nor hurt again.
        spawner.Activate();
        // Activate was called by hand because the cooldown is 60 seconds; the pool's second mine
        // serves this call.
        var second = (ElectricTrap)spawner.SpawnedTrap!;
        Assert.NotSame(first, second);
        world.Host.RunSeconds(1.1f);
        Assert.Equal(70f, enemy.GetHealthyTarget()!.GetCurHealth());
        Assert.Equal(0, second.ShockedEnemiesCount);
        // The second mine has already gone home with nobody to shock. The first is still out,
        // because its 2-second shock cannot have ended within the 1.95 seconds since the enemy
        // appeared.
        Assert.Equal(1, spawner.CurTrapsCount);

        // Killed mid-shock: the first mine finishes at once and the enemy's shock is undone.
        enemy.GetHealthyTarget()!.TakeDamage(500, true);
        // No frame runs after the killing hit, so the mine has to react to the death itself rather
        // than wait for its timer.
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Equal(0, spawner.CurTrapsCount);
        Assert.Empty(spawner.ShockingEnemiesEnumDic);
        Assert.Empty(spawner.spawnedShockVFXDic);
        Assert.False(enemy.isFrozen);
    }

    [Fact]
    public void AMinePulledOffTheFieldMidShockLetsItsVictimGo()
    {
        using var world = new AbilityWorld();
        var spawner = Electric(world);
        spawner.levelSF!.Set(1f);
        var mine = spawner.SpawnedTrap!;
        world.Host.RunSeconds(1f);
        var enemy = world.Enemy(mine.Transform.Position + new Vector3(0.3f, 0f, 0f));
        world.Host.RunSeconds(0.85f);
        Assert.True(enemy.isFrozen);
        // Switching the object off must undo the shock in the same call; otherwise the enemy would
        // stay frozen with no mine left to release it.
        mine.GameObject.SetActive(false);
        Assert.False(enemy.isFrozen);
        Assert.Empty(spawner.ShockingEnemiesEnumDic);
    }
}
