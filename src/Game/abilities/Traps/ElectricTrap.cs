using System.Numerics;
using Engine;
using Engine.Effects;
using VelkinKit;

/// <summary>
/// A mine that damages the enemies in its blast and shocks each one that survives: it stands
/// frozen with its model jittering and a crackle on it. The mine finishes when its last shock ends.
/// </summary>
public sealed class ElectricTrap : Trap
{
    public ScriptableFloat? damageSF;
    public ScriptableFloat? electricShockDurationSF;
    public GameObject? graphicGO;
    public FloatRange shakeRotZRange = new(-12f, 12f);
    public float explosionVFXSizeRatio = 0.25f;
    public FloatRange explosionVFXSizeRange = new(0.5f, 3f);

    private ElectricTrapSpawner? electricSpawner;
    private int shockedEnemiesCount;

    // The enemies this mine is shocking, so a mine switched off mid-shock can let them go.
    private readonly List<Enemy> myShocked = [];
    private Action<HealthyTarget>? deathListener;

    public int ShockedEnemiesCount => shockedEnemiesCount;

    public override void SetTrapSpawner(TrapSpawner spawner)
    {
        if (trapSpawner is not null)
        {
            return;
        }

        base.SetTrapSpawner(spawner);
        electricSpawner = spawner as ElectricTrapSpawner;
    }

    protected override void OnDisable()
    {
        // A mine pulled off the field mid-shock (its routines die with it) must not leave its
        // victims frozen for good.
        while (myShocked.Count > 0)
        {
            EndShock(myShocked[^1], false, true);
        }

        graphicGO?.SetActive(true);
        base.OnDisable();
    }

    protected override void OnExplode()
    {
        var r = ExplosionRadius;
        if (Take(electricSpawner?.electricExplosionVFXPool) is { } vfx)
        {
            vfx.Transform.Position = Transform.Position;
            vfx.Transform.Rotation = Quaternion.Identity;
            var s = ClampedScale(r, explosionVFXSizeRatio, explosionVFXSizeRange);
            vfx.Transform.LocalScale = new Vector3(s, s, s);
            vfx.SetActive(true);
        }

        graphicGO?.SetActive(false);
        var count = Overlap(r);
        var enemies = EnemiesHandler.SpawnedUnitEnemies;
        var damage = damageSF is null ? 0 : (int)damageSF.GetValue();
        for (var i = 0; i < count; i++)
        {
            var collider = explosionAffectedColliders[i];
            explosionAffectedColliders[i] = null!;
            if (collider is null || !enemies.TryGetValue(collider.GameObject, out var enemy) || IsShocked(enemy))
            {
                continue;
            }

            var health = enemy.GetHealthyTarget();
            if (health is null)
            {
                continue;
            }

            if (health.GetCurHealth() - damage > 0f)
            {
                Shock(enemy, health);
            }

            health.TakeDamage(damage, false);
        }

        if (shockedEnemiesCount == 0)
        {
            FinishShocks();
        }
    }

    // A pool the level left empty has nothing to grow from; the blast goes on without its effect.
    private static T? Take<T>(DynamicPool<T>? pool)
        where T : class => pool is null || pool.CurPoolMaxSize == 0 ? null : pool.RequestUnit(null, true, false);

    private bool IsShocked(Enemy enemy) =>
        electricSpawner is not null ? electricSpawner.ShockingEnemiesEnumDic.ContainsKey(enemy) : myShocked.Contains(enemy);

    private void Shock(Enemy enemy, HealthyTarget health)
    {
        deathListener ??= OnShockedDeath;
        health.OnDeathSelf -= deathListener;
        health.OnDeathSelf += deathListener;
        shockedEnemiesCount++;
        myShocked.Add(enemy);
        enemy.isFrozen = true;
        if (enemy.GetAnimator() is { } animator)
        {
            animator.speed = 0f;
        }

        enemy.GetMotor()?.Stop(true);
        var duration = electricShockDurationSF?.GetValue() ?? 0f;
        var model = enemy.GetAnimator()?.Transform;

        // Marked before the routine runs: its first step may come this frame or the next.
        electricSpawner?.ShockingEnemiesEnumDic[enemy] = null;
        var routine = CompactRoutines.StartCompactRoutine(
            this,
            0f,
            duration,
            _ => Jitter(model),
            () => AttachCrackle(enemy, health),
            () => EndShock(enemy, false, false));

        // A zero-length shock may already be over.
        if (electricSpawner is not null && myShocked.Contains(enemy))
        {
            electricSpawner.ShockingEnemiesEnumDic[enemy] = routine;
        }
    }

    private void Jitter(Transform? model)
    {
        if (model is null)
        {
            return;
        }

        var y = model.LocalEulerAngles.Y;
        model.LocalEulerAngles = new Vector3(shakeRotZRange.Evaluate(Rand.Value), y, shakeRotZRange.Evaluate(Rand.Value));
    }

    private void AttachCrackle(Enemy enemy, HealthyTarget health)
    {
        if (electricSpawner is null || electricSpawner.spawnedShockVFXDic.ContainsKey(enemy))
        {
            return;
        }

        if (Take(electricSpawner.shockVFXPool) is not { } crackle)
        {
            return;
        }

        crackle.Transform.SetParent(health.GetDamageTarget() ?? enemy.Transform, false);
        crackle.Transform.LocalPosition = Vector3.Zero;
        crackle.Play();
        electricSpawner.spawnedShockVFXDic[enemy] = crackle;
    }

    private void OnShockedDeath(HealthyTarget health)
    {
        health.OnDeathSelf -= deathListener;
        if (health.myEnemy is { } enemy && myShocked.Contains(enemy))
        {
            EndShock(enemy, true, false);
        }
    }

    private void EndShock(Enemy enemy, bool stopRoutine, bool disabling)
    {
        if (!myShocked.Remove(enemy))
        {
            return;
        }

        if (electricSpawner is not null && electricSpawner.ShockingEnemiesEnumDic.TryGetValue(enemy, out var routine))
        {
            if (stopRoutine || disabling)
            {
                StopRoutine(routine);
            }

            electricSpawner.ShockingEnemiesEnumDic.Remove(enemy);
        }

        enemy.GetHealthyTarget()?.OnDeathSelf -= deathListener;
        shockedEnemiesCount = Math.Max(0, shockedEnemiesCount - 1);
        if (electricSpawner is not null && electricSpawner.spawnedShockVFXDic.Remove(enemy, out var crackle))
        {
            crackle.Stop();
            crackle.Transform.SetParent(null, true);

            // Back to its pool, or every shock of the level would leave one more crackle behind.
            electricSpawner.ReleaseShockVFX(crackle);
        }

        if (enemy.GetAnimator() is { } animator)
        {
            animator.speed = 1f;
            animator.Transform.LocalRotation = Quaternion.Identity;
        }

        enemy.isFrozen = false;
        enemy.GetMotor()?.Restart();
        if (shockedEnemiesCount == 0 && !disabling)
        {
            FinishShocks();
        }
    }

    private void FinishShocks()
    {
        graphicGO?.SetActive(true);
        Finish();
    }
}
