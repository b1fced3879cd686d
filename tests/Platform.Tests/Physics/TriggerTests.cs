/*
 * Checks when trigger reports start, repeat and end as colliders move, switch off, are destroyed,
 * change layer, grow or change their trigger flag. Each test opens its own HeadlessHost with 0.02
 * s frames, places colliders through Make, edits them, runs frames and then reads the TriggerLog
 * strings. Scene builds the zone and walker pair that most tests share, and Changes strips the
 * repeating stay entries so that exact sequences can be compared.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using PhysicsApi = Engine.Physics.Physics;

namespace Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Inside is the zone's centre. Outside is well clear: the zone ends at x = 2 and a walker of
    /// radius 0.5 at x = 10 reaches only to 9.5.
    /// </summary>
    private static readonly Vector3 Inside = new(0f, 0.5f, 0f);
    private static readonly Vector3 Outside = new(10f, 0.5f, 0f);

    /// <summary>A static trigger zone at the origin and a solid walker outside it, each with a log.</summary>
    private static (TriggerLog Zone, TriggerLog Walker, Collider WalkerCollider) Scene(int walkerLayer = 0, bool walkerTrigger = false)
    {
        // The logs are added after the colliders are live, but before any frame runs, so they miss
        // no report.
        var zone = Make.Box(new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 4f), trigger: true, name: "zone");
        var walker = Make.Sphere(Outside, 0.5f, layer: walkerLayer, trigger: walkerTrigger, name: "walker");
        return (zone.GameObject.AddComponent<TriggerLog>(), walker.GameObject.AddComponent<TriggerLog>(), walker);
    }

    /// <summary>
    /// The number of stays depends on how many frames ran; enters and exits keep their order. The
    /// query is lazy and reads the log when it is enumerated.
    /// </summary>
    private static IEnumerable<string> Changes(TriggerLog log) => log.Entries.Where(e => !e.StartsWith("stay", StringComparison.Ordinal));

    [Fact]
    public void Entering_and_leaving_report_once_each_to_both_sides()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var (zone, walker, body) = Scene();
        host.RunFrames(3);
        Assert.Empty(zone.Entries);

        body.Transform.Position = Inside;
        host.RunFrames(5);
        body.Transform.Position = Outside;
        host.RunFrames(5);

        Assert.Equal(["enter:walker", "exit:walker"], Changes(zone));
        Assert.Equal(["enter:zone", "exit:zone"], Changes(walker));
        // Five frames inside give one enter and then four stays: neither the entering frame nor
        // the leaving one adds a stay.
        Assert.Equal(4, zone.Count("stay:walker"));
        // The world must also drop the ended pair, not just report its exit.
        Assert.Equal(0, PhysicsApi.World.TriggerPairCount);
    }

    [Fact]
    public void Switching_an_object_off_reports_exit_and_on_again_a_new_enter()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var (zone, walker, body) = Scene();
        body.Transform.Position = Inside;
        host.RunFrames(2);

        body.GameObject.SetActive(false);
        host.RunFrames(2);
        Assert.Equal(["enter:walker", "exit:walker"], Changes(zone));

        body.GameObject.SetActive(true);
        host.RunFrames(2);
        Assert.Equal(["enter:walker", "exit:walker", "enter:walker"], Changes(zone));

        // Off and on within one frame (how loot re-arms itself): exit then a fresh enter.
        body.GameObject.SetActive(false);
        body.GameObject.SetActive(true);
        // With this second toggle the collider leaves and returns twice before the next frame, yet
        // the zone must see a single exit and a single enter.
        body.Enabled = false;
        body.Enabled = true;
        host.RunFrames(2);
        Assert.Equal(["enter:walker", "exit:walker", "enter:walker", "exit:walker", "enter:walker"], Changes(zone));
        // Only the walker's enters are compared, so the test leaves open whether an object that is
        // switched off hears its own exit.
        Assert.Equal(["enter:zone", "enter:zone", "enter:zone"], Changes(walker).Where(e => e.StartsWith("enter", StringComparison.Ordinal)));
    }

    [Fact]
    public void Destroying_or_disabling_the_trigger_side_reports_exit_to_the_other()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var (zone, walker, body) = Scene();
        // Sits at x = 1, within the zone's reach of 2. It also touches the walker's place, but
        // both are solid and so form no trigger pair.
        var second = Make.Sphere(Inside + Vector3.UnitX, 0.5f, name: "second").GameObject.AddComponent<TriggerLog>();
        body.Transform.Position = Inside;
        host.RunFrames(2);

        EngineObject.Destroy(body.GameObject);
        host.RunFrames(2);
        // The two enters may arrive in either order, so they are counted instead of compared as a
        // list.
        Assert.Equal(1, zone.Count("enter:walker"));
        Assert.Equal(1, zone.Count("enter:second"));
        Assert.Equal("exit:walker", Changes(zone).Last());

        // Disables just the collider; the zone's object and log stay active and can still receive
        // the exit of second.
        zone.GetComponent<BoxCollider>()!.Enabled = false;
        host.RunFrames(2);
        Assert.Equal(["enter:zone", "exit:zone"], Changes(second));
        Assert.Equal(1, zone.Count("exit:second"));
        // The destroyed walker's log can still be read as a plain object, and must hold no exit.
        Assert.DoesNotContain(Changes(walker), e => e.StartsWith("exit", StringComparison.Ordinal));
    }

    [Fact]
    public void Ignored_layer_pairs_never_report_and_growing_a_trigger_reaches_new_colliders()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        PhysicsApi.IgnoreLayerCollision(0, 6);
        // Set as (0, 6) and read as (6, 0): the order of the two layers must not matter.
        Assert.True(PhysicsApi.GetIgnoreLayerCollision(6, 0));
        var (zone, _, body) = Scene(walkerLayer: 6);
        body.Transform.Position = Inside;
        host.RunFrames(3);
        Assert.Empty(zone.Entries);

        // The walker does not move here, so lifting the ignore must by itself start the pair
        // within one frame.
        PhysicsApi.IgnoreLayerCollision(0, 6, false);
        host.RunFrames(1);
        Assert.Equal(["enter:walker"], Changes(zone));

        // Moved to a layer the zone ignores: the pair ends; back again: it starts again.
        zone.Entries.Clear();
        PhysicsApi.IgnoreLayerCollision(0, 7);
        body.GameObject.Layer = 7;
        host.RunFrames(1);
        // Layer 6 is no longer ignored at this point. The frame run between the two layer changes
        // lets the world see layer 7, which ends the pair.
        body.GameObject.Layer = 6;
        host.RunFrames(1);
        Assert.Equal(["exit:walker", "enter:walker"], Changes(zone));

        // A trigger sphere whose radius grows picks up what the new radius reaches.
        var picker = Make.Sphere(new Vector3(0f, 0.5f, 4.5f), 0.5f, trigger: true, name: "picker");
        var pickerLog = picker.GameObject.AddComponent<TriggerLog>();
        host.RunFrames(2);
        Assert.DoesNotContain("enter:walker", pickerLog.Entries);
        // At z = 4.5 the old radius reached down to z = 4, short of the zone's edge at z = 2. The
        // new one reaches z = 1.5, into the zone but still clear of the walker, which ends at z =
        // 0.5.
        picker.radius = 3f;
        host.RunFrames(1);
        Assert.Contains("enter:zone", pickerLog.Entries);
    }

    [Fact]
    public void Triggers_are_found_in_any_slot_and_from_the_step_their_flag_is_set()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);

        // Enough colliders first that the zone and the walker sit past the first few dozen slots.
        for (var i = 0; i < 150; i++)
        {
            // Every third filler is a trigger, 50 of 150. They stand 1 apart with a diameter of
            // 0.8, so they never touch each other or the zone.
            Make.Sphere(new Vector3(-50f - i, 0.5f, 40f), 0.4f, trigger: i % 3 == 0, name: "filler");
        }

        var (zone, walker, body) = Scene();
        body.Transform.Position = Inside;
        host.RunFrames(2);
        Assert.Equal(["enter:walker"], Changes(zone));

        // Two solid shapes overlapping make no pair until one of them turns into a trigger.
        var post = Make.Box(Inside + new Vector3(0f, 0f, 20f), Vector3.One, name: "post").GameObject.AddComponent<TriggerLog>();
        // Overlaps the post, 0.3 from its centre, and lies 20 along z from the zone so that
        // neither shape disturbs the first pair.
        var ball = Make.Sphere(Inside + new Vector3(0.3f, 0f, 20f), 0.5f, name: "ball");
        host.RunFrames(2);
        Assert.Empty(post.Entries);
        ball.isTrigger = true;
        host.RunFrames(1);
        // Compares the raw entries: after one frame there must be the enter and no stay yet.
        Assert.Equal(["enter:ball"], post.Entries);
        // The shapes still overlap, so losing the flag alone has to end the pair.
        ball.isTrigger = false;
        host.RunFrames(1);
        Assert.Equal(["enter:ball", "exit:ball"], Changes(post));
        Assert.Equal(["enter:zone"], Changes(walker));
    }

    [Fact]
    public void Overlapping_triggers_pair_once_whichever_slot_each_holds()
    {
        // Each trigger searches only past the triggers in lower slots; freed slots handed out
        // again put the later triggers before the earlier ones.
        using var host = new HeadlessHost(frameTime: 0.02f);
        var spacers = new List<Collider>();
        for (var i = 0; i < 3; i++)
        {
            spacers.Add(Make.Sphere(new Vector3(-40f - (4f * i), 0.5f, 0f), 0.4f, name: "spacer"));
        }

        // Created while the spacers are still enabled, so it cannot take one of their slots.
        // Disabling them before this would undo the slot order the test needs.
        var a = Make.Sphere(new Vector3(0f, 0.5f, 0f), 0.6f, trigger: true, name: "a");
        foreach (var spacer in spacers)
        {
            spacer.Enabled = false;
        }

        var b = Make.Sphere(new Vector3(0.8f, 0.5f, 0f), 0.6f, trigger: true, name: "b");
        var c = Make.Sphere(new Vector3(0.4f, 0.5f, 0.6f), 0.6f, trigger: true, name: "c");
        // Spans x from -0.85 to -0.35, so it meets only a, which reaches -0.6. The three spheres
        // are at most 0.8 apart with radii adding to 1.2, so the pairs are a-b, a-c, b-c and
        // a-post: four.
        var post = Make.Box(new Vector3(-0.6f, 0.5f, 0f), new Vector3(0.5f), name: "post");
        var logs = new Collider[] { a, b, c, post }.Select(x => x.GameObject.AddComponent<TriggerLog>()).ToArray();
        host.RunFrames(1);

        Assert.Equal(4, PhysicsApi.World.TriggerPairCount);
        // Sorted because the order in which pairs are found is not part of what is checked.
        Assert.Equal(["enter:b", "enter:c", "enter:post"], Changes(logs[0]).Order());
        Assert.Equal(["enter:a", "enter:c"], Changes(logs[1]).Order());
        Assert.Equal(["enter:a", "enter:b"], Changes(logs[2]).Order());
        Assert.Equal(["enter:a"], Changes(logs[3]));
    }

    [Fact]
    public void A_child_trigger_of_a_body_reports_to_the_body_object_too()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var player = Make.Capsule(new Vector3(10f, 1f, 0f), name: "player");
        Make.Body(player, gravity: false);
        var playerLog = player.GameObject.AddComponent<TriggerLog>();
        var collector = Make.Sphere(Vector3.Zero, 1.5f, trigger: true, name: "collector");
        // Keeping the local position of zero puts the collector at the player's centre (10, 1, 0).
        // With worldPositionStays true it would remain at the world origin.
        collector.Transform.SetParent(player.Transform, worldPositionStays: false);
        var collectorLog = collector.GameObject.AddComponent<TriggerLog>();
        // About 1.39 from the collector's centre, under the summed radii of 1.8, but 1.2 sideways
        // from the capsule's axis, over its 0.8. The player can therefore hear of the loot only
        // through the collector.
        var loot = Make.Sphere(new Vector3(11.2f, 0.3f, 0f), 0.3f, layer: 7, name: "loot");
        var lootLog = loot.GameObject.AddComponent<TriggerLog>();

        host.RunFrames(2);

        // The collector has no rigidbody of its own and must resolve to its parent's.
        Assert.Same(player.AttachedBody, collector.AttachedBody);
        Assert.Equal(["enter:loot"], Changes(collectorLog));
        Assert.Equal(["enter:loot"], Changes(playerLog));
        // The loot is told of the collider it met, not the body's object. The collector also
        // overlaps the player's capsule, yet neither log mentions the other.
        Assert.Equal(["enter:collector"], Changes(lootLog));
    }
}
