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
}
