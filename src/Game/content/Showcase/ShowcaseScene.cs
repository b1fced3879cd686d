/*
 * Builds a playable arena entirely in code. Definition hands Build to the engine, and Build runs
 * the steps in a fixed order. Stage sets up light, camera and ground; Arena and Obstacles then
 * place solid things and record each footprint in one shared NavBakeSettings, which is baked only
 * once both have finished. The pads, player, camera rig, crowd, click sparks and panel follow,
 * each receiving the objects it depends on. Shape is the common helper that makes the visible
 * primitives.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;

namespace SkullSiege.Content;

/// <summary>
/// The engine at work in one arena: a player capsule moved by mouse drag or WASD, 200 agents
/// chasing it round the obstacles, pads that flash when the player steps on them, sparks where
/// the ground is clicked, and a control panel on a blurred backdrop.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    public const int AgentCount = 200;

    /// <summary>
    /// ShowcasePlayer.Create puts the player's root object on this layer. The value equals
    /// ConsumableArea.PlayerLayer, which that class's trigger handlers test for.
    /// </summary>
    internal const int PlayerLayer = 8;
    internal const int EnemyLayer = 9;

    /// <summary>Half the edge of the square arena inside its walls.</summary>
    internal const float Half = 18f;

    /// <summary>
    /// Build is only handed over as a delegate here. Static members initialise in text order, so
    /// the colours below are set after this line and Build must not run before then.
    /// </summary>
    public static SceneDefinition Definition { get; } = new(Name, Build);

    private static readonly Color Sand = Color.Hex("#dcb983");
    private static readonly Color Stone = Color.Hex("#8f8a84");
    private static readonly Color Wood = Color.Hex("#94602f");

    private static void Build(Scene scene)
    {
        Stage();
        // The area is 36 by 36 units, which at 0.5 per cell gives 72 cells a side. Scene objects
        // are not collected, so a new solid object must be added to nav.Obstacles by hand, as Wall
        // and Obstacles do, or routes will ignore it.
        var nav = new NavBakeSettings
        {
            Size = new Vector2(Half * 2f, Half * 2f),
            CellSize = 0.5f,
            AgentRadius = 0.4f,
            CollectSceneObjects = false,
        };

        // Pairs within the enemy layer are skipped. With 200 agents on it there would otherwise be
        // up to 200 * 199 / 2 = 19,900 pairs to consider.
        Physics.IgnoreLayerCollision(EnemyLayer, EnemyLayer);
        Arena(nav);
        Obstacles(nav);
        // Must come after Arena and Obstacles, which fill nav.Obstacles, and before the player
        // moves, because its steps and its autopilot route both query the baked area.
        NavMesh.Bake(nav);
        Pads();

        // Created before the rig, crowd, clicker and panel, since all of them are given the player
        // or its transform.
        var player = ShowcasePlayer.Create(new Vector3(0f, 0f, -4f));
        var rig = new GameObject("Camera Rig").AddComponent<ShowcaseCamera>();
        rig.target = player.Transform;

        var crowd = new GameObject("Crowd").AddComponent<ShowcaseCrowd>();
        crowd.Spawn(player.Transform, AgentCount);

        var clicks = new GameObject("Click Sparks");
        // The Sparks preset is applied first and the lines below then replace parts of it. Play on
        // awake is off so that nothing bursts when the scene loads.
        var sparks = clicks.AddComponent<ParticleSystem>().Sparks(Color.Hex("#ffd36b"), 60);
        sparks.main.playOnAwake = false;
        sparks.main.startSize = new ParticleRange(0.18f, 0.35f);
        sparks.main.startSpeed = new ParticleRange(4f, 9f);
        sparks.main.gravityModifier = 0.7f;
        var clicker = clicks.AddComponent<ClickSparks>();
        clicker.sparks = sparks;
        clicker.player = player;

        ShowcasePanel.Build(crowd, player);
    }

    private static void Stage()
    {
        var env = new GameObject("Environment").AddComponent<SceneEnvironment>();
        // Sky and fog share one colour, so distant ground fades into the sky without a visible
        // horizon line.
        env.skyColor = Color.Hex("#d7b98a");
        env.ambientColor = Color.Hex("#6f6658");
        env.fog = true;
        env.fogColor = Color.Hex("#d7b98a");
        env.fogStart = 45f;
        env.fogEnd = 110f;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = QuaternionUtil.Euler(55f, -35f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.color = Color.Hex("#ffe8c4");
        light.intensity = 0.9f;

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        // The position is set before LookAt, because the aim is worked out from where the camera
        // stands.
        camera.Transform.Position = new Vector3(0f, 24f, -18f);
        camera.Transform.LookAt(Vector3.Zero);
        camera.AddComponent<Camera>().fieldOfView = 50f;

        // Ground beyond the walls fades into the fog; the floor inside is a little darker and warmer.
        Shape("Desert", PrimitiveShape.Plane, new Vector3(0f, -0.02f, 0f), new Vector3(160f, 1f, 160f), Color.Hex("#c9a56f"));
        Shape("Floor", PrimitiveShape.Plane, Vector3.Zero, new Vector3(Half * 2f, 1f, Half * 2f), Sand);
        // Scatters flat discs without randomness, so every build looks the same. They sit just
        // above the floor, as the desert sits just below it, to keep the surfaces from flickering
        // through each other.
        for (var i = 0; i < 14; i++)
        {
            var a = i * 2.4f;
            // The remainder runs from 0 to 12, so the radius stays between 4 and 16. For example,
            // i = 1 gives 37 % 13 = 11 and a radius of 15, while i = 2 gives 9 and a radius of 13.
            var r = 4f + (i * 37 % 13);
            Shape("Patch", PrimitiveShape.Cylinder, new Vector3(MathF.Cos(a) * r, 0.005f, MathF.Sin(a) * r), new Vector3(2.5f + i % 3, 0.005f, 2f + i % 4), Color.Hex("#cfa871"));
        }
    }

    private static void Arena(NavBakeSettings nav)
    {
        const float thickness = 1f;
        const float height = 1.6f;
        // Centre line of the walls: 18 + 0.5 = 18.5, which leaves their inner faces exactly at
        // Half. The first two walls are 38 long and cover the corners; the other two are 36 and
        // fit between them.
        var edge = Half + thickness * 0.5f;
        Wall(nav, new Vector3(0f, height * 0.5f, edge), new Vector3(Half * 2f + thickness * 2f, height, thickness));
        Wall(nav, new Vector3(0f, height * 0.5f, -edge), new Vector3(Half * 2f + thickness * 2f, height, thickness));
        Wall(nav, new Vector3(edge, height * 0.5f, 0f), new Vector3(thickness, height, Half * 2f));
        Wall(nav, new Vector3(-edge, height * 0.5f, 0f), new Vector3(thickness, height, Half * 2f));
        for (var i = 0; i < 4; i++)
        {
            // Bit 0 of i picks the side in x and bit 1 the side in z, so 0 to 3 visit the four
            // corners once each. For example, i = 2 gives (-18.5, 18.5).
            var x = (i & 1) == 0 ? -edge : edge;
            var z = (i & 2) == 0 ? -edge : edge;
            Shape("Tower", PrimitiveShape.Cylinder, new Vector3(x, 1.2f, z), new Vector3(2.2f, 1.2f, 2.2f), Stone, shadow: 1.3f);
            Shape("Brazier", PrimitiveShape.Cylinder, new Vector3(x, 2.55f, z), new Vector3(1.3f, 0.15f, 1.3f), Color.Hex("#4a3b30"));
            var fire = new GameObject("Fire");
            fire.Transform.Position = new Vector3(x, 2.7f, z);
            fire.AddComponent<ParticleSystem>().Fire(Color.Hex("#ff7a2a"), 40f);
        }
    }

    private static void Wall(NavBakeSettings nav, Vector3 at, Vector3 size)
    {
        // The same centre and size go to the nav obstacle, the mesh and its collider, so routes,
        // looks and physics agree.
        nav.Obstacles.Add(NavObstacleShape.Box(at, size));
        var go = Shape("Wall", PrimitiveShape.Box, at, size, Color.Hex("#a39583"));
        go.AddComponent<BoxCollider>();
        // Adding 0.16 - size.Y cancels the wall's height and leaves a slab 0.16 thick. Its centre
        // is 0.08 above the wall top, so it rests on it: 1.6 to 1.76 for a wall 1.6 high.
        Shape("Coping", PrimitiveShape.Box, at + new Vector3(0f, size.Y * 0.5f + 0.08f, 0f), size + new Vector3(0.2f, 0.16f - size.Y, 0.2f), Color.Hex("#c2b4a0"));
    }

    private static void Obstacles(NavBakeSettings nav)
    {
        // Crate stacks and broken walls that force the crowd to go round, with the middle left open.
        (Vector3 At, Vector3 Size, float Yaw)[] blocks =
        [
            (new Vector3(-8f, 0.75f, 6f), new Vector3(6f, 1.5f, 1.2f), 20f),
            (new Vector3(8f, 0.75f, 7f), new Vector3(1.2f, 1.5f, 6f), -15f),
            (new Vector3(-9f, 0.75f, -7f), new Vector3(1.2f, 1.5f, 5f), 35f),
            (new Vector3(9f, 0.75f, -8f), new Vector3(5f, 1.5f, 1.2f), -30f),
            (new Vector3(0f, 0.75f, 12f), new Vector3(7f, 1.5f, 1.2f), 0f),
        ];
        foreach (var (at, size, yaw) in blocks)
        {
            // The yaw is needed twice, here for the baked footprint and below for the object's
            // rotation. Changing only one would make routes cut through the visible block or avoid
            // empty ground.
            nav.Obstacles.Add(NavObstacleShape.Box(at, size, yaw));
            var go = Shape("Ruin", PrimitiveShape.Box, at, size, Color.Hex("#9c8f80"), shadow: 0f);
            go.Transform.Rotation = QuaternionUtil.Euler(0f, yaw, 0f);
            go.AddComponent<BoxCollider>();
        }

        Vector3[] crates = [new(4f, 0.6f, 2f), new(-4.5f, 0.6f, 1f), new(13f, 0.6f, 1f), new(-13f, 0.6f, -1f), new(3f, 0.6f, -12f)];
        for (var i = 0; i < crates.Length; i++)
        {
            var at = crates[i];
            // Turns successive crates by 0, 23, 46, 69 and 92 degrees so they don't line up.
            var yaw = i * 23f;
            nav.Obstacles.Add(NavObstacleShape.Box(at, new Vector3(1.2f), yaw));
            var go = Shape("Crate", PrimitiveShape.Box, at, new Vector3(1.2f), Wood, shadow: 1f);
            go.Transform.Rotation = QuaternionUtil.Euler(0f, yaw, 0f);
            go.AddComponent<BoxCollider>();
            // Slightly wider than the crate, 1.24 against 1.2, so it stands out 0.02 on each side.
            // It copies the crate's rotation and is decoration only, with no collider or nav
            // entry.
            Shape("Band", PrimitiveShape.Box, at, new Vector3(1.24f, 0.18f, 1.24f), Color.Hex("#5e3b1b")).Transform.Rotation = go.Transform.Rotation;
        }

        Vector3[] pillars = [new(-3f, 1.25f, 8f), new(5f, 1.25f, 11f), new(-12f, 1.25f, 11f), new(12f, 1.25f, -13f), new(-5f, 1.25f, -13f)];
        foreach (var at in pillars)
        {
            nav.Obstacles.Add(NavObstacleShape.Cylinder(at, 0.6f, 2.5f));
            var go = Shape("Pillar", PrimitiveShape.Cylinder, at, new Vector3(1.2f, 1.25f, 1.2f), Color.Hex("#b3a48e"), shadow: 0.9f);
            var capsule = go.AddComponent<CapsuleCollider>();
            // Local sizes that match the baked cylinder once the object's scale applies: 0.5 * 1.2
            // = 0.6 for the radius and 2 * 1.25 = 2.5 for the height.
            capsule.radius = 0.5f;
            capsule.height = 2f;
            Shape("Cap", PrimitiveShape.Box, at + new Vector3(0f, 1.3f, 0f), new Vector3(1.5f, 0.25f, 1.5f), Color.Hex("#cbbba3"));
        }
    }

    /// <summary>
    /// Pads are not added to the nav obstacles, so they stay walkable. Their positions are repeated
    /// in ShowcasePlayer.tour; move a pad in both places or the autopilot will miss it.
    /// </summary>
    private static void Pads()
    {
        (Vector3 At, Color Glow)[] pads =
        [
            (new Vector3(-6f, 0f, -2f), Color.Hex("#4fd1ff")),
            (new Vector3(6f, 0f, -3f), Color.Hex("#ff5f7a")),
            (new Vector3(0f, 0f, 6f), Color.Hex("#9dff6b")),
            (new Vector3(-13f, 0f, 5f), Color.Hex("#ffd84f")),
            (new Vector3(13f, 0f, 8f), Color.Hex("#c58bff")),
        ];
        foreach (var (at, glow) in pads)
        {
            FlashPad.Create(at, glow);
        }
    }

    /// <summary>
    /// Makes a visible object without a collider; callers that need one add it to the returned
    /// object, and set any rotation there too. A shadow radius of zero or less adds no blob shadow.
    /// </summary>
    internal static GameObject Shape(string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color, float shadow = 0f, bool unlit = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.color = color;
        r.unlit = unlit;
        if (shadow > 0f)
        {
            go.AddComponent<BlobShadow>().radius = shadow;
        }

        return go;
    }
}
