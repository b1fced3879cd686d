/*
 * Drives the robot from deployment to explosion. OnEnable runs Deploy or goes straight to
 * StartSearch, which follows the player and repeats FindNearestEnemy until it locks on a target.
 * FixedUpdate then waits for the robot to get close and starts JumpOnTarget, which ends in Explode
 * and deactivates the object. If the target dies before the leap, OnTargetDeath returns to
 * StartSearch. OnDisable clears the state so that the robot can be enabled again.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics;
using VelkinKit;

/// <summary>
/// A little robot that follows the player until an enemy comes near, then runs at the nearest
/// one, jumps onto it and explodes, hurting every enemy round it.
/// </summary>
public sealed class SpiderRobot : Component
{
    public const float DeployScaleDuration = 0.25f;
    public const float DeployWait = 0.25f;
    public const float SearchInterval = 0.5f;

    public bool deployOnStart = true;
    public Transform? mesh;
    /// <summary>
    /// Squared, so 225 means 15 units, measured from the player and not from the robot.
    /// </summary>
    public float sqrSearchRange = 225f;
    public int targetLayerMask = 1 << EnemyTemplate.EnemyLayer;
    public float playerFollowSpeed = 3.5f;
    /// <summary>
    /// Squared distance to the target at which the leap starts: 6.25 means 2.5 units. The player
    /// distance below is not squared.
    /// </summary>
    public float sqrStoppingDistance = 6.25f;
    public float playerStoppingDistance = 0.5f;
    public float jumpDuration = 0.5f;
    public ScriptableFloat? damageSF;
    public ScriptableFloat? explosionSizeSF;
    public string explosionVFXID = "";
    public float explosionVFXSizeRatio = 0.25f;
    public FloatRange explosionVFXSizeRange = new(0.4f, 2f);
    public SFXClip? SpiderRobotSpawnSFX;

    /// <summary>
    /// Scratch space handed to AreaBlast.Damage, reused to avoid allocating.
    /// </summary>
    private readonly Collider[] nearestTargets = new Collider[50];
    private bool isFollowPlayer;
    private Transform? playerTransform;
    private bool isDeploying;
    private bool isJumpingOnTarget;
    private NavCharacterMotor? motor;
    private Healthy? targetHealthy;
    private Routine? deployEnum;
    private Routine? jumpEnum;
    private Vector3 meshScale = Vector3.One;
    private Action? targetDeathListener;

    public event Action? OnTargetFound;

    public event Action? OnFollowPlayer;

    public event Action? OnIntialized;

    public event Action<SpiderRobot>? OnExploded;

    public event Action? OnJumped;

    public bool IsFollowingPlayer => isFollowPlayer;

    public bool IsDeploying => isDeploying;

    public bool IsJumping => isJumpingOnTarget;

    public Healthy? Target => targetHealthy;

    public NavCharacterMotor? Motor => motor;

    public void FindNearestEnemy()
    {
        var units = EnemiesHandler.SpawnedUnits;
        if (units.Count == 0 || playerTransform is null)
        {
            return;
        }

        // Only the first unit is considered, so the list's order decides the target. If it is dead
        // or too far away, the next repeat tries again half a second later.
        var nearest = units[0];
        var health = nearest.GetHealthyTarget();
        if (health is null || health.IsDead())
        {
            return;
        }

        if (Vector3.DistanceSquared(nearest.Transform.Position, playerTransform.Position) > sqrSearchRange)
        {
            return;
        }

        // Stops Update from steering the robot back to the player while it runs at the enemy.
        isFollowPlayer = false;
        if (motor is not null)
        {
            motor.RefreshAgentSpeed();
            if (motor.Agent() is { } agent)
            {
                // StartSearch had set the player's stopping distance; zero lets the agent run
                // right up to the enemy.
                agent.stoppingDistance = 0f;
            }
        }

        // The target stays fixed from here until it dies or is dropped; StartSearch sets the
        // search going again.
        CancelInvoke(nameof(FindNearestEnemy));
        targetHealthy = health;
        // Kept in a field so that one delegate serves this subscription and each later removal.
        targetDeathListener ??= OnTargetDeath;
        health.OnDeath += targetDeathListener;
        motor?.ChaseTarget(nearest.Transform);
        OnTargetFound?.Invoke();
    }

    public void Explode()
    {
        var at = Transform.Position;
        var radius = explosionSizeSF is null ? 0f : explosionSizeSF.GetValue();
        AreaBlast.PlaceEffect(explosionVFXID, at, radius, explosionVFXSizeRatio, explosionVFXSizeRange);
        AreaBlast.Damage(at, radius, damageSF is null ? 0 : (int)damageSF.GetValue(), targetLayerMask, nearestTargets);
        // Comes after the blast has used the position and the buffer, but before OnExploded, so
        // listeners receive a robot that is already inactive.
        GameObject.SetActive(false);
        LevelManager.cameraShaker?.ShakeCam(AreaBlast.ShakeStrength);
        OnExploded?.Invoke(this);
    }

    protected override void Awake()
    {
        motor = GetComponent<NavCharacterMotor>();
        playerTransform = LevelManager.PlayerMotor.Alive() ? LevelManager.PlayerMotor!.Transform : LevelManager.PlayerHealthy?.Transform;
        if (mesh is not null)
        {
            // Taken before Deploy shrinks the mesh, so a robot disabled halfway through deploying
            // still grows to its full size next time.
            meshScale = mesh.LocalScale;
        }
    }

    protected override void OnEnable()
    {
        // Looks again for a player if Awake found none.
        playerTransform ??= LevelManager.PlayerMotor.Alive() ? LevelManager.PlayerMotor!.Transform : LevelManager.PlayerHealthy?.Transform;
        isJumpingOnTarget = false;
        if (motor?.Agent() is { } agent)
        {
            // Jump switches the agent off, so a robot that is enabled again needs it switched back
            // on.
            agent.Enabled = true;
        }

        if (deployOnStart)
        {
            deployEnum = StartRoutine(Deploy());
        }
        else
        {
            StartSearch();
        }

        if (SpiderRobotSpawnSFX?.GetClip() is not null)
        {
            SFXPlayer.Play(SpiderRobotSpawnSFX);
        }

        OnIntialized?.Invoke();
    }

    protected override void OnDisable()
    {
        CancelInvoke(nameof(FindNearestEnemy));
        // Unsubscribes from the target, whose death would otherwise restart the search on a
        // disabled robot.
        DropTarget();
        isFollowPlayer = false;
        isDeploying = false;
        isJumpingOnTarget = false;
        deployEnum = null;
        jumpEnum = null;
    }

    protected override void Update()
    {
        if (!isFollowPlayer || motor?.Agent() is not { } agent || !agent.Enabled)
        {
            return;
        }

        // Two thresholds stop the robot from flickering between states: with the default 0.5 it
        // stops below 0.5, sets off again above 1.0, and in between keeps doing what it was doing.
        if (motor.IsChasing() && agent.RemainingDistance < playerStoppingDistance)
        {
            motor.Stop(true);
        }
        else if (!motor.IsChasing() && agent.RemainingDistance > playerStoppingDistance + 0.5f)
        {
            motor.ChaseTarget(playerTransform);
        }
    }

    protected override void FixedUpdate()
    {
        if (targetHealthy is null || isDeploying || isJumpingOnTarget || motor?.Agent() is not { } agent || agent.PathPending)
        {
            return;
        }

        // A target 2 units away gives 4, under 6.25, and is jumped at; one 3 units away gives 9
        // and is not.
        if (Vector3.DistanceSquared(Transform.Position, targetHealthy.Transform.Position) >= sqrStoppingDistance)
        {
            return;
        }

        // Removed before the leap so that a target dying in mid-air does not send the robot back
        // to searching. targetHealthy itself stays set, because JumpOnTarget still follows it.
        targetHealthy.OnDeath -= targetDeathListener;
        // Set before Jump, so the next physics step cannot start a second leap.
        isJumpingOnTarget = true;
        motor.Stop(true);
        motor.StopChasing();
        Jump();
    }

    /// <summary>
    /// Entered after deploying and again after a target's death, so it sets the speed and stopping
    /// distance afresh each time.
    /// </summary>
    private void StartSearch()
    {
        isFollowPlayer = true;
        if (motor?.Agent() is { } agent)
        {
            agent.speed = playerFollowSpeed;
            agent.stoppingDistance = playerStoppingDistance;
        }

        motor?.ChaseTarget(playerTransform);
        OnFollowPlayer?.Invoke();
        InvokeRepeating(nameof(FindNearestEnemy), 0f, SearchInterval);
    }

    private void Jump()
    {
        if (motor?.Agent() is { } agent)
        {
            // The agent would pull the robot back onto the mesh mid-leap.
            agent.Enabled = false;
        }

        StopRoutine(jumpEnum);
        jumpEnum = StartRoutine(JumpOnTarget());
        OnJumped?.Invoke();
    }

    private IEnumerator Deploy()
    {
        isDeploying = true;
        if (mesh is not null)
        {
            var elapsed = 0f;
            while (elapsed < DeployScaleDuration)
            {
                // Grows from zero: 0.125 s of 0.25 s gives half size. The exact scale is set after
                // the loop, since the last frame seldom lands on the full duration.
                mesh.LocalScale = meshScale * (elapsed / DeployScaleDuration);
                yield return null;
                elapsed += Time.DeltaTime;
            }

            mesh.LocalScale = meshScale;
        }

        // With a mesh, this makes about half a second before the search begins; isDeploying holds
        // off any leap until then.
        yield return new WaitForSeconds(DeployWait);
        isDeploying = false;
        deployEnum = null;
        StartSearch();
    }

    private IEnumerator JumpOnTarget()
    {
        var from = Transform.Position;
        var to = targetHealthy is not null ? targetHealthy.Transform.Position : from;
        var elapsed = 0f;
        while (elapsed < jumpDuration)
        {
            // Follows a moving target while it is alive and active; otherwise the leap goes on to
            // its last known position.
            if (targetHealthy.Alive() && targetHealthy!.GameObject.ActiveInHierarchy)
            {
                to = targetHealthy.Transform.Position;
            }

            // The start stays fixed while the end may move, so at 0.25 s of 0.5 s the robot is
            // halfway to where the target is now.
            Transform.Position = Vector3.Lerp(from, to, Math.Clamp(elapsed / jumpDuration, 0f, 1f));
            yield return null;
            elapsed += Time.DeltaTime;
        }

        Transform.Position = to;
        // State is cleared before Explode, which deactivates the object. The death listener was
        // already removed before the leap, so DropTarget has nothing left to undo.
        jumpEnum = null;
        isJumpingOnTarget = false;
        targetHealthy = null;
        Explode();
    }

    private void OnTargetDeath()
    {
        motor?.Stop(true);
        motor?.StopChasing();
        // The old target is let go before the new search begins, so that a target found by that
        // search is not the one cleared.
        DropTarget();
        StartSearch();
    }

    private void DropTarget()
    {
        if (targetHealthy is not null)
        {
            targetHealthy.OnDeath -= targetDeathListener;
            targetHealthy = null;
        }
    }
}
