using System.Numerics;

namespace Game.Tests.Weapons;

public class SteadyFireAllocationTests
{
    public static TheoryData<string> Weapons => ["gun", "multi", "crossbow", "staff"];

    [Theory]
    [MemberData(nameof(Weapons))]
    public void Rapid_fire_at_a_crowd_allocates_nothing_once_the_pools_have_grown(string kind)
    {
        using var world = new CombatWorld();
        Weapon weapon = kind switch
        {
            "gun" => world.Weapon<Gun>(g => g.baseAttackCooldown = 0.1f),
            "multi" => world.Weapon<GunMultiTargets>(g => Spread(g)),
            "crossbow" => world.Weapon<Crossbow>(g => Spread(g)),
            _ => world.Weapon<Staff>(g => g.baseAttackCooldown = 0.1f),
        };
        if (weapon is Gun gun)
        {
            // Bouncing shots exercise the shared overlap buffer and distance sort as well.
            gun.bulletsPool = world.Pool<RicochetBullet>(r => r.enemiesLayer = CombatWorld.EnemyMask);
        }

        for (var i = 0; i < 20; i++)
        {
            world.Enemy(new Vector3(i % 5, 0f, 3f + i / 5), health: 100_000_000);
        }

        world.Sort();
        world.Host.RunSeconds(8f);

        // The quietest of a few windows: the run-time's own one-off work (code tiering, lazy
        // statics) may land in any one of them, a per-shot allocation lands in all.
        var perFrame = double.MaxValue;
        for (var window = 0; window < 4; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Host.RunFrames(300);
            perFrame = Math.Min(perFrame, (GC.GetAllocatedBytesForCurrentThread() - before) / 300.0);
        }

        if (perFrame >= 1.0)
        {
            // Name the culprit: a long stretch lets the runtime's allocation samples catch it.
            using var sampler = new AllocationSampler();
            world.Host.RunFrames(6000);
            Assert.Fail($"{perFrame:0.##} bytes a frame; sampled: {sampler.Summary()}");
        }
    }

    private static void Spread(GunMultiTargets g)
    {
        g.baseAttackCooldown = 0.1f;
        g.shootingTargetsCount = 3;
        g.shootingTargetsDelay = 0.02f;
        g.singleTargetDelay = 0.05f;
    }
}
