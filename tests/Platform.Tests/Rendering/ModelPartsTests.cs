/*
 * Runs a headless host frame by frame and compares the draws in its last frame with what the live
 * transforms and renderers report. Build makes a small hierarchy under a CullGroup, and Paint
 * gives each renderer its own red value, by which DrawOf finds its draw again. The tests draw a
 * frame before they change anything, so a change meets state kept from earlier and not a first
 * build. AssertMatchesTransforms runs a frame itself, so each call is also a step in time.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>
/// A grouped model's part matrices and looks are kept by the render system between frames:
/// whatever changes on the model must still reach the next frame exactly as the transforms
/// and renderers say.
/// </summary>
public sealed class ModelPartsTests
{
    /// <summary>
    /// Renderers stands in the order root, arm, hand, and the tests index it by that order. The hip
    /// carries no renderer, so its changes show only through the parts below it.
    /// </summary>
    private sealed class Rig
    {
        public required GameObject Root;
        public required Transform Hip;
        public required Transform Arm;
        public required Transform Hand;
        public required MeshRenderer[] Renderers;
    }

    // Root (group) -> hip -> arm -> hand, a renderer on the root, the arm and the hand, each
    // told apart in the frame by its red channel.
    private static Rig Build()
    {
        var root = new GameObject("Model");
        // Positive Z is ahead of the camera. Out of view the model would give no draws, and DrawOf
        // would fail before any matrix was compared.
        root.Transform.Position = new Vector3(0f, 0f, 10f);
        // The sphere has room to spare: the hand starts at (0.9, 1.2, 0.1) from the root, about
        // 1.5 away.
        root.AddComponent<CullGroup>().radius = 3f;
        var hip = Child("Hip", root.Transform, new Vector3(0f, 1f, 0f));
        var arm = Child("Arm", hip, new Vector3(0.5f, 0.2f, 0f));
        var hand = Child("Hand", arm, new Vector3(0.4f, 0f, 0.1f));
        MeshRenderer[] renderers = [Paint(root, 0.1f), Paint(arm.GameObject, 0.2f), Paint(hand.GameObject, 0.3f)];
        return new Rig { Root = root, Hip = hip, Arm = arm, Hand = hand, Renderers = renderers };
    }

    private static Transform Child(string name, Transform parent, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        return go.Transform;
    }

    /// <summary>
    /// The red value must differ from that of every other renderer in view, because DrawOf searches
    /// by it.
    /// </summary>
    private static MeshRenderer Paint(GameObject go, float red)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.shape = PrimitiveShape.Sphere;
        r.color = new Color(red, 0f, 0f);
        return r;
    }

    private static MeshDraw DrawOf(HeadlessHost host, MeshRenderer r)
    {
        var found = host.Graphics.LastFrame!.Meshes.Items.ToArray().Where(m => m.Color.R == r.color.R).ToList();
        // Fails both when the renderer is missing from the frame and when it is drawn twice.
        Assert.Single(found);
        return found[0];
    }

    /// <summary>Every renderer is drawn once, with its transform's matrix to the last bit.</summary>
    private static void AssertMatchesTransforms(HeadlessHost host, Rig rig)
    {
        host.RunFrames(1);
        foreach (var r in rig.Renderers)
        {
            // The comparison has no tolerance, so even a rounding difference between the kept
            // matrix and the transform's own fails.
            Assert.Equal(r.Transform.LocalToWorldMatrix, DrawOf(host, r).World);
        }
    }

    /// <summary>
    /// Each name needs a case in the switch below. The switch has no default, so a name without one
    /// would run with the model unchanged.
    /// </summary>
    public static TheoryData<string> Changes => ["root moves", "root turns and grows", "middle part turns", "hand re-parented higher", "hand leaves the model", "hip re-parented under a new part", "parent above the root moves", "hip at the identity, then off it"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Part_matrices_follow_every_change_of_the_model(string change)
    {
        using var host = CameraHost();
        var rig = Build();
        AssertMatchesTransforms(host, rig);

        switch (change)
        {
            case "root moves":
                rig.Root.Transform.Position += new Vector3(0.3f, 0f, 0.2f);
                break;
            case "root turns and grows":
                rig.Root.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0f, 0.1f);
                rig.Root.Transform.LocalScale = new Vector3(1.5f, 2f, 1.5f);
                break;
            case "middle part turns":
                rig.Arm.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, 0.9f, 0.3f);
                break;
            case "hand re-parented higher":
                // The local offset stays and only the parent changes, so the hand jumps from (0.9,
                // 1.2, 10.1) to (0.4, 1, 10.1) in the world.
                rig.Hand.SetParent(rig.Hip, worldPositionStays: false);
                break;
            case "hand leaves the model":
                var holder = new GameObject("Holder");
                holder.Transform.Position = new Vector3(1f, 0f, 12f);
                // The hand lands at (1.4, 0, 12.1), still in view but no longer below the object
                // with the CullGroup, and must go on being drawn.
                rig.Hand.SetParent(holder.Transform, worldPositionStays: false);
                break;
            case "hip re-parented under a new part":
                // Adds a level between root and hip that has no renderer of its own; the hip rises
                // from 1 to 1.5.
                var pelvis = Child("Pelvis", rig.Root.Transform, new Vector3(0f, 0.5f, 0f));
                rig.Hip.SetParent(pelvis, worldPositionStays: false);
                break;
            case "hip at the identity, then off it":
                // With no offset, turn or scale the hip adds nothing to the matrices below it. The
                // root moves in that state, and then the hip's step has to count again.
                rig.Hip.LocalPosition = Vector3.Zero;
                AssertMatchesTransforms(host, rig);
                rig.Root.Transform.Position += new Vector3(0.3f, 0f, 0.2f);
                AssertMatchesTransforms(host, rig);
                rig.Hip.LocalPosition = new Vector3(0.2f, 0f, 0f);
                break;
            case "parent above the root moves":
                var carrier = new GameObject("Carrier");
                // The carrier is still at the origin and the world position is kept, so nothing
                // moves yet. The later move changes no local value inside the model, only an
                // ancestor's.
                rig.Root.Transform.SetParent(carrier.Transform, worldPositionStays: true);
                AssertMatchesTransforms(host, rig);
                carrier.Transform.Position = new Vector3(0.5f, 0f, 1f);
                break;
        }

        AssertMatchesTransforms(host, rig);

        // And a frame later, with nothing changed, the kept matrices still hold.
        AssertMatchesTransforms(host, rig);
        // A quiet frame must not stop the model from noticing the next change.
        rig.Arm.LocalPosition += new Vector3(0f, 0.1f, 0f);
        AssertMatchesTransforms(host, rig);
    }

    [Fact]
    public void Parts_leaving_and_joining_keep_each_renderer_on_its_own_matrix()
    {
        using var host = CameraHost();
        var rig = Build();
        AssertMatchesTransforms(host, rig);

        rig.Renderers[0].Enabled = false;
        // The arm turns in the same step as the root's renderer leaves, so the hand needs a new
        // matrix just when the list of renderers gets shorter.
        rig.Arm.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0f, 0f);
        host.RunFrames(1);
        Assert.Equal(2, host.Graphics.LastFrame!.Meshes.Count);
        Assert.Equal(rig.Hand.LocalToWorldMatrix, DrawOf(host, rig.Renderers[2]).World);

        rig.Renderers[0].Enabled = true;
        // A fourth renderer joins in the same frame as the root's comes back. Its red of 0.4 is
        // not used by the others.
        var extra = Paint(Child("Extra", rig.Hand, new Vector3(0f, 0f, 0.3f)).GameObject, 0.4f);
        AssertMatchesTransforms(host, new Rig { Root = rig.Root, Hip = rig.Hip, Arm = rig.Arm, Hand = rig.Hand, Renderers = [.. rig.Renderers, extra] });
    }

    // A part's changes reach the model through its transform's notes, or, when its shadow took
    // those first, through the transform itself.
    [Fact]
    public void A_part_watched_by_its_shadow_instead_of_the_model_still_moves_the_parts_below()
    {
        using var host = CameraHost();
        var rig = Build();
        AssertMatchesTransforms(host, rig);
        var shadow = rig.Hip.GameObject.AddComponent<BlobShadow>();
        rig.Hip.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);
        AssertMatchesTransforms(host, rig);

        // The model lets go of its parts while a renderer is away, the shadow takes the hip, and
        // the model comes back without it.
        rig.Renderers[0].Enabled = false;
        // No frame runs between these switches, so their order alone settles who watches the hip.
        // Keep the shadow's restart between the renderer's leaving and its return.
        shadow.Enabled = false;
        shadow.Enabled = true;
        rig.Renderers[0].Enabled = true;
        AssertMatchesTransforms(host, rig);
        rig.Hip.LocalPosition = new Vector3(0.2f, 1.1f, 0f);
        AssertMatchesTransforms(host, rig);
        var hip = rig.Hip.Position;
        // The shadow takes X and Z from the hip but lies at 0.02, although the hip itself is at
        // height 1.1.
        Assert.Equal(new Vector3(hip.X, 0.02f, hip.Z), host.Graphics.LastFrame!.Shadows[0].Position);

        // And with the shadow gone, the model watches the hip again once it lists its parts anew.
        shadow.Enabled = false;
        // Switching one renderer off and on is enough to have the parts listed anew, even with no
        // frame in between.
        rig.Renderers[1].Enabled = false;
        rig.Renderers[1].Enabled = true;
        AssertMatchesTransforms(host, rig);
        rig.Hip.LocalRotation = Quaternion.CreateFromYawPitchRoll(-0.3f, 0.2f, 0f);
        AssertMatchesTransforms(host, rig);
    }

    [Fact]
    public void Changes_to_how_a_renderer_looks_reach_the_next_frame_and_its_copies()
    {
        using var host = CameraHost();
        var rig = Build();
        var hand = rig.Renderers[2];
        host.RunFrames(1);

        var mesh = new Mesh();
        // DrawOf reads the renderer's present colour, so if the frame still held the old red of
        // 0.3 the lookup would find nothing.
        hand.color = new Color(0.35f, 0.5f, 0f);
        hand.shape = PrimitiveShape.Box;
        hand.unlit = true;
        hand.mesh = mesh;
        hand.SetColor(MeshRenderer.OverlayProperty, new Color(1f, 1f, 1f, 0.5f));
        host.RunFrames(1);
        var draw = DrawOf(host, hand);
        Assert.Equal((new Color(0.35f, 0.5f, 0f), PrimitiveShape.Box, true, mesh), (draw.Color, draw.Shape, draw.Unlit, draw.Mesh));
        Assert.Equal(hand.EffectiveOverlay, draw.Overlay);

        // The lookup goes by hand.color and the draw must show 0.45, so a colour set through the
        // property has to read back from the color field as well.
        hand.SetColor(MeshRenderer.ColorProperty, new Color(0.45f, 0f, 0f));
        hand.SetColor(MeshRenderer.Overlay2Property, new Color(0f, 0f, 1f, 0.5f));
        host.RunFrames(1);
        draw = DrawOf(host, hand);
        Assert.Equal(hand.EffectiveOverlay, draw.Overlay);
        Assert.Equal(0.45f, draw.Color.R);

        // A copy starts from the look its original has, and changes on its own.
        var copy = EngineObject.Instantiate(rig.Root);
        copy.Transform.Position = new Vector3(0f, 0f, -10f);
        var copied = copy.Transform.FindDeep("Hand")!.GameObject.GetComponent<MeshRenderer>()!;
        copy.Transform.Position = new Vector3(1f, 0f, 10f);
        // Must come before the next frame: until then the copy's hand has the same red as the
        // original's, and DrawOf would find two. The copy's root and arm keep their shared reds,
        // so only the hands can be looked up from here on.
        copied.color = new Color(0.55f, 0f, 0f);
        host.RunFrames(1);
        var copyDraw = DrawOf(host, copied);
        // None of these three was set on the copy, so they can only come from the original.
        Assert.Equal((PrimitiveShape.Box, true, mesh), (copyDraw.Shape, copyDraw.Unlit, copyDraw.Mesh));
        Assert.Equal(copied.Transform.LocalToWorldMatrix, copyDraw.World);
        Assert.Equal(0.45f, DrawOf(host, hand).Color.R);
    }

    /// <summary>
    /// The caller owns the host and disposes it. The camera keeps its default place and turn, which
    /// the positions in the tests count on.
    /// </summary>
    private static HeadlessHost CameraHost()
    {
        var host = new HeadlessHost();
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.AddComponent<Camera>().fieldOfView = 60f;
        return host;
    }
}
