/*
 * Plays the economy on level 1 built from the game's own content, to check that loot data, pools,
 * areas and player fit together. Start boots the game straight into the level, using a scene list
 * that makes sure the economy parts are present. The tests then find the live EconomyLevel and
 * player, kill enemies or set a currency, run time and compare balances. Unlike the tests on
 * EconomyWorld, they read prices and currencies from the level's constants and resources.
 */
using System.Numerics;
using Engine;
using Engine.Assets;
using Game.Tests.Content;
using SkullSiege;
using SkullSiege.Content;
using VelkinKit;

namespace Game.Tests.Economy;

/// <summary>The economy on the real level 1: real scenes, data, enemies and player.</summary>
public sealed class EconomyLevelTests
{
    /// <summary>
    /// Keeps the order of GameScenes.All and replaces only the third entry, whose build is wrapped
    /// to add the economy.
    /// </summary>
    private static IReadOnlyList<SceneDefinition> Scenes() =>
    [
        GameScenes.All[0],
        GameScenes.All[1],
        new("Level1", scene =>
        {
            LevelScene.Build(scene, 1);
            // Adds the parts only if the level's own build has not done so, since a second set
            // would double areas and loot. The searches include inactive objects because the scene
            // is still being built.
            if (EngineObject.FindObjectOfType<EconomyLevel>(true) is null)
            {
                var player = EngineObject.FindObjectOfType<global::Player>(true)!.GameObject;
                // The static Instance may not be set while the scene is being built, so the pools
                // are then looked up in the scene.
                EconomyLevelParts.Add(GlobalPools.Instance ?? EngineObject.FindObjectOfType<GlobalPools>(true)!, EngineObject.FindObjectOfType<WavesHandler>(true)!, player, Vector3.Zero);
            }
        }),
        GameScenes.All[3],
    ];

    private static GameWorld Start()
    {
        var w = new GameWorld(start: false, scenes: Scenes());
        // The asset types must be registered before startup so that the economy's data files can
        // be loaded, and the reset drops loot data kept from an earlier test.
        EconomyAssetTypes.Register(Resources.Registry);
        DroppedLootHandler.ResetStatics();
        GameStartup.Run(1);
        w.RunUntilScene("Level1");
        return w;
    }

    [Fact]
    public void The_loot_data_folder_loads_every_kind_with_its_currency_and_sounds()
    {
        using var w = Start();
        var kinds = DroppedLootHandler.AllLootData;
        Assert.Equal(4, kinds.Count);
        var skull = DroppedLootHandler.GetLootDataByPoolId(LootPools.SkullPool)!;
        // It must be the very same object, not an equal one: a copy would collect skulls that the
        // rest of the game never sees.
        Assert.Same(Resources.Load<ScriptableFloat>(EconomyLevelParts.SkullsPath), skull.FloatChange.type);
        Assert.NotNull(skull.CollectionSFX?.GetClip());
        Assert.IsType<Currency>(skull.FloatChange.type);
        var weapon = DroppedLootHandler.GetLootDataByPoolId(LootPools.WeaponPool)!;
        Assert.Equal(ValueChangeMethod.Set, weapon.ChangeMethod);
        Assert.False(weapon.AutoCollectOnLevelCompletion);
        // Three of the four kinds are gathered when the level is won; the weapon is the one left
        // out, so a win does not swap the player's gun.
        Assert.Equal(3, DroppedLootHandler.GetAllAutoCollectLootData().Count);
        Assert.DoesNotContain(w.Logs.Entries, e => e.Level == Engine.LogLevel.Error);
    }

    [Fact]
    public void Kills_drop_skulls_and_winning_the_level_gathers_them_all_into_the_currency()
    {
        using var w = Start();
        var skulls = Resources.Load<ScriptableFloat>(EconomyLevelParts.SkullsPath)!;
        var pool = GlobalPools.Instance!.GetLootPool(LootPools.SkullPool)!;
        var player = EngineObject.FindObjectOfType<global::Player>()!;
        Assert.True(w.Host.RunUntil(() => EnemiesHandler.SpawnedUnits.Count > 0, 3000));
        player.KillLiveEnemies();
        // Gives the drops time to spawn before the units lying about are counted.
        w.Host.RunSeconds(2f);
        var lying = pool.GetAllTakenUnits().Count;
        Assert.True(lying > 0, "the kills dropped no skulls");

        var before = skulls.GetValue();
        ProgressManager.CompleteCurrentLevel();
        w.Host.RunSeconds(2f);
        Assert.Empty(pool.GetAllTakenUnits());
        // A lower bound: each unit that was lying must have added at least one skull.
        Assert.True(skulls.GetValue() >= before + lying, $"{skulls.GetValue()} after {before} with {lying} lying");
    }

    [Fact]
    public void Standing_on_an_area_with_enough_skulls_buys_its_slot_and_says_which()
    {
        using var w = Start();
        var economy = EngineObject.FindObjectOfType<EconomyLevel>()!;
        var bought = new List<(int Slot, int Level)>();
        economy.OnAreaPurchased += (slot, _, level) => bought.Add((slot, level));
        var skulls = Resources.Load<ScriptableFloat>(EconomyLevelParts.SkullsPath)!;
        // Five more than slot 1's first price, so one purchase goes through and a known remainder
        // is left.
        skulls.Set(EconomyLevelParts.SlotPrices[1][0] + 5);
        var area = economy.GetArea(1)!;
        var player = EngineObject.FindObjectOfType<global::Player>()!;
        player.Transform.Position = area.Transform.Position;
        w.Host.RunSeconds(2f);
        // Exactly one event is expected, carrying slot 1 and the level just reached, 2.
        Assert.Equal([(1, 2)], bought);
        Assert.Equal(2, area.Level);
        // What was left over has gone on into the next level's price.
        Assert.Equal(5f, skulls.GetValue() + area.GetCurrentLevelRequirements()!.requirements[0].GetCurrentAmount(), 0.01f);
        Assert.Same(economy.collector, player.GetLootCollector());
    }

    [Fact]
    public void The_advert_loot_is_thrown_round_the_player_and_walks_into_the_collector()
    {
        using var w = Start();
        var economy = EngineObject.FindObjectOfType<EconomyLevel>()!;
        var player = EngineObject.FindObjectOfType<global::Player>()!;
        var reds = Resources.Load<ScriptableFloat>(EconomyLevelParts.RedSkullsPath)!;
        var before = reds.GetValue();
        IAdRewardLoot reward = economy.adLootDropper!;
        // The spawner is set before the drop so that the loot is thrown around the player.
        reward.SetCustomSpawner(player.Transform);
        reward.DropLoot();
        Assert.InRange(economy.adLootDropper!.LastGroup.Count, 9, 13);
        w.Host.RunSeconds(3f);
        // The whole group of 9 to 13 units holds just one red skull, so the balance rises by 1.
        Assert.Equal(before + 1f, reds.GetValue());
    }

    [Fact]
    public void A_player_kill_past_the_tables_first_row_drops_the_twin_barrel_which_equips_when_picked_up()
    {
        using var w = Start();
        var economy = EngineObject.FindObjectOfType<EconomyLevel>()!;
        // One row replaces the level's table, so the first kills already count as past it and the
        // weapon is dropped.
        economy.lootHandler!.waveLoots = [new WaveLoot(1, 0, 0)];
        var player = EngineObject.FindObjectOfType<global::Player>()!;
        Assert.True(w.Host.RunUntil(() => EnemiesHandler.SpawnedUnits.Count > 0, 3000));
        player.KillLiveEnemies();
        var crate = economy.lootHandler.droppedLoot;
        Assert.NotNull(crate);
        Assert.Contains(crate, GlobalPools.Instance!.GetLootPool(LootPools.WeaponPool)!.GetAllTakenUnits());

        w.Host.RunSeconds(1.5f);
        // The position is read only after the wait, so a crate still moving from its drop is met
        // where it came to rest.
        player.Transform.Position = crate!.Transform.Position;
        w.Host.RunSeconds(1.5f);
        var attacker = player.GetComponent<CharacterAttacker>()!;
        // The weapon loot uses the Set method, so the held index becomes 1 outright and is not
        // added to.
        Assert.Equal(1f, attacker.heldWeaponIndexSF!.GetValue());
        Assert.IsType<GunMultiTargets>(attacker.HeldWeapon);
    }
}
