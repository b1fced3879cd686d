using System.Collections;
using Engine;
using Engine.Rendering;
using VelkinKit;

/// <summary>The missile's freezing blast: enemies caught stop moving and animating, tinted, until they thaw or die.</summary>
public sealed partial class LauncherMissile
{
    public const float ThawFadeDuration = 0.5f;

    private readonly Dictionary<HealthyTarget, FreezeState> tickingCooldownDic = new(ReferenceEqualityComparer.Instance);
    private readonly List<HealthyTarget> thawBuffer = [];
    private Action<HealthyTarget>? thawOnDeath;

    /// <summary>Whether the enemy's health has a running thaw timer from this missile.</summary>
    public bool IsFreezing(HealthyTarget health) => tickingCooldownDic.TryGetValue(health, out var s) && s.Thaw is not null;

    /// <summary>Freezes every spawned enemy within the blast radius.</summary>
    public void DoDamage()
    {
        var radius = explosionSizeSF is null ? 0f : explosionSizeSF.GetValue();
        var count = Engine.Physics.Physics.OverlapSphereNonAlloc(Transform.Position, radius, nearestTargets, targetLayerMask);
        var enemies = EnemiesHandler.SpawnedUnitEnemies;
        for (var i = 0; i < count; i++)
        {
            var collider = nearestTargets[i];
            nearestTargets[i] = null!;
            if (collider is null || !enemies.TryGetValue(collider.GameObject, out var enemy))
            {
                continue;
            }

            var health = enemy.GetHealthyTarget();
            if (health is null || health.IsDead())
            {
                continue;
            }

            Freeze(enemy, health);
            thawOnDeath ??= ThawOnDeath;

            // One listener per enemy, however often it is frozen.
            health.OnDeathSelf -= thawOnDeath;
            health.OnDeathSelf += thawOnDeath;
            StartCooldown(health);
        }
    }

    /// <summary>
    /// Starts (or restarts) the enemy's thaw timer: a second blast refreshes the freeze rather
    /// than stacking, and the first timer's thaw never runs.
    /// </summary>
    public void StartCooldown(HealthyTarget health)
    {
        if (!tickingCooldownDic.TryGetValue(health, out var state))
        {
            state = new FreezeState();
            tickingCooldownDic[health] = state;
        }

        StopRoutine(state.Thaw);
        StopRoutine(state.Fade);
        state.Fade = null;
        state.Thaw = GameObject.ActiveInHierarchy ? StartRoutine(ThawAfterCooldown(health, state)) : null;
    }

    private static void SetOverlay(HealthyTarget health, Color color)
    {
        var materials = health.GetMaterials();
        for (var i = 0; i < materials.Count; i++)
        {
            materials[i].SetColor(MeshRenderer.Overlay2Property, color);
        }
    }

    private static void Unfreeze(Enemy? enemy, bool restartMotor)
    {
        if (enemy is null)
        {
            return;
        }

        if (enemy.GetAnimator() is { } animator)
        {
            animator.speed = 1f;
        }

        if (restartMotor)
        {
            enemy.GetMotor()?.Restart();
        }

        enemy.isFrozen = false;
    }

    private void Freeze(Enemy enemy, HealthyTarget health)
    {
        enemy.isFrozen = true;
        if (enemy.GetAnimator() is { } animator)
        {
            animator.speed = 0f;
        }

        enemy.GetMotor()?.Stop(true);
        SetOverlay(health, freezeColor);
    }

    private IEnumerator ThawAfterCooldown(HealthyTarget health, FreezeState state)
    {
        yield return new WaitForSeconds(coolDownSF is null ? 0f : coolDownSF.GetValue());
        state.Thaw = null;
        Unfreeze(health.myEnemy, true);
        var from = freezeColor;
        state.Fade = CompactRoutines.StartCompactRoutine(
            this,
            0f,
            ThawFadeDuration,
            t => SetOverlay(health, Color.Lerp(from, Color.Clear, MathUtil.Clamp01(t))),
            null,
            () =>
            {
                SetOverlay(health, Color.Clear);
                state.Fade = null;
            });
    }

    /// <summary>An enemy that dies frozen is reset at once, so its death plays at normal speed and untinted.</summary>
    private void ThawOnDeath(HealthyTarget health)
    {
        health.OnDeathSelf -= thawOnDeath;
        if (tickingCooldownDic.TryGetValue(health, out var state))
        {
            StopRoutine(state.Thaw);
            StopRoutine(state.Fade);
            tickingCooldownDic.Remove(health);
        }

        Unfreeze(health.myEnemy, false);
        SetOverlay(health, Color.Clear);
    }

    /// <summary>The thaw timers end with this object; nothing may stay frozen for good.</summary>
    private void ForgetFrozenOnDisable()
    {
        thawBuffer.Clear();
        foreach (var pair in tickingCooldownDic)
        {
            thawBuffer.Add(pair.Key);
        }

        tickingCooldownDic.Clear();
        for (var i = 0; i < thawBuffer.Count; i++)
        {
            var health = thawBuffer[i];
            if (!health.IsAlive)
            {
                continue;
            }

            health.OnDeathSelf -= thawOnDeath;
            Unfreeze(health.myEnemy, health.GameObject.ActiveInHierarchy && !health.IsDead());
            SetOverlay(health, Color.Clear);
        }

        thawBuffer.Clear();
    }

    private sealed class FreezeState
    {
        public Routine? Thaw;
        public Routine? Fade;
    }
}
