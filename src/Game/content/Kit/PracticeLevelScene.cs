/*
 * Builds a self-contained yard for trying out damage, entirely from code and primitive shapes.
 * Build sets up light, camera, level services, click handling, three dummies and a small HUD,
 * while Dummy assembles one target out of Shape calls. A click reaches a dummy through the capsule
 * collider on its root, where its health component also sits. PracticeTarget then stands a fallen
 * dummy up again, so the yard does not run out of targets.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>
/// A level stand-in: a sunny yard of practice dummies to click at, each with its health bar,
/// hit flash and floating numbers, and a button back home through the fade.
/// </summary>
public static class PracticeLevelScene
{
    public static void Build(Scene scene, int area)
    {
        var env = new GameObject("Environment").AddComponent<SceneEnvironment>();
        env.skyColor = Color.Hex("#e3b170");
        env.ambientColor = Color.Hex("#6f5f52");
        env.fog = true;
        env.fogColor = Color.Hex("#e3b170");
        env.fogStart = 28f;
        env.fogEnd = 70f;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = QuaternionUtil.Euler(52f, -35f, 0f);
        sun.AddComponent<DirectionalLight>().color = Color.Hex("#ffe9c7");

        var cameraGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraGo.Transform.Position = new Vector3(0f, 14f, -12f);
        cameraGo.Transform.LookAt(new Vector3(0f, 0f, 1f));
        var camera = cameraGo.AddComponent<Camera>();
        camera.fieldOfView = 50f;

        // The returned manager and pools are not needed here; the call matters for the objects it
        // adds to the scene, among them the pool of damage numbers.
        LevelKit.Build(camera);
        new GameObject("Clicks").AddComponent<ClickToDamage>();

        // The area changes only this ground colour and the number in the heading.
        Shape("Ground", PrimitiveShape.Plane, Vector3.Zero, new Vector3(40f, 1f, 40f), Color.Hex(area == 1 ? "#c99d67" : "#b58a6a"));
        for (var i = 0; i < 3; i++)
        {
            // Gives x, z and health of -4, 1.5, 60, then 0, 3, 100, then 4, 1.5, 140: the middle
            // dummy stands further back and each one is tougher than the last.
            Dummy(new Vector3(-4f + i * 4f, 0f, 1.5f + (i == 1 ? 1.5f : 0f)), 60 + i * 40);
        }

        var hud = Ui.Canvas("HUD", sortingOrder: 10);
        Ui.Label(hud, "第" + area + "区 · 练习场", 64f, Color.Hex("#fff4dc"), new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(900f, 90f)).outline = true;
        Ui.Label(hud, "点击木人造成伤害", 44f, Color.Hex("#fff4dc"), new Vector2(0.5f, 1f), new Vector2(0f, -260f), new Vector2(900f, 70f)).outline = true;
        Ui.Button(hud, "返回", new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(360f, 120f), Color.Hex("#7a3b22"), Color.Hex("#fff1dc"), () => ProgressManager.QuitCurrentLevel(GameScenes.HomeIndex));
    }

    private static void Dummy(Vector3 position, int maxHealth)
    {
        var root = new GameObject("Practice Dummy");
        root.Transform.Position = position;
        var body = Shape("Body", PrimitiveShape.Capsule, new Vector3(0f, 1f, 0f), new Vector3(0.9f, 1f, 0.9f), Color.Hex("#9c6b3c"), root.Transform);
        var head = Shape("Head", PrimitiveShape.Sphere, new Vector3(0f, 2.25f, 0f), new Vector3(0.7f, 0.7f, 0.7f), Color.Hex("#c8915a"), root.Transform);
        Shape("Post", PrimitiveShape.Cylinder, new Vector3(0f, 0.2f, 0f), new Vector3(0.25f, 0.4f, 0.25f), Color.Hex("#5b3a20"), root.Transform);
        // One capsule on the root stands in for the three shapes, which carry renderers only. It
        // is centred at 1.2 and 2.6 tall, so it reaches from -0.1 to 2.5.
        var collider = root.AddComponent<CapsuleCollider>();
        collider.center = new Vector3(0f, 1.2f, 0f);
        collider.radius = 0.6f;
        collider.height = 2.6f;
        root.AddComponent<BlobShadow>().radius = 0.8f;

        var target = root.AddComponent<HealthyTarget>();
        target.maxHealth = maxHealth;
        target.tieWithLevel = false;
        target.renderers = [body.GetComponent<MeshRenderer>()!, head.GetComponent<MeshRenderer>()!];
        var numbers = new GameObject("Damage Point").Transform;
        numbers.SetParent(root.Transform, false);
        // Sits between the head, centred at 2.25, and the health bar at 3.2.
        numbers.LocalPosition = new Vector3(0f, 2.9f, 0f);
        target.damageTarget = numbers;
        HealthbarBuilder.Build(target, height: 3.2f);
        // Added after HealthyTarget because PracticeTarget looks that component up in its Awake.
        root.AddComponent<PracticeTarget>();
    }

    private static GameObject Shape(string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            // Parented before the local values are written, so position and scale count from the
            // parent; without a parent they are world values.
            go.Transform.SetParent(parent, false);
        }

        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.color = color;
        return go;
    }
}
