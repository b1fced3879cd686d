/*
 * Checks how a multi-target gun spreads the shots of one attack over the enemies in reach and over
 * time. Spread builds the gun with known delays, RecordShots logs the time and target of each shot
 * while the world runs, and AssertShots compares that log with a schedule counted from the first
 * shot. The recorder has to be attached before the world runs, or early shots are missed. Frames
 * are 0.01 s long, which sets how exactly the times can be checked.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Weapons;

public class MultiTargetWeaponTests
{
    /// <summary>
    /// Returns a live list that keeps filling as the world runs. The target is read from the last
    /// of the pool's taken units, which relies on the bullet just fired being at the end when
    /// OnAttacked is raised.
    /// </summary>
    private static List<(float Time, string Target)> RecordShots(Gun gun)
    {
        var shots = new List<(float, string)>();
        gun.OnAttacked += () =>
        {
            var taken = gun.bulletsPool.GetAllTakenUnits();
            shots.Add((Time.GameTime, taken[^1].Target!.Name));
        };
        return shots;
    }

    /// <summary>
    /// With a 5 s cooldown a 6 s run holds one attack and its delayed shots, so shots of a second
    /// attack cannot blur the schedule. Targets within a pass are 0.1 s apart, and passes start 0.3
    /// s apart.
    /// </summary>
    private static GunMultiTargets Spread(CombatWorld world, int count) => world.Weapon<GunMultiTargets>(g =>
    {
        g.baseAttackCooldown = 5f;
        g.shootingTargetsCount = count;
        g.shootingTargetsDelay = 0.1f;
        g.singleTargetDelay = 0.3f;
    });

    [Theory]
    [InlineData(1, new[] { "A" }, new[] { 0f })]
    [InlineData(3, new[] { "A", "A", "A" }, new[] { 0f, 0.3f, 0.6f })]
    public void With_one_enemy_in_reach_every_shot_goes_to_it_one_pass_apart(int count, string[] targets, float[] times)
    {
        using var world = new CombatWorld(frameTime: 0.01f);
        var gun = Spread(world, count);
        var shots = RecordShots(gun);
        world.Enemy(new Vector3(0f, 0f, 3f), name: "A");
        world.Enemy(new Vector3(0f, 0f, 30f), name: "far");
        world.Sort();
        world.Host.RunSeconds(6f);
        AssertShots(shots, targets, times);
    }

    [Fact]
    public void With_two_enemies_the_second_is_shot_a_target_delay_later_then_the_first_again()
    {
        using var world = new CombatWorld(frameTime: 0.01f);
        var gun = Spread(world, 3);
        var shots = RecordShots(gun);
        world.Enemy(new Vector3(0f, 0f, 3f), name: "A");
        world.Enemy(new Vector3(0f, 0f, 4f), name: "B");
        world.Sort();
        world.Host.RunSeconds(6f);
        // The first pass shoots A at 0 and B at 0.1; the third shot opens the second pass at 0.3,
        // counted from the first pass's start and not from B's shot.
        AssertShots(shots, ["A", "B", "A"], [0f, 0.1f, 0.3f]);
    }

    [Fact]
    public void A_new_attack_cancels_the_shots_still_waiting_from_the_previous_one()
    {
        using var world = new CombatWorld(frameTime: 0.01f);
        var gun = world.Weapon<GunMultiTargets>(g =>
        {
            g.baseAttackCooldown = 0.5f;
            g.shootingTargetsCount = 3;
            g.singleTargetDelay = 1f;
        });
        var shots = RecordShots(gun);
        world.Enemy(new Vector3(0f, 0f, 3f), name: "A");
        world.Sort();
        world.Host.RunSeconds(3f);
        // Follow-up shots would be due 1 s and 2 s after an attack, but the next attack comes
        // after about 0.5 s and drops them. The shots recorded are therefore attack openers,
        // spaced by the cooldown with its five percent spread plus frame rounding.
        Assert.True(shots.Count >= 4);
        for (var i = 1; i < shots.Count; i++)
        {
            Assert.InRange(shots[i].Time - shots[i - 1].Time, 0.47f, 0.54f);
        }

        // Of the latest attack's three shots one has been fired and two still wait; a larger count
        // would mean older ones had piled up.
        Assert.Equal(2, gun.PendingShotCount);
    }

    [Fact]
    public void Delayed_shots_at_a_target_that_died_meanwhile_are_skipped()
    {
        using var world = new CombatWorld(frameTime: 0.01f);
        var gun = Spread(world, 3);
        var shots = RecordShots(gun);
        var a = world.Enemy(new Vector3(0f, 0f, 3f), name: "A");
        world.Sort();
        world.Host.RunUntil(() => shots.Count == 1, 1000);
        a.GetHealthyTarget()!.TakeDamage(100000, true);
        // One second outlasts the shots due at 0.3 and 0.6 but ends well before the next attack.
        world.Host.RunSeconds(1f);
        Assert.Single(shots);
        Assert.Equal(0, gun.PendingShotCount);
    }

    private static void AssertShots(List<(float Time, string Target)> shots, string[] targets, float[] times)
    {
        // Comparing the targets first also fixes the number of shots, so the indexing below stays
        // in range.
        Assert.Equal(targets, shots.Select(s => s.Target));
        for (var i = 0; i < times.Length; i++)
        {
            // A delayed shot goes off on the first frame at or after its due time, so it may be up
            // to one 0.01 s frame late but hardly early.
            Assert.InRange(shots[i].Time - shots[0].Time, times[i] - 0.001f, times[i] + 0.0105f);
        }
    }
}
