/*
 * Deals one burst of damage and knockback around the player each time the weapon activates, which
 * it does by itself when its timer finishes. Launch shows the effect, has CollectVictims copy the
 * enemies in reach, hits them one by one and restarts the timer. The reach is cached as a squared
 * radius by RecomputeSize, at initialisation and on each change of ShockWaveSizeSF while the
 * component is enabled. The walk depends on EnemiesHandler.SpawnedUnits being sorted from the
 * nearest.
 */
using System.Numerics;
using Engine;
using VelkinKit;

/// <summary>
/// Damages and pushes away every enemy within its radius of the player, nearest first, with a
/// push that weakens toward the edge of the wave.
/// </summary>
public sealed class ShockWave : SecondaryWeapon
{
    public const float PushDurationFactor = 0.5f;
    public const float ShakeDuration = 0.1f;

    public float pushBackAmount = 2.5f;
    public ScriptableFloat? damageSF;

    /// <summary>The radius of the wave.</summary>
    public ScriptableFloat? ShockWaveSizeSF;
    public SFXClip? shockSFX;
    public GameObject? shockVFX;
    public float shockVFXSizeRatio = 0.25f;
    public FloatRange shockVFXSizeRange = new(0.5f, 3f);

    /// <summary>
    /// Squared so that it compares directly with the handler's squared distances, without a square
    /// root.
    /// </summary>
    private float shockWaveSqrSize;
    private PlayerMotor? playerMotor;
    private Action<bool>? sizeListener;

    // Victims are gathered before any takes damage: a kill leaves the registry at once and
    // would otherwise shift farther enemies out of the walk.
    private readonly List<Enemy> victims = [];
    /// <summary>
    /// Runs parallel to victims: index i means the same enemy in both, so the two must be filled
    /// and cleared together.
    /// </summary>
    private readonly List<float> victimSqrDistances = [];

    public float ShockWaveSqrSize => shockWaveSqrSize;

    protected override void OnInitialize()
    {
        playerMotor = LevelManager.PlayerMotor;
        RecomputeSize(false);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (ShockWaveSizeSF is not null)
        {
            sizeListener ??= RecomputeSize;
            ShockWaveSizeSF.OnChange += sizeListener;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (ShockWaveSizeSF is not null)
        {
            ShockWaveSizeSF.OnChange -= sizeListener;
        }
    }

    protected override void OnUnlock()
    {
    }

    protected override void OnTimerFinish() => Activate();

    protected override void OnActivate() => Launch();

    private void Launch()
    {
        if (showDebugs)
        {
            Log.Info("Launch Shockwave!");
        }

        var units = EnemiesHandler.SpawnedUnits;
        if (units.Count == 0)
        {
            return;
        }

        var player = PlayerPosition();
        var radius = ShockWaveSizeSF is null ? 0f : ShockWaveSizeSF.GetValue();
        if (shockVFX is not null)
        {
            // With the default ratio and range, radius 4 gives scale 1, radius 1 gives 0.25 raised
            // to 0.5, and radius 20 gives 5 cut to 3.
            var s = Math.Clamp(radius * shockVFXSizeRatio, shockVFXSizeRange.Min, shockVFXSizeRange.Max);
            var parent = playerMotor is not null ? playerMotor.Transform : playerHealthy?.Transform;
            if (parent is not null)
            {
                // As a child of the player the effect follows along, and the scale and position
                // set below are local to the player.
                shockVFX.Transform.SetParent(parent, worldPositionStays: false);
            }

            shockVFX.Transform.LocalScale = new Vector3(s, s, s);
            shockVFX.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
            if (shockVFX.ActiveSelf)
            {
                // Switching it off and on replays the effect from its start.
                shockVFX.SetActive(false);
            }

            shockVFX.SetActive(true);
        }

        if (shockSFX?.GetClip() is not null)
        {
            SFXPlayer.Play(shockSFX);
        }

        CollectVictims();
        // The cast drops the fraction, so a value of 7.9 deals 7.
        var damage = damageSF is null ? 0 : (int)damageSF.GetValue();
        for (var i = 0; i < victims.Count; i++)
        {
            var enemy = victims[i];
            var health = enemy.GetHealthyTarget();
            if (health is null || health.IsDead())
            {
                continue;
            }

            health.TakeDamage(damage, false);
            var motor = enemy.GetMotor();
            if (motor is not null && shockWaveSqrSize > 0f)
            {
                // Falls with the square of the distance. At radius 4 an enemy 2 away gets 1 - 4/16
                // = 0.75, so by default a push of 1.875 for 0.375 seconds; one exactly on the edge
                // gets 0.
                var falloff = 1f - (victimSqrDistances[i] / shockWaveSqrSize);
                motor.PushBack(player, falloff * pushBackAmount, falloff * PushDurationFactor, false);
            }
        }

        victims.Clear();
        victimSqrDistances.Clear();
        LevelManager.cameraShaker?.ShakeCam(ShakeDuration);
        ResetTimer();
        StartTimer();
    }

    /// <summary>The enemies within the radius, from the nearest, ending at the first one beyond it.</summary>
    private void CollectVictims()
    {
        victims.Clear();
        victimSqrDistances.Clear();
        var units = EnemiesHandler.SpawnedUnits;
        var distances = EnemiesHandler.UnitsSqrDistances;
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            var d = distances.TryGetValue(unit, out var known) ? known : float.PositiveInfinity;
            // Stopping here is right only while the units are sorted by distance. An enemy exactly
            // on the edge still counts.
            if (d > shockWaveSqrSize)
            {
                break;
            }

            victims.Add(unit);
            victimSqrDistances.Add(d);
        }
    }

    private Vector3 PlayerPosition()
    {
        if (playerMotor is not null)
        {
            return playerMotor.Transform.Position;
        }

        return playerHealthy is not null ? playerHealthy.Transform.Position : Vector3.Zero;
    }

    /// <summary>
    /// The argument is ignored; it is there to match the Action&lt;bool&gt; that OnChange takes.
    /// The radius is read afresh, and a missing value gives 0.
    /// </summary>
    private void RecomputeSize(bool hidden)
    {
        var r = ShockWaveSizeSF is null ? 0f : ShockWaveSizeSF.GetValue();
        shockWaveSqrSize = r * r;
    }
}
