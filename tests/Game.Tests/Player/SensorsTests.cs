/*
 * Checks three kinds of input to the game: a cone of sight rays, a timed area listing and a
 * pointer drag. Box and Eye build the scene for the sight tests, with walls and targets on
 * separate layers so that a hit can either block or be reported. Listeners collect events into
 * lists, and the tests compare those lists after the host has run some frames. Time moves only
 * through the host, so each expectation is tied to the frames run before it.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Tests.Kit;
using VelkinKit;

namespace Game.Tests.Player;

public class SensorsTests
{
    private const int WallLayer = 3;
    private const int TargetLayer = 4;

    private static BoxCollider Box(string name, Vector3 position, int layer, Vector3? size = null)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size ?? Vector3.One;
        return box;
    }

    private static ZFieldOfView Eye(KitWorld world, List<string> log)
    {
        var go = new GameObject("Eye");
        // The object stays inactive while it is set up, so layers and listeners are in place
        // before the first ray is cast and the first enter event can't be missed.
        go.SetActive(false);
        go.AddComponent<MeshRenderer>();
        var eye = go.AddComponent<ZFieldOfView>();
        eye.blocksVision = 1 << WallLayer;
        eye.detectables = 1 << TargetLayer;
        eye.OnSightEnter.AddListener(o => log.Add("enter " + o.Name));
        eye.OnSightExit.AddListener(o => log.Add("exit " + o.Name));
        go.SetActive(true);
        world.Host.RunFrames(1);
        return eye;
    }

    [Fact]
    public void The_eye_casts_21_rays_over_90_degrees_and_reports_an_object_once_in_and_once_out()
    {
        using var world = new KitWorld();
        var log = new List<string>();
        // The front face at z 4.75 is 2 m wide and spans about 12 degrees either side, so several
        // rays hit it, yet one enter is expected.
        var target = Box("Target", new Vector3(0f, 0f, 5f), TargetLayer, new Vector3(2f, 1f, 0.5f));
        var eye = Eye(world, log);
        world.Host.RunFrames(2);
        // 21 rays leave 20 gaps: 90 / 20 = 4.5 degrees. The mesh has one vertex per ray plus the
        // apex, 22, and one triangle per gap, 60 indices.
        Assert.Equal(4.5f, eye.AngleStep, 4);
        Assert.Equal(22, eye.FovMesh!.Vertices.Length);
        Assert.Equal(60, eye.FovMesh.Indices.Length);
        Assert.Same(eye.FovMesh, eye.GetComponent<MeshRenderer>()!.mesh);
        Assert.Equal(["enter Target"], log);

        // Behind the eye, outside the 90 degree cone, so the object must leave.
        target.Transform.Position = new Vector3(0f, 0f, -5f);
        world.Host.RunFrames(2);
        Assert.Equal(["enter Target", "exit Target"], log);
        Assert.Empty(eye.ObjectsInSight);
    }

    [Fact]
    public void A_nearer_object_hides_the_one_behind_it_and_a_wall_cuts_the_cone_short()
    {
        using var world = new KitWorld();
        var log = new List<string>();
        // Both targets are 0.4 wide, narrow enough that just the central ray meets them, and it
        // hits Near first.
        Box("Near", new Vector3(0f, 0f, 3f), TargetLayer, new Vector3(0.4f, 1f, 0.4f));
        Box("Far", new Vector3(0f, 0f, 6f), TargetLayer, new Vector3(0.4f, 1f, 0.4f));
        Box("Wall", new Vector3(6f, 0f, 6f), WallLayer, new Vector3(1f, 1f, 1f));
        var eye = Eye(world, log);
        eye.SetFOV(90);
        world.Host.RunFrames(1);
        Assert.Equal(["enter Near"], log);

        // The right-most ray (at 45 degrees) stops at the wall, the others reach the full distance.
        var mesh = eye.FovMesh!;
        var right = mesh.Vertices[^1];
        // The wall's near corner is at (5.5, 5.5), so the 45 degree ray ends after about 7.8
        // instead of 10.
        Assert.True(right.Length() < 9f, "ray ended at " + right.Length());
        Assert.Equal(10f, mesh.Vertices[1].Length(), 2);
    }

    [Fact]
    public void The_area_detector_lists_at_its_rate_and_force_detect_makes_the_next_frame_list()
    {
        using var world = new KitWorld(frameTime: 0.1f);
        Box("Near", new Vector3(1f, 0f, 0f), TargetLayer);
        Box("Outside", new Vector3(20f, 0f, 0f), TargetLayer);
        var go = new GameObject("Detector");
        go.SetActive(false);
        var detector = go.AddComponent<AreaDetector>();
        detector.detectionRate = 1f;
        detector.detectionLayers = 1 << TargetLayer;
        var updates = new List<int>();
        detector.OnUpdate.AddListener(r => updates.Add(r.Count));
        go.SetActive(true);

        world.Host.RunSeconds(0.5f);
        // At a rate of 1 nothing is listed by 0.5 s and exactly one listing has come by 1.1 s. Its
        // count of 1 leaves out the box 20 m away.
        Assert.Empty(updates);
        world.Host.RunSeconds(0.6f);
        Assert.Equal([1], updates);
        Assert.Equal("Near", detector.GetDetectedColliders()[0].GameObject.Name);

        detector.ForceDetect();
        // One frame is 0.1 s, far too short for the next regular listing, so the second entry
        // comes from ForceDetect.
        world.Host.RunFrames(1);
        Assert.Equal([1, 1], updates);

        detector.Deactivate();
        world.Host.RunSeconds(3f);
        Assert.Equal(2, updates.Count);
        Assert.False(detector.IsActive());
    }

    [Fact]
    public void A_drag_sends_deltas_in_screen_sizes_only_once_switched_on()
    {
        using var world = new KitWorld();
        var drag = new GameObject("Drag").AddComponent<DragMove>();
        drag.sensitivity = 2f;
        var values = new List<Vector3>();
        drag.OnValueChange.AddListener(values.Add);
        var input = world.Host.Input;
        var start = new Vector2(300f, 900f);

        input.PointerDown(start);
        world.Host.RunFrames(1);
        input.MovePointer(start + new Vector2(Screen.Width / 10f, 0f));
        world.Host.RunFrames(1);
        Assert.Empty(values);
        // Ends the first press, so the next PointerDown begins a new drag after control is
        // switched on.
        input.PointerUp();
        world.Host.RunFrames(1);

        drag.ChangeControlableState(true);
        input.PointerDown(start);
        world.Host.RunFrames(1);
        input.MovePointer(start + new Vector2(Screen.Width / 10f, -Screen.Height / 4f));
        world.Host.RunFrames(1);
        // The delta is the share of the screen crossed times sensitivity: 0.1 * 2 = 0.2 across and
        // -0.25 * 2 = -0.5 down.
        Assert.Equal(0.2f, values[^1].X, 4);
        Assert.Equal(-0.5f, values[^1].Y, 4);

        input.PointerUp();
        world.Host.RunFrames(2);
        // Counted after the release has been processed, so that any later value can only come from
        // moving an unpressed pointer.
        var count = values.Count;
        input.MovePointer(start);
        world.Host.RunFrames(2);
        Assert.Equal(count, values.Count);
        Assert.False(drag.active);
    }
}
