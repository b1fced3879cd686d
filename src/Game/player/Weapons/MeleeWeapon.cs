using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using VelkinKit;

/// <summary>
/// Swings in a combo of box-shaped hits. The swing's timing is the attack animation's: the rig's
/// clip event 2 lands the blow on whatever stood in the box when the swing began, event 1 ends
/// the swing, frees the next attack and moves the combo on.
/// </summary>
public class MeleeWeapon : Weapon
{
    /// <summary>Holds attacks off until the swing's end event schedules the next one.</summary>
    public const float BlockedAttackTime = 100000000f;

    public static readonly int AttackIndexHash = Animator.StringToHash("Attack Index");

    /// <summary>Most colliders one swing can catch.</summary>
    public const int MaxHits = 50;

    public int enemiesLayer = ~0;
    public bool resetComboOnPassive = true;
    public ComboAttack[] comboAttacks = [];
    public bool drawAttackAreas;
    public bool drawOnlySelectedAttack;

    protected int currAttack;
    protected Collider[] hitColliders = new Collider[MaxHits];
    protected int hitCount;
    protected Healthy? playerHealthy;
    protected Animator? playerAnimator;
    protected AnimationClipEventRedirector? animationClipEventRedirector;
    protected bool resetCombo;

    private readonly Action swingEndHandler;
    private readonly Action hitHandler;
    private readonly Action reviveHandler;

    public MeleeWeapon()
    {
        swingEndHandler = EndSwing;
        hitHandler = Hit;
        reviveHandler = OnPlayerRevive;
    }

    public int CurrAttack => currAttack;

    /// <summary>Colliders caught by the current swing's box.</summary>
    public int HitCount => hitCount;

    protected override void Start()
    {
        playerHealthy = LevelManager.PlayerHealthy;
        if (playerHealthy is not null)
        {
            playerHealthy.OnRevive += reviveHandler;
        }

        playerAnimator = FindObjectOfType<Player>()?.GetAnimator();
        if (playerAnimator is not null)
        {
            // A rig without the relay would never end a swing: it gets one.
            animationClipEventRedirector = playerAnimator.GetComponent<AnimationClipEventRedirector>()
                ?? playerAnimator.GameObject.AddComponent<AnimationClipEventRedirector>();
            animationClipEventRedirector.OnEvent1.AddListener(swingEndHandler);
            animationClipEventRedirector.OnEvent2.AddListener(hitHandler);
        }
    }

    /// <summary>The relay outlives a dropped weapon: it must stop calling into it.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (playerHealthy is not null)
        {
            playerHealthy.OnRevive -= reviveHandler;
        }

        if (animationClipEventRedirector.Alive())
        {
            animationClipEventRedirector!.OnEvent1.RemoveListener(swingEndHandler);
            animationClipEventRedirector.OnEvent2.RemoveListener(hitHandler);
        }
    }

    protected override void Attack()
    {
        nextAttackTime = BlockedAttackTime;
        OnAttack();
        var step = CurrentStep;
        if (step?.trailPS is { } trail)
        {
            trail.SetActive(true);
        }

        CaptureHits(step);
        playerAnimator?.SetInteger(AttackIndexHash, currAttack);
        RaiseAttacked();
    }

    protected override void OnSwitchToPassive() => resetCombo = true;

    /// <summary>The swing lands: everything caught when it began takes the blow.</summary>
    public void Hit()
    {
        for (var i = 0; i < hitCount; i++)
        {
            var collider = hitColliders[i];
            if (collider.Alive() && collider.GetComponent<HealthyTarget>() is { } health)
            {
                health.TakeDamage(curDamage, true);
            }
        }
    }

    /// <summary>The swing is over: the next attack is due after the cool-down and the combo moves on.</summary>
    public void EndSwing()
    {
        UpdateNextAttackTime();
        ClearHits();
        if (resetComboOnPassive && resetCombo)
        {
            resetCombo = false;
            for (var i = 0; i < comboAttacks.Length; i++)
            {
                comboAttacks[i].trailPS?.SetActive(false);
            }

            currAttack = 0;
            return;
        }

        CurrentStep?.trailPS?.SetActive(false);
        currAttack = currAttack + 1 < comboAttacks.Length ? currAttack + 1 : 0;
    }

    /// <summary>
    /// A death cuts the swing's animation short, so its end event never comes; a revived player
    /// still holding his target would otherwise never swing again.
    /// </summary>
    private void OnPlayerRevive()
    {
        if (nextAttackTime >= BlockedAttackTime)
        {
            EndSwing();
        }
    }

    private ComboAttack? CurrentStep => currAttack >= 0 && currAttack < comboAttacks.Length ? comboAttacks[currAttack] : null;

    private void CaptureHits(ComboAttack? step)
    {
        ClearHits();
        if (step is null)
        {
            return;
        }

        var player = playerHealthy.Alive() ? playerHealthy!.Transform : Transform;
        var centre = Vector3.Transform(step.attackAreaCentre, player.LocalToWorldMatrix);
        hitCount = Physics.OverlapBoxNonAlloc(centre, step.attackAreaExtents, hitColliders, player.Rotation, enemiesLayer);
    }

    private void ClearHits()
    {
        Array.Clear(hitColliders, 0, hitCount);
        hitCount = 0;
    }

    /// <summary>One step of the combo: where its hit box lies in the player's space and its swing trail.</summary>
    public sealed class ComboAttack
    {
        public Vector3 attackAreaCentre = new(0f, 1f, 1.2f);
        public Vector3 attackAreaExtents = new(1.2f, 1f, 1.2f);
        public GameObject? trailPS;
    }
}
