using Engine;
using Engine.Navigation;
using Engine.Rendering;

namespace VelkinKit;

/// <summary>
/// Steers a navigation agent: chases a target (re-planned every frame) or walks to a point. The
/// agent only moves the character; the motor turns it by its facing rule.
/// </summary>
public class NavCharacterMotor : CharacterMotor
{
    // Game time of the last steering while unwatched: the next one turns by all that passed.
    private float restedSince = -1f;

    // The character's view sphere, whose answer its owner's decision (an enemy's, the next hook
    // on the object) reads right after the steering: asked for as the steering starts, so a
    // crowd waits for it while it steers instead of after.
    private CullGroup? viewSphere;

    /// <summary>
    /// Set by the owner above 1 while the character is out of every view and far from anything it
    /// could touch: the motor then re-aims and turns on one frame in this many, by the time since
    /// it last did. The agent still moves it every frame.
    /// </summary>
    public int Stride { get; set; } = 1;

    /// <summary>
    /// Set by the owner with a <see cref="Stride"/> for a crowd's far members: the frames the
    /// motor re-aims on are then those of its own phase, so each frame takes an even share of
    /// the crowd instead of all that rested from the same moment.
    /// </summary>
    public bool Staggered { get; set; }

    /// <summary>
    /// Set by the owner above 1 for a crowd's members in view but not near: the motor still turns
    /// on every frame by its agent's heading, and re-aims at its target on one frame in this many
    /// (those of its phase), which spares the agent a new plan on the others.
    /// </summary>
    public int AimStride { get; set; } = 1;

    // Consecutive motors take consecutive phases, so a crowd spreads evenly over the frames. The
    // count starts again with each runtime: a level played twice (or a test after another) then
    // takes the same turns, and the same seed still plays the same way.
    private static WeakReference<EngineRuntime>? phasesRuntime;
    private static int lodPhases;
    private readonly int lodPhase = NextPhase();

    /// <summary>The motor's place in a staggered crowd's turns; its owner keeps the same.</summary>
    public int LodPhase => lodPhase;

    /// <summary>
    /// The frames to rest after this one so that the next update falls on a frame of the member's
    /// phase for that stride (none when the next frame is one).
    /// </summary>
    public static int StaggeredRest(int stride, int phase) => stride - 1 - (int)((uint)(Time.FrameCount + phase) % (uint)stride);

    /// <summary>Whether this frame is one of the member's phase for that stride.</summary>
    private static bool OnPhase(int stride, int phase) => (uint)(Time.FrameCount + phase) % (uint)stride == 0;

    private static int NextPhase()
    {
        if (EngineRuntime.HasCurrent)
        {
            var runtime = EngineRuntime.Current;
            if (phasesRuntime is null || !phasesRuntime.TryGetTarget(out var counted) || !ReferenceEquals(counted, runtime))
            {
                phasesRuntime = new WeakReference<EngineRuntime>(runtime);
                lodPhases = 0;
            }
        }

        return lodPhases++ & 0xffff;
    }

    public Transform? ChaseTargetTransform => chaseTarget;

    protected override void Awake()
    {
        agent = GetComponent<NavMeshAgent>();
        viewSphere = GetComponent<CullGroup>();
        if (agent is not null)
        {
            agent.updateRotation = false;
            agent.speed = movementSpeed;
        }
    }

    // Enabled again (a pooled enemy's next life), the hook runs at once; a rest from before counts nothing.
    protected override void OnEnable() => restedSince = -1f;

    protected override void Update()
    {
        if (!controllable || agent is null)
        {
            return;
        }

        PrefetchLines(viewSphere, 3);
        var deltaTime = restedSince >= 0f ? Time.GameTime - restedSince : Time.DeltaTime;
        restedSince = -1f;
        if (Stride > 1)
        {
            restedSince = Time.GameTime;
            RestUpdate(Staggered ? StaggeredRest(Stride, lodPhase) : Stride - 1);
        }

        if (chaseTarget is not null)
        {
            if (chaseTarget.GameObject.IsAlive)
            {
                if (AimStride <= 1 || OnPhase(AimStride, lodPhase))
                {
                    agent.SetDestination(chaseTarget.Position);
                }
            }
            else
            {
                chaseTarget = null;
            }
        }

        movementDir = agent.DesiredVelocity;
        HandleRotation(deltaTime);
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
        Stride = 1;
        AimStride = 1;
        Staggered = false;
        restedSince = -1f;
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
