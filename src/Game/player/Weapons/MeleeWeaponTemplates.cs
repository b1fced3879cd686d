/*
 * Registers three weapon builders by resource path and assembles each weapon as a template object
 * when its path is built. Every builder follows the same path: create the root, add the weapon
 * component, copy the shared stats through Apply, then attach meshes, effects and the values only
 * that weapon has. Stats supplies the numbers and falls back to a default set when no asset loads.
 * The knife also gets its own projectile and pool, which must be in place before the weapon wakes.
 */
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Effects;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>
/// Builds the boomerang, the throwing knives and the melee axe from their stats assets, with the
/// level data that is not a balance number (flight speeds, combo hit boxes) set here.
/// </summary>
public static class MeleeWeaponTemplates
{
    public const string BoomerangPath = WeaponTemplates.Folder + "Boomerang";
    public const string KnifePath = WeaponTemplates.Folder + "Knife";
    public const string MeleePath = WeaponTemplates.Folder + "Melee";

    private static readonly Color BoneTrail = Color.Hex("#fff1c9");
    private static readonly Color SteelTrail = Color.Hex("#dff4ff");
    private static readonly Color AxeTrail = Color.Hex("#ffd9a8");

    /// <summary>A thrown knife: a small steel glint with a thin cold streak.</summary>
    private static readonly ProjectileLook KnifeLook = new("Knife", Color.Hex("#e9eef5"), Color.Hex("#a9c8e8"), 0.05f, 2f, 0.05f, 0.12f, Color.Hex("#e8f2ff"), 10);

    public static void Register(ResourceRegistry registry)
    {
        // The stats are loaded inside the lambda, so registering loads nothing and the stats
        // assets need not be available until a weapon is built.
        registry.Register(BoomerangPath, () => BuildBoomerang(Stats(registry, "Boomerang")));
        registry.Register(KnifePath, () => BuildKnife(Stats(registry, "Knife")));
        registry.Register(MeleePath, () => BuildMelee(Stats(registry, "Melee")));
    }

    public static GameObject BuildBoomerang(WeaponStats stats)
    {
        var root = GameObject.CreateTemplate("Boomerang");
        var boomerang = root.AddComponent<Boomerang>();
        Apply(boomerang, stats);
        boomerang.graphicTransform = MeleeWeaponMeshes.Boomerang(root, BoneTrail);
        // Turns the layer's number into a mask with that single bit set, so only colliders on the
        // enemy layer match.
        boomerang.enemiesLayer = 1 << WeaponTemplates.EnemyLayer;
        boomerang.fireSFX = stats.FireSFX();
        boomerang.forwardSpeed = stats.projectileSpeed;
        // The way home is a quarter faster than the way out: a projectile speed of 12 gives 15.
        boomerang.backwardSpeed = stats.projectileSpeed * 1.25f;

        // It carries on past the target to the edge of the weapon's reach, then comes home.
        boomerang.maxTravelDistance = MathF.Sqrt(MathF.Max(0f, stats.attackSqrDistance));
        boomerang.boomerangRadius = stats.secondaryRadius;
        boomerang.rotationSpeed = 1080f;
        return root;
    }

    public static GameObject BuildKnife(WeaponStats stats)
    {
        var root = GameObject.CreateTemplate("Knife");
        var knife = root.AddComponent<Knife>();
        Apply(knife, stats);
        // The stats' shots per attack count the combo's throws: two hands, two throws by default.
        knife.comboAttacks = Math.Max(1, stats.shootingTargetsCount);
        knife.fireSFX = stats.FireSFX();
        knife.rightKnife = MeleeWeaponMeshes.Knife(root, "Right Knife", Vector3.Zero).Transform;
        // The sideways offset only matters while the knife hangs under the weapon; Knife.Hold
        // zeroes it once a hand socket is found.
        knife.leftKnife = MeleeWeaponMeshes.Knife(root, "Left Knife", new Vector3(-0.35f, 0f, 0f)).Transform;
        var spawn = WeaponMeshes.Node(root, "Knife Spawn Point", new Vector3(0f, 0f, 0.2f));
        knife.knifeSpawnPoint = spawn.Transform;
        knife.muzzleFlashPS = WeaponMeshes.Node(spawn, "Glint", Vector3.Zero).AddComponent<ParticleSystem>().Sparkle(SteelTrail, 6);
        // Knife.Fire plays the glint by hand, so it must neither start by itself nor repeat after
        // a throw.
        knife.muzzleFlashPS.main.playOnAwake = false;
        knife.muzzleFlashPS.main.looping = false;

        var holder = WeaponMeshes.Node(root, "Projectiles", Vector3.Zero);
        var projectile = ProjectileTemplates.Build<Bullet>(KnifeLook);
        // Shifted back because the model's origin is at its grip: at scale 1.3 the point's centre
        // lands at 0.235 * 1.3 - 0.12, about 0.19, and the grip's at about -0.15, which puts the
        // knife roughly around the projectile's centre.
        MeleeWeaponMeshes.Knife(projectile.mesh!, "Knife", new Vector3(0f, 0f, -0.12f), 1.3f);
        projectile.speed = stats.projectileSpeed;
        projectile.GameObject.Transform.SetParent(holder.Transform, worldPositionStays: false);
        projectile.GameObject.SetActive(false);
        knife.knivesPool = new DynamicPool<Bullet>();
        // Knife.Awake calls Initialize on this pool, so the projectile is finished, parented to
        // the holder and switched off before it is handed over as the unit to copy.
        knife.knivesPool.Construct([projectile], holder.Transform, true, 0, true);
        return root;
    }

    public static GameObject BuildMelee(WeaponStats stats)
    {
        var root = GameObject.CreateTemplate("Melee");
        var melee = root.AddComponent<MeleeWeapon>();
        Apply(melee, stats);
        melee.enemiesLayer = 1 << WeaponTemplates.EnemyLayer;
        var trail = MeleeWeaponMeshes.Axe(root, AxeTrail);

        // A chop straight ahead, a wide sweep, then a long overhead cleave that reaches further.
        var reach = MathF.Sqrt(MathF.Max(1f, stats.attackSqrDistance));
        // Centre and extent match along Z, so with extents as half sizes each box starts at the
        // player and reaches twice that far. A squared distance of 9 gives a reach of 3: the chop
        // covers 0 to 3, the sweep 0 to 2.7 but wider, the cleave 0 to 3.6. The steps share one
        // trail object, so switching it off through any of them is enough.
        melee.comboAttacks =
        [
            new MeleeWeapon.ComboAttack { attackAreaCentre = new Vector3(0f, 1f, reach * 0.5f), attackAreaExtents = new Vector3(0.9f, 1f, reach * 0.5f), trailPS = trail },
            new MeleeWeapon.ComboAttack { attackAreaCentre = new Vector3(0f, 1f, reach * 0.45f), attackAreaExtents = new Vector3(1.6f, 1f, reach * 0.45f), trailPS = trail },
            new MeleeWeapon.ComboAttack { attackAreaCentre = new Vector3(0f, 1f, reach * 0.6f), attackAreaExtents = new Vector3(1.1f, 1f, reach * 0.6f), trailPS = trail },
        ];
        return root;
    }

    /// <summary>
    /// A missing asset yields a WeaponStats with only its name set, so the builders never receive
    /// null.
    /// </summary>
    private static WeaponStats Stats(ResourceRegistry registry, string name) =>
        registry.Load<WeaponStats>(WeaponTemplates.StatsFolder + name) ?? new WeaponStats { Name = name };

    private static void Apply(Weapon weapon, WeaponStats stats)
    {
        weapon.baseAttackCooldown = stats.baseAttackCooldown;
        weapon.baseDamage = stats.baseDamage;
        // Stays squared, as the weapons compare squared distances; code that needs a length takes
        // the root itself.
        weapon.attackSqrDistance = stats.attackSqrDistance;
        weapon.extraDamageSF = stats.extraDamageSF;
        weapon.cooldownMultiplierSF = stats.cooldownMultiplierSF;
        weapon.equipSFX = stats.EquipSFX();
    }
}
