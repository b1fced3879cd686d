/*
 * Moves a rock along an eased path and sets off its burst on arrival. SetTarget starts Fall, which
 * ends by raising OnImpact and then calling Explode; that places the effect and deals the damage
 * through AreaBlast, switches the object off and raises OnExplosion. Listeners can thus count a
 * landing on the first event and take the rock back into a pool on the second.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using VelkinKit;

/// <summary>One falling rock of a meteoroid shower: eases from the sky onto its point and bursts there.</summary>
public sealed class Meteoroid : Component
{
    public FloatRange movementTimeRange = new(0.6f, 1.1f);
    public EasingType movementMotionType = new(MotionType.EaseIn, new EasingEquationsParameters(new EaseInOutParameters(2)));
    public int targetLayerMask = 1 << EnemyTemplate.EnemyLayer;
    public ScriptableFloat? damageSF;
    public ScriptableFloat? explosionSizeSF;
    public string explosionVFXID = "";
    public float explosionVFXSizeRatio = 0.25f;
    public FloatRange explosionVFXSizeRange = new(0.4f, 2f);

    /// <summary>
    /// Reused by each burst to avoid allocating; its length caps the colliders one burst can
    /// consider at 50.
    /// </summary>
    private readonly Collider[] nearestTargets = new Collider[50];
    private Vector3 target;
    private Routine? movingEnum;

    public event Action<Meteoroid>? OnImpact;

    public event Action<Meteoroid>? OnExplosion;

    public Vector3 Target => target;

    public bool IsFalling => movingEnum is not null;

    /// <summary>Sends the meteoroid from where it is to <paramref name="specifiedTarget"/>.</summary>
    public void SetTarget(Vector3 specifiedTarget, float movementDuration, bool randomMoveTime)
    {
        target = specifiedTarget;
        StopRoutine(movingEnum);
        // The passed duration matters only when randomMoveTime is false.
        var duration = randomMoveTime ? movementTimeRange.GetRandomValue() : movementDuration;
        movingEnum = StartRoutine(Fall(Transform.Position, duration));
    }

    public void Explode()
    {
        var at = Transform.Position;
        var radius = explosionSizeSF is null ? 0f : explosionSizeSF.GetValue();
        AreaBlast.PlaceEffect(explosionVFXID, at, radius, explosionVFXSizeRatio, explosionVFXSizeRange);
        AreaBlast.Damage(at, radius, damageSF is null ? 0 : (int)damageSF.GetValue(), targetLayerMask, nearestTargets);
        // Switched off before OnExplosion, so a listener that pools the rock receives it already
        // inactive.
        GameObject.SetActive(false);
        LevelManager.cameraShaker?.ShakeCam(AreaBlast.ShakeStrength);
        OnExplosion?.Invoke(this);
    }

    protected override void OnDisable() => movingEnum = null;

    private IEnumerator Fall(Vector3 start, float duration)
    {
        var elapsed = 0f;
        // A duration of zero skips the loop, and with it the division, and lands the rock
        // directly.
        while (elapsed < duration)
        {
            // Not clamped: an easing that overshoots may carry the rock past its point for a moment.
            var e = MotionEquations.GetEaseFloat(elapsed / duration, movementMotionType);
            Transform.Position = start + (e * (target - start));
            yield return null;
            elapsed += Time.DeltaTime;
        }

        Transform.Position = target;
        // Cleared before the events, so listeners already see IsFalling as false.
        movingEnum = null;
        OnImpact?.Invoke(this);
        Explode();
    }
}
