/*
 * Covers pickups that collect themselves when the player touches them, and the spawner that puts
 * objects into the scene. Place builds a pickup with a trigger and a worth of 5, and tests move
 * the player onto it or throw it, then step time. The worlds are created without a loot collector,
 * so any payment must come from the pickup itself.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using VelkinKit;

namespace Game.Tests.Economy;

public sealed class LootAutoPickupTests
{
    private static LootAutoPickup Place(EconomyWorld w, Vector3 at, bool activated)
    {
        var go = new GameObject("Pickup");
        // The object stays off until the end, so the pickup first wakes with its graphic,
        // activation flag and value in place.
        go.SetActive(false);
        go.Transform.Position = at;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.6f;
        var graphic = new GameObject("Graphic").Transform;
        graphic.SetParent(go.Transform, false);
        var loot = go.AddComponent<LootAutoPickup>();
        loot.graphicHolder = graphic;
        loot.activatedOnStart = activated;
        loot.floatChange = new FloatChange { type = w.Skulls, amount = 5f };
        go.SetActive(true);
        return loot;
    }

    [Fact]
    public void Walking_into_an_active_pickup_flies_it_in_once_and_hides_its_graphic()
    {
        using var w = new EconomyWorld(collector: false);
        var loot = Place(w, new Vector3(6f, 0f, 0f), activated: true);
        var collected = 0;
        loot.OnCollected += () => collected++;
        w.Host.RunFrames(2);
        Assert.True(loot.IsCollectible());
        Assert.Equal(loot.Transform.Position, loot.GetRestingPoint());

        w.Player.Transform.Position = new Vector3(6f, 0f, 0f);
        // The player stays on the spot for 1.5 s, long enough for a second collection to show up
        // in the count or the value.
        w.Host.RunSeconds(1.5f);
        Assert.Equal(5f, w.Skulls.GetValue());
        Assert.Equal(1, collected);
        Assert.Equal(Vector3.Zero, loot.graphicHolder!.LocalScale);
    }

    [Fact]
    public void A_pickup_that_was_never_activated_stays_put()
    {
        using var w = new EconomyWorld(collector: false);
        var loot = Place(w, new Vector3(6f, 0f, 0f), activated: false);
        w.Host.RunFrames(2);
        w.Player.Transform.Position = new Vector3(6f, 0f, 0f);
        w.Host.RunSeconds(1.5f);
        Assert.Equal(0f, w.Skulls.GetValue());
        Assert.Equal(new Vector3(6f, 0f, 0f), loot.Transform.Position);
    }

    /// <summary>
    /// The pickup starts inactive, so landing is what makes it collectible: it is still out of
    /// reach at 0.5 s and ready by 1.5 s. The small tolerance on the 1.5 throw radius absorbs float
    /// rounding.
    /// </summary>
    [Fact]
    public void A_thrown_pickup_becomes_collectible_on_landing_and_rests_at_its_resting_point()
    {
        using var w = new EconomyWorld(collector: false);
        var loot = Place(w, new Vector3(6f, 0f, 0f), activated: false);
        w.Host.RunFrames(1);
        LootDroppingAnimation.DropLoot(loot, 1.5f, 3f, 0.5f, DropLootAnimationData.DefaultBounce());
        w.Host.RunSeconds(0.5f);
        Assert.False(loot.IsCollectible());
        w.Host.RunSeconds(1f);
        Assert.True(loot.IsCollectible());
        Assert.Equal(loot.GetRestingPoint(), loot.Transform.Position);
        Assert.True(Vector3.Distance(loot.GetRestingPoint(), new Vector3(6f, 0f, 0f)) <= 1.5f + 1e-3f);
    }

    [Fact]
    public void A_spawner_waiting_for_pickups_holds_its_next_object_until_the_last_is_taken()
    {
        using var w = new EconomyWorld(collector: false);
        var holder = new GameObject("Spawned").Transform;
        w.Pools.sceneObjectPool.poolHolders = [new GlobalPool<GameObject> { id = "pickup", pool = SkullSiege.Content.LevelKit.Pool(holder, 1, h => new GameObject("P")) }];
        w.Pools.sceneObjectPool.Init();
        var spawner = new GameObject("Spawner").AddComponent<LootSpawner>();
        spawner.spawnRadius = 3f;
        // Equal range ends fix the wait at 0.5 s, which makes the checks below predictable.
        spawner.spawned = [new SpawnData { DurationRange = new FloatRange(0.5f, 0.5f), GlobalPoolId = "pickup", NextOnPickup = true }];
        w.Host.RunSeconds(0.7f);
        var first = spawner.spawned[0].Current;
        Assert.NotNull(first);
        Assert.True(first!.Transform.Position.Length() <= 3f + 1e-3f);
        // Two more waits would fit in this second, so the unchanged object shows that the lock
        // holds the spawner and not the timer.
        w.Host.RunSeconds(1f);
        Assert.True(spawner.spawned[0].SpawnLocked);
        Assert.Same(first, spawner.spawned[0].Current);

        w.Pools.ReleaseSceneObjectUnit(first);
        // The wait starts again at the release: nothing is active after 0.3 s, and the next object
        // is there after 0.7 s.
        w.Host.RunSeconds(0.3f);
        Assert.False(first.ActiveSelf);
        w.Host.RunSeconds(0.4f);
        Assert.True(spawner.spawned[0].Current!.ActiveSelf);
    }
}
