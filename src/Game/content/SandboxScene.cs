/*
 * Builds a self-contained demo scene from primitives, without the game's arena, models or level
 * parts. Build sets up the environment, sun and camera, then lays out the shapes and the overlay
 * text through the Shape and Label helpers. Shape returns the object it made, so callers can
 * attach motion or change its renderer. Two small private components, Spinner and Bobber, supply
 * the only movement defined here.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace SkullSiege.Content;

/// <summary>A small lit arena that shows the engine at work: shapes, light, shadows and Chinese text.</summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    private static void Build(Scene scene)
    {
        var env = new GameObject("Environment").AddComponent<SceneEnvironment>();
        env.skyColor = Color.Hex("#e9b872");
        env.ambientColor = Color.Hex("#8a7a6a");
        env.fog = true;
        // The same colour as the sky, so the ground's far parts fade into the background instead
        // of ending at a visible edge.
        env.fogColor = Color.Hex("#e9b872");
        // The camera looks at a point about 22 units away, so the middle of the scene stays clear
        // of the fog.
        env.fogStart = 30f;
        env.fogEnd = 80f;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = QuaternionUtil.Euler(50f, -30f, 0f);
        sun.AddComponent<DirectionalLight>().color = Color.Hex("#fff1d6");

        var cameraGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraGo.Transform.Position = new Vector3(0f, 16f, -13f);
        cameraGo.Transform.LookAt(new Vector3(0f, 0f, 1.5f));
        cameraGo.AddComponent<Camera>().fieldOfView = 55f;

        // A shadow of 0 makes Shape leave out the BlobShadow, which suits flat things lying on the
        // ground.
        Shape("Ground", PrimitiveShape.Plane, Vector3.Zero, new Vector3(40f, 1f, 40f), Color.Hex("#d9b27c"), shadow: 0f);
        for (var i = 0; i < 6; i++)
        {
            // Six discs at 60 degree steps on a circle of radius 7: i = 1 gives X 3.5 and Z about
            // 6.06.
            var angle = i * MathF.Tau / 6f;
            var p = new Vector3(MathF.Cos(angle) * 7f, 0f, MathF.Sin(angle) * 7f);
            // Lifted slightly off the ground plane, so the two surfaces do not flicker against
            // each other.
            Shape("Sand", PrimitiveShape.Cylinder, p with { Y = 0.01f }, new Vector3(3.5f, 0.01f, 3.5f), Color.Hex("#e6c494"), shadow: 0f);
        }

        // Boxes are placed by their centre, so Y is half the height: 1.5 high, centred at 0.75,
        // stands on the ground.
        Shape("Tombstone", PrimitiveShape.Box, new Vector3(-4f, 0.75f, 3f), new Vector3(1.2f, 1.5f, 0.4f), Color.Hex("#8d8d94"), shadow: 0.9f);
        Shape("Tombstone", PrimitiveShape.Box, new Vector3(-2.2f, 0.6f, 4f), new Vector3(1f, 1.2f, 0.35f), Color.Hex("#7c7c84"), shadow: 0.8f);
        Shape("Rock", PrimitiveShape.Sphere, new Vector3(4.5f, 0.5f, 2.5f), new Vector3(2f, 1.2f, 1.6f), Color.Hex("#9a7b5c"), shadow: 1.2f);
        Shape("Pillar", PrimitiveShape.Cylinder, new Vector3(3f, 1.5f, 5.5f), new Vector3(0.8f, 1.5f, 0.8f), Color.Hex("#b39b7a"), shadow: 0.6f);
        Shape("Crate", PrimitiveShape.Box, new Vector3(-5f, 0.5f, -2f), Vector3.One, Color.Hex("#a0642d"), shadow: 0.8f).AddComponent<Spinner>();

        var hero = Shape("Hero", PrimitiveShape.Capsule, new Vector3(0f, 1f, 0f), new Vector3(0.9f, 0.9f, 0.9f), Color.Hex("#2f7de1"), shadow: 0.7f);
        Shape("Hat", PrimitiveShape.Cone, new Vector3(0f, 2.1f, 0f), new Vector3(1.1f, 0.3f, 1.1f), Color.Hex("#6b3f1d"), shadow: 0f);
        hero.AddComponent<Bobber>();

        // One colour for each pass of the loop below; raising its count needs more entries here,
        // or the index runs out of range.
        var colors = new[] { "#6fbf4a", "#c94a4a", "#7b5ea8", "#4aa3a3" };
        for (var i = 0; i < 4; i++)
        {
            // Gives X values of -3, -1, 1 and 3, a row centred on the origin.
            var x = -3f + i * 2f;
            Shape("Walker", PrimitiveShape.Capsule, new Vector3(x, 0.8f, -3.5f), new Vector3(0.7f, 0.8f, 0.7f), Color.Hex(colors[i]), shadow: 0.55f);
            // Set 0.4 nearer the camera than the body so it shows on the front, and unlit so its
            // yellow is not darkened by the shading.
            Shape("Eye", PrimitiveShape.Sphere, new Vector3(x, 1.5f, -3.9f), new Vector3(0.25f, 0.25f, 0.1f), Color.Hex("#ffe14d"), shadow: 0f).GetComponent<MeshRenderer>()!.unlit = true;
        }

        Label("骷髅围城", new Vector2(540f, 220f), 110f, Color.Hex("#fff4d6"));
        Label("沙盒：引擎演示 · 第1关 敌人来袭！", new Vector2(540f, 360f), 54f, Color.White);
        Label("Sandbox  ·  Esc 退出", new Vector2(540f, 1800f), 42f, Color.Hex("#3b2a1a"), shadow: false);
    }

    private static GameObject Shape(string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color, float shadow)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.color = color;
        // The value doubles as switch and size: anything above 0 adds a blob shadow of that
        // radius.
        if (shadow > 0f)
        {
            var s = go.AddComponent<BlobShadow>();
            s.radius = shadow;
        }

        return go;
    }

    private static void Label(string text, Vector2 position, float size, Color color, bool shadow = true)
    {
        var l = new GameObject("Label").AddComponent<OverlayLabel>();
        l.text = text;
        l.position = position;
        l.fontSize = size;
        l.color = color;
        l.shadow = shadow;
    }

    /// <summary>Turns the object slowly about Y.</summary>
    private sealed class Spinner : Component
    {
        public float degreesPerSecond = 45f;

        /// <summary>
        /// Scaled by the frame time, so the speed does not depend on the frame rate; 45 degrees a
        /// second is a full turn in 8 seconds.
        /// </summary>
        protected override void Update() => Transform.Rotate(new Vector3(0f, degreesPerSecond * Time.DeltaTime, 0f));
    }

    /// <summary>Bobs the object up and down.</summary>
    private sealed class Bobber : Component
    {
        private Vector3 origin;

        /// <summary>
        /// The resting place is taken once, and each frame's offset is added to it rather than to
        /// the current position, so the motion cannot drift.
        /// </summary>
        protected override void Start() => origin = Transform.Position;

        /// <summary>
        /// Swings 0.15 units either way, with a full cycle of 2π / 3, about 2.1 seconds.
        /// </summary>
        protected override void Update() => Transform.Position = origin + new Vector3(0f, MathF.Sin(Time.GameTime * 3f) * 0.15f, 0f);
    }
}
