/*
 * Runs the tornado's life as a held weapon. When the timer finishes, Activate is called;
 * OnActivate holds the weapon and starts TornadoLife, which calls StartTornado, waits out the
 * duration, calls EndTornado and releases the weapon. In between, two repeating invokes choose
 * wander points and hit enemies, FixedUpdate steers, and Update moves the swept enemies. Player
 * death, level completion and disabling cut this short through EndTornado. The isActivated flag
 * gates steering and spinning, but not falling.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Physics;
using VelkinKit;

/// <summary>
/// A tornado that wanders near the player (or after the nearest enemy), hits what it touches at
/// a fixed interval and sweeps up the light enemies its hit kills, spinning them round itself
/// before letting them fall. The weapon is held while the tornado lasts.
/// </summary>
public sealed partial class Tornado : SecondaryWeapon
{
    public const float WanderInterval = 2f;
    /// <summary>
    /// Hits come 0.5 s after the start and then at each enemyDamageInterval: 0.5, 0.7, 0.9 s with
    /// the default.
    /// </summary>
    public const float FirstHitDelay = 0.5f;
    public const float WindFadeOut = 0.5f;

    /// <summary>How long a tornado lasts, seconds.</summary>
    public ScriptableFloat? tornadoDurationSF;
    public bool smartMovement = true;
    public float movementSpeed = 10f;
    public FloatRange spawnPosOffsetRange = new(2f, 5f);
    /// <summary>
    /// A bit mask, not a layer number: layer 3, for example, would give 8.
    /// </summary>
    public int targetEnemyLayerMask = 1 << EnemyTemplate.EnemyLayer;
    /// <summary>
    /// Squared distance, so 64 means 8 units.
    /// </summary>
    public float enemyDetectionRangeSqr = 64f;
    public ScriptableFloat? enemyDamageAmountSF;
    public float enemyDamageInterval = 0.2f;
    public SFXClip? windSFX;
    public GameObject? tornadoGO;
    public CapsuleCollider? tornadoCollider;
    public Rigidbody? tornadoRb;
    public ParticleSystem? tornadoVFX;

    /// <summary>
    /// -1 means no wind sound is held; EndTornado puts it back to that.
    /// </summary>
    private int windSFXID = -1;
    /// <summary>
    /// Holds a world position to head for, not a direction; FixedUpdate subtracts the tornado's
    /// position from it.
    /// </summary>
    private Vector3 movementDir;
    private bool isActivated;
    /// <summary>
    /// Not null while TornadoLife is running, which is how OnActivate avoids starting a second one.
    /// </summary>
    private Routine? formingTornadoEnum;

    public bool IsActivated => isActivated;

    public Vector3 WanderPoint => movementDir;

    public bool IsWindPlaying => windSFXID >= 0 && SFXPlayer.IsPlaying(windSFXID);

    public int WindSFXId => windSFXID;

    protected override void OnInitialize()
    {
    }

    protected override void OnUnlock()
    {
    }

    protected override void OnTimerFinish() => Activate();

    protected override void OnActivate()
    {
        Hold();
        if (formingTornadoEnum is null)
        {
            formingTornadoEnum = StartRoutine(TornadoLife());
        }
    }

    protected override void OnPlayerDeath()
    {
        if (isUnlocked)
        {
            Lock();
        }

        EndTornado();
    }

    protected override void OnLevelCompleted()
    {
        base.OnLevelCompleted();
        EndTornado();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Cleared before EndTornado so that it does not try to stop the routine, and so that a
        // later activation can start a new one.
        formingTornadoEnum = null;
        if (isActivated)
        {
            EndTornado();
        }
    }

    protected override void FixedUpdate()
    {
        if (!isUnlocked || !isActivated || tornadoGO is null)
        {
            return;
        }

        var destination = movementDir;
        if (smartMovement && NearestEnemyInRange() is { } enemy)
        {
            // Drawn anew at each physics step, so the tornado heads for points up to one unit
            // around the enemy rather than its exact centre.
            var jitter = Rand.InsideUnitCircle();
            destination = enemy.Transform.Position + new Vector3(jitter.X, 0f, jitter.Y);
        }

        var to = destination - tornadoGO.Transform.Position;
        to.Y = 0f;
        // Normalizing a zero vector would give NaN. This skips the push within 0.001 units of the
        // destination.
        if (to.LengthSquared() < 1e-6f)
        {
            return;
        }

        // With speed 10 and a step of 0.02 s the push is 0.2 long. A rigidbody receives it as an
        // impulse, which builds up over steps; without one it is the distance moved.
        var push = Vector3.Normalize(to) * movementSpeed * Time.FixedDeltaTime;
        if (tornadoRb is not null)
        {
            tornadoRb.AddForce(push, ForceMode.Impulse);
        }
        else
        {
            tornadoGO.Transform.Position += push;
        }
    }

    protected override void Update()
    {
        if (isUnlocked && isActivated)
        {
            SpinEnemies(Time.DeltaTime);
        }

        // Outside the active check because EndTornado clears isActivated just before it hands its
        // enemies to the falling list; inside, they would hang in the air.
        UpdateFalling(Time.DeltaTime);
    }

    /// <summary>Starts the tornado now, beside the player.</summary>
    public void StartTornado()
    {
        InvokeRepeating(nameof(ChooseWanderPoint), 0f, WanderInterval);
        InvokeRepeating(nameof(HitEnemies), FirstHitDelay, enemyDamageInterval);
        var player = PlayerPosition();
        if (tornadoGO is not null)
        {
            var d = Rand.InsideUnitCircle();
            // Reduced to a pure direction so that the distance drawn below is the real distance
            // from the player. A draw too near zero to normalize falls back to the X axis.
            var dir = d.LengthSquared() < 1e-8f ? Vector2.UnitX : Vector2.Normalize(d);
            var distance = spawnPosOffsetRange.Evaluate(Rand.Value);
            tornadoGO.Transform.Position = new Vector3(player.X + (dir.X * distance), player.Y, player.Z + (dir.Y * distance));
            if (tornadoRb is not null)
            {
                // Impulses from the previous tornado would otherwise carry on into this one. The
                // body is also moved to match the transform.
                tornadoRb.Velocity = Vector3.Zero;
                tornadoRb.Position = tornadoGO.Transform.Position;
            }

            tornadoGO.SetActive(true);
        }

        tornadoVFX?.Play();
        if (windSFX?.GetClip() is not null)
        {
            windSFXID = SFXPlayer.Play(windSFX, loop: true);
        }

        isActivated = true;
    }

    /// <summary>Ends the tornado where it stands and drops every enemy it carries.</summary>
    public void EndTornado()
    {
        if (formingTornadoEnum is not null)
        {
            StopRoutine(formingTornadoEnum);
            formingTornadoEnum = null;
        }

        isActivated = false;
        tornadoVFX?.Stop();
        CancelInvoke(nameof(ChooseWanderPoint));
        CancelInvoke(nameof(HitEnemies));
        // Must come while tornadoGO is still the enemies' parent, since only those still attached
        // to it are given a fall.
        ReleaseAllSpinning();
        if (windSFXID >= 0)
        {
            if (SFXPlayer.IsPlaying(windSFXID))
            {
                SFXPlayer.Stop(windSFXID, WindFadeOut);
            }

            // Reset even if the sound had already finished, so a second call to EndTornado does
            // not stop it again.
            windSFXID = -1;
        }
    }

    public void ChooseWanderPoint()
    {
        var player = PlayerPosition();
        // The circle point is not normalized here, unlike at the start, so the wander point can
        // lie closer to the player than the distance drawn.
        var d = Rand.InsideUnitCircle() * spawnPosOffsetRange.Evaluate(Rand.Value);
        movementDir = new Vector3(player.X + d.X, player.Y, player.Z + d.Y);
    }

    private IEnumerator TornadoLife()
    {
        StartTornado();
        yield return new WaitForSeconds(tornadoDurationSF is null ? 0f : tornadoDurationSF.GetValue());
        // Cleared first, or EndTornado would stop this very routine, which still has to reach
        // Release.
        formingTornadoEnum = null;
        EndTornado();
        Release();
    }

    private Enemy? NearestEnemyInRange()
    {
        var units = EnemiesHandler.SpawnedUnits;
        if (units.Count == 0)
        {
            return null;
        }

        // Only the first unit is looked at, so this relies on SpawnedUnits being ordered nearest
        // first. One with no known distance counts as infinitely far and gives null.
        var nearest = units[0];
        var d = EnemiesHandler.UnitsSqrDistances.TryGetValue(nearest, out var known) ? known : float.PositiveInfinity;
        return d <= enemyDetectionRangeSqr ? nearest : null;
    }

    private Vector3 PlayerPosition()
    {
        if (LevelManager.PlayerMotor.Alive())
        {
            return LevelManager.PlayerMotor!.Transform.Position;
        }

        return playerHealthy.Alive() ? playerHealthy!.Transform.Position : Vector3.Zero;
    }
}
