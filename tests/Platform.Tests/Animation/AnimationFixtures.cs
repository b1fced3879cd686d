using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Platform.Tests.Animation;

/// <summary>Builds a 1.8 m character out of primitives, the way the game's builders do.</summary>
internal static class Characters
{
    public static Animator Build(RuntimeAnimatorController? controller, string name = "Hero")
    {
        var root = new GameObject(name);
        Part(root, "Body", PrimitiveShape.Capsule, new Vector3(0f, 1.05f, 0f), new Vector3(0.5f, 0.35f, 0.35f));
        Part(root, "Head", PrimitiveShape.Sphere, new Vector3(0f, 1.6f, 0f), new Vector3(0.3f));
        Part(root, "ArmL", PrimitiveShape.Capsule, new Vector3(-0.35f, 1.1f, 0f), new Vector3(0.12f, 0.3f, 0.12f));
        Part(root, "ArmR", PrimitiveShape.Capsule, new Vector3(0.35f, 1.1f, 0f), new Vector3(0.12f, 0.3f, 0.12f));
        Part(root, "LegL", PrimitiveShape.Capsule, new Vector3(-0.13f, 0.4f, 0f), new Vector3(0.15f, 0.4f, 0.15f));
        Part(root, "LegR", PrimitiveShape.Capsule, new Vector3(0.13f, 0.4f, 0f), new Vector3(0.15f, 0.4f, 0.15f));
        root.AddComponent<CharacterRig>();
        root.AddComponent<EventLog>();
        var animator = root.AddComponent<Animator>();
        animator.controller = controller;
        return animator;
    }

    public static Transform Part(GameObject character, RigPart part) => character.Transform.Find(CharacterRig.PartName(part))!;

    /// <summary>The lower end of a capsule part (a foot or a hand) in world space.</summary>
    public static Vector3 LowerEnd(Transform part) => part.TransformPoint(new Vector3(0f, -1f, 0f));

    /// <summary>A controller with one state playing <paramref name="motion"/>.</summary>
    public static AnimatorController Single(Motion? motion, float length = 1f, bool loop = false, params AnimationEvent[] events)
    {
        var c = new AnimatorController();
        var s = c.AddState("Only", motion, length, loop);
        s.Events.AddRange(events);
        return c;
    }

    private static void Part(GameObject root, string name, PrimitiveShape shape, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshRenderer>().shape = shape;
    }
}

/// <summary>Receives animation events and records them with the frame they came in.</summary>
public sealed class EventLog : Component
{
    public List<string> Calls { get; } = [];

    public void Hit() => Calls.Add("Hit");

    public void AttackEnd() => Calls.Add("AttackEnd");

    public void Begin() => Calls.Add("Begin");

    public void Ping() => Calls.Add("Ping");

    public int Count(string name) => Calls.Count(c => c == name);
}

/// <summary>Shifts the body by a fixed offset: shows which motion a state plays.</summary>
public sealed class MarkerMotion(Vector3 offset) : Motion
{
    public override void Evaluate(Pose target, float time, float normalizedTime, AnimatorParameters parameters) =>
        target.Translate(RigPart.Body, offset);
}
