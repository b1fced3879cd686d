using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Platform.Tests.Animation;

namespace Platform.Tests.Rendering;

/// <summary>What the main camera cannot see stays out of the frame, and culled models are not posed.</summary>
public sealed class ViewCullingTests
{
    private static HeadlessHost WithCamera()
    {
        var host = new HeadlessHost();
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.AddComponent<Camera>().fieldOfView = 60f;
        return host;
    }

    private static GameObject Model(Vector3 at, int parts, bool grouped)
    {
        var root = new GameObject("Model");
        root.Transform.Position = at;
        if (grouped)
        {
            root.AddComponent<CullGroup>().radius = 1f;
        }

        for (var i = 0; i < parts; i++)
        {
            var part = new GameObject("Part" + i);
            part.Transform.SetParent(root.Transform, false);
            part.AddComponent<MeshRenderer>().shape = PrimitiveShape.Sphere;
        }

        return root;
    }

    private static int Drawn(HeadlessHost host)
    {
        host.RunFrames(1);
        return host.Graphics.LastFrame!.Meshes.Count;
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)]
    [InlineData(30f, 0f, 10f, false)]
    [InlineData(3.7f, 0f, 10f, true)] // past the edge by less than its radius: still seen
    [InlineData(0f, 0f, 2000f, false)]
    public void Loose_and_grouped_renderers_are_drawn_only_when_their_sphere_is_in_view(float x, float y, float z, bool seen)
    {
        using var host = WithCamera();
        Model(new Vector3(x, y, z), 1, grouped: false);
        Model(new Vector3(x, y, z), 3, grouped: true);
        Assert.Equal(seen ? 4 : 0, Drawn(host));
    }

    // The parts of a model in view near its centre are taken as seen without their own test: one
    // past an edge of a turned view, behind it, or with a broken matrix must still be left out.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, false, true)]
    [InlineData(0f, 0f, 1f, 1f, 0f, false, true)]
    [InlineData(0f, 0f, 0f, 6.2f, 0f, false, true)] // past the edge by less than its radius
    [InlineData(0f, 0f, 0f, 8f, 0f, false, false)]
    [InlineData(90f, 0f, 0f, -8f, 0f, false, false)]
    [InlineData(90f, 30f, 0f, 8f, 0f, false, false)]
    [InlineData(90f, 30f, 0f, 0f, -11f, false, false)]
    [InlineData(90f, 30f, 0f, 0f, 0f, true, false)]
    public void Parts_of_a_model_in_view_are_left_out_by_their_own_bounds(float yaw, float pitch, float right, float up, float ahead, bool broken, bool drawn)
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().fieldOfView = 60f;
        var turn = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, 0f);
        camera.Transform.Rotation = turn;

        var model = Model(Vector3.Transform(new Vector3(0f, 0f, 10f), turn), 2, grouped: true);
        model.GetComponent<CullGroup>()!.radius = 20f;
        var part = model.Transform.GetChild(1);
        part.LocalPosition = Vector3.Transform(new Vector3(right, up, ahead), turn);
        if (broken)
        {
            part.LocalRotation = new Quaternion(float.NaN, 0f, 0f, 1f);
        }

        Assert.Equal(drawn ? 2 : 1, Drawn(host));
    }

    // The shortcuts answer as the full test would, to the bit, near the edges of the view too:
    // a part scaled by its matrix, with the root left out where the answer does not hang on it,
    // and every point within a centre's reach.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_culler_shortcuts_answer_as_its_full_test(bool orthographic)
    {
        var view = new CameraView
        {
            Position = new Vector3(1f, 12f, -20f),
            Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.6f, 0f),
            FieldOfView = 50f,
            Near = 0.3f,
            Far = 80f,
            Orthographic = orthographic,
            OrthographicSize = 9f,
        };
        var culler = new ViewCuller(view, 9f / 16f);
        var random = new Random(7);
        float[] scales = [0f, 1e-4f, 0.25f, 1f, 1.0000001f, 3f, 400f, float.PositiveInfinity, float.NaN];
        for (var i = 0; i < 20_000; i++)
        {
            var at = view.Position + Vector3.Transform(new Vector3(Spread(random, 40f), Spread(random, 40f), Spread(random, 100f)), view.Rotation);
            var squared = scales[i % scales.Length];
            var unit = ViewCuller.PrimitiveRadius((PrimitiveShape)(i % 5));
            Assert.Equal(culler.Sees(at, unit * MathF.Sqrt(squared)), culler.SeesScaled(at, unit, squared));

            var reach = culler.Reach(at);
            if (reach > 0f)
            {
                var offset = Vector3.Normalize(new Vector3(Spread(random, 1f), Spread(random, 1f), Spread(random, 1f)));
                Assert.True(culler.Sees(at + (offset * reach), 0f));
            }
        }
    }

    private static float Spread(Random random, float half) => ((float)random.NextDouble() * 2f - 1f) * half;

    [Fact]
    public void A_group_follows_its_model_and_a_disabled_group_culls_nothing()
    {
        using var host = WithCamera();
        var model = Model(new Vector3(0f, 0f, 10f), 3, grouped: true);
        Assert.Equal(3, Drawn(host));

        model.Transform.Position = new Vector3(0f, 0f, -10f);
        Assert.Equal(0, Drawn(host));

        // The group's sphere sits off to the side; disabled, the parts are tested one by one.
        model.Transform.Position = new Vector3(0f, 0f, 10f);
        var group = model.GetComponent<CullGroup>()!;
        group.center = new Vector3(0f, 0f, -30f);
        Assert.Equal(0, Drawn(host));
        group.Enabled = false;
        Assert.Equal(3, Drawn(host));

        // Parts leaving and joining keep the group's list right.
        group.Enabled = true;
        group.center = Vector3.Zero;
        model.Transform.GetChild(0).GameObject.SetActive(false);
        Assert.Equal(2, Drawn(host));
        model.SetActive(false);
        Assert.Equal(0, Drawn(host));
        model.SetActive(true);
        Assert.Equal(2, Drawn(host));
    }

    [Fact]
    public void Settings_changed_while_drawn_reach_the_next_frame()
    {
        using var host = WithCamera();
        var model = Model(new Vector3(0f, 0f, 10f), 2, grouped: true);
        var shadow = model.AddComponent<BlobShadow>();
        Assert.Equal(2, Drawn(host));
        Assert.Equal(1, host.Graphics.LastFrame!.Shadows.Count);

        // Off to the side, the group's sphere reaches back into view only once it is grown.
        var group = model.GetComponent<CullGroup>()!;
        group.center = new Vector3(30f, 0f, 0f);
        Assert.Equal(0, Drawn(host));
        group.radius = 30f;
        Assert.Equal(2, Drawn(host));

        shadow.radius = 2f;
        shadow.opacity = 0.2f;
        shadow.groundHeight = -1f;
        host.RunFrames(1);
        var blob = host.Graphics.LastFrame!.Shadows[0];
        Assert.True(Vector3.Distance(new Vector3(0f, -0.98f, 10f), blob.Position) < 1e-4f, blob.Position.ToString());
        Assert.Equal(2f * 1.15f, blob.Radius, 4);
        Assert.Equal(0.2f / 1.5f, blob.Opacity, 4);

        // A copy carries the settings into its own entry.
        var copy = EngineObject.Instantiate(model);
        copy.Transform.Position = new Vector3(0f, 0f, -10f);
        host.RunFrames(1);
        Assert.Equal(1, host.Graphics.LastFrame!.Shadows.Count);
        copy.Transform.Position = new Vector3(1f, 0f, 10f);
        host.RunFrames(1);
        Assert.Equal(2, host.Graphics.LastFrame!.Shadows.Count);
        Assert.Equal(2f * 1.15f, host.Graphics.LastFrame!.Shadows[1].Radius, 4);
        Assert.Equal(30f, copy.GetComponent<CullGroup>()!.radius);
    }

    // A model out of view may still cast its shadow into view: hovering high above, or with its
    // shadow carried off by a scaled parent or root. Only shadows surely out of view are left out.
    [Theory]
    [InlineData(30f, 10f, 1f, 1f, -30f, 0f, 1)]
    [InlineData(30f, 10f, 1f, 1f, 0f, 0f, 1)]
    [InlineData(0f, -20f, 1f, 1f, 0f, 30f, 1)]
    [InlineData(0f, -20f, 1f, 2f, 0f, 15f, 1)]
    [InlineData(0f, -10f, 2f, 1f, 0f, 15f, 1)]
    [InlineData(0f, -10f, 2f, 1f, 0f, 2f, 0)]
    public void A_shadow_beneath_a_model_out_of_view_is_drawn_when_its_disc_is_in_view(float rootY, float rootZ, float holderScale, float rootScale, float shadowY, float shadowZ, int drawn)
    {
        using var host = WithCamera();
        var holder = new GameObject("Holder");
        holder.Transform.LocalScale = Vector3.One * holderScale;
        var model = Model(Vector3.Zero, 1, grouped: true);
        model.Transform.SetParent(holder.Transform, worldPositionStays: false);
        model.Transform.LocalPosition = new Vector3(0f, rootY, rootZ);
        model.Transform.LocalScale = Vector3.One * rootScale;
        var body = new GameObject("Body");
        body.Transform.SetParent(model.Transform, worldPositionStays: false);
        body.Transform.LocalPosition = new Vector3(0f, shadowY, shadowZ);
        body.AddComponent<BlobShadow>();

        Assert.Equal(0, Drawn(host));
        Assert.False(model.GetComponent<CullGroup>()!.IsVisible);
        Assert.Equal(drawn, host.Graphics.LastFrame!.Shadows.Count);

        // Moved under the model while it stays out of view, the shadow follows in the next frame.
        body.Transform.Position = new Vector3(0f, 0f, 10f);
        Assert.Equal(0, Drawn(host));
        Assert.Equal(1, host.Graphics.LastFrame!.Shadows.Count);
    }

    // A shadow on the object of a model out of view lies wherever the object moved to since.
    [Fact]
    public void A_shadow_on_a_hovering_model_out_of_view_follows_the_model()
    {
        using var host = WithCamera();
        var model = Model(new Vector3(0f, 20f, 10f), 1, grouped: true);
        model.AddComponent<BlobShadow>();
        float[] aheads = [10f, -10f, 12f];
        int[] drawn = [1, 0, 1];
        for (var i = 0; i < aheads.Length; i++)
        {
            model.Transform.Position = new Vector3(0f, 20f, aheads[i]);
            Assert.Equal(0, Drawn(host));
            Assert.Equal(drawn[i], host.Graphics.LastFrame!.Shadows.Count);
        }

        Assert.Equal(new Vector3(0f, 0.02f, 12f), host.Graphics.LastFrame!.Shadows[0].Position);
    }

    // A shadow on the object of a model in view takes the place its model's parts were brought
    // to: it must lie where the transform says, to the bit, as the object and its holder move.
    [Fact]
    public void Shadows_on_a_model_in_view_lie_where_their_transforms_are()
    {
        using var host = WithCamera();
        var holder = new GameObject("Holder");
        holder.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f);
        holder.Transform.LocalScale = new Vector3(1.1f, 1f, 0.9f);
        var model = Model(Vector3.Zero, 1, grouped: true);
        model.Transform.SetParent(holder.Transform, worldPositionStays: false);
        model.AddComponent<BlobShadow>();
        var body = new GameObject("Body");
        body.Transform.SetParent(model.Transform, worldPositionStays: false);
        body.Transform.LocalPosition = new Vector3(0.3f, 0.5f, 0.1f);
        body.AddComponent<BlobShadow>();
        Action[] moves =
        [
            () => model.Transform.LocalPosition = new Vector3(0.37f, 0.11f, 9.3f),
            () => model.Transform.LocalPosition += new Vector3(0.013f, 0f, 0.29f),
            () => holder.Transform.Position = new Vector3(0.21f, 0f, 0.7f),
            () => holder.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-0.2f, 0.05f, 0f),
            () => { },
            () => model.Transform.SetParent(null, worldPositionStays: true),
            () => model.Transform.LocalPosition += new Vector3(0.1f, 0f, -0.3f),
        ];
        foreach (var move in moves)
        {
            move();
            Assert.Equal(1, Drawn(host));
            var shadows = host.Graphics.LastFrame!.Shadows.Items.ToArray().Select(s => s.Position).ToArray();
            Vector3[] expected = [Ground(model.Transform.Position), Ground(body.Transform.Position)];
            Assert.Equal(expected, shadows);
        }

        static Vector3 Ground(Vector3 p) => new(p.X, 0.02f, p.Z);
    }

    // A shadow under a model out of view keeps where it lies from the model while its transform
    // stays the same: a shadow leaving the list ahead of it, a move or a new parent must still show.
    [Fact]
    public void Shadows_under_models_out_of_view_follow_their_transforms_after_others_leave()
    {
        using var host = WithCamera();
        var bodies = new Transform[3];
        for (var i = 0; i < bodies.Length; i++)
        {
            var model = Model(new Vector3(0f, 0f, -20f - i), 1, grouped: true);
            var body = new GameObject("Body");
            body.Transform.SetParent(model.Transform, worldPositionStays: false);
            body.AddComponent<BlobShadow>();
            bodies[i] = body.Transform;
        }

        Assert.Equal(0, Drawn(host));
        Assert.Equal(0, host.Graphics.LastFrame!.Shadows.Count);

        // The first leaves, and the last takes its place in the list before it is carried into view.
        bodies[0].GameObject.GetComponent<BlobShadow>()!.Enabled = false;
        Assert.Equal(0, Drawn(host));
        bodies[2].LocalPosition = new Vector3(0f, 0f, 32f);
        Assert.Equal(0, Drawn(host));
        Assert.Equal(new Vector3(0f, 0.02f, 10f), host.Graphics.LastFrame!.Shadows[0].Position);

        // Moved under a part that reaches into view, with the same local values.
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(bodies[1].Parent, worldPositionStays: false);
        arm.Transform.LocalPosition = new Vector3(0f, 0f, 31f);
        Assert.Equal(0, Drawn(host));
        Assert.Single(host.Graphics.LastFrame!.Shadows.Items.ToArray());
        bodies[1].SetParent(arm.Transform, worldPositionStays: false);
        Assert.Equal(0, Drawn(host));
        Assert.Equal(2, host.Graphics.LastFrame!.Shadows.Count);

        // Back in the list, the first is left out again until it moves into view.
        bodies[0].GameObject.GetComponent<BlobShadow>()!.Enabled = true;
        Assert.Equal(0, Drawn(host));
        Assert.Equal(2, host.Graphics.LastFrame!.Shadows.Count);
        bodies[0].LocalPosition = new Vector3(1f, 0f, 30f);
        Assert.Equal(0, Drawn(host));
        Assert.Equal(3, host.Graphics.LastFrame!.Shadows.Count);
    }

    [Fact]
    public void A_culling_animator_out_of_view_fires_its_events_but_poses_the_model_only_back_in_view()
    {
        using var host = WithCamera();
        var controller = Characters.Single(new MarkerMotion(new Vector3(0f, 0.5f, 0f)), length: 0.5f, loop: true, new AnimationEvent("Hit", 0.5f));
        var animator = Characters.Build(controller);
        animator.cullingMode = AnimatorCullingMode.CullUpdateTransforms;
        var root = animator.GameObject;
        root.Transform.Position = new Vector3(0f, 0f, -10f);
        var group = root.AddComponent<CullGroup>();
        group.radius = 1.5f;

        // Re-enabled so the animator finds the group added after it.
        root.SetActive(false);
        root.SetActive(true);
        var body = Characters.Part(root, RigPart.Body);
        var rest = body.LocalPosition;

        // The first pass poses: nothing has looked yet. From then on the model is left alone.
        host.RunFrames(1);
        body.LocalPosition = rest;
        host.RunSeconds(1.2f);
        Assert.False(group.IsVisible);
        Assert.Equal(rest, body.LocalPosition);
        Assert.True(root.GetComponent<EventLog>()!.Count("Hit") >= 2);

        root.Transform.Position = new Vector3(0f, 0f, 10f);
        host.RunFrames(2);
        Assert.True(group.IsVisible);
        Assert.NotEqual(rest, body.LocalPosition);
    }
}
