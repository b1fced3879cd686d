/*
 * Tests loot from the roll to the payment. LootDropTests covers what a dropper picks, how thrown
 * items land and what the static registry remembers, in worlds without a collector so that nothing
 * is picked up meanwhile. LootCollectorTests lays loot down ready for pickup and checks how the
 * collector flies it in, pays and returns it to the pool. The layer of a loot object carries its
 * state: idle while thrown or on its way to the player, collectible while it lies on the ground.
 */
using System.Numerics;
using Engine;
using VelkinKit;

namespace Game.Tests.Economy;

public sealed class LootDropTests
{
    /// <summary>
    /// Probabilities of 1 and 0 take chance out of the result. Repeating the pick on one dropper
    /// also shows that pickedItems starts over with each call instead of growing.
    /// </summary>
    [Theory]
    [InlineData(1f, 1)]
    [InlineData(0f, 0)]
    public void A_layer_adds_one_item_with_its_probability(float probability, int expected)
    {
        using var w = new EconomyWorld(collector: false);
        var layers = new[] { new LootLayer { probability = probability, items = [new LootItem { lootData = w.Skull }] } };
        var dropper = w.Dropper(new Vector3(10f, 0f, 0f), layers);
        for (var i = 0; i < 20; i++)
        {
            dropper.PickItems();
            Assert.Equal(expected, dropper.pickedItems.Count);
        }
    }

    [Fact]
    public void The_bonus_value_adds_its_whole_part_half_the_time_and_a_reward_multiplies_the_count()
    {
        using var w = new EconomyWorld(collector: false);
        var dropper = w.Dropper(new Vector3(10f, 0f, 0f), EconomyWorld.Always(w.Skull, 2f, 2f));
        dropper.lootAdderSF = new ScriptableFloat { defaultValue = 3.7f };
        var seen = new HashSet<int>();
        // The base count is 2, and 3.7 adds its whole part 3, so a drop has 2 or 5 items. With
        // even odds, the chance that 40 drops miss one of the two outcomes is negligible.
        for (var i = 0; i < 40; i++)
        {
            dropper.DropLoot();
            seen.Add(dropper.LastGroup.Count);
        }

        Assert.Equal([2, 5], seen.Order());

        dropper.lootAdderSF = null;
        // The bonus is removed first, so the multiplier acts on the base count alone: 2 x 3 = 6.
        dropper.DropLoot(3);
        Assert.Equal(6, dropper.LastGroup.Count);
    }

    [Fact]
    public void Thrown_loot_is_out_of_reach_during_its_arc_then_rests_inside_the_throw_disc()
    {
        using var w = new EconomyWorld(collector: false);
        var origin = new Vector3(10f, 0f, 0f);
        // With no delay between throws the whole group flies together, so one check at 0.5 s and
        // one at 1.5 s hold for all of it.
        var dropper = w.Dropper(origin, EconomyWorld.Always(w.Skull, 3f, 3f), new DropLootAnimationData { betweenSpawnsDelay = 0f, throwRadius = 1.5f });
        dropper.DropLoot();
        var group = dropper.LastGroup.ToArray();
        w.Host.RunSeconds(0.5f);
        Assert.All(group, g => Assert.Equal(DroppedLootHandler.IdleLayer, g.Layer));

        w.Host.RunSeconds(1f);
        Assert.All(group, g =>
        {
            Assert.Equal(DroppedLootHandler.CollectibleLayer, g.Layer);
            Assert.Equal(Vector3.One, g.Transform.LocalScale);
            // Only X and Z count for the throw radius; height is left out of the distance.
            var flat = g.Transform.Position - origin;
            Assert.True(new Vector2(flat.X, flat.Z).Length() <= 1.5f + 1e-3f, $"rests {flat} from the dropper");
            Assert.Null(DroppedLootHandler.GetLootGOData(g)!.droppingLootEnum);
        });
    }

    [Fact]
    public void A_dropper_switched_off_mid_throw_still_lands_its_loot_where_it_can_be_picked_up()
    {
        using var w = new EconomyWorld(collector: false);
        var dropper = w.Dropper(new Vector3(10f, 0f, 0f), EconomyWorld.Always(w.Skull, 4f, 4f), new DropLootAnimationData { betweenSpawnsDelay = 0.3f });
        dropper.DropLoot();
        var group = dropper.LastGroup.ToArray();
        // Throws are 0.3 s apart, so at 0.2 s the second has not begun.
        w.Host.RunSeconds(0.2f);

        // The pooled enemy goes back to its pool while some loot is in the air and some not yet thrown.
        dropper.GameObject.SetActive(false);
        // Two frames are far less than a throw takes, so the loot must be landed by the switch-off
        // and not by its arc running out.
        w.Host.RunFrames(2);
        Assert.All(group, g =>
        {
            Assert.Equal(DroppedLootHandler.CollectibleLayer, g.Layer);
            Assert.Equal(Vector3.One, g.Transform.LocalScale);
        });
    }

    /// <summary>
    /// A second InitializeLoot on the same object updates the owner but not the loot kind, so a
    /// pool's objects should be reused for one kind only.
    /// </summary>
    [Fact]
    public void A_pooled_object_keeps_the_loot_kind_it_was_first_dropped_as()
    {
        using var w = new EconomyWorld(collector: false);
        var other = EconomyWorld.Kind(EconomyWorld.PoolId, new ScriptableFloat());
        var go = w.Pools.RequestLootUnit(EconomyWorld.PoolId)!;
        var first = w.Dropper(Vector3.Zero, []);
        var second = w.Dropper(Vector3.One, []);
        DroppedLootHandler.InitializeLoot(first, go, w.Skull);
        DroppedLootHandler.InitializeLoot(second, go, other);
        var record = DroppedLootHandler.GetLootGOData(go)!;
        Assert.Same(w.Skull, record.lootData);
        Assert.Same(second, record.player);
    }

    /// <summary>
    /// Kinds that opt out of the sweep are left out of the list, the others keep the order they
    /// were registered in, and an unknown pool id gives null.
    /// </summary>
    [Fact]
    public void Registry_lookups_find_kinds_by_pool_id_and_the_swept_kinds_in_asset_order()
    {
        using var w = new EconomyWorld(collector: false);
        var kept = EconomyWorld.Kind("b", new ScriptableFloat());
        var left = EconomyWorld.Kind("c", new ScriptableFloat());
        left.autoCollectOnLevelCompletion = false;
        DroppedLootHandler.Initialize([w.Skull, kept, left]);
        Assert.Same(kept, DroppedLootHandler.GetLootDataByPoolId("b"));
        Assert.Null(DroppedLootHandler.GetLootDataByPoolId("missing"));
        Assert.Equal([w.Skull, kept], DroppedLootHandler.GetAllAutoCollectLootData());
    }
}

public sealed class LootCollectorTests
{
    /// <summary>
    /// Takes an object from the pool and puts it in the state of landed loot. StopThrow ends any
    /// throw, and ActivateLoot is the step that makes it collectible; leaving that out gives loot
    /// the collector ignores.
    /// </summary>
    private static GameObject LyingLoot(EconomyWorld w, Vector3 at, LootData kind)
    {
        var go = w.Pools.RequestLootUnit(EconomyWorld.PoolId)!;
        go.Transform.Position = at;
        DroppedLootHandler.InitializeLoot(w.Collector!, go, kind);
        DroppedLootHandler.StopThrow(go);
        DroppedLootHandler.ActivateLoot(go);
        return go;
    }

    [Fact]
    public void Loot_the_player_walks_up_to_flies_in_pays_once_and_goes_back_to_its_pool()
    {
        using var w = new EconomyWorld();
        var loot = LyingLoot(w, new Vector3(5f, 0f, 0f), w.Skull);
        var raised = 0;
        w.Skull.OnCollected += _ => raised++;
        w.Host.RunFrames(3);
        Assert.Equal(0f, w.Skulls.GetValue());

        w.Player.Transform.Position = new Vector3(4f, 0f, 0f);
        // Pickup begins within three frames: the event is raised and the layer goes back to idle,
        // which keeps the object from being picked again during its flight. Payment and the return
        // to the pool are checked after the flight.
        w.Host.RunFrames(3);
        Assert.Equal(1, raised);
        Assert.Equal(DroppedLootHandler.IdleLayer, loot.Layer);
        w.Host.RunSeconds(0.6f);
        Assert.Equal(1f, w.Skulls.GetValue());
        Assert.False(loot.ActiveSelf);
        Assert.DoesNotContain(loot, w.SkullPool.GetAllTakenUnits());
        w.Host.RunSeconds(0.5f);
        Assert.Equal(1f, w.Skulls.GetValue());
    }

    [Fact]
    public void Loot_that_is_not_collectible_yet_is_left_alone()
    {
        using var w = new EconomyWorld();
        var go = w.Pools.RequestLootUnit(EconomyWorld.PoolId)!;
        go.Transform.Position = new Vector3(0f, 0f, -20f);
        DroppedLootHandler.InitializeLoot(w.Collector!, go, w.Skull);
        DroppedLootHandler.StopThrow(go);
        w.Host.RunSeconds(1f);
        Assert.True(go.ActiveSelf);
        Assert.Equal(0, w.Collector!.FlyingCount);
    }

    /// <summary>
    /// Starting from 4, adding would give 5, so a result of 1 can only come from setting.
    /// </summary>
    [Fact]
    public void The_set_method_sets_the_value_to_the_amount_whatever_it_was()
    {
        using var w = new EconomyWorld();
        var weapon = new ScriptableFloat { id = "TestHeld" };
        weapon.Set(4f);
        var kind = EconomyWorld.Kind(EconomyWorld.PoolId, weapon, amount: 1f, method: ValueChangeMethod.Set);
        LyingLoot(w, new Vector3(1f, 0f, -20f), kind);
        w.Host.RunSeconds(1f);
        Assert.Equal(1f, weapon.GetValue());
    }

    [Fact]
    public void The_end_of_level_sweep_gathers_everything_once_including_loot_already_on_its_way()
    {
        using var w = new EconomyWorld();
        LyingLoot(w, new Vector3(1f, 0f, -20f), w.Skull);
        w.Host.RunFrames(3);
        Assert.Equal(1, w.Collector!.FlyingCount);
        // These nine lie out of the player's reach, so only the sweep can start them. With the one
        // already flying that makes 10, and neither the second call nor the overlap may count
        // anything twice.
        for (var i = 0; i < 9; i++)
        {
            LyingLoot(w, new Vector3(-12f + i, 0f, 10f), w.Skull);
        }

        w.Collector.CollectAutoCollectLoot();
        w.Collector.CollectAutoCollectLoot();
        Assert.Equal(10, w.Collector.FlyingCount);
        w.Host.RunSeconds(1.5f);
        Assert.Equal(10f, w.Skulls.GetValue());
        Assert.Empty(w.SkullPool.GetAllTakenUnits());
    }

    [Fact]
    public void The_collector_stops_picking_up_while_the_player_is_dead_and_resumes_on_revive()
    {
        using var w = new EconomyWorld();
        // One frame lets the collector start while the player is alive, so the death reaches it as
        // a change. The loot is laid afterwards and must wait, unpaid, for the revive.
        w.Host.RunFrames(1);
        w.Healthy.TakeDamage(10000, false);
        LyingLoot(w, new Vector3(1f, 0f, -20f), w.Skull);
        w.Host.RunSeconds(1f);
        Assert.Equal(0f, w.Skulls.GetValue());

        w.Healthy.Revive();
        w.Host.RunSeconds(1f);
        Assert.Equal(1f, w.Skulls.GetValue());
    }

    [Fact]
    public void A_flight_cut_short_by_the_collector_switching_off_still_pays()
    {
        using var w = new EconomyWorld();
        LyingLoot(w, new Vector3(1.5f, 0f, -20f), w.Skull);
        w.Host.RunFrames(3);
        Assert.Equal(1, w.Collector!.FlyingCount);
        // No frame runs after this, so the payment and the return to the pool must happen inside
        // the switch-off itself.
        w.Collector.GameObject.SetActive(false);
        Assert.Equal(1f, w.Skulls.GetValue());
        Assert.Empty(w.SkullPool.GetAllTakenUnits());
    }
}
