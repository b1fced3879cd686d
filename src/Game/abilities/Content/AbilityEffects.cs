/*
 * Builds the abilities' visual effects in code: each method creates a new GameObject tree, tunes
 * particle systems on it and hands back the root or its main particle system. ShockRing, Landing
 * and FreezeBlast follow one recipe: the root is switched off before its components go on, a disc
 * mesh sits on a child, and an ExpandingRing on the root receives that child's renderer, a colour
 * and a duration. They are returned inactive, so the caller has to activate them. Healing stays
 * active instead, but does not play by itself.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Rendering;

namespace SkullSiege.Content;

/// <summary>The abilities' effects, built from flat meshes and the engine's particles.</summary>
internal static class AbilityEffects
{
    public static readonly Color HealGreen = Color.Hex("#7dff8a");
    public static readonly Color ShockGold = Color.Hex("#ffe07a");
    public static readonly Color FreezeCyan = Color.Hex("#8ff4ff");
    public static readonly Color FlameOrange = Color.Hex("#ff8a2b");

    /// <summary>Rising green motes and a soft ring round the player's feet.</summary>
    public static ParticleSystem Healing()
    {
        var go = new GameObject("Healing VFX");
        go.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        var ps = go.AddComponent<ParticleSystem>().Sparkle(HealGreen, 36);
        // The root is active from the start, so without this the motes would begin as soon as the
        // effect is built. The settings follow the Sparkle call so that they override the preset.
        ps.main.playOnAwake = false;
        ps.main.startSpeed = new ParticleRange(1.2f, 2.6f);
        ps.main.startSize = new ParticleRange(0.1f, 0.22f);
        ps.shape.radius = 0.7f;
        var plus = new GameObject("Crosses");
        plus.Transform.SetParent(go.Transform, false);
        plus.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var crosses = plus.AddComponent<ParticleSystem>().Sparkle(Color.White, 10);
        // The crosses are a separate system with main settings of their own, so the flag has to be
        // cleared here as well.
        crosses.main.playOnAwake = false;
        crosses.main.startSize = new ParticleRange(0.18f, 0.3f);
        crosses.main.startSpeed = new ParticleRange(0.8f, 1.4f);
        return ps;
    }

    /// <summary>
    /// The shock wave: a golden ring sweeping out over the ground with a puff of dust. At scale 1
    /// the ring measures 4 units, so the weapon's size ratio of 0.25 makes it match the wave's radius.
    /// </summary>
    public static GameObject ShockRing()
    {
        var go = new GameObject("Shock Wave VFX");
        // Inactive while the parts are attached and wired, so nothing plays before the sweep has
        // its ring, colour and duration.
        go.SetActive(false);
        var ringGo = new GameObject("Ring");
        ringGo.Transform.SetParent(go.Transform, false);
        var ring = ringGo.AddComponent<MeshRenderer>();
        ring.mesh = MeshBuilder.Disc(4f, 64, innerRadius: 3.3f);
        ring.unlit = true;
        var inner = new GameObject("Glow");
        inner.Transform.SetParent(ringGo.Transform, false);
        var glow = inner.AddComponent<MeshRenderer>();
        // The outer radius equals the ring's inner radius of 3.3, so the two bands meet without
        // overlapping; change one together with the other. As a child of the ring, the glow also
        // takes on any scale given to the ring's transform.
        glow.mesh = MeshBuilder.Disc(3.3f, 64, innerRadius: 2.2f);
        glow.unlit = true;
        // The sweep is handed only the outer ring's renderer, so the glow gets its colour here.
        glow.color = ShockGold.WithAlpha(0.25f);
        var sweep = go.AddComponent<ExpandingRing>();
        sweep.ring = ring;
        sweep.color = ShockGold.WithAlpha(0.9f);
        sweep.duration = 0.4f;

        var dust = new GameObject("Dust");
        dust.Transform.SetParent(go.Transform, false);
        var ps = dust.AddComponent<ParticleSystem>().Sparks(Color.Hex("#fff3c4"), 40);
        ps.main.gravityModifier = 0.2f;
        ps.main.startSpeed = new ParticleRange(6f, 11f);
        ps.shape.shapeType = ParticleShapeType.Circle;
        ps.shape.radius = 0.5f;
        return go;
    }

    /// <summary>The jetpack's touch-down: a ring of dust and a few sparks.</summary>
    public static GameObject Landing()
    {
        var go = new GameObject("Landing VFX");
        go.SetActive(false);
        var ringGo = new GameObject("Ring");
        ringGo.Transform.SetParent(go.Transform, false);
        // Lifted slightly so that the disc does not flicker against ground lying at the root's
        // height.
        ringGo.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
        var ring = ringGo.AddComponent<MeshRenderer>();
        ring.mesh = MeshBuilder.Disc(2.2f, 48, innerRadius: 1.7f);
        ring.unlit = true;
        var sweep = go.AddComponent<ExpandingRing>();
        sweep.ring = ring;
        sweep.color = new Color(0.95f, 0.88f, 0.75f, 0.75f);
        sweep.duration = 0.35f;
        var dust = new GameObject("Dust");
        dust.Transform.SetParent(go.Transform, false);
        var ps = dust.AddComponent<ParticleSystem>().Explosion(new Color(0.78f, 0.7f, 0.58f, 0.8f), 24);
        ps.main.startSize = new ParticleRange(0.3f, 0.6f);
        ps.main.startSpeed = new ParticleRange(3f, 6f);
        return go;
    }

    /// <summary>The freezing blast of a missile: an icy burst, a frost ring and glittering shards.</summary>
    public static GameObject FreezeBlast(Transform holder, LauncherArm arm)
    {
        var go = new GameObject("Freeze Blast");
        // Switched off before it is parented, so a half-built blast never becomes active under a
        // live holder.
        go.SetActive(false);
        go.Transform.SetParent(holder, false);
        var burst = go.AddComponent<ParticleSystem>().Explosion(FreezeCyan, 36);
        burst.main.startColor2 = new Color(0.9f, 1f, 1f, 0.9f);
        burst.main.startSize = new ParticleRange(0.5f, 1.1f);
        var shardsGo = new GameObject("Shards");
        shardsGo.Transform.SetParent(go.Transform, false);
        var shards = shardsGo.AddComponent<ParticleSystem>().Sparks(Color.White, 30);
        shards.main.gravityModifier = 0.6f;
        shards.main.startSpeed = new ParticleRange(5f, 10f);

        var ringGo = new GameObject("Frost Ring");
        ringGo.Transform.SetParent(go.Transform, false);
        var ring = ringGo.AddComponent<MeshRenderer>();
        ring.mesh = MeshBuilder.Disc(4f, 56, innerRadius: 3.2f);
        ring.unlit = true;
        var sweep = go.AddComponent<ExpandingRing>();
        sweep.ring = ring;
        sweep.color = FreezeCyan.WithAlpha(0.85f);
        sweep.duration = 0.35f;
        // Only this blast sets linger; the shock wave and the landing keep the component's
        // default.
        sweep.linger = 10f;
        var pooled = go.AddComponent<PooledExplosion>();
        // The link back to the arm is set while the blast is still inactive, so it is in place
        // before the first activation.
        pooled.owner = arm;
        return go;
    }
}
