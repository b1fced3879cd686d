using System.Numerics;
using Engine;
using Engine.Effects;
using VelkinKit;

/// <summary>
/// A weapon of magic shots with a charging glow while it has a target; in meteor mode the shots
/// start high above the muzzle and fall onto the enemy.
/// </summary>
public class Staff : Weapon
{
    public Transform? bulletSpawnPoint;
    public DynamicPool<Bullet> bulletsPool = new();
    public ParticleSystem? muzzleFlashPS;
    public SFXClip? fireSFX;
    public bool meteorBullets;
    public ParticleSystem? chargeVFX;
    public float vfxDelay = 0.05f;
    public float meteorOffset = 10f;

    // The charge's restart after a shot, as a due time stepped each frame (no allocation per shot).
    protected bool chargingVFXPending;
    protected float chargingVFXTime;

    public override void OnDisarm() => ProjectileWeapons.DestroyPool(bulletsPool);

    protected override void Awake()
    {
        base.Awake();
        bulletsPool.Initialize();
    }

    // Once the whole weapon is built and awake, so the pool's units can wake too.
    protected override void Start() => ReserveShots();

    /// <summary>A faster cool-down needs more projectiles out at once.</summary>
    protected override void OnStatsUpdated() => ReserveShots();

    // A meteor falls from above the target, that much farther than the reach.
    private void ReserveShots() =>
        ProjectileWeapons.Reserve(bulletsPool, curAttackCooldown, MathF.Sqrt(attackSqrDistance) + (meteorBullets ? meteorOffset : 0f), 1);

    protected override void OnDisable()
    {
        base.OnDisable();
        chargingVFXPending = false;
    }

    protected override void Update()
    {
        base.Update();
        if (!chargingVFXPending || Time.GameTime < chargingVFXTime)
        {
            return;
        }

        chargingVFXPending = false;
        if (isAggressive && chargeVFX is not null && !chargeVFX.IsPlaying)
        {
            chargeVFX.Play();
        }
    }

    protected override void Attack()
    {
        base.Attack();
        Fire(ClosestTargetHealth);
    }

    protected virtual void Fire(HealthyTarget? target)
    {
        if (target.Alive() && !target!.IsDead())
        {
            if (fireSFX?.GetClip() is not null)
            {
                SFXPlayer.Play(fireSFX);
            }

            var spawn = bulletSpawnPoint ?? Transform;
            var offset = Vector3.Zero;
            if (meteorBullets)
            {
                if (muzzleFlashPS is not null)
                {
                    muzzleFlashPS.Transform.Rotation = QuaternionUtil.LookRotation(Vector3.UnitY, Vector3.UnitZ);
                }

                offset = new Vector3(0f, meteorOffset, 0f);
            }

            var bullet = ProjectileWeapons.TakeAt(bulletsPool, spawn, offset);
            if (bullet is not null)
            {
                bullet.Initialize(curDamage, target, bulletsPool, true, true);
                if (muzzleFlashPS is not null)
                {
                    muzzleFlashPS.Play();
                }

                RaiseAttacked();
            }
        }

        if (chargeVFX is null)
        {
            return;
        }

        if (chargeVFX.IsPlaying)
        {
            chargeVFX.Stop();
            chargeVFX.Clear();
        }

        chargingVFXPending = GameObject.ActiveInHierarchy;
        chargingVFXTime = Time.GameTime + vfxDelay;
    }

    protected override void OnSwitchToAggressive()
    {
        if (chargeVFX is not null && !chargeVFX.IsPlaying)
        {
            chargeVFX.Play();
        }
    }

    protected override void OnSwitchToPassive()
    {
        chargingVFXPending = false;
        if (chargeVFX is not null && chargeVFX.IsPlaying)
        {
            chargeVFX.Stop();
            chargeVFX.Clear();
        }
    }
}
