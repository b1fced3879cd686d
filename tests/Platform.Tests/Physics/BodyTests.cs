/*
 * Runs rigid bodies in a headless host and compares where they end up with values worked out by
 * hand. The host is opened with a frame time of 0.02 s, which makes one frame one physics step, so
 * RunFrames(1) shows the effect of a single step and RunSeconds lets motion settle. Make builds
 * colliders and attaches bodies to them; forces, velocities and constraints set between runs take
 * effect when the host next runs. The nested Walk component stands in for a character motor in the
 * wall test.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Platform.Tests.Mathematics;
using PhysicsApi = Engine.Physics.Physics;

namespace Platform.Tests.Physics;

public class BodyTests
{
    /// <summary>Sets the body's horizontal velocity every physics step, keeping its fall (as the player's motor does).</summary>
    private sealed class Walk : Component
    {
        /// <summary>
        /// Only X and Z are used; Y is ignored in favour of the body's own.
        /// </summary>
        public Vector3 velocity;

        protected override void FixedUpdate()
        {
            // The Rigidbody must sit on the same object as this component, since it is looked up
            // there on each physics step.
            var body = GetComponent<Rigidbody>()!;
            body.Velocity = new Vector3(velocity.X, body.Velocity.Y, velocity.Z);
        }
    }

    private static Collider Shape(string kind, Vector3 at) => kind switch
    {
        "sphere" => Make.Sphere(at, 0.5f, name: kind),
        "box" => Make.Box(at, Vector3.One, Make.Yaw(30f), name: kind),
        "capsule" => Make.Capsule(at, 0.5f, 2f, name: kind),
        "scaled capsule" => Scaled(Make.Capsule(at, 0.5f, 2f, name: kind)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Changes the collider's own transform and returns the same collider. Stretching Y by 1.5
    /// makes the capsule of height 2 stand 3 high, hence its rest height of 1.5.
    /// </summary>
    private static Collider Scaled(Collider c)
    {
        c.Transform.LocalScale = new Vector3(1f, 1.5f, 1f);
        return c;
    }

    /// <summary>
    /// The rest height is half the shape's height, as the ground's top face is at y = 0.
    /// </summary>
    [Theory]
    [InlineData("sphere", 0.5f)]
    [InlineData("box", 0.5f)]
    [InlineData("capsule", 1f)]
    [InlineData("scaled capsule", 1.5f)]
    public void A_falling_body_comes_to_rest_on_the_ground_box(string kind, float restHeight)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Make.Ground();
        var body = Make.Body(Shape(kind, new Vector3(3f, 4f, -2f)));

        host.RunSeconds(0.3f);
        Assert.True(body.Position.Y < 3.8f, "it falls under gravity");
        host.RunSeconds(2f);

        // Comparing the whole vector also proves that landing causes no sideways drift, even for
        // the box turned by 30 degrees.
        MathAssert.Near(new Vector3(3f, restHeight, -2f), body.Position, 2e-3f);
        MathAssert.Near(0f, body.Velocity.Y, 1e-3f);
        // The ray starts 5 m above the body and must report it, so queries have to find the body
        // where it came to rest, not where it was created.
        Assert.True(PhysicsApi.Raycast(body.Position + Vector3.UnitY * 5f, -Vector3.UnitY, out var hit));
        Assert.Same(body, hit.Rigidbody);
    }

    [Fact]
    public void A_body_driven_into_a_wall_slides_along_it()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Make.Ground();
        Make.Box(new Vector3(2.5f, 1f, 0f), new Vector3(1f, 2f, 40f), name: "wall");
        var capsule = Make.Capsule(new Vector3(0f, 1f, 0f), 0.5f, 2f, name: "player");
        var body = Make.Body(capsule);
        // Without this the push against the wall could tip the capsule, and its centre would no
        // longer stay at radius distance from the wall and half height above the floor.
        body.constraints = RigidbodyConstraints.FreezeRotation;
        capsule.GameObject.AddComponent<Walk>().velocity = new Vector3(2f, 0f, 2f);

        host.RunSeconds(2f);

        // Stopped by the wall face at x = 2 (radius 0.5), still walking along Z, still on the floor.
        MathAssert.Near(1.5f, body.Position.X, 2e-3f);
        MathAssert.Near(1f, body.Position.Y, 2e-3f);
        MathAssert.Near(4f, body.Position.Z, 0.05f);
        // Walk writes 2 into X before each step, so a zero here means the contact removes that
        // part of the velocity afterwards, while the 2 m/s along Z survives.
        MathAssert.Near(0f, body.Velocity.X, 1e-3f);
        MathAssert.Near(2f, body.Velocity.Z, 1e-3f);
    }

    [Fact]
    public void Forces_impulses_and_constraints_change_the_motion()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var a = Make.Body(Make.Sphere(Vector3.Zero, name: "a"), gravity: false);
        a.mass = 2f;
        a.AddForce(new Vector3(0f, 10f, 0f), ForceMode.Impulse);
        a.AddForce(new Vector3(4f, 0f, 0f), ForceMode.VelocityChange);
        host.RunFrames(1);
        // An impulse is divided by mass, 10 / 2 = 5, while a velocity change ignores it and gives
        // 4. The position below is this new velocity times 0.02, so the step updates velocity
        // first and then moves with it.
        MathAssert.Near(new Vector3(4f, 5f, 0f), a.Velocity);
        MathAssert.Near(new Vector3(0.08f, 0.1f, 0f), a.Position);

        // A continuous force over one step of 0.02 s: a = F / m.
        a.Velocity = Vector3.Zero;
        a.AddForce(new Vector3(0f, 0f, 100f));
        host.RunFrames(1);
        // 100 / 2 * 0.02 = 1. X and Y stay zero because the earlier impulses were used up by their
        // own step and are not applied again.
        MathAssert.Near(new Vector3(0f, 0f, 1f), a.Velocity);

        var frozen = Make.Body(Make.Sphere(new Vector3(10f, 3f, 0f), name: "frozen"));
        // Gravity is on for this body, so the Y constraint has to hold it at height 3. X stays
        // free and carries it 1 m in the second, and the torque must leave no rotation.
        frozen.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        frozen.AddTorque(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);
        frozen.Velocity = new Vector3(1f, 0f, 0f);
        var spinner = Make.Body(Make.Box(new Vector3(-10f, 3f, 0f), Vector3.One, name: "spinner"), gravity: false);
        spinner.AddTorque(new Vector3(0f, 2f, 0f), ForceMode.Impulse);
        host.RunSeconds(1f);
        MathAssert.Near(3f, frozen.Position.Y);
        MathAssert.Near(11f, frozen.Position.X, 0.03f);
        MathAssert.SameRotation(Quaternion.Identity, frozen.Rotation);
        Assert.True(spinner.AngularVelocity.Y > 1.8f);
        // 2 radians are about 115 degrees, so the limit of 90 leaves room for some loss of spin.
        Assert.True(QuaternionUtil.Angle(Quaternion.Identity, spinner.Rotation) > 90f, "about 2 radians of spin in a second");
    }

    [Fact]
    public void Kinematic_bodies_move_only_where_they_are_put_and_push_dynamic_ones()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var pusher = Make.Body(Make.Box(new Vector3(0f, 0.5f, 0f), Vector3.One, name: "pusher"), kinematic: true);
        // The crate's near side is at x = 0.7 and the pusher's face at 0.5, so they start 0.2 m
        // apart and the first frames must move neither.
        var crate = Make.Body(Make.Sphere(new Vector3(1.2f, 0.5f, 0f), 0.5f, name: "crate"), gravity: false);
        host.RunFrames(5);
        MathAssert.Near(new Vector3(0f, 0.5f, 0f), pusher.Position);

        pusher.MovePosition(new Vector3(0.5f, 0.5f, 0f));
        // MovePosition only records a target; the body gets there in the next step. Its face is
        // then at x = 1, which pushes the crate's centre out to 1 + 0.5 = 1.5.
        Assert.Equal(0f, pusher.Position.X);
        host.RunFrames(1);
        MathAssert.Near(new Vector3(0.5f, 0.5f, 0f), pusher.Position);
        MathAssert.Near(1.5f, crate.Position.X, 1e-3f);
    }

    [Fact]
    public void Overlapping_dynamic_bodies_are_separated_and_the_layer_matrix_lets_things_pass()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var light = Make.Body(Make.Sphere(new Vector3(0f, 0f, 0f), 0.5f, name: "light"), gravity: false);
        var heavy = Make.Body(Make.Sphere(new Vector3(0.6f, 0f, 0f), 0.5f, name: "heavy"), gravity: false);
        heavy.mass = 3f;
        host.RunFrames(1);
        MathAssert.Near(1f, Vector3.Distance(light.Position, heavy.Position), 1e-3f);
        // The spheres overlap by 1 - 0.6 = 0.4, and one step parts them fully, shared out by
        // inverse mass: the light one takes three quarters, 0.3, and the heavy one 0.1.
        MathAssert.Near(-0.3f, light.Position.X, 1e-3f);

        Make.Ground(layer: 10);
        var ghost = Make.Body(Make.Sphere(new Vector3(20f, 1f, 0f), 0.5f, layer: 9, name: "ghost"));
        var solid = Make.Body(Make.Sphere(new Vector3(25f, 1f, 0f), 0.5f, layer: 8, name: "solid"));
        // The pair has to be ignored before the host runs again, or the ghost would land like the
        // solid body on layer 8, which still collides with the ground.
        PhysicsApi.IgnoreLayerCollision(9, 10);
        host.RunSeconds(1f);
        Assert.True(ghost.Position.Y < -1f, "the ignored layer falls through the ground");
        MathAssert.Near(0.5f, solid.Position.Y, 2e-3f);

        // A disabled body stays where it is; its collider becomes a plain obstacle.
        solid.Enabled = false;
        host.RunSeconds(0.5f);
        MathAssert.Near(0.5f, solid.Position.Y, 2e-3f);
    }
}
