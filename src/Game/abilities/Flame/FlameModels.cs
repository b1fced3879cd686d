/*
 * Builds two models out of primitives and particle systems, a wheeled robot and a fan of blades,
 * plus a short burn effect. Each method creates a tree of nodes under the transform it is given
 * and returns the part that a caller needs to move or switch on. Nothing here runs per frame: the
 * particle presets are adjusted once during building, and the robot's flames are left idle for
 * other code to start. Positions and sizes are local to the parent node, so moving, turning or
 * scaling a parent carries all that hangs below it.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Rendering;

namespace SkullSiege.Content;

/// <summary>The flame-thrower robot, its fire and burns, and the fan blades, drawn from primitives and particles.</summary>
internal static class FlameModels
{
    private static readonly Color RobotBody = Color.Hex("#c9963a");
    /// <summary>
    /// Both steel colours are shared by the robot and the fan blades, so changing one alters both
    /// models.
    /// </summary>
    private static readonly Color DarkSteel = Color.Hex("#3c434d");
    private static readonly Color Steel = Color.Hex("#8d99a6");
    private static readonly Color BladeColor = Color.Hex("#d9e1ea");

    /// <summary>
    /// Graphic hangs below Base, so moving Base carries the whole robot, while moving or scaling
    /// Graphic changes only the visible model around its trailing spot. Flames holds the outer fire
    /// first and the core second.
    /// </summary>
    public sealed record Robot(Transform Base, Transform Graphic, ParticleSystem[] Flames);

    /// <summary>
    /// A squat robot on a tread with a nozzle in front. The model sits on a node a little behind
    /// the base, so the robot trails the player it follows.
    /// </summary>
    public static Robot FlameRobot(Transform parent)
    {
        var kit = new ModelKit();
        var baseNode = ModelKit.Node("Flame Thrower Base", parent, Vector3.Zero);
        // The offset is about 1.7 units long (1.1 and 1.3 at right angles). Because it sits under
        // the base, turning the base swings the robot round the followed point instead of spinning
        // it on the spot.
        var trail = ModelKit.Node("Trail", baseNode, new Vector3(-1.1f, 0f, -1.3f));
        // A node of its own at the trail's origin lets the model rise and shrink in local space
        // without losing the trailing offset.
        var graphic = ModelKit.Node("Robot", trail, Vector3.Zero);
        kit.Add(graphic, "Tread", PrimitiveShape.Box, new Vector3(0f, -0.35f, 0f), new Vector3(0.8f, 0.25f, 0.9f), DarkSteel);
        kit.Add(graphic, "Body", PrimitiveShape.Box, new Vector3(0f, 0f, 0f), new Vector3(0.7f, 0.5f, 0.7f), RobotBody);
        kit.Add(graphic, "Head", PrimitiveShape.Sphere, new Vector3(0f, 0.38f, -0.05f), new Vector3(0.42f, 0.36f, 0.42f), Steel);
        kit.Add(graphic, "Eye", PrimitiveShape.Sphere, new Vector3(0f, 0.42f, 0.16f), new Vector3(0.14f, 0.1f, 0.06f), Color.Hex("#ff6a2b"), unlit: true);
        kit.Add(graphic, "Tank", PrimitiveShape.Capsule, new Vector3(0f, 0.05f, -0.45f), new Vector3(0.28f, 0.55f, 0.28f), Color.Hex("#d8402f"));
        kit.Add(graphic, "Nozzle", PrimitiveShape.Cylinder, new Vector3(0f, 0.05f, 0.5f), new Vector3(0.16f, 0.4f, 0.16f), DarkSteel, new Vector3(90f, 0f, 0f));
        kit.Add(graphic, "Tip", PrimitiveShape.Cylinder, new Vector3(0f, 0.05f, 0.72f), new Vector3(0.2f, 0.06f, 0.2f), Steel, new Vector3(90f, 0f, 0f));

        // Hung under the graphic, so the fire turns, shrinks and is hidden with the robot. The
        // position puts it just past the nozzle tip.
        var flameNode = ModelKit.Node("Flame", graphic, new Vector3(0f, 0.05f, 0.78f));
        var fire = flameNode.GameObject.AddComponent<ParticleSystem>().Fire(AbilityEffects.FlameOrange, 90f);
        // Neither system starts by itself; FlameThrower turns looping on and plays the systems in
        // its flameVFX when firing begins.
        fire.main.playOnAwake = false;
        fire.main.looping = false;
        fire.shape.rotation = Vector3.Zero;
        fire.shape.angle = 22f;
        fire.shape.radius = 0.08f;
        // Speed and lifetime together set how far the fire seems to reach: at most 9 × 0.6 = 5.4
        // units, before gravity. The damage box in FlameThrower is separate and reaches 6 units by
        // default, so change the two together.
        fire.main.startSpeed = new ParticleRange(6f, 9f);
        fire.main.startSize = new ParticleRange(0.3f, 0.7f);
        fire.main.startLifetime = new ParticleRange(0.35f, 0.6f);
        fire.main.gravityModifier = -0.2f;
        // The core shares the flame's origin but has a narrower cone and shorter reach, at most 7
        // × 0.3 = 2.1 units, so it stays inside the base of the outer fire.
        var coreNode = ModelKit.Node("Core", flameNode, Vector3.Zero);
        var core = coreNode.GameObject.AddComponent<ParticleSystem>().Fire(Color.Hex("#fff2a8"), 50f);
        core.main.playOnAwake = false;
        core.main.looping = false;
        core.shape.rotation = Vector3.Zero;
        core.shape.angle = 8f;
        core.shape.radius = 0.04f;
        core.main.startSpeed = new ParticleRange(5f, 7f);
        core.main.startSize = new ParticleRange(0.15f, 0.3f);
        core.main.startLifetime = new ParticleRange(0.15f, 0.3f);
        return new Robot(baseNode, graphic, [fire, core]);
    }

    /// <summary>A small burst of embers on a burnt enemy; pooled among the scene-wide pools.</summary>
    public static GameObject Burn(Transform holder)
    {
        var go = new GameObject("Burn");
        // Switched off before anything is added and still off when returned, so whoever takes it
        // must activate it to make it show.
        go.SetActive(false);
        go.Transform.SetParent(holder, false);
        var embers = go.AddComponent<ParticleSystem>().Sparks(AbilityEffects.FlameOrange, 16);
        embers.main.startSpeed = new ParticleRange(1.5f, 3.5f);
        // The negative modifier turns gravity round, so the embers drift upwards.
        embers.main.gravityModifier = -0.3f;
        var puff = ModelKit.Node("Puff", go.Transform, Vector3.Zero).GameObject.AddComponent<ParticleSystem>().Explosion(Color.Hex("#ff5a1f"), 10);
        puff.main.startSize = new ParticleRange(0.2f, 0.45f);
        go.AddComponent<TrapEffectRelease>().lifetime = 0.8f;
        return go;
    }

    /// <summary>Four blades on a hub, wide enough to read as a spinning ring round the player.</summary>
    public static Transform Blades(Transform parent, float radius)
    {
        var kit = new ModelKit();
        var model = ModelKit.Node("Fan Blades Model", parent, new Vector3(0f, 0.7f, 0f));
        kit.Add(model, "Ring", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.5f, 0.06f, 0.5f), DarkSteel);
        for (var i = 0; i < 4; i++)
        {
            // The arms are turned 0, 90, 180 and 270 degrees about the hub, so the parts below are
            // laid out once along an arm's own forward axis.
            var arm = ModelKit.Node("Blade " + (i + 1), model, Vector3.Zero, new Vector3(0f, i * 90f, 0f));
            // Centred at 0.45 and 0.9 of the radius long, the spoke runs from the hub to 0.9 of
            // the radius. A radius of 2 gives a centre at 0.9 and a length of 1.8.
            kit.Add(arm, "Spoke", PrimitiveShape.Box, new Vector3(0f, 0f, radius * 0.45f), new Vector3(0.08f, 0.05f, radius * 0.9f), Steel);
            // Only the distance from the hub follows the radius; the blade's own size is fixed, so
            // a small radius crowds the blades together.
            kit.Add(arm, "Blade", PrimitiveShape.Box, new Vector3(0.18f, 0f, radius * 0.82f), new Vector3(0.5f, 0.04f, 0.32f), BladeColor, new Vector3(0f, 0f, 12f));
            kit.Add(arm, "Edge", PrimitiveShape.Box, new Vector3(0.44f, 0f, radius * 0.82f), new Vector3(0.06f, 0.05f, 0.34f), Color.Hex("#ff5a3c"), unlit: true);
        }

        // Attached to the model and not to an arm, on the line of the first blade, whose turn is
        // zero. The sparks' source therefore circles with the model.
        var sparksNode = ModelKit.Node("Sparks", model, new Vector3(0f, 0f, radius * 0.9f));
        var sparks = sparksNode.GameObject.AddComponent<ParticleSystem>().Sparks(Color.Hex("#ffe7a0"), 8);
        // Looping and a steady rate make the sparks a continuous stream for as long as the blades
        // run.
        sparks.main.looping = true;
        sparks.emission.rateOverTime = 25f;
        sparks.main.startLifetime = new ParticleRange(0.1f, 0.25f);
        sparks.main.startSpeed = new ParticleRange(1f, 3f);
        sparks.main.startSize = new ParticleRange(0.04f, 0.09f);
        return model;
    }
}
