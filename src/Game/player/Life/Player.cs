using Engine;
using Engine.Animation;
using VelkinKit;

/// <summary>
/// The player's root: ties the character's health to the level. Its death plays the fall,
/// stops the body and fails the level; the motor, weapons and abilities react to the same death
/// through their own listeners.
/// </summary>
public class Player : Component
{
    private const int DeveloperHitDamage = 100;
    private const int DeveloperKillDamage = 100000;

    private static readonly int DieHash = Animator.StringToHash("Die");

    public Animator? animator;
    public RigidCharacterMotorAnimator? motorAnimator;

    /// <summary>The player's loot pick-up trigger (the loot collector).</summary>
    public Component? lootCollector;

    protected PlayerMotor? motor;
    protected Healthy? healthy;

    private Action? deathListener;
    private Action? reviveListener;
    private readonly List<HealthyTarget> enemiesBuffer = [];

    public Component? GetLootCollector() => lootCollector;

    public Animator? GetAnimator() => animator;

    public RigidCharacterMotorAnimator? GetMotorAnimator() => motorAnimator;

    /// <summary>Developer action: completes the current level.</summary>
    public void Win() => ProgressManager.CompleteCurrentLevel();

    /// <summary>Developer action: the player takes a heavy hit that is not the player's own.</summary>
    public void Die() => healthy?.TakeDamage(DeveloperHitDamage, false);

    /// <summary>Developer action: every living enemy takes a killing hit from the player.</summary>
    public void KillLiveEnemies()
    {
        enemiesBuffer.Clear();
        FindObjectsOfType(enemiesBuffer);
        for (var i = 0; i < enemiesBuffer.Count; i++)
        {
            if (!ReferenceEquals(enemiesBuffer[i], healthy))
            {
                enemiesBuffer[i].TakeDamage(DeveloperKillDamage, true);
            }
        }

        enemiesBuffer.Clear();
    }

    protected override void Awake() => healthy = GetComponent<Healthy>();

    protected override void OnEnable()
    {
        if (healthy is null)
        {
            return;
        }

        deathListener ??= OnDeath;
        reviveListener ??= OnRevive;
        healthy.OnDeath += deathListener;
        healthy.OnRevive += reviveListener;
    }

    protected override void OnDisable()
    {
        if (healthy is not null)
        {
            healthy.OnDeath -= deathListener;
            healthy.OnRevive -= reviveListener;
        }
    }

    protected override void Start() => motor = LevelManager.PlayerMotor ?? GetComponent<PlayerMotor>();

    protected virtual void OnDeath()
    {
        animator?.SetTrigger(DieHash);
        var body = motor?.GetBody();
        if (body is not null)
        {
            body.Velocity = System.Numerics.Vector3.Zero;
        }

        LevelManager.FailLevel();
    }

    protected virtual void OnRevive()
    {
    }
}
