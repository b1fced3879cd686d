/*
 * Turns each attack into one pooled projectile and keeps the two knives in the character's hands
 * in step with it. Start hooks the animator's event relay and parents the knives to the hand
 * sockets. Attack schedules the next attack, moves the combo index on and calls Fire, which hides
 * both knives and launches a Bullet; clip events later show them again, one hand each. OnDisable
 * unhooks the relay, and OnDisarm destroys the pool and the hand knives.
 */
using Engine;
using Engine.Animation;
using Engine.Effects;
using VelkinKit;

/// <summary>
/// Throws knives in a two-handed combo. Each throw hides the knives in the hands; the attack
/// animation brings them back through the rig's clip events (1: right hand, 2: left hand).
/// </summary>
public class Knife : Weapon
{
    public const string RightHandSocketTag = "RightHandSocket";
    public const string LeftHandSocketTag = "LeftHandSocket";

    public static readonly int AttackIndexHash = Animator.StringToHash("Attack Index");

    public bool resetComboOnPassive = true;
    public int comboAttacks = 2;
    public Transform? knifeSpawnPoint;
    public DynamicPool<Bullet> knivesPool = new();
    public ParticleSystem? muzzleFlashPS;
    public Transform? rightKnife;
    public Transform? leftKnife;
    public SFXClip? fireSFX;

    protected int currAttack;
    protected Animator? playerAnimator;
    protected AnimationClipEventRedirector? clipEventRedirector;
    protected Transform? rightHandSocket;
    protected Transform? leftHandSocket;

    /// <summary>
    /// Kept in fields because RemoveListener must get the same delegates that AddListener got. Each
    /// one reads its knife field when the event fires, so knives assigned after construction are
    /// found.
    /// </summary>
    private readonly Action showRightHandler;
    private readonly Action showLeftHandler;

    public Knife()
    {
        showRightHandler = () => ShowHandKnife(rightKnife);
        showLeftHandler = () => ShowHandKnife(leftKnife);
    }

    public int CurrAttack => currAttack;

    public override void OnDisarm()
    {
        ProjectileWeapons.DestroyPool(knivesPool);

        // The hand knives live on the character's sockets, outside the weapon that is destroyed.
        DestroyHandKnife(rightKnife);
        DestroyHandKnife(leftKnife);
    }

    protected override void Awake()
    {
        base.Awake();
        knivesPool.Initialize();
    }

    protected override void Start()
    {
        playerAnimator = FindObjectOfType<Player>()?.GetAnimator();
        if (playerAnimator is not null)
        {
            // A rig without the relay would never give the knives back: it gets one.
            clipEventRedirector = playerAnimator.GetComponent<AnimationClipEventRedirector>()
                ?? playerAnimator.GameObject.AddComponent<AnimationClipEventRedirector>();
            clipEventRedirector.OnEvent1.AddListener(showRightHandler);
            clipEventRedirector.OnEvent2.AddListener(showLeftHandler);
        }

        rightHandSocket = GameObject.FindWithTag(RightHandSocketTag)?.Transform;
        leftHandSocket = GameObject.FindWithTag(LeftHandSocketTag)?.Transform;
        Hold(rightKnife, rightHandSocket);
        Hold(leftKnife, leftHandSocket);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (clipEventRedirector.Alive())
        {
            clipEventRedirector!.OnEvent1.RemoveListener(showRightHandler);
            clipEventRedirector.OnEvent2.RemoveListener(showLeftHandler);
        }
    }

    protected override void Attack()
    {
        UpdateNextAttackTime();
        OnAttack();
        // Advances before the animator is told: with comboAttacks at 2 the index runs 0, 1, 0 and
        // the first throw sends 1; with 1 it stays 0.
        currAttack = currAttack + 1 < comboAttacks ? currAttack + 1 : 0;
        playerAnimator?.SetInteger(AttackIndexHash, currAttack);
        Fire(ClosestTargetHealth);
    }

    protected override void OnSwitchToPassive()
    {
        SetHandKnives(false);
        if (resetComboOnPassive)
        {
            currAttack = 0;
        }
    }

    public void Fire(HealthyTarget? target)
    {
        // A missing or dead target ends here with the hands unchanged and no event raised, though
        // Attack has already scheduled the next attack and moved the combo on.
        if (!target.Alive() || target!.IsDead())
        {
            return;
        }

        SetHandKnives(false);
        if (fireSFX?.GetClip() is not null)
        {
            SFXPlayer.Play(fireSFX);
        }

        muzzleFlashPS?.Play();
        var knife = ProjectileWeapons.TakeAt(knivesPool, knifeSpawnPoint ?? Transform, System.Numerics.Vector3.Zero);
        knife?.Initialize(curDamage, target, knivesPool, true, true);
        RaiseAttacked();
    }

    private static void Hold(Transform? knife, Transform? socket)
    {
        if (knife is null || socket is null)
        {
            return;
        }

        // Zeroing the local pose drops the offset the knife was built with, so it sits exactly on
        // the socket.
        knife.SetParent(socket, false);
        knife.LocalPosition = System.Numerics.Vector3.Zero;
        knife.LocalRotation = System.Numerics.Quaternion.Identity;
    }

    private void DestroyHandKnife(Transform? knife)
    {
        // A knife that found no socket is still under the weapon and goes with it, so only one
        // that was moved out is destroyed here.
        if (knife.Exists() && !knife!.IsChildOf(Transform))
        {
            Destroy(knife.GameObject);
        }
    }

    private void ShowHandKnife(Transform? knife)
    {
        // A clip event can arrive after the weapon has turned passive; this check keeps it from
        // bringing back a knife that OnSwitchToPassive hid.
        if (isAggressive && knife.Exists())
        {
            knife!.GameObject.SetActive(true);
        }
    }

    private void SetHandKnives(bool shown)
    {
        if (rightKnife.Exists())
        {
            rightKnife!.GameObject.SetActive(shown);
        }

        if (leftKnife.Exists())
        {
            leftKnife!.GameObject.SetActive(shown);
        }
    }
}
