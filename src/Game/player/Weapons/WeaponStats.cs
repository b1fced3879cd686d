using Engine.Assets;
using Engine.Audio;
using VelkinKit;

/// <summary>What a projectile weapon's template fires.</summary>
public enum ProjectileKind
{
    Plain,
    Area,
    Ricochet,
    Penetrating,
}

/// <summary>
/// The tuning numbers of one main weapon, kept as data so designers can balance without
/// touching the template builders: cool-down, damage, reach, the shared upgrade values, the
/// projectile and the sounds.
/// </summary>
public sealed class WeaponStats : DataAsset
{
    public float baseAttackCooldown = 0.5f;
    public int baseDamage = 10;
    public float attackSqrDistance = 100f;
    public ScriptableFloat? extraDamageSF;
    public ScriptableFloat? cooldownMultiplierSF;
    public AudioClip? equipSound;
    public FloatRange equipVolume = new(0.8f, 0.8f);
    public AudioClip? fireSound;
    public FloatRange fireVolume = new(0.6f, 0.6f);
    public FloatRange firePitch = new(1f, 1f);
    public ProjectileKind projectile = ProjectileKind.Plain;
    public float projectileSpeed = 20f;

    /// <summary>Shots per attack of the multi-target kinds.</summary>
    public int shootingTargetsCount = 1;
    public float shootingTargetsDelay = 0.08f;
    public float singleTargetDelay = 0.2f;

    /// <summary>Penetrating projectiles: enemies hit in all, the first included.</summary>
    public int penetrationCount = 2;

    /// <summary>Area and ricochet projectiles: radius and share of the damage for the others.</summary>
    public float secondaryRadius = 2.5f;
    public int secondaryDamagePercentage = 50;

    /// <summary>Staff shots fall from the sky.</summary>
    public bool meteorBullets;

    public SFXClip? EquipSFX() => equipSound is null ? null : new SFXClip(equipSound, equipVolume, new FloatRange(1f, 1f));

    public SFXClip? FireSFX() => fireSound is null ? null : new SFXClip(fireSound, fireVolume, firePitch);
}
