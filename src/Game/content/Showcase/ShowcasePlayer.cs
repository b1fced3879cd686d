using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace SkullSiege.Content;

/// <summary>
/// The showcase's player: WASD / arrow keys, or a mouse drag that starts on the ground (the drag's
/// offset from where it began steers, like a floating joystick). It walks on the walkable area,
/// sliding along obstacles, and carries a kinematic body so the pads' triggers see it.
/// </summary>
public sealed class ShowcasePlayer : Component
{
    public float speed = 6f;

    /// <summary>Drag length in pixels that means full speed.</summary>
    public float dragRange = 90f;

    private Rigidbody? body;
    private Transform? look;
    private bool dragging;
    private Vector2 dragStart;
    private Vector3 position;
    private float bob;
    private readonly NavMeshPath route = new();
    private float idle;
    private int waypoint = -1;
    private int corner;

    /// <summary>After this many seconds without input the player walks a tour of the pads by itself.</summary>
    public float autopilotAfter = 1f;

    /// <summary>The tour the autopilot walks (over the pads, round the obstacles).</summary>
    public Vector3[] tour =
    [
        new(-6f, 0f, -2f), new(0f, 0f, 6f), new(6f, 0f, -3f), new(13f, 0f, 8f), new(2f, 0f, 2f), new(-13f, 0f, 5f),
    ];

    public static ShowcasePlayer Create(Vector3 at)
    {
        var go = new GameObject("Player") { Layer = ShowcaseScene.PlayerLayer };
        go.Transform.Position = at;
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, 1f, 0f);
        capsule.radius = 0.45f;
        go.AddComponent<BlobShadow>().radius = 0.75f;

        var look = new GameObject("Look");
        look.Transform.SetParent(go.Transform, false);
        Part(look, PrimitiveShape.Capsule, new Vector3(0f, 1f, 0f), new Vector3(0.9f, 0.9f, 0.9f), Color.Hex("#2f7de1"));
        Part(look, PrimitiveShape.Box, new Vector3(0f, 1.45f, 0.38f), new Vector3(0.6f, 0.22f, 0.12f), Color.Hex("#9ee6ff"), unlit: true);
        Part(look, PrimitiveShape.Cone, new Vector3(0f, 2.05f, 0f), new Vector3(1.1f, 0.3f, 1.1f), Color.Hex("#6b3f1d"));
        Part(look, PrimitiveShape.Box, new Vector3(0f, 1f, -0.45f), new Vector3(0.5f, 0.6f, 0.25f), Color.Hex("#24508f"));
        var player = go.AddComponent<ShowcasePlayer>();
        player.look = look.Transform;
        return player;
    }

    private static void Part(GameObject parent, PrimitiveShape shape, Vector3 at, Vector3 scale, Color color, bool unlit = false)
    {
        var go = new GameObject(parent.Name + " part");
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.color = color;
        r.unlit = unlit;
    }

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        position = Transform.Position;
    }

    protected override void Update()
    {
        var move = KeyboardMove() + DragMove();
        idle = move == Vector2.Zero && !dragging ? idle + Time.DeltaTime : 0f;
        if (OnAutopilot)
        {
            move = Autopilot();
        }
        else
        {
            waypoint = -1;
        }

        if (move.LengthSquared() > 1f)
        {
            move = Vector2.Normalize(move);
        }

        var step = new Vector3(move.X, 0f, move.Y) * (speed * Time.DeltaTime);
        if (step != Vector3.Zero)
        {
            position = Walk(position, step);
            Transform.Rotation = QuaternionUtil.LookRotation(new Vector3(move.X, 0f, move.Y), Vector3.UnitY);
            bob += Time.DeltaTime * 12f * move.Length();
        }

        body!.MovePosition(position);
        look!.LocalPosition = new Vector3(0f, MathF.Abs(MathF.Sin(bob)) * 0.12f, 0f);
    }

    /// <summary>True while the player walks its tour by itself (no input for a moment).</summary>
    public bool OnAutopilot => idle >= autopilotAfter;

    private Vector2 Autopilot()
    {
        if (tour.Length == 0)
        {
            return Vector2.Zero;
        }

        // Walk the walkable area's route to the next stop, corner by corner.
        if (waypoint < 0 || corner >= route.CornerCount)
        {
            waypoint = (waypoint + 1) % tour.Length;
            corner = 1;
            if (!NavMesh.CalculatePath(position, tour[waypoint], NavMesh.AllAreas, route))
            {
                return Vector2.Zero;
            }
        }

        var to = route.GetCorner(corner) - position;
        var flat = new Vector2(to.X, to.Z);
        if (flat.LengthSquared() < 0.09f)
        {
            corner++;
            return Vector2.Zero;
        }

        return Vector2.Normalize(flat) * 0.6f;
    }

    private static Vector2 KeyboardMove()
    {
        var x = (Keyboard.IsDown(Key.D) || Keyboard.IsDown(Key.Right) ? 1f : 0f) - (Keyboard.IsDown(Key.A) || Keyboard.IsDown(Key.Left) ? 1f : 0f);
        var z = (Keyboard.IsDown(Key.W) || Keyboard.IsDown(Key.Up) ? 1f : 0f) - (Keyboard.IsDown(Key.S) || Keyboard.IsDown(Key.Down) ? 1f : 0f);
        return new Vector2(x, z);
    }

    private Vector2 DragMove()
    {
        if (Pointer.WasPressed())
        {
            // A press on the panel belongs to the panel.
            dragging = !EventSystem.IsPointerOverUI();
            dragStart = Pointer.Position;
        }

        if (!dragging || !Pointer.IsDown())
        {
            dragging = false;
            return Vector2.Zero;
        }

        // Screen Y grows downwards; the camera looks along +Z.
        var offset = Pointer.Position - dragStart;
        var v = new Vector2(offset.X, -offset.Y) / dragRange;
        return v.LengthSquared() < 0.01f ? Vector2.Zero : v;
    }

    /// <summary>Moves along the walkable area; blocked, tries each axis alone so the player slides along edges.</summary>
    private static Vector3 Walk(Vector3 from, Vector3 step)
    {
        if (!NavMesh.Raycast(from, from + step, out _, NavMesh.AllAreas))
        {
            return from + step;
        }

        var alongX = new Vector3(step.X, 0f, 0f);
        if (alongX.X != 0f && !NavMesh.Raycast(from, from + alongX, out _, NavMesh.AllAreas))
        {
            return from + alongX;
        }

        var alongZ = new Vector3(0f, 0f, step.Z);
        return alongZ.Z != 0f && !NavMesh.Raycast(from, from + alongZ, out _, NavMesh.AllAreas) ? from + alongZ : from;
    }
}
