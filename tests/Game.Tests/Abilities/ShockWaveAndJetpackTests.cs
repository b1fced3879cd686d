/*
 * Checks what the shock wave and the jetpack do to enemies, to the player and to their own timers
 * in a simulated level. Each test opens its own AbilityWorld, builds the weapon through a helper
 * that fills in its tuning, and then sets levelSF to 1, which unlocks the weapon and fires it at
 * once. Simulated time then moves on through world.Host, so asserts placed before a run see the
 * immediate effects and those after it see movement and countdown. Enemies are placed by hand at
 * distances chosen around the radius under test.
 */
using System.Numerics;
using Engine;
using Game.Tests.Enemies;
using VelkinKit;

namespace Game.Tests.Abilities;

public sealed class ShockWaveAndJetpackTests
{
    /// <summary>
    /// The 5 is the cooldown in seconds that the remaining-time asserts count down from.
    /// </summary>
    private static ShockWave Shock(AbilityWorld world, float radius, float damage) =>
        world.Weapon<ShockWave>(0f, 5f, s =>
        {
            s.ShockWaveSizeSF = AbilityWorld.Value(radius);
            s.damageSF = AbilityWorld.Value(damage);
        });

    [Fact]
    public void WaveHitsEnemiesWithinItsRadiusWithAPushThatFadesTowardTheEdge()
    {
        using var world = new AbilityWorld();
        // With a radius of 4 the three enemies stand at 2, exactly 4 and 4.2 units, so the middle
        // one pins the rule that the rim itself still counts as hit.
        var near = world.Enemy(new Vector3(0f, 0f, 2f));
        var edge = world.Enemy(new Vector3(4f, 0f, 0f));
        var beyond = world.Enemy(new Vector3(-4.2f, 0f, 0f));
        var shock = Shock(world, 4f, 10.7f);
        Assert.Equal(16f, shock.ShockWaveSqrSize);

        shock.levelSF!.Set(1f);
        // Damage 10.7 takes only 10 of the 100 health, because the fraction is dropped.
        Assert.Equal((90f, 90f, 100f), (near.GetHealthyTarget()!.GetCurHealth(), edge.GetHealthyTarget()!.GetCurHealth(), beyond.GetHealthyTarget()!.GetCurHealth()));
        Assert.True(near.GetMotor()!.IsPushedBack());
        world.Host.RunSeconds(0.5f);
        // The enemy at half the radius slides 1.875 units, from 2 to 3.875, while the one on the
        // rim loses health but is not moved.
        Assert.Equal(2f + 1.875f, near.Transform.Position.Z, 2);
        Assert.Equal(4f, edge.Transform.Position.X, 3);
        Assert.Equal(-4.2f, beyond.Transform.Position.X, 3);
        Assert.InRange(shock.GetRemainingTime(), 4.45f, 4.55f);
    }

    [Fact]
    public void AKillDoesNotSkipFartherVictims()
    {
        using var world = new AbilityWorld();
        // The nearest enemy dies from the 10 damage. A walk by index over a list that shrinks at a
        // death would then miss one of the two behind it.
        var weak = world.Enemy(new Vector3(1f, 0f, 0f), health: 5);
        var second = world.Enemy(new Vector3(0f, 0f, 2f));
        var third = world.Enemy(new Vector3(-3f, 0f, 0f));
        var shock = Shock(world, 4f, 10f);
        shock.levelSF!.Set(1f);
        Assert.True(weak.GetHealthyTarget()!.IsDead());
        Assert.Equal(90f, second.GetHealthyTarget()!.GetCurHealth());
        Assert.Equal(90f, third.GetHealthyTarget()!.GetCurHealth());
    }

    [Fact]
    public void WithoutEnemiesTheWaveWaitsForItsNextCooldown()
    {
        using var world = new AbilityWorld();
        var shock = Shock(world, 4f, 10f);
        shock.levelSF!.Set(1f);
        Assert.True(shock.IsUnlocked());
        world.Host.RunSeconds(1f);
        // With nobody to hit, the wave still spends its turn instead of holding: 5 minus 1 second
        // leaves about 4.
        Assert.InRange(shock.GetRemainingTime(), 3.9f, 4.05f);
    }

    private static Jetpack Jetpack(AbilityWorld world) =>
        world.Weapon<Jetpack>(0f, 10f, j =>
        {
            j.hoveringDurationSF = AbilityWorld.Value(1f);
            j.floatingYRange = new FloatRange(2.8f, 3.2f);
            j.jetpackGO = new GameObject("pack");
            j.landVFX = new GameObject("land");
            // Switched off here so that finding it active later proves the landing turned it on.
            j.landVFX.SetActive(false);
        });

    [Fact]
    public void FlightRisesHoversAndLandsAheadKnockingBackEnemiesThenRestartsTheCooldown()
    {
        using var world = new AbilityWorld();
        var motor = world.Level.Motor;
        var enemy = world.Enemy(new Vector3(0.5f, 0f, 3.5f));
        enemy.GetComponent<NavCharacterMotor>()!.pushBackResistance = 1f;
        var jetpack = Jetpack(world);
        Assert.False(jetpack.jetpackGO!.ActiveSelf);
        Assert.Same(motor.Transform, jetpack.jetpackGO.Transform.Parent);

        jetpack.levelSF!.Set(1f);
        Assert.True(jetpack.IsOnHold());
        Assert.True(jetpack.jetpackGO.ActiveSelf);
        Assert.Equal(2f, motor.MovementSpeedMultiplier);
        world.Host.RunSeconds(0.6f);
        Assert.True(jetpack.IsHovering);
        Assert.InRange(motor.Transform.Position.Y, 2.8f, 3.2f);

        Assert.True(world.Host.RunUntil(() => jetpack.IsLanding, 200));
        Assert.False(motor.Controllable);
        // X and Z are rounded to one decimal to absorb drift, but Y must be exactly 0. The
        // expected spot is 2 units along Z.
        Assert.Equal(new Vector3(0f, 0f, 2f), jetpack.LandPosition with { X = MathF.Round(jetpack.LandPosition.X, 1), Z = MathF.Round(jetpack.LandPosition.Z, 1) });
        Assert.True(world.Host.RunUntil(() => !jetpack.IsOnHold(), 100));

        Assert.Equal(0f, motor.Transform.Position.Y, 3);
        Assert.True(motor.Controllable);
        Assert.Equal(1f, motor.MovementSpeedMultiplier);
        Assert.False(world.Level.Body.useGravity);
        Assert.False(jetpack.jetpackGO.ActiveSelf);
        Assert.True(jetpack.landVFX!.ActiveSelf);
        Assert.True(enemy.GetMotor()!.IsPushedBack());
        world.Host.RunSeconds(0.3f);
        // The enemy began about 1.58 units from the landing point, so a distance above 3.5 can
        // only come from the knock-back.
        Assert.True(EnemyFixture.Flat(enemy.Transform.Position, new Vector3(0f, 0f, 2f)) > 3.5f);
        // The 10 seconds count from the landing, not the take-off; otherwise the one-second hover
        // would already have pushed this below 9.5.
        Assert.InRange(jetpack.GetRemainingTime(), 9.5f, 10f);
    }

    [Fact]
    public void APlayerWhoDiesInTheAirComesDownWithoutControlAndDoesNotFlyAgain()
    {
        using var world = new AbilityWorld();
        var motor = world.Level.Motor;
        var jetpack = Jetpack(world);
        jetpack.levelSF!.Set(1f);
        // At 0.8 seconds the one-second hover is still running, so the player dies in the air.
        world.Host.RunSeconds(0.8f);
        world.Player.TakeDamage(1000, false);
        Assert.False(jetpack.IsUnlocked());

        world.Host.RunSeconds(2f);
        Assert.False(jetpack.IsFlying);
        Assert.Equal(0f, motor.Transform.Position.Y, 3);
        // Unlike a normal landing, this one must not hand control back.
        Assert.False(motor.Controllable);
        // Longer than the 10-second cooldown, so a timer that survived the death would have
        // launched a second flight by now.
        world.Host.RunSeconds(12f);
        Assert.False(jetpack.IsFlying);
        Assert.False(jetpack.IsUnlocked());
    }
}
