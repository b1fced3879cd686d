using System.Numerics;
using Engine;
using Engine.Physics;
using Platform.Tests.Mathematics;
using PhysicsApi = Engine.Physics.Physics;

namespace Platform.Tests.Physics;

public class OverlapTests
{
    private static Collider Target(string kind) => kind switch
    {
        "sphere" => Make.Sphere(Vector3.Zero, 0.5f, name: kind),
        "box45" => Make.Box(Vector3.Zero, new Vector3(2f), Make.Yaw(45f), name: kind),
        "capsule" => Make.Capsule(Vector3.Zero, 0.5f, 2f, name: kind),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    private static int Query(string query, float yaw, Vector3 at, Collider[] results) => query switch
    {
        "sphere" => PhysicsApi.OverlapSphereNonAlloc(at, 0.5f, results),
        "box" => PhysicsApi.OverlapBoxNonAlloc(at, new Vector3(0.5f), results, Make.Yaw(yaw)),
        "capsuleX" => PhysicsApi.OverlapCapsuleNonAlloc(at - Vector3.UnitX * 0.5f, at + Vector3.UnitX * 0.5f, 0.25f, results),
        "capsuleY" => PhysicsApi.OverlapCapsuleNonAlloc(at - Vector3.UnitY, at + Vector3.UnitY, 0.25f, results),
        _ => throw new ArgumentOutOfRangeException(nameof(query)),
    };

    // Placements of a query shape around one collider at the origin: overlapping, exactly
    // touching (which counts) and just apart. Sphere r 0.5; box of size 2 turned 45 degrees
    // (corner at 1.414 on X, faces 1 away along the diagonals); capsule r 0.5, height 2, upright.
    [Theory]
    [InlineData("sphere", 0f, 0.5f, 0f, 0f, "sphere", true)]
    [InlineData("sphere", 0f, 1f, 0f, 0f, "sphere", true)]
    [InlineData("sphere", 0f, 1.01f, 0f, 0f, "sphere", false)]
    [InlineData("sphere", 0f, 1.9f, 0f, 0f, "box45", true)]
    [InlineData("sphere", 0f, 1.95f, 0f, 0f, "box45", false)]
    [InlineData("sphere", 0f, 1.06f, 0f, 1.06f, "box45", true)]
    [InlineData("sphere", 0f, 1.1f, 0f, 1.1f, "box45", false)]
    [InlineData("sphere", 0f, 0f, 0f, 0f, "box45", true)]
    [InlineData("sphere", 0f, 0f, 1.5f, 0f, "capsule", true)]
    [InlineData("sphere", 0f, 0f, 1.6f, 0f, "capsule", false)]
    [InlineData("sphere", 0f, 1f, 0.3f, 0f, "capsule", true)]
    [InlineData("sphere", 0f, 1.01f, 0.3f, 0f, "capsule", false)]
    [InlineData("sphere", 0f, 0.6f, 1.2f, 0f, "capsule", true)]
    [InlineData("sphere", 0f, 0.8f, 1.3f, 0f, "capsule", false)]
    [InlineData("box", 0f, 1f, 0f, 0f, "sphere", true)]
    [InlineData("box", 0f, 1.01f, 0f, 0f, "sphere", false)]
    [InlineData("box", 45f, 1.2f, 0f, 0f, "sphere", true)]
    [InlineData("box", 45f, 1.25f, 0f, 0f, "sphere", false)]
    [InlineData("box", 0f, 0.8f, 0.8f, 0f, "sphere", true)]
    [InlineData("box", 0f, 0.9f, 0.9f, 0f, "sphere", false)]
    [InlineData("box", 45f, 2f, 0f, 0f, "box45", true)]
    [InlineData("box", 45f, 2.2f, 0f, 0f, "box45", false)]
    [InlineData("box", 0f, 1.9f, 0f, 0f, "box45", true)]
    [InlineData("box", 0f, 2f, 0f, 0f, "box45", false)]
    [InlineData("box", 0f, 0f, 1.5f, 0f, "capsule", true)]
    [InlineData("box", 0f, 0f, 1.6f, 0f, "capsule", false)]
    [InlineData("capsuleX", 0f, 1.25f, 0f, 0f, "sphere", true)]
    [InlineData("capsuleX", 0f, 1.3f, 0f, 0f, "sphere", false)]
    [InlineData("capsuleY", 0f, 0.7f, 0f, 0f, "sphere", true)]
    [InlineData("capsuleX", 0f, 2.1f, 0f, 0f, "box45", true)]
    [InlineData("capsuleX", 0f, 2.2f, 0f, 0f, "box45", false)]
    [InlineData("capsuleX", 0f, 0f, 0f, 0.75f, "capsule", true)]
    [InlineData("capsuleX", 0f, 0f, 0f, 0.8f, "capsule", false)]
    [InlineData("capsuleY", 0f, 0f, 2.2f, 0f, "capsule", true)]
    [InlineData("capsuleY", 0f, 0f, 2.3f, 0f, "capsule", false)]
    public void Overlap_queries_find_what_they_touch(string query, float yaw, float x, float y, float z, string target, bool expected)
    {
        using var host = new HeadlessHost();
        var collider = Target(target);
        var results = new Collider[4];

        var count = Query(query, yaw, new Vector3(x, y, z), results);

        Assert.Equal(expected ? 1 : 0, count);
        if (expected)
        {
            Assert.Same(collider, results[0]);
        }
    }

    [Fact]
    public void Layer_masks_and_small_buffers_limit_the_results()
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < 6; i++)
        {
            Make.Sphere(new Vector3(i, 0f, 0f), layer: 3, name: $"s{i}");
        }

        Make.Sphere(new Vector3(0f, 0f, 2f), layer: 4, name: "other");
        var big = new Collider[16];
        var small = new Collider[4];

        Assert.Equal(7, PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 10f, big));
        Assert.Equal(6, PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 10f, big, LayerMask.GetMask(3)));
        Assert.Equal(0, PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 10f, big, LayerMask.GetMask(5)));
        Assert.Equal(0, PhysicsApi.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(10f), big, Quaternion.Identity, LayerMask.GetMask(5)));

        // A full buffer stops the search: it holds distinct hits of the mask and the count is its length.
        Assert.Equal(4, PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 10f, small, LayerMask.GetMask(3)));
        Assert.Equal(4, small.Distinct().Count());
        Assert.All(small, c => Assert.Equal(3, c.GameObject.Layer));
        Assert.Equal(4, PhysicsApi.OverlapCapsuleNonAlloc(Vector3.Zero, new Vector3(5f, 0f, 0f), 0.1f, small, LayerMask.GetMask(3)));

        // A layer changed mid-frame is searched under its new layer at once, and no longer under the old one.
        var moved = PhysicsApi.OverlapSphereNonAlloc(new Vector3(0f, 0f, 2f), 0.1f, big, LayerMask.GetMask(4)) == 1 ? big[0] : null;
        Assert.NotNull(moved);
        moved.GameObject.Layer = 5;
        Assert.Equal(0, PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 10f, big, LayerMask.GetMask(4)));
        Assert.Equal(1, PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 10f, big, LayerMask.GetMask(5)));
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 5f, 2f), -Vector3.UnitY, out var hit, 10f, LayerMask.GetMask(5)));
        Assert.Same(moved, hit.Collider);
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.Collide, false, 2)]
    [InlineData(QueryTriggerInteraction.Ignore, true, 1)]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, 2)]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, 1)]
    public void Triggers_are_reported_as_the_query_asks(QueryTriggerInteraction triggers, bool globalHitsTriggers, int expected)
    {
        using var host = new HeadlessHost();
        Make.Sphere(Vector3.Zero, name: "solid");
        Make.Sphere(Vector3.UnitX, trigger: true, name: "trigger");
        PhysicsApi.QueriesHitTriggers = globalHitsTriggers;

        Assert.Equal(expected, PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 2f, new Collider[4], PhysicsApi.AllLayers, triggers));
        Assert.Equal(expected > 0, PhysicsApi.CheckSphere(Vector3.Zero, 2f, PhysicsApi.AllLayers, triggers));
    }

    [Fact]
    public void Disabled_colliders_vanish_and_size_changes_and_moves_are_seen()
    {
        using var host = new HeadlessHost();
        var sphere = Make.Sphere(Vector3.Zero, 0.5f);
        var results = new Collider[2];
        var far = new Vector3(30f, 0f, 0f);

        sphere.Enabled = false;
        Assert.Equal(0, PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 1f, results));
        sphere.Enabled = true;
        Assert.Equal(1, PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 1f, results));

        // A new radius counts from the next frame.
        sphere.radius = 3f;
        host.RunFrames(1);
        Assert.Equal(1, PhysicsApi.OverlapSphereNonAlloc(new Vector3(3.2f, 0f, 0f), 0.5f, results));
        MathAssert.Near(new Vector3(3f), sphere.Bounds.Extents);

        // Carried far away (many cells) between frames: found at the new place, not the old one.
        sphere.Transform.Position = far;
        host.RunFrames(1);
        Assert.Equal(0, PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 1f, results));
        Assert.Equal(1, PhysicsApi.OverlapSphereNonAlloc(far, 0.5f, results));

        // The ground is found from anywhere on it, and a different grid keeps every answer.
        var ground = Make.Ground();
        PhysicsApi.World.CellSize = 1.5f;
        Assert.Equal(1, PhysicsApi.OverlapSphereNonAlloc(far + new Vector3(0f, 2.8f, 0f), 0.5f, results));
        Assert.Same(sphere, results[0]);
        Assert.Equal(1, PhysicsApi.OverlapSphereNonAlloc(new Vector3(-80f, 0.2f, 90f), 0.5f, results));
        Assert.Same(ground, results[0]);
    }

    [Fact]
    public void Shapes_read_between_steps_or_while_disabled_are_still_filed_where_they_are()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var sphere = Make.Sphere(Vector3.Zero, 0.5f);
        var results = new Collider[2];
        host.RunFrames(1);

        // Carried far and its bounds read at once: the next step must still move it in the grid.
        var far = new Vector3(40f, 0f, -25f);
        sphere.Transform.Position = far;
        MathAssert.Near(far, sphere.Bounds.Center);
        host.RunFrames(1);
        Assert.Equal(1, PhysicsApi.OverlapSphereNonAlloc(far, 0.5f, results));
        Assert.Equal(0, PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 1f, results));

        // Out of the world its shape still follows the transform, and it comes back where it now is.
        sphere.Enabled = false;
        MathAssert.Near(far, sphere.Bounds.Center);
        var back = new Vector3(-30f, 0f, 12f);
        sphere.Transform.Position = back;
        MathAssert.Near(back, sphere.Bounds.Center);
        MathAssert.Near(back + new Vector3(0.5f, 0f, 0f), sphere.ClosestPoint(back + new Vector3(3f, 0f, 0f)));
        sphere.Enabled = true;
        Assert.Equal(1, PhysicsApi.OverlapSphereNonAlloc(back, 0.5f, results));
        Assert.Equal(0, PhysicsApi.OverlapSphereNonAlloc(far, 0.5f, results));
    }

    [Fact]
    public void Scaled_and_child_colliders_follow_their_transforms()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.Transform.LocalScale = new Vector3(2f);
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var child = Make.Box(Vector3.Zero, Vector3.One, name: "child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        parent.Transform.Rotation = Make.Yaw(90f);
        var results = new Collider[2];

        // Local (0, 0, 1) scaled by 2 and turned 90 degrees about Y lands at (12, 0, 0); the box is 2 wide.
        MathAssert.Near(new Vector3(12f, 0f, 0f), child.Bounds.Center, 1e-3f);
        MathAssert.Near(new Vector3(1f), child.Bounds.Extents, 1e-3f);
        Assert.Equal(1, PhysicsApi.OverlapSphereNonAlloc(new Vector3(13.4f, 0f, 0f), 0.5f, results));
        Assert.Equal(0, PhysicsApi.OverlapSphereNonAlloc(new Vector3(10f, 0f, 0f), 0.5f, results));
    }

    [Fact]
    public void Colliders_follow_moves_and_new_parents_above_them()
    {
        // The step skips colliders whose own transform is untouched: a move two levels up, or
        // a new parent with the same local values, must still carry the shape along.
        using var host = new HeadlessHost(frameTime: 0.02f);
        var top = new GameObject("top");
        var middle = new GameObject("middle");
        middle.Transform.SetParent(top.Transform, worldPositionStays: false);
        var child = Make.Sphere(Vector3.Zero, 0.5f, name: "child");
        child.Transform.SetParent(middle.Transform, worldPositionStays: false);
        var other = new GameObject("other");
        other.Transform.Position = new Vector3(-20f, 0f, 7f);
        var results = new Collider[2];
        host.RunFrames(1);
        Assert.Equal(1, PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 0.5f, results));

        top.Transform.Position = new Vector3(20f, 0f, 0f);
        host.RunFrames(1);
        Assert.Equal(1, PhysicsApi.OverlapSphereNonAlloc(new Vector3(20f, 0f, 0f), 0.5f, results));
        Assert.Equal(0, PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 0.5f, results));

        child.Transform.SetParent(other.Transform, worldPositionStays: false);
        host.RunFrames(1);
        Assert.Equal(1, PhysicsApi.OverlapSphereNonAlloc(new Vector3(-20f, 0f, 7f), 0.5f, results));
        Assert.Equal(0, PhysicsApi.OverlapSphereNonAlloc(new Vector3(20f, 0f, 0f), 0.5f, results));
    }

    [Fact]
    public void Colliders_under_shared_holders_follow_each_holders_own_placement()
    {
        // A crowd shares a holder, and children of a holder at the identity are placed from
        // their local values: the answer for one holder must not leak to the next one in slot
        // order, nor outlast a move of that holder.
        using var host = new HeadlessHost(frameTime: 0.02f);
        var plain = new GameObject("plain");

        // Set like the others, so all four holders have been built as often.
        plain.Transform.Position = Vector3.Zero;
        var moved = new GameObject("moved");
        moved.Transform.Position = new Vector3(10f, 0f, 0f);
        var turned = new GameObject("turned");
        turned.Transform.Rotation = Make.Yaw(90f);
        var scaled = new GameObject("scaled");
        scaled.Transform.LocalScale = new Vector3(2f);
        GameObject[] all = [plain, moved, turned, scaled];
        var children = new List<SphereCollider>();

        // Last in slot order is a child of the holder that moves next, so the next step starts
        // on that holder again: the kept answer must not outlast the move.
        foreach (var (side, holders) in new[] { (3f, all), (-3f, all), (9f, [plain]) })
        {
            foreach (var holder in holders)
            {
                var child = Make.Sphere(Vector3.Zero, 0.25f, name: holder.Name);
                child.Transform.SetParent(holder.Transform, worldPositionStays: false);
                child.Transform.LocalPosition = new Vector3(0f, 0f, side);
                children.Add(child);
            }
        }

        var results = new Collider[4];
        void AssertPlaced()
        {
            host.RunFrames(1);
            foreach (var child in children)
            {
                var at = child.Transform.Position;
                Assert.Equal(1, PhysicsApi.OverlapSphereNonAlloc(at, 0.05f, results));
                Assert.Same(child, results[0]);
            }
        }

        AssertPlaced();

        plain.Transform.Position = new Vector3(0f, 0f, 20f);
        scaled.Transform.LocalScale = Vector3.One;
        moved.Transform.Position = new Vector3(-10f, 0f, 0f);
        AssertPlaced();
    }

    [Fact]
    public void Queries_between_steps_reread_each_layer_they_look_at()
    {
        // Frames far shorter than the physics step: only queries re-read the colliders here,
        // each for the layers it looks at.
        using var host = new HeadlessHost(frameTime: 0.001f);
        var a = Make.Sphere(Vector3.Zero, 0.5f, layer: 3, name: "a");
        var b = Make.Sphere(Vector3.Zero, 0.5f, layer: 4, name: "b");
        var c = Make.Sphere(Vector3.Zero, 0.5f, layer: 5, name: "c");
        var results = new Collider[4];
        var far = new Vector3(30f, 0f, 0f);
        host.RunFrames(1);
        Assert.Equal(1, PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 1f, results, 1 << 3));

        // Layer 3 was re-read this frame, layer 4 not yet: a query on it still sees its move.
        b.Transform.Position = far;
        Assert.Equal(1, PhysicsApi.OverlapSphereNonAlloc(far, 0.5f, results, 1 << 4));
        Assert.Same(b, results[0]);
        Assert.Equal(0, PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 1f, results, 1 << 4));

        // Moved onto a layer already re-read this frame: carried along with the move.
        c.Transform.Position = far;
        c.GameObject.Layer = 4;
        Assert.Equal(2, PhysicsApi.OverlapSphereNonAlloc(far, 0.5f, results, 1 << 4));

        // Layers no query looked at catch up in the next frame's queries and at the step.
        a.Transform.Position = far;
        host.RunFrames(1);
        Assert.Equal(3, PhysicsApi.OverlapSphereNonAlloc(far, 0.5f, results, ~0));
        a.Transform.Position = Vector3.Zero;
        host.RunFrames(30);
        Assert.Equal(1, PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 0.5f, results, ~0));
        Assert.Same(a, results[0]);
    }
}
