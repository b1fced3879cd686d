/*
 * Checks that AbilitiesLevelParts.Link turns purchases at a ConsumableArea into ability changes.
 * Area builds two purchase spots, one linked to a ProbeWeapon and one to a DroneSpawner, and the
 * test moves the player onto each in turn while frames run. Skulls are set before the first
 * purchase, and both links are made before the player moves.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Tests.Economy;
using SkullSiege.Content;
using VelkinKit;

namespace Game.Tests.Abilities;

public sealed class AreaAbilityLinkTests
{
    /// <summary>
    /// Builds the area on an inactive object so that its id, level and requirements are in place
    /// before the component wakes.
    /// </summary>
    private static ConsumableArea Area(EconomyWorld w, string id, Vector3 at, ScriptableFloat level)
    {
        var go = new GameObject(id);
        go.SetActive(false);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(3f, 2f, 3f);
        box.center = new Vector3(0f, 1f, 0f);
        var area = go.AddComponent<ConsumableArea>();
        area.id = id;
        area.level = level;
        area.maxLevel = 5;
        area.levelsRequirements = [new LevelRequirements { requirements = [new Requirement { targetAmount = 20, scriptableFloat = w.Skulls }] }];
        area.playerMotor = w.Motor;
        go.SetActive(true);
        return area;
    }

    [Fact]
    public void BuyingAtAnAreaUnlocksItsWeaponAtOnceAndLaunchesADronePerPurchase()
    {
        using var w = new EconomyWorld(collector: false);
        w.Skulls.Set(100f);
        var weaponArea = Area(w, "arm", new Vector3(0f, 0f, 20f), new ScriptableFloat { id = "ArmAreaLevel", defaultValue = 1f });
        var droneArea = Area(w, "drones", new Vector3(20f, 0f, 0f), new ScriptableFloat { id = "DroneAreaLevel", defaultValue = 1f });

        var go = new GameObject("weapon");
        go.SetActive(false);
        var weapon = go.AddComponent<ProbeWeapon>();
        weapon.levelSF = new ScriptableFloat { defaultValue = 0f, autoSave = false };
        weapon.timerTF = new ScriptableFloat { defaultValue = 5f, autoSave = false };
        go.SetActive(true);

        var hatch = new GameObject("hatch");
        hatch.SetActive(false);
        var spawner = hatch.AddComponent<DroneSpawner>();
        spawner.pool.Construct([DroneModels.Drone(hatch.Transform, "drone")], hatch.Transform, false, 1, true);
        hatch.SetActive(true);

        // Each link passes null for the ability it does not drive.
        AbilitiesLevelParts.Link(go, weaponArea, weapon, null);
        AbilitiesLevelParts.Link(go, droneArea, null, spawner);
        w.Host.RunFrames(2);
        Assert.False(weapon.IsUnlocked());

        w.Player.Transform.Position = new Vector3(0f, 0f, 20f);
        // The transform was moved by hand, so physics must be told before the area's trigger can
        // notice the player.
        Physics.SyncTransforms();
        Assert.True(w.Host.RunUntil(() => weaponArea.Level == 2, 300));
        // Weapon level trails area level by one: area 2 gives weapon 1, and area 1 gives weapon 0.
        Assert.Equal(1f, weapon.levelSF.GetValue());
        Assert.True(weapon.IsUnlocked());
        Assert.Equal(1, weapon.Activations);
        Assert.Empty(spawner.ActiveDrones);

        w.Player.Transform.Position = new Vector3(20f, 0f, 0f);
        Physics.SyncTransforms();
        Assert.True(w.Host.RunUntil(() => droneArea.Level == 2, 300));
        w.Host.RunSeconds(1f);
        Assert.Single(spawner.ActiveDrones);
        // The second purchase added a drone and left the other area's weapon at its level.
        Assert.Equal(1f, weapon.levelSF.GetValue());

        // The level's data reset takes the area back to 1: the weapon is unowned for the next level.
        weaponArea.OnDataReset();
        Assert.Equal(0f, weapon.levelSF.GetValue());
    }
}
