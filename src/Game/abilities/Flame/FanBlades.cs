/*
 * Cycles a ring of blades round the player: grow, spin for a time, shrink, rest. OnActivate puts
 * the weapon on hold and calls Show, whose end starts Duration; when that wait is over, Hide
 * shrinks the ring and its end calls Release. Update keeps the ring on the player and turns it,
 * and FixedUpdate deals the hits. Both read activated, and FixedUpdate also waits for isVisible,
 * which is set once the ring is at full size.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using VelkinKit;

/// <summary>
/// A spinning ring of blades round the player that hurts (and may push back) every enemy within
/// its radius four times a second for a set duration, then vanishes until the next cooldown.
/// </summary>
public sealed class FanBlades : SecondaryWeapon
{
    public const int BufferSize = 50;
    public const float ShowDuration = 0.25f;
    public const float HideDuration = 0.1f;

    public ScriptableFloat? damageSF;
    public ScriptableFloat? durationSF;
    public Transform? graphicTransform;
    public int enemiesLayer = 1 << EnemyTemplate.EnemyLayer;
    public float damageRadius = 2f;
    public float damageCooldown = 0.25f;
    public float rotationSpeed = 400f;
    public bool canPushBack;
    public float pushBackAmount = 0.25f;
    public float pushBackDuration = 0.1f;

    // Shared by every fan: hits are handled at once, so one buffer serves them all.
    private static Collider[]? colliders;

    private Routine? releasingEnumerator;
    private Routine? showingEnum;
    private Vector3 rotationDirection = Vector3.UnitY;
    private Vector3 defaultBaseScale = Vector3.One;
    private PlayerMotor? playerMotor;
    /// <summary>
    /// True from the end of Show to the end of Hide, so the ring does no harm while it grows but
    /// can still hit while it shrinks.
    /// </summary>
    private bool isVisible;
    /// <summary>
    /// True from the start of Show to the end of Hide.
    /// </summary>
    private bool activated;
    private float remainingDamageCooldown;
    private Action? afterShow;
    private Action? afterHide;
    private CompactRoutines.Execution? showStep;
    private CompactRoutines.Execution? hideStep;

    public bool IsVisible => isVisible;

    public bool Activated => activated;

    protected override void Awake()
    {
        base.Awake();
        rotationDirection = Vector3.UnitY;
        colliders ??= new Collider[BufferSize];
    }

    protected override void OnEnable() => base.OnEnable();

    protected override void OnDisable()
    {
        base.OnDisable();
        releasingEnumerator = null;
        showingEnum = null;
    }

    protected override void OnInitialize()
    {
        if (graphicTransform is not null)
        {
            defaultBaseScale = graphicTransform.LocalScale;
            graphicTransform.GameObject.SetActive(false);
        }

        playerMotor = LevelManager.PlayerMotor;
    }

    protected override void OnUnlock()
    {
    }

    protected override void OnTimerFinish() => Activate();

    protected override void OnActivate()
    {
        Hold();
        afterShow ??= StartDuration;
        Show(afterShow);
    }

    /// <summary>
    /// Stops the wait and hides without a follow-up, so neither Duration nor this Hide goes on to
    /// Release. Hide also stops a Show in progress, whose end would have started a new wait.
    /// </summary>
    protected override void OnPlayerDeath()
    {
        base.OnPlayerDeath();
        StopRoutine(releasingEnumerator);
        releasingEnumerator = null;
        Hide(null);
    }

    protected override void Update()
    {
        if (!activated)
        {
            return;
        }

        if (playerMotor is not null)
        {
            Transform.Position = playerMotor.Transform.Position;
        }

        Transform.Rotate(rotationDirection * (rotationSpeed * Time.DeltaTime));
    }

    protected override void FixedUpdate()
    {
        if (!activated || !isVisible)
        {
            return;
        }

        // The tick that brings the timer to 0 still returns. With steps of 0.02, a cooldown of
        // 0.25 takes 13 ticks to run out and the 14th can hit.
        if (remainingDamageCooldown > 0f)
        {
            remainingDamageCooldown -= Time.FixedDeltaTime;
            return;
        }

        var buffer = colliders!;
        // Fills at most 50 entries; colliders beyond that are not hit in this pass.
        var count = Physics.OverlapSphereNonAlloc(Transform.Position, damageRadius, buffer, enemiesLayer);
        if (count == 0)
        {
            // The timer stays run out, so the first enemy to come in range is hit on the next
            // physics tick.
            return;
        }

        var enemies = EnemiesHandler.SpawnedUnitEnemies;
        // The cast drops the fraction: 12.9 hurts for 12.
        var damage = damageSF is null ? 0 : (int)damageSF.GetValue();
        for (var i = 0; i < count; i++)
        {
            var collider = buffer[i];
            // Emptied as it is read, since a static buffer would otherwise keep references to
            // colliders that are long gone.
            buffer[i] = null!;
            if (collider is null || !enemies.TryGetValue(collider.GameObject, out var enemy))
            {
                continue;
            }

            enemy.GetHealthyTarget()?.TakeDamage(damage, false);
            if (canPushBack && enemy.GetMotor() is { } motor)
            {
                motor.PushBack(Transform.Position, pushBackAmount, pushBackDuration, false);
            }
        }

        remainingDamageCooldown = damageCooldown;
    }

    private void StartDuration()
    {
        StopRoutine(releasingEnumerator);
        releasingEnumerator = StartRoutine(Duration());
    }

    private IEnumerator Duration()
    {
        yield return Yielders.GetWaitForSeconds(durationSF?.GetValue() ?? 0f);
        releasingEnumerator = null;
        afterHide ??= Release;
        Hide(afterHide);
    }

    private void Show(Action followUp)
    {
        StopRoutine(showingEnum);
        activated = true;
        if (playerMotor is not null)
        {
            // Placed before the graphic is switched on, so the ring does not flash up where it
            // last stood.
            Transform.Position = playerMotor.Transform.Position;
        }

        graphicTransform?.GameObject.SetActive(true);
        showStep ??= t => SetScale(MathUtil.Clamp01(MotionEquations.EaseOutElastic(t, 0.7f)));
        showingEnum = CompactRoutines.StartCompactRoutine(this, 0f, ShowDuration, showStep, null, () =>
        {
            SetScale(1f);
            isVisible = true;
            showingEnum = null;
            followUp();
        });
    }

    private void Hide(Action? followUp)
    {
        StopRoutine(showingEnum);
        hideStep ??= t => SetScale(1f - MathUtil.Clamp01(MotionEquations.EaseInOut(t, 2)));
        showingEnum = CompactRoutines.StartCompactRoutine(this, 0f, HideDuration, hideStep, null, () =>
        {
            SetScale(0f);
            isVisible = false;
            activated = false;
            graphicTransform?.GameObject.SetActive(false);
            showingEnum = null;
            followUp?.Invoke();
        });
    }

    /// <summary>
    /// Scales from the size read in OnInitialize, so repeated shows do not build up: 0.5 is half
    /// that size each time.
    /// </summary>
    private void SetScale(float t)
    {
        graphicTransform?.LocalScale = defaultBaseScale * t;
    }
}
