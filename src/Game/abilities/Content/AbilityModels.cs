/*
 * Assembles the ability props from primitive shapes at run time. Each builder uses a ModelKit to
 * add coloured shapes, while ModelKit.Node makes the bare transforms that serve as joints and
 * mounting points. Positions are local to the parent node, so moving or turning a node carries
 * everything below it. The launcher comes in two halves: LauncherArm returns a rest point among
 * its joints, and Missile builds a rocket on the rest transform it is given. Two of the colours
 * come from AbilityEffects, which keeps props and effects matched.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Rendering;

namespace SkullSiege.Content;

/// <summary>The abilities' props drawn from primitives: the jetpack, the launcher arm and its missile.</summary>
internal static class AbilityModels
{
    private static readonly Color Steel = Color.Hex("#8d99a6");
    private static readonly Color DarkSteel = Color.Hex("#3c434d");
    private static readonly Color Brass = Color.Hex("#c9963a");
    private static readonly Color Warning = Color.Hex("#e8b21e");
    private static readonly Color MissileRed = Color.Hex("#d8402f");

    /// <summary>Two tanks on the back with nozzles that spit flame while flying.</summary>
    public static GameObject Jetpack()
    {
        var kit = new ModelKit();
        var go = new GameObject("Jetpack");
        // The height and the backward offset live on this node, so the root itself stays at zero
        // and can be attached at the wearer's origin.
        var pack = ModelKit.Node("Pack", go.Transform, new Vector3(0f, 1.18f, -0.3f));
        kit.Add(pack, "Frame", PrimitiveShape.Box, Vector3.Zero, new Vector3(0.42f, 0.5f, 0.12f), DarkSteel);
        // Runs exactly twice, with side at -1 and then 1, and mirrors each tank by multiplying its
        // x offset: -0.13 and 0.13.
        for (var side = -1f; side <= 1f; side += 2f)
        {
            var tank = ModelKit.Node(side < 0f ? "TankL" : "TankR", pack, new Vector3(0.13f * side, 0f, -0.1f));
            kit.Add(tank, "Tank", PrimitiveShape.Capsule, Vector3.Zero, new Vector3(0.17f, 0.58f, 0.17f), Brass);
            kit.Add(tank, "Band", PrimitiveShape.Cylinder, new Vector3(0f, 0.08f, 0f), new Vector3(0.185f, 0.05f, 0.185f), DarkSteel);
            // The centre is half the tank's height plus half the nozzle's, 0.29 + 0.07 = 0.36, so
            // the nozzle begins where the tank ends. Resizing either one means moving this offset.
            kit.Add(tank, "Nozzle", PrimitiveShape.Cone, new Vector3(0f, -0.36f, 0f), new Vector3(0.13f, 0.14f, 0.13f), DarkSteel, new Vector3(180f, 0f, 0f));
            var flame = ModelKit.Node("Flame", tank, new Vector3(0f, -0.45f, 0f));
            var fire = flame.GameObject.AddComponent<ParticleSystem>().Fire(AbilityEffects.FlameOrange, 60f);
            // Turns the spray downwards, in line with the upside-down core cone below.
            fire.shape.rotation = new Vector3(90f, 0f, 0f);
            fire.shape.radius = 0.05f;
            fire.main.startSpeed = new ParticleRange(3f, 5f);
            fire.main.startSize = new ParticleRange(0.14f, 0.28f);
            fire.main.startLifetime = new ParticleRange(0.15f, 0.35f);
            // Without gravity the flame keeps the direction in which it left the nozzle.
            fire.main.gravityModifier = 0f;
            kit.Add(flame, "Core", PrimitiveShape.Cone, new Vector3(0f, -0.12f, 0f), new Vector3(0.09f, 0.26f, 0.09f), Color.Hex("#fff2a8"), new Vector3(180f, 0f, 0f), unlit: true);
        }

        kit.Add(pack, "Light", PrimitiveShape.Sphere, new Vector3(0f, 0.17f, 0.02f), new Vector3(0.07f, 0.07f, 0.07f), Color.Hex("#63ff7a"), unlit: true);
        return go;
    }

    /// <summary>The arm and its joints, the launcher on the wrist and the missile resting in it.</summary>
    public sealed record Arm(GameObject Root, Transform Shoulder, Transform Elbow, Transform Wrist, Transform Launcher, Transform MissileRest);

    /// <summary>
    /// Chains root, shoulder, elbow, wrist, launcher and rest point, each a child of the one
    /// before, so rotating one joint swings everything after it. The record hands out these
    /// transforms directly, which spares callers a search by name. The arm is returned switched
    /// off.
    /// </summary>
    public static Arm LauncherArm()
    {
        var kit = new ModelKit();
        var root = new GameObject("Launcher Arm");
        root.SetActive(false);
        kit.Add(root.Transform, "Mount", PrimitiveShape.Box, Vector3.Zero, new Vector3(0.22f, 0.12f, 0.2f), DarkSteel);
        var shoulder = ModelKit.Node("Shoulder", root.Transform, new Vector3(0f, 0.08f, 0f));
        kit.Add(shoulder, "Ball", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.17f, 0.17f, 0.17f), Warning);
        kit.Add(shoulder, "Upper", PrimitiveShape.Box, new Vector3(0f, 0f, 0.2f), new Vector3(0.09f, 0.11f, 0.4f), Steel);
        kit.Add(shoulder, "Piston", PrimitiveShape.Cylinder, new Vector3(0f, -0.07f, 0.18f), new Vector3(0.04f, 0.3f, 0.04f), DarkSteel, new Vector3(90f, 0f, 0f));
        // The upper beam is 0.4 long and centred at 0.2, so it runs from the shoulder to z 0.4,
        // where the elbow sits. A longer beam needs a new centre and a new elbow position.
        var elbow = ModelKit.Node("Elbow", shoulder, new Vector3(0f, 0f, 0.4f));
        kit.Add(elbow, "Ball", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.13f, 0.13f, 0.13f), Warning);
        kit.Add(elbow, "Fore", PrimitiveShape.Box, new Vector3(0f, 0f, 0.16f), new Vector3(0.08f, 0.09f, 0.32f), Steel);
        // The same rule as at the elbow: a beam 0.32 long centred at 0.16 ends at 0.32.
        var wrist = ModelKit.Node("Wrist", elbow, new Vector3(0f, 0f, 0.32f));
        kit.Add(wrist, "Ball", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.11f, 0.11f, 0.11f), DarkSteel);
        var launcher = ModelKit.Node("Launcher", wrist, new Vector3(0f, 0.09f, 0.02f));
        // A cylinder stands along Y, so 90 degrees about X lays the tube along the arm. Its front
        // end is at 0.05 + 0.21 = 0.26, which is where the rim goes.
        kit.Add(launcher, "Tube", PrimitiveShape.Cylinder, new Vector3(0f, 0f, 0.05f), new Vector3(0.15f, 0.42f, 0.15f), DarkSteel, new Vector3(90f, 0f, 0f));
        kit.Add(launcher, "Rim", PrimitiveShape.Cylinder, new Vector3(0f, 0f, 0.26f), new Vector3(0.17f, 0.04f, 0.17f), Warning, new Vector3(90f, 0f, 0f));
        kit.Add(launcher, "Sight", PrimitiveShape.Sphere, new Vector3(0f, 0.09f, 0.12f), new Vector3(0.05f, 0.05f, 0.05f), AbilityEffects.FreezeCyan, unlit: true);
        // The missile's body is 0.26 long and centred here, so it reaches from 0.07 to 0.33 along
        // the launcher and its warhead sticks out past the rim.
        var rest = ModelKit.Node("MissileRest", launcher, new Vector3(0f, 0f, 0.2f));
        return new Arm(root, shoulder, elbow, wrist, launcher, rest);
    }

    /// <summary>A small red rocket with an icy warhead, its exhaust flame and a frosty trail.</summary>
    public static LauncherMissile Missile(Transform rest)
    {
        var kit = new ModelKit();
        var go = new GameObject("Launcher Missile");
        go.Transform.SetParent(rest, false);
        var missile = go.AddComponent<LauncherMissile>();
        var mesh = ModelKit.Node("Mesh", go.Transform, Vector3.Zero);
        kit.Add(mesh, "Body", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.09f, 0.26f, 0.09f), MissileRed, new Vector3(90f, 0f, 0f));
        kit.Add(mesh, "Head", PrimitiveShape.Cone, new Vector3(0f, 0f, 0.19f), new Vector3(0.09f, 0.12f, 0.09f), AbilityEffects.FreezeCyan, new Vector3(90f, 0f, 0f), unlit: true);
        for (var i = 0; i < 4; i++)
        {
            // The fins turn about the body's long axis to 45, 135, 225 and 315 degrees, which
            // makes a diagonal cross. Each blade spans 0.03 to 0.11 from the axis, so its root is
            // sunk into the body of radius 0.045.
            var fin = ModelKit.Node("Fin" + i, mesh, Vector3.Zero, new Vector3(0f, 0f, 45f + (90f * i)));
            kit.Add(fin, "Blade", PrimitiveShape.Box, new Vector3(0f, 0.07f, -0.1f), new Vector3(0.015f, 0.08f, 0.09f), Color.Hex("#f2f2f2"));
        }

        var exhaust = ModelKit.Node("Exhaust", go.Transform, new Vector3(0f, 0f, -0.16f));
        // Switched off before the flame and the trail are added, so neither runs while the missile
        // rests in the tube. The missile receives this object as launchVFX.
        exhaust.GameObject.SetActive(false);
        var fire = exhaust.GameObject.AddComponent<ParticleSystem>().Fire(AbilityEffects.FlameOrange, 70f);
        // Half a turn points the spray backwards, away from the warhead.
        fire.shape.rotation = new Vector3(180f, 0f, 0f);
        fire.shape.radius = 0.03f;
        fire.main.startSpeed = new ParticleRange(0.5f, 1.5f);
        fire.main.startSize = new ParticleRange(0.12f, 0.24f);
        fire.main.startLifetime = new ParticleRange(0.12f, 0.3f);
        fire.main.gravityModifier = 0f;
        var trail = exhaust.GameObject.AddComponent<TrailRenderer>();
        trail.time = 0.35f;
        trail.startWidth = 0.12f;
        // Width and opacity both run down to zero, so the tail fades out without a hard end.
        trail.endWidth = 0f;
        trail.startColor = new Color(0.85f, 1f, 1f, 0.8f);
        trail.endColor = AbilityEffects.FreezeCyan.WithAlpha(0f);
        trail.minVertexDistance = 0.15f;

        // Mesh and exhaust are siblings under the missile, so either can be switched without
        // affecting the other.
        missile.mesh = mesh.GameObject;
        missile.launchVFX = exhaust.GameObject;
        // This has to be the transform the missile was attached to above.
        missile.parent = rest;
        return missile;
    }
}
