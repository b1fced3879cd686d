/*
 * Supplies physics tests with ready colliders and a recorder for trigger callbacks. The shape
 * helpers all go through Build, which sets up a new object while it is switched off and then
 * activates it. Body adds a rigidbody to a collider's object by the same off-and-on route. A
 * TriggerLog added to an object keeps its reports as strings in arrival order.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Platform.Tests.Physics;

/// <summary>Builds collider objects with their fields set before they join the world.</summary>
internal static class Make
{
    public static SphereCollider Sphere(Vector3 position, float radius = 0.5f, int layer = 0, bool trigger = false, string name = "sphere") =>
        Build<SphereCollider>(name, position, Quaternion.Identity, layer, trigger, c => c.radius = radius);

    /// <summary>
    /// Rotation is nullable because Quaternion.Identity cannot be a default argument, and
    /// default(Quaternion) is all zeros, not identity.
    /// </summary>
    public static BoxCollider Box(Vector3 position, Vector3 size, Quaternion? rotation = null, int layer = 0, bool trigger = false, string name = "box") =>
        Build<BoxCollider>(name, position, rotation ?? Quaternion.Identity, layer, trigger, c => c.size = size);

    public static CapsuleCollider Capsule(Vector3 position, float radius = 0.5f, float height = 2f, int direction = 1, int layer = 0, bool trigger = false, string name = "capsule") =>
        Build<CapsuleCollider>(name, position, Quaternion.Identity, layer, trigger, c =>
        {
            c.radius = radius;
            c.height = height;
            c.direction = direction;
        });

    /// <summary>The flat floor of a level: a wide box whose top face is y = 0.</summary>
    public static BoxCollider Ground(int layer = 0) => Box(new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f), layer: layer, name: "ground");

    /// <summary>
    /// Leaves the object active even if it was off before. Both flags are set while it is off, so
    /// the body never runs with its default settings.
    /// </summary>
    public static Rigidbody Body(Collider collider, bool gravity = true, bool kinematic = false)
    {
        var go = collider.GameObject;
        go.SetActive(false);
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = gravity;
        body.isKinematic = kinematic;
        go.SetActive(true);
        return body;
    }

    /// <summary>
    /// The set callback runs after the trigger flag and before activation, so the shape's size is
    /// in place when the collider goes live.
    /// </summary>
    public static T Build<T>(string name, Vector3 position, Quaternion rotation, int layer, bool trigger, Action<T> set) where T : Collider, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Layer = layer;
        go.Transform.SetPositionAndRotation(position, rotation);
        var c = go.AddComponent<T>();
        c.isTrigger = trigger;
        set(c);
        go.SetActive(true);
        return c;
    }

    public static Quaternion Yaw(float degrees) => QuaternionUtil.Euler(0f, degrees, 0f);
}

/// <summary>Writes the trigger reports its object receives, as "enter:other".</summary>
public sealed class TriggerLog : Component
{
    public List<string> Entries = [];

    /// <summary>
    /// Matches the whole string, so objects sharing a name are counted together.
    /// </summary>
    public int Count(string entry) => Entries.Count(e => e == entry);

    protected override void OnTriggerEnter(Collider other) => Entries.Add($"enter:{other.Name}");

    protected override void OnTriggerStay(Collider other) => Entries.Add($"stay:{other.Name}");

    protected override void OnTriggerExit(Collider other) => Entries.Add($"exit:{other.Name}");
}
