using Engine;
using Engine.Animation;

namespace SkullSiege.Content;

/// <summary>What a posed character in the preview does.</summary>
public enum PreviewAction
{
    Idle,
    Walk,
    Attack,
    Aim,
    Dead,
}

/// <summary>
/// Holds a character of the preview in one pose: walking on the spot, striking again and again,
/// aiming and firing, or lying dead. It also answers the attack's animation events, as the real
/// enemy would, so the preview runs quiet.
/// </summary>
public sealed class PreviewPose : Component
{
    public PreviewAction action;

    /// <summary>Seconds between blows or shots.</summary>
    public float interval = 1.6f;

    /// <summary>Start the cycle this far in, so a crowd does not move in step.</summary>
    public float phase;

    private Animator? animator;
    private float nextAction;

    public void SendAttackDamage()
    {
    }

    public void EndAttack()
    {
    }

    public void OnAttack()
    {
    }

    public void OnAttackEnd()
    {
    }

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        if (animator is null)
        {
            return;
        }

        if (animator.HasParameter(AnimationNames.MoveCycleOffset))
        {
            animator.SetFloat(AnimationNames.MoveCycleOffset, phase);
        }

        switch (action)
        {
            case PreviewAction.Walk when animator.HasParameter(AnimationNames.IsMoving):
                animator.SetBool(AnimationNames.IsMoving, true);
                break;
            case PreviewAction.Walk:
                animator.SetFloat(AnimationNames.MoveZ, 0.9f);
                break;
            case PreviewAction.Aim:
                animator.SetBool(AnimationNames.HoldingWeapon, true);
                animator.SetBool(AnimationNames.AimingWeapon, true);
                break;
            case PreviewAction.Dead:
                animator.SetTrigger(AnimationNames.Die);
                break;
        }

        nextAction = Time.GameTime + (phase * interval);
    }

    protected override void Update()
    {
        if (animator is null || Time.GameTime < nextAction)
        {
            return;
        }

        nextAction = Time.GameTime + interval;
        if (action == PreviewAction.Attack)
        {
            animator.SetTrigger(AnimationNames.Attack);
        }
        else if (action == PreviewAction.Aim)
        {
            animator.SetTrigger(AnimationNames.Shoot);
        }
    }
}
