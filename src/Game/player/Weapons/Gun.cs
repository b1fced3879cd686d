using System.Numerics;
using Engine;
using Engine.Effects;
using VelkinKit;

/// <summary>A weapon that fires one homing projectile from its own pool at each attack.</summary>
public class Gun : Weapon
{
    public Transform? bulletSpawnPoint;
    public DynamicPool<Bullet> bulletsPool = new();
    public ParticleSystem? muzzleFlashPS;
    public SFXClip? fireSFX;

    public override void OnDisarm() => ProjectileWeapons.DestroyPool(bulletsPool);

    protected override void Awake()
    {
        base.Awake();
        bulletsPool.Initialize();
    }

    // Once the whole weapon is built and awake, so the pool's units can wake too.
    protected override void Start() => ReserveShots();

    /// <summary>Projectiles one attack fires.</summary>
    protected virtual int ShotsPerAttack => 1;

    /// <summary>A faster cool-down needs more projectiles out at once.</summary>
    protected override void OnStatsUpdated() => ReserveShots();

    private void ReserveShots() =>
        ProjectileWeapons.Reserve(bulletsPool, curAttackCooldown, MathF.Sqrt(attackSqrDistance), ShotsPerAttack);

    protected override void Attack()
    {
        base.Attack();
        Fire(ClosestTargetHealth);
    }

    protected virtual void Fire(HealthyTarget? target)
    {
        if (Shoot(target) is not null)
        {
            RaiseAttacked();
        }
    }

    /// <summary>Sound, flash and a projectile on its way; null (nothing done) for a missing or dead target or a dry pool.</summary>
    protected Bullet? Shoot(HealthyTarget? target)
    {
        if (!target.Alive() || target!.IsDead())
        {
            return null;
        }

        if (fireSFX?.GetClip() is not null)
        {
            SFXPlayer.Play(fireSFX);
        }

        if (muzzleFlashPS is not null)
        {
            muzzleFlashPS.Play();
        }

        var bullet = ProjectileWeapons.TakeAt(bulletsPool, bulletSpawnPoint ?? Transform, Vector3.Zero);
        bullet?.Initialize(curDamage, target, bulletsPool, true, true);
        return bullet;
    }
}
