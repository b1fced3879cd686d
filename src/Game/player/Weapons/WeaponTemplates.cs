/*
 * Turns weapon stats assets into complete weapon templates. Register ties each resource path to a
 * builder, which adds the weapon component, copies the common numbers with Apply, has WeaponMeshes
 * build the model, and then attaches effects, sounds and a projectile pool. The model has to come
 * before the effects, because they hang on or are placed by the muzzle it returns. The
 * projectile's class follows from the stats, so the same weapon can fire different kinds without a
 * new builder.
 */
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Effects;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>
/// Builds the main weapons' templates from their stats assets: model, muzzle point with flash,
/// and a pool of the weapon's projectiles under the weapon.
/// </summary>
public static class WeaponTemplates
{
    public const string Folder = "Weapons/";
    public const string GunPath = Folder + "Gun";
    public const string GunMultiTargetsPath = Folder + "GunMultiTargets";
    public const string CrossbowPath = Folder + "Crossbow";
    public const string StaffPath = Folder + "Staff";
    /// <summary>
    /// Stats joins this with a weapon's short name, as in "Weapons/Stats/Gun".
    /// </summary>
    public const string StatsFolder = Folder + "Stats/";
    public const string ExtraDamagePath = Folder + "Upgrades/WeaponExtraDamage";
    public const string CooldownMultiplierPath = Folder + "Upgrades/WeaponCooldownMultiplier";
    public const string HeldWeaponIndexPath = Folder + "Upgrades/HeldWeaponIndex";

    /// <summary>Physics layer of enemies, which the area and piercing shots look for.</summary>
    public const int EnemyLayer = EnemyTemplate.EnemyLayer;

    /// <summary>
    /// The flash colour when a builder passes none, as BuildGun does; the staff passes its own
    /// glow.
    /// </summary>
    private static readonly Color MuzzleFire = Color.Hex("#ffd27a");

    /// <summary>
    /// The registry receives functions, not finished objects: a weapon's stats are loaded and its
    /// template built when its function runs.
    /// </summary>
    public static void Register(ResourceRegistry registry)
    {
        registry.Register(GunPath, () => BuildGun<Gun>("Gun", Stats(registry, "Gun"), WeaponMeshes.Revolver, ProjectileLook.Slug));
        registry.Register(GunMultiTargetsPath, () => BuildGun<GunMultiTargets>("GunMultiTargets", Stats(registry, "GunMultiTargets"), WeaponMeshes.TwinBarrel, ProjectileLook.Slug));
        registry.Register(CrossbowPath, () => BuildCrossbow(Stats(registry, "Crossbow")));
        registry.Register(StaffPath, () => BuildStaff(Stats(registry, "Staff")));
        MeleeWeaponTemplates.Register(registry);
    }

    /// <summary>
    /// The model function must build under the root it is given and return the muzzle object, since
    /// the spawn point and the flash are both attached to that.
    /// </summary>
    public static GameObject BuildGun<T>(string name, WeaponStats stats, Func<GameObject, GameObject> model, ProjectileLook look)
        where T : Gun, new()
    {
        var root = GameObject.CreateTemplate(name);
        var gun = root.AddComponent<T>();
        Apply(gun, stats);
        var muzzle = model(root);
        gun.bulletSpawnPoint = muzzle.Transform;
        gun.muzzleFlashPS = MuzzleFlash(muzzle);
        gun.fireSFX = stats.FireSFX();
        gun.bulletsPool = Pool(root, stats, look);
        // Decided by the component actually created, so one builder serves both guns and a plain
        // Gun skips these fields.
        if (gun is GunMultiTargets multi)
        {
            multi.shootingTargetsCount = stats.shootingTargetsCount;
            multi.shootingTargetsDelay = stats.shootingTargetsDelay;
            multi.singleTargetDelay = stats.singleTargetDelay;
        }

        return root;
    }

    public static GameObject BuildCrossbow(WeaponStats stats)
    {
        var root = GameObject.CreateTemplate("Crossbow");
        var bow = root.AddComponent<Crossbow>();
        Apply(bow, stats);
        var (muzzle, stringNode) = WeaponMeshes.Crossbow(root);
        bow.bulletSpawnPoint = muzzle.Transform;
        bow.fireSFX = stats.FireSFX();
        bow.shootingTargetsCount = stats.shootingTargetsCount;
        bow.shootingTargetsDelay = stats.shootingTargetsDelay;
        bow.singleTargetDelay = stats.singleTargetDelay;
        bow.bulletsPool = Pool(root, stats, ProjectileLook.Bolt);
        bow.stressingMotionType = new EasingType(MotionType.EaseOut, new EasingEquationsParameters());
        bow.restingMotionType = new EasingType(MotionType.EaseOut, new EasingEquationsParameters());

        var line = stringNode.AddComponent<LineRenderer>();
        // Local points make the string follow the bow as it moves and turns.
        line.useWorldSpace = false;
        line.startWidth = 0.015f;
        line.endWidth = 0.015f;
        line.startColor = Color.Hex("#e8e1cf");
        line.endColor = Color.Hex("#e8e1cf");
        // X runs across the bow and +Y toward the shooter, so the ends at y 0.09 lie at z 0.25 -
        // 0.09 = 0.16 in the weapon's space. The middle point starts at the bow's own resting
        // position.
        line.SetPositions([new Vector3(-0.3f, 0.09f, 0f), bow.lineRestingPos, new Vector3(0.3f, 0.09f, 0f)]);
        bow.line = line;
        return root;
    }

    public static GameObject BuildStaff(WeaponStats stats)
    {
        // One colour for the orb, the flash and the charge, taken from the projectile's look so
        // that they match the shots.
        var glow = ProjectileLook.Orb.Glow;
        var root = GameObject.CreateTemplate("Staff");
        var staff = root.AddComponent<Staff>();
        Apply(staff, stats);
        var muzzle = WeaponMeshes.Staff(root, glow);
        staff.bulletSpawnPoint = muzzle.Transform;
        staff.muzzleFlashPS = MuzzleFlash(muzzle, glow);
        staff.fireSFX = stats.FireSFX();
        // Staff reads this both when it offsets a shot upward and when it works out how far shots
        // travel for its pool reserve.
        staff.meteorBullets = stats.meteorBullets;
        staff.bulletsPool = Pool(root, stats, ProjectileLook.Orb);
        // The muzzle's local position can be reused as it is because both nodes are direct
        // children of the root.
        var charge = WeaponMeshes.Node(root, "Charge", muzzle.Transform.LocalPosition);
        staff.chargeVFX = charge.AddComponent<ParticleSystem>().Sparkle(glow, 16);
        // Set after Sparkle so that these values stand. The glow loops until Staff stops it, and
        // does not start by itself because Staff plays it on finding a target.
        staff.chargeVFX.main.looping = true;
        staff.chargeVFX.main.playOnAwake = false;
        staff.chargeVFX.shape.radius = 0.25f;
        return root;
    }

    /// <summary>
    /// When no asset loads, the weapon is still built from the field defaults: a 0.5 second
    /// cool-down, 10 damage, a plain projectile, and no sounds or upgrades.
    /// </summary>
    private static WeaponStats Stats(ResourceRegistry registry, string name) =>
        registry.Load<WeaponStats>(StatsFolder + name) ?? new WeaponStats { Name = name };

    /// <summary>
    /// Weapon.Awake derives the current damage and cool-down from these fields, so they must be
    /// filled in before a weapon wakes. The reach stays squared: 100 means 10 units.
    /// </summary>
    private static void Apply(Weapon weapon, WeaponStats stats)
    {
        weapon.baseAttackCooldown = stats.baseAttackCooldown;
        weapon.baseDamage = stats.baseDamage;
        weapon.attackSqrDistance = stats.attackSqrDistance;
        weapon.extraDamageSF = stats.extraDamageSF;
        weapon.cooldownMultiplierSF = stats.cooldownMultiplierSF;
        weapon.equipSFX = stats.EquipSFX();
    }

    private static ParticleSystem MuzzleFlash(GameObject muzzle, Color? color = null)
    {
        var flash = WeaponMeshes.Node(muzzle, "Muzzle Flash", Vector3.Zero);
        return flash.AddComponent<ParticleSystem>().MuzzleFlash(color ?? MuzzleFire);
    }

    /// <summary>The weapon's own projectile pool: one pre-made unit under a holder on the weapon, grown on demand.</summary>
    private static DynamicPool<Bullet> Pool(GameObject root, WeaponStats stats, ProjectileLook look)
    {
        var holder = WeaponMeshes.Node(root, "Projectiles", Vector3.Zero);
        var bullet = Projectile(stats, look);
        bullet.GameObject.Transform.SetParent(holder.Transform, worldPositionStays: false);
        // Switched off so that the pre-made unit neither shows nor flies while it waits in the
        // pool.
        bullet.GameObject.SetActive(false);
        var pool = new DynamicPool<Bullet>();
        pool.Construct([bullet], holder.Transform, true, 0, true);
        return pool;
    }

    /// <summary>
    /// Each case sets its subclass's fields through a typed local, then hands it over as a plain
    /// Bullet for the shared speed at the end.
    /// </summary>
    private static Bullet Projectile(WeaponStats stats, ProjectileLook look)
    {
        Bullet bullet;
        switch (stats.projectile)
        {
            case ProjectileKind.Area:
                // The with expression changes a copy, so the look passed in keeps its spark count:
                // 8 sparks would become 16 here only.
                var area = ProjectileTemplates.Build<AOEBullet>(look with { SparkCount = look.SparkCount * 2 });
                area.aoeRadius = stats.secondaryRadius;
                area.secondryDamagePercentage = stats.secondaryDamagePercentage;
                // A mask with just the enemies' bit set; layer 3, for instance, would give 8.
                area.enemiesLayer = 1 << EnemyLayer;
                bullet = area;
                break;
            case ProjectileKind.Ricochet:
                var ricochet = ProjectileTemplates.Build<RicochetBullet>(look);
                // The radius that sets the blast size for area shots is the search range for the
                // next enemy here.
                ricochet.detectionRadius = stats.secondaryRadius;
                ricochet.secondryDamagePercentage = stats.secondaryDamagePercentage;
                ricochet.enemiesLayer = 1 << EnemyLayer;
                bullet = ricochet;
                break;
            case ProjectileKind.Penetrating:
                var piercing = ProjectileTemplates.Build<PenetratingBullet>(look);
                piercing.penetrationCount = stats.penetrationCount;
                piercing.enemiesLayer = 1 << EnemyLayer;
                bullet = piercing;
                break;
            // Covers Plain and also any value outside the enum, so a bullet is always built.
            default:
                bullet = ProjectileTemplates.Build<Bullet>(look);
                break;
        }

        bullet.speed = stats.projectileSpeed;
        return bullet;
    }
}
