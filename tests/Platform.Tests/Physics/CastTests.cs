/*
 * Checks box, sphere and capsule sweeps and plain rays against colliders whose contact distances
 * can be worked out by hand. Each test opens a HeadlessHost, places colliders through Make and
 * queries the static physics API at once, without running a frame, so new colliders must be
 * visible to queries immediately. The two theories share Target, which builds a collider from a
 * name, and use an expected distance of -1 for a miss. The last test joins the camera's screen
 * conversions to the same ray query.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Platform.Tests.Mathematics;
using PhysicsApi = Engine.Physics.Physics;

namespace Platform.Tests.Physics;

public class CastTests
{
    /// <summary>
    /// The shapes reach 0.5 from their centre along Z, apart from box45, whose edge reaches 0.707.
    /// The capsules are 2 long, upright or, with direction 0, lying along X. An unknown name
    /// throws, so a mistyped row fails instead of passing as a miss.
    /// </summary>
    private static Collider Target(string kind, Vector3 at) => kind switch
    {
        "sphere" => Make.Sphere(at, 0.5f, name: kind),
        "box" => Make.Box(at, Vector3.One, name: kind),
        "box45" => Make.Box(at, Vector3.One, Make.Yaw(45f), name: kind),
        "capsule" => Make.Capsule(at, 0.5f, 2f, name: kind),
        "capsuleX" => Make.Capsule(at, 0.5f, 2f, direction: 0, name: kind),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    // A cube of half size 0.5 swept from z = -5 along +Z (turned by yaw) against one target;
    // -1 means no hit. Distances: face to face 4; to a box corner turned 45 degrees
    // 5 - 0.5 - 0.707; a turned cube reaches 0.707 ahead; the edge at (0.5, 0.5) meets a
    // sphere at (0.8, 0.8) once its front is 0.265 short of z = 0 and misses one at (0.9, 0.9).
    [Theory]
    [InlineData(0f, "sphere", 0f, 0f, 0f, 4f)]
    [InlineData(0f, "box", 0f, 0f, 0f, 4f)]
    [InlineData(0f, "box45", 0f, 0f, 0f, 3.7929f)]
    [InlineData(0f, "capsule", 0f, 0f, 0f, 4f)]
    [InlineData(0f, "capsuleX", 0f, 0f, 0f, 4f)]
    [InlineData(45f, "sphere", 0f, 0f, 0f, 3.7929f)]
    [InlineData(45f, "box", 0f, 0f, 0f, 3.7929f)]
    [InlineData(0f, "sphere", 0.8f, 0.8f, 0f, 4.2354f)]
    [InlineData(0f, "sphere", 0.9f, 0.9f, 0f, -1f)]
    [InlineData(0f, "sphere", 1.01f, 0f, 0f, -1f)]
    [InlineData(0f, "box", 1f, 0f, 0f, 4f)]
    [InlineData(0f, "box", 1.01f, 0f, 0f, -1f)]
    [InlineData(0f, "capsule", 0f, 0.9f, 0f, 4f)]
    [InlineData(0f, "capsule", 0f, 1.4f, 0f, 4.2f)]
    [InlineData(0f, "capsule", 0f, 2.1f, 0f, -1f)]
    [InlineData(0f, "sphere", 0f, 0f, -5f, -1f)]
    [InlineData(0f, "box", 0f, 0f, -4.2f, -1f)]
    [InlineData(0f, "sphere", 0f, 0f, 6.5f, -1f)]
    public void Box_sweeps_meet_targets_at_the_first_contact(float yaw, string kind, float x, float y, float z, float expected)
    {
        using var host = new HeadlessHost();
        var target = Target(kind, new Vector3(x, y, z));
        var origin = new Vector3(0f, 0f, -5f);

        // The last argument is the longest sweep. A target at z = 6.5 is first touched after 11.5
        // - 1 = 10.5, beyond the limit of 10, while those at z = -5 and z = -4.2 overlap the cube
        // at the start and are skipped. For the capsule at y = 1.4, the lower cap's centre is at
        // 0.9, 0.4 above the cube's top; the cap reaches the root of 0.5² - 0.4² = 0.3 towards the
        // caster there, giving 5 - 0.5 - 0.3 = 4.2.
        var hit = PhysicsApi.BoxCast(origin, new Vector3(0.5f), Vector3.UnitZ, out var info, Make.Yaw(yaw), 10f);

        Assert.Equal(expected >= 0f, hit);
        if (hit)
        {
            Assert.Same(target, info.Collider);
            MathAssert.Near(expected, info.Distance, 2e-3f);
            // Only the sign is checked, because contacts at an edge or on a round cap tilt the
            // normal away from the sweep axis.
            Assert.True(info.Normal.Z < 0f, $"normal {info.Normal} should face the caster");
            Assert.True(info.Point.Z <= target.Bounds.Max.Z + 1e-3f);
        }
    }

    [Fact]
    public void Sweeps_skip_what_they_start_inside_and_honour_distance_and_layers()
    {
        using var host = new HeadlessHost();
        Make.Sphere(new Vector3(0f, 0f, 0f), 1f, name: "start");
        var wall = Make.Box(new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 1f), layer: 3, name: "wall");
        var results = new RaycastHit[4];
        var half = new Vector3(0.25f);

        Assert.True(PhysicsApi.BoxCast(Vector3.Zero, half, Vector3.UnitZ, out var hit, Quaternion.Identity, 10f));
        Assert.Same(wall, hit.Collider);
        // The wall's face is at z = 4.5 and the cube's front starts at 0.25, leaving 4.25. The
        // limit of 4.2 below falls just short of that.
        MathAssert.Near(4.25f, hit.Distance, 2e-3f);
        Assert.False(PhysicsApi.BoxCast(Vector3.Zero, half, Vector3.UnitZ, Quaternion.Identity, 4.2f));
        Assert.False(PhysicsApi.BoxCast(Vector3.Zero, half, Vector3.UnitZ, Quaternion.Identity, 10f, LayerMask.GetMask(0)));
        // The sphere around the start is left out of the counted results too, so only the wall
        // remains.
        Assert.Equal(1, PhysicsApi.BoxCastNonAlloc(Vector3.Zero, half, Vector3.UnitZ, results, Quaternion.Identity, 10f));

        Assert.True(PhysicsApi.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out hit, 10f));
        MathAssert.Near(4f, hit.Distance, 2e-3f);
        // The point lies on the wall's face, not at the centre of the swept sphere, which has
        // travelled only 4.
        MathAssert.Near(new Vector3(0f, 0f, 4.5f), hit.Point, 2e-3f);
        MathAssert.Near(-Vector3.UnitZ, hit.Normal, 1e-3f);

        // The capsule spans x from -3.5 to 3.5 and the wall only -2 to 2, so it is the capsule's
        // middle that makes contact; testing its two end spheres alone would miss the wall.
        Assert.True(PhysicsApi.CapsuleCast(new Vector3(-3f, 0f, 0f), new Vector3(3f, 0f, 0f), 0.5f, Vector3.UnitZ, out hit, 10f));
        Assert.Same(wall, hit.Collider);
    }

    [Fact]
    public void Rays_report_the_nearest_hit_or_every_hit_in_order()
    {
        using var host = new HeadlessHost();
        var near = Make.Box(new Vector3(0f, 0f, 3f), Vector3.One, layer: 3, name: "near");
        var middle = Make.Sphere(new Vector3(0f, 0f, 6f), 0.5f, name: "middle");
        var far = Make.Capsule(new Vector3(0f, 0f, 9f), 0.5f, 2f, direction: 0, name: "far");
        Make.Box(new Vector3(3f, 0f, 3f), Vector3.One, name: "aside");

        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(near, hit.Collider);
        MathAssert.Near(2.5f, hit.Distance);
        MathAssert.Near(new Vector3(0f, 0f, 2.5f), hit.Point);
        MathAssert.Near(-Vector3.UnitZ, hit.Normal);
        Assert.Same(near.Transform, hit.Transform);

        // The inverted mask drops only layer 3, so the ray passes through the near box and finds
        // the sphere behind it.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, ~LayerMask.GetMask(3)));
        Assert.Same(middle, hit.Collider);
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 2.4f));
        Assert.True(PhysicsApi.Linecast(Vector3.Zero, new Vector3(0f, 0f, 5.6f)));
        // This segment fits in the gap between the box's back at z = 3.5 and the sphere's front at
        // z = 5.5, so it shows that a line ends at its second point.
        Assert.False(PhysicsApi.Linecast(new Vector3(0f, 0f, 3.6f), new Vector3(0f, 0f, 5.4f)));

        // Starting inside the near box: it is not reported, the sphere behind is.
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 0f, 3f), Vector3.UnitZ, out hit));
        Assert.Same(middle, hit.Collider);

        var all = new RaycastHit[8];
        Assert.Equal(3, PhysicsApi.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, all));
        // The buffer has eight places, and only as many entries as the returned count belong to
        // this query, hence Take(3). They come sorted by distance, not by the order of creation.
        Assert.Equal([near, middle, far], all.Take(3).Select(h => h.Collider));
        Assert.Equal([2.5f, 5.5f, 8.5f], all.Take(3).Select(h => MathF.Round(h.Distance, 3)));

        var two = new RaycastHit[2];
        // Three colliders lie on this line but the buffer holds two. The nearest to the ray's
        // origin are kept, so from this side the box is the one left out.
        Assert.Equal(2, PhysicsApi.RaycastNonAlloc(new Ray(new Vector3(0f, 0f, 20f), -Vector3.UnitZ), two));
        Assert.Equal([far, middle], two.Select(h => h.Collider));
    }

    /// <summary>
    /// Columns are the shape, the ray's origin, its direction and the expected distance. A ray 0.4
    /// off the sphere's centre meets it the root of 0.5² - 0.4² = 0.3 before the middle, so 5 - 0.3
    /// = 4.7.
    /// </summary>
    [Theory]
    [InlineData("sphere", 0f, 0f, -5f, 0f, 0f, 1f, 4.5f)]
    [InlineData("sphere", 0.4f, 0f, -5f, 0f, 0f, 1f, 4.7f)]
    [InlineData("sphere", 0.6f, 0f, -5f, 0f, 0f, 1f, -1f)]
    [InlineData("box45", 0f, 0f, -5f, 0f, 0f, 1f, 4.2929f)]
    [InlineData("capsule", 0f, 5f, 0f, 0f, -1f, 0f, 4f)]
    [InlineData("capsule", 0.3f, 0f, -5f, 0f, 0f, 1f, 4.6f)]
    [InlineData("capsuleX", 0f, 5f, 0f, 0f, -1f, 0f, 4.5f)]
    [InlineData("capsuleX", 5f, 0f, 0f, -1f, 0f, 0f, 4f)]
    [InlineData("box", 5f, 5f, 0f, -1f, -1f, 0f, 6.3640f)]
    public void Rays_meet_each_shape_at_its_surface(string kind, float x, float y, float z, float dx, float dy, float dz, float expected)
    {
        using var host = new HeadlessHost();
        var target = Target(kind, Vector3.Zero);
        var origin = new Vector3(x, y, z);

        // The direction need not have unit length, and the distance is still in world units: from
        // (5, 5) along (-1, -1) to the box edge at (0.5, 0.5) it is 4.5 * 1.4142 = 6.364, not 4.5.
        var hit = PhysicsApi.Raycast(origin, new Vector3(dx, dy, dz), out var info, 50f);

        Assert.Equal(expected >= 0f, hit);
        if (hit)
        {
            Assert.Same(target, info.Collider);
            MathAssert.Near(expected, info.Distance, 1e-3f);
            // A point on the collider is its own closest point, so this holds the hit to the shape
            // without a formula for each kind.
            MathAssert.Near(target.ClosestPoint(info.Point), info.Point, 1e-3f);
            Assert.True(Vector3.Dot(info.Normal, Vector3.Normalize(new Vector3(dx, dy, dz))) < 0f);
        }
    }

    [Fact]
    public void The_pointer_ray_from_the_camera_picks_the_ground_point_under_it()
    {
        using var host = new HeadlessHost();
        var ground = Make.Ground();
        var enemy = Make.Capsule(new Vector3(4f, 1f, 0f), 0.5f, 2f, layer: 9, name: "enemy");
        var cameraObject = new GameObject("camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(0f, 10f, -10f);
        // The camera must be in position before it is turned, as the direction to the origin
        // depends on where it stands.
        cameraObject.Transform.LookAt(Vector3.Zero);

        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        Assert.True(PhysicsApi.Raycast(camera.ScreenPointToRay(centre), out var hit, 100f));
        Assert.Same(ground, hit.Collider);
        // The camera looks straight at the origin, so the ray through the middle of the screen
        // must land there; the enemy at x = 4 is well clear of it.
        MathAssert.Near(Vector3.Zero, hit.Point, 1e-3f);
        MathAssert.Near(Vector3.UnitY, hit.Normal, 1e-4f);

        // Goes from world to screen and back to a ray, so the two conversions must agree. Only the
        // X and Y of the screen point are passed on, and the mask leaves the enemy's layer as the
        // only one searched.
        var onEnemy = camera.WorldToScreenPoint(new Vector3(4f, 1f, 0f));
        Assert.True(PhysicsApi.Raycast(camera.ScreenPointToRay(new Vector2(onEnemy.X, onEnemy.Y)), out hit, 100f, LayerMask.GetMask(9)));
        Assert.Same(enemy, hit.Collider);
    }
}
