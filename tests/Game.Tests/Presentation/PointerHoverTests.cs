/*
 * Checks that moving the pointer over 3D boxes sends them enter and exit calls through
 * ZPointerEventSystem3D. The constructor places a main camera at z -10, Box makes a collider whose
 * Hoverable records its calls, and PointAt aims at a world position and runs one frame. Since
 * detection happens as frames run, the recorded calls follow the order of the PointAt calls.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using VelkinKit;

namespace Game.Tests.Presentation;

public sealed class PointerHoverTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Camera camera;

    public PointerHoverTests()
    {
        var go = new GameObject("camera") { Tag = Camera.MainCameraTag };
        camera = go.AddComponent<Camera>();
        go.Transform.Position = new Vector3(0f, 0f, -10f);
    }

    public void Dispose() => host.Dispose();

    private sealed class Hoverable : Component, IZPointerEnter, IZPointerExit
    {
        public List<string> Calls { get; } = [];

        public void OnZPointerEnter() => Calls.Add("enter");

        public void OnZPointerExit() => Calls.Add("exit");
    }

    private static Hoverable Box(Vector3 at)
    {
        var go = new GameObject("box");
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>();
        return go.AddComponent<Hoverable>();
    }

    private void PointAt(Vector3 world)
    {
        // Aiming goes through the camera's projection, so tests can name world points without
        // knowing the screen size.
        var p = camera.WorldToScreenPoint(world);
        host.Input.MovePointer(new Vector2(p.X, p.Y));
        host.RunFrames(1);
    }

    [Fact]
    public void One_object_at_a_time_gets_enter_and_exit_as_the_pointer_moves_between_them()
    {
        var left = Box(new Vector3(-3f, 0f, 0f));
        var right = Box(new Vector3(3f, 0f, 0f));
        var system = new GameObject("pointer").AddComponent<ZPointerEventSystem3D>();
        system.detectMultipleObjects = false;

        PointAt(left.Transform.Position);
        // Staying on the same box for a second frame must not repeat its enter call.
        PointAt(left.Transform.Position);
        PointAt(right.Transform.Position);
        // Well above both boxes, so the ray hits nothing and the right box must exit.
        PointAt(new Vector3(0f, 8f, 0f));
        Assert.Equal(["enter", "exit"], left.Calls);
        Assert.Equal(["enter", "exit"], right.Calls);
        Assert.Null(system.HoveredObject);
    }

    [Fact]
    public void Several_objects_on_the_ray_are_hovered_together_up_to_the_limit()
    {
        // Both boxes lie on the camera's axis, so a single ray passes through them.
        var near = Box(new Vector3(0f, 0f, 0f));
        var far = Box(new Vector3(0f, 0f, 5f));
        var system = new GameObject("pointer").AddComponent<ZPointerEventSystem3D>();

        PointAt(Vector3.Zero);
        Assert.Equal(2, system.HoveredObjects.Count);
        PointAt(new Vector3(0f, 8f, 0f));
        Assert.Equal(["enter", "exit"], near.Calls);
        Assert.Equal(["enter", "exit"], far.Calls);

        // Lowered while nothing is hovered, so the next hover starts empty and stops at one
        // object.
        system.maxMultipleObjects = 1;
        PointAt(Vector3.Zero);
        Assert.Single(system.HoveredObjects);
    }
}
