using Engine;
using Engine.Navigation;

namespace VelkinKit;

/// <summary>
/// Steers a navigation agent: chases a target (re-planned every frame) or walks to a point. The
/// agent only moves the character; the motor turns it by its facing rule.
/// </summary>
public class NavCharacterMotor : CharacterMotor
{
    protected NavMeshAgent? agent;
    protected Transform? chaseTarget;

    public Transform? ChaseTargetTransform => chaseTarget;

    protected override void Awake()
    {
        agent = GetComponent<NavMeshAgent>();
        if (agent is not null)
        {
            agent.updateRotation = false;
            agent.speed = movementSpeed;
        }
    }

    protected override void Update()
    {
        if (!controllable || agent is null)
        {
            return;
        }

        if (chaseTarget is not null)
        {
            if (chaseTarget.GameObject.IsAlive)
            {
                agent.SetDestination(chaseTarget.Position);
            }
            else
            {
                chaseTarget = null;
            }
        }

        movementDir = agent.DesiredVelocity;
        HandleRotation();
    }

    public NavMeshAgent? Agent() => agent;

    public void ChaseTarget(Transform? target)
    {
        if (target is null)
        {
            return;
        }

        chaseTarget = target;
        if (isFrozen)
        {
            return;
        }

        agent?.Resume();
        SetMovingState(true);
    }

    public void StopChasing()
    {
        chaseTarget = null;
        agent?.ResetPath();
        SetMovingState(false);
    }

    public bool IsChasing() => chaseTarget is not null && isMoving;

    public void GoToPoint(System.Numerics.Vector3 point, bool forceEndChase)
    {
        if (chaseTarget is not null && !forceEndChase)
        {
            return;
        }

        chaseTarget = null;
        agent?.SetDestination(point);
        SetMovingState(true);
    }

    public void Stop(bool zeroOutVelocity)
    {
        if (agent is not null && agent.IsActiveAndEnabled)
        {
            agent.Stop();
            if (zeroOutVelocity)
            {
                agent.Velocity = System.Numerics.Vector3.Zero;
            }
        }

        SetMovingState(false);
    }

    public void Restart()
    {
        if (agent is not null && agent.IsActiveAndEnabled)
        {
            agent.Resume();
        }

        SetMovingState(true);
    }

    /// <summary>The agent's speed follows the motor's speed and multiplier.</summary>
    public void RefreshAgentSpeed()
    {
        if (agent is not null)
        {
            agent.speed = movementSpeed * movementSpeedMultiplier;
        }
    }

    protected override void OnDeath()
    {
        Stop(true);
        base.OnDeath();
    }

    protected override void OnRevive()
    {
        Restart();
        base.OnRevive();
    }

    protected override void OnFreeze()
    {
        agent?.Stop();
        SetMovingState(false);
    }

    protected override void OnUnfreeze() => agent?.Resume();
}
