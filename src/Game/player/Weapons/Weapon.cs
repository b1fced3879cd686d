using Engine;
using Engine.Animation;
using VelkinKit;

/// <summary>
/// The base of the player's main weapons: it takes the nearest spawned enemy within its squared
/// reach by itself (rechecked ten times a second), turns aggressive while it holds one and
/// attacks on a cool-down with a little jitter so shots never fall into a mechanical rhythm.
/// </summary>
public class Weapon : Component
{
    /// <summary>Seconds of game time between two target checks.</summary>
    public const float TargetDetectionInterval = 0.1f;

    /// <summary>Share of the cool-down by which each one may come early or late.</summary>
    public const float CooldownJitter = 0.05f;

    public AnimatorOverrideController? controller;
    public float baseAttackCooldown = 0.5f;
    public int baseDamage;
    public float attackSqrDistance = 100f;
    public ScriptableFloat? extraDamageSF;
    public ScriptableFloat? cooldownMultiplierSF;
    public SFXClip? equipSFX;

    protected bool isActive;
    protected float curAttackCooldown;
    protected int curDamage;
    protected float nextAttackTime;
    protected float cooldownRandomRange;
    protected bool isAggressive;
    protected Enemy? closestTarget;
    protected Animator? animator;
    protected float nextTargetDetectionTime;

    private readonly Action<bool> statsChangedHandler;

    // The target's death is noticed by looking each frame rather than by subscribing to it: the
    // nearest enemy changes with nearly every kill, and each subscription to a shared event
    // allocates a new invocation list.
    private Healthy? watchedTargetHealth;

    public Weapon()
    {
        statsChangedHandler = _ => UpdateStats();
    }

    public event Action? OnAttacked;

    public event Action? OnSwitchedToAggressive;

    public event Action? OnSwitchedToPassive;

    public event Action<Enemy?>? OnTargetUpdated;

    public bool IsActive => isActive;

    public float CurAttackCooldown => curAttackCooldown;

    public int CurDamage => curDamage;

    public float NextAttackTime => nextAttackTime;

    public float CooldownRandomRange => cooldownRandomRange;

    public void Activate() => isActive = true;

    public void Deactivate() => isActive = false;

    /// <summary>Called when the weapon is taken in hand; a trivial equip (level start) is silent.</summary>
    public virtual void OnEquip(bool trivial)
    {
        if (!trivial && equipSFX?.GetClip() is not null)
        {
            SFXPlayer.Play(equipSFX);
        }
    }

    /// <summary>Called just before the weapon is dropped for another one.</summary>
    public virtual void OnDisarm()
    {
    }

    public void SetAnimator(Animator? value) => animator = value;

    public AnimatorOverrideController? GetAnimatorController() => controller;

    public Enemy? GetClosestTarget() => closestTarget;

    public bool IsAggressive() => isAggressive;

    protected override void Awake() => UpdateStats();

    protected override void OnEnable()
    {
        if (extraDamageSF is not null)
        {
            extraDamageSF.OnChange += statsChangedHandler;
        }

        if (cooldownMultiplierSF is not null)
        {
            cooldownMultiplierSF.OnChange += statsChangedHandler;
        }
    }

    protected override void OnDisable()
    {
        if (extraDamageSF is not null)
        {
            extraDamageSF.OnChange -= statsChangedHandler;
        }

        if (cooldownMultiplierSF is not null)
        {
            cooldownMultiplierSF.OnChange -= statsChangedHandler;
        }
    }

    protected override void Update()
    {
        if (!isActive)
        {
            return;
        }

        if (watchedTargetHealth is not null && watchedTargetHealth.IsDead())
        {
            watchedTargetHealth = null;
            OnTargetDeath();
        }

        var now = Time.GameTime;
        if (isAggressive && now > nextAttackTime)
        {
            Attack();
        }

        if (now > nextTargetDetectionTime)
        {
            DetectTarget();
            nextTargetDetectionTime = now + TargetDetectionInterval;
        }
    }

    protected virtual void OnSwitchToAggressive()
    {
    }

    protected virtual void OnSwitchToPassive()
    {
    }

    protected virtual void OnTargetUpdate(Enemy? target)
    {
    }

    /// <summary>Left for weapons that want to react to a lost target before it is cleared.</summary>
    protected virtual void OnLostTarget()
    {
    }

    /// <summary>The next frame looks for a new target instead of waiting for the next check.</summary>
    protected virtual void OnTargetDeath() => nextTargetDetectionTime = 0f;

    protected virtual void OnAttack()
    {
    }

    protected virtual void UpdateNextAttackTime() =>
        nextAttackTime = Time.GameTime + curAttackCooldown + Rand.Range(-cooldownRandomRange, cooldownRandomRange);

    protected virtual void Attack()
    {
        UpdateNextAttackTime();
        OnAttack();
    }

    protected void RaiseAttacked() => OnAttacked?.Invoke();

    protected HealthyTarget? ClosestTargetHealth => closestTarget.Alive() ? closestTarget!.GetHealthyTarget() : null;

    /// <summary>Damage and cool-down from the base values and the saved upgrades.</summary>
    protected void UpdateStats()
    {
        var factor = cooldownMultiplierSF is null ? 1f : cooldownMultiplierSF.GetValue();
        curAttackCooldown = baseAttackCooldown * factor;
        cooldownRandomRange = CooldownJitter * curAttackCooldown;
        var bonus = extraDamageSF is null ? 0f : extraDamageSF.GetValue();
        curDamage = baseDamage + (int)bonus;
        OnStatsUpdated();
    }

    /// <summary>Called whenever the damage and cool-down were worked out again (first in Awake).</summary>
    protected virtual void OnStatsUpdated()
    {
    }

    private void DetectTarget()
    {
        var units = EnemiesHandler.SpawnedUnits;
        if (units.Count > 0)
        {
            var nearest = units[0];
            if (EnemiesHandler.UnitsSqrDistances.TryGetValue(nearest, out var sqrDistance) && sqrDistance < attackSqrDistance)
            {
                if (!ReferenceEquals(nearest, closestTarget))
                {
                    TakeTarget(nearest);
                }

                return;
            }
        }

        if (closestTarget is not null)
        {
            LoseTarget();
        }
    }

    private void TakeTarget(Enemy enemy)
    {
        closestTarget = enemy;
        OnTargetUpdate(enemy);
        OnTargetUpdated?.Invoke(enemy);
        WatchTargetDeath(enemy.GetHealthyTarget());
        if (!isAggressive)
        {
            SwitchAggression(true);
        }
    }

    private void LoseTarget()
    {
        WatchTargetDeath(null);
        OnTargetUpdated?.Invoke(null);
        closestTarget = null;
        if (isAggressive)
        {
            SwitchAggression(false);
        }
    }

    private void WatchTargetDeath(Healthy? health) => watchedTargetHealth = health is not null && !health.IsDead() ? health : null;

    private void SwitchAggression(bool aggressive)
    {
        if (isAggressive == aggressive)
        {
            return;
        }

        isAggressive = aggressive;
        if (aggressive)
        {
            OnSwitchToAggressive();
            UpdateNextAttackTime();
            OnSwitchedToAggressive?.Invoke();
        }
        else
        {
            OnSwitchToPassive();
            OnSwitchedToPassive?.Invoke();
        }
    }
}
