/*
 * Checks the drone spawner's saved batteries, wave-bound drain, targeting and freezing, and the
 * offer that grants an extra drone. Tests take the spawner from AbilityWorld's rig, then drive
 * waves, saves and searches by direct calls while the headless host advances time. Saved state
 * lives in Prefs, so a save has to be written before the rig is built.
 */
using System.Numerics;
using Engine;
using VelkinKit;

namespace Game.Tests.Abilities;

public sealed class DroneTests
{
    /// <summary>
    /// Writes the save first, because the rig's spawner restores from it, then runs just past the
    /// deploy time so that restored drones are in place. A null save leaves Prefs untouched.
    /// </summary>
    private static DroneSpawner Spawner(AbilityWorld world, string? saved = null)
    {
        if (saved is not null)
        {
            Prefs.SetString(DroneSpawner.DefaultBatteryKey, saved);
        }

        var spawner = world.Rig().Drones;
        world.Host.RunSeconds(DroneSpawner.DeployDuration + 0.1f);
        return spawner;
    }

    [Fact]
    public void SavedBatteriesBringTheDronesBackAndAreWrittenAgainAfterDeployment()
    {
        using var world = new AbilityWorld();
        var spawner = Spawner(world, "1,0.5");
        Assert.Equal(2, spawner.ActiveDrones.Count);
        Assert.Equal(2f, spawner.drones!.GetValue());
        Assert.Equal(1f, spawner.ActiveDrones[0].BatteryLife);
        Assert.Equal(0.5f, spawner.ActiveDrones[1].BatteryLife);
        // No wave is running yet, so restored batteries must not drain.
        Assert.All(spawner.ActiveDrones, d => Assert.True(d.IsDrainHeld));

        spawner.Spawn(0.25f);
        world.Host.RunSeconds(1f);
        Assert.Equal("1,0.5,0.25", Prefs.GetString(DroneSpawner.DefaultBatteryKey, ""));
    }

    /// <summary>
    /// Covers an empty save, one with empty entries, and one whose entries are unparsable, zero,
    /// negative or not a number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(",,")]
    [InlineData("abc,0,-1,NaN")]
    public void NothingUsableInTheSaveSpawnsNothing(string saved)
    {
        using var world = new AbilityWorld();
        var spawner = Spawner(world, saved);
        Assert.Empty(spawner.ActiveDrones);
        Assert.Equal(0f, spawner.drones!.GetValue());
    }

    [Fact]
    public void BatteryDrainsOnlyDuringWavesAndAnEmptyDroneFallsSinksAndLeaves()
    {
        using var world = new AbilityWorld();
        var spawner = Spawner(world);
        spawner.Spawn();
        world.Host.RunSeconds(5f);
        var drone = spawner.ActiveDrones[0];
        Assert.Equal(1f, drone.BatteryLife);

        spawner.OnWaveStarted(1);
        world.Host.RunSeconds(30f);
        // Thirty seconds of wave take the battery from 1 to 0.5, so a full one lasts about 60
        // seconds.
        Assert.Equal(0.5f, drone.BatteryLife, 2);
        spawner.OnWaveCompleted(1);
        world.Host.RunSeconds(10f);
        Assert.Equal(0.5f, drone.BatteryLife, 2);

        spawner.OnWaveStarted(2);
        // 0.5 minus 29.5 / 60 leaves about 0.008, so the drone is barely alive here and runs out
        // within the next second.
        world.Host.RunSeconds(29.5f);
        Assert.True(drone.IsDroneAlive);
        world.Host.RunSeconds(1f);
        Assert.False(drone.IsDroneAlive);
        // The dead drone stays in the count until it has sunk.
        Assert.Equal(1f, spawner.drones!.GetValue());

        // A dead drone is not written back.
        spawner.Save();
        Assert.False(Prefs.HasKey(DroneSpawner.DefaultBatteryKey));
        world.Host.RunSeconds(DroneSpawner.SinkDelay + DroneSpawner.SinkDuration + 0.2f);
        Assert.Empty(spawner.ActiveDrones);
        Assert.False(drone.GameObject.ActiveSelf);
        Assert.Equal(0f, spawner.drones.GetValue());
    }

    [Fact]
    public void TargetsAreTakenWithinHalfTheDetectionRadiusAndALoneFarEnemyIsLeftAlone()
    {
        using var world = new AbilityWorld();
        var spawner = Spawner(world);
        spawner.Spawn();
        world.Host.RunSeconds(1f);
        var drone = spawner.ActiveDrones[0];
        var lone = world.Enemy(new Vector3(0f, 0f, 20f));
        drone.SearchTarget();
        Assert.Null(drone.TargetEnemy);

        // The enemies stand 5, 10 and 11 units from the origin; the first two are in range and the
        // third is just outside.
        var near = world.Enemy(new Vector3(5f, 0f, 0f));
        var mid = world.Enemy(new Vector3(0f, 0f, -10f));
        world.Enemy(new Vector3(-11f, 0f, 0f));
        var seen = new HashSet<HealthyTarget>();
        // The choice may differ between searches, so 60 picks are gathered into a set; a null pick
        // would also make the comparison fail.
        for (var i = 0; i < 60; i++)
        {
            drone.SearchTarget();
            seen.Add(drone.TargetEnemy!);
        }

        Assert.Equal(new HashSet<HealthyTarget> { near.GetHealthyTarget()!, mid.GetHealthyTarget()! }, seen);
        _ = lone;
    }

    [Fact]
    public void ADroneWhoseTargetDiesSearchesAgainOnTheNextFrame()
    {
        using var world = new AbilityWorld();
        var spawner = Spawner(world);
        spawner.Spawn();
        world.Host.RunSeconds(1f);
        var drone = spawner.ActiveDrones[0];
        var first = world.Enemy(new Vector3(3f, 0f, 0f));
        Assert.True(world.Host.RunUntil(() => drone.TargetEnemy is not null, 60));

        var second = world.Enemy(new Vector3(-3f, 0f, 0f));
        first.GetHealthyTarget()!.TakeDamage(1000, false);
        Assert.Null(drone.TargetEnemy);
        world.Host.RunFrames(1);
        Assert.Same(second.GetHealthyTarget(), drone.TargetEnemy);
    }

    [Fact]
    public void DronesHoldStillWhileThePlayerIsDeadAndAFinishedLevelIsNotSaved()
    {
        using var world = new AbilityWorld();
        var spawner = Spawner(world);
        spawner.Spawn();
        world.Host.RunSeconds(1f);
        var drone = spawner.ActiveDrones[0];
        ProgressManager.CompleteCurrentLevel();
        // Clears anything already written, so a key found afterwards would have to come from the
        // Save call below.
        Prefs.DeleteKey(DroneSpawner.DefaultBatteryKey);
        spawner.Save();
        Assert.False(Prefs.HasKey(DroneSpawner.DefaultBatteryKey));

        world.Player.TakeDamage(1000, false);
        var at = drone.Transform.Position;
        world.Host.RunSeconds(1f);
        Assert.True(drone.IsFreezed);
        Assert.Equal(at, drone.Transform.Position);
    }
}

/// <summary>
/// Follows the offer through its wave, delay, display window, reward and reset. The value under
/// RVExtraDrones.OfferKey marks that the offer was made, and completing the level removes it.
/// </summary>
public sealed class ExtraDronesOfferTests
{
    [Fact]
    public void OfferComesFromItsWaveTakenOnceAndReturnsInTheNextLevel()
    {
        using var world = new AbilityWorld();
        var rig = world.Rig();
        var offer = rig.ExtraDronesOffer;
        world.Host.RunFrames(1);
        offer.CheckCanDisplay(1);
        Assert.False(offer.CanDisplay);

        offer.CheckCanDisplay(2);
        Assert.True(offer.CanDisplay);
        Assert.Equal(1, Prefs.GetInt(RVExtraDrones.OfferKey));
        // Hidden at 14.5 seconds, shown at 15.5 and gone by 25.7, which puts the delay near 15
        // seconds and the display near 10.
        world.Host.RunSeconds(14.5f);
        Assert.False(offer.IsShown);
        world.Host.RunSeconds(1f);
        Assert.True(offer.IsShown);
        world.Host.RunSeconds(10.2f);
        Assert.False(offer.IsShown);

        // A static switch, so finally must restore it or later tests would skip videos too.
        AD.isSkipVideo = true;
        try
        {
            offer.ShowAd();
        }
        finally
        {
            AD.isSkipVideo = false;
        }

        world.Host.RunSeconds(1f);
        Assert.Single(rig.Drones.ActiveDrones);
        Assert.False(offer.CanDisplay);
        offer.CheckCanDisplay(3);
        Assert.False(offer.CanDisplay);
        world.Host.RunSeconds(35f);
        Assert.False(offer.IsShown);

        ProgressManager.CompleteCurrentLevel();
        Assert.False(Prefs.HasKey(RVExtraDrones.OfferKey));
        offer.CheckCanDisplay(2);
        Assert.True(offer.CanDisplay);
    }
}
