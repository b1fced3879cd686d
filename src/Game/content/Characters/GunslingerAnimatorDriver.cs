using Engine;
using Engine.Animation;

namespace SkullSiege.Content;

/// <summary>
/// Turns the gunslinger's on/off animation inputs into smooth ones, so his gun arm works over
/// every state without extra states: "Aiming Weapon" (and "Holding Weapon") become an eased
/// "Aim Weight", each "Shoot" trigger a recoil "Shoot Kick" that dies away, and the motor
/// animator's "MoveX"/"MoveZ" a "Speed" for the idle/walk switch. Sits beside the animator.
/// </summary>
public sealed class GunslingerAnimatorDriver : Component
{
    private static readonly int MoveXId = Animator.StringToHash(AnimationNames.MoveX);
    private static readonly int MoveZId = Animator.StringToHash(AnimationNames.MoveZ);
    private static readonly int SpeedId = Animator.StringToHash(AnimationNames.Speed);
    private static readonly int AimingId = Animator.StringToHash(AnimationNames.AimingWeapon);
    private static readonly int HoldingId = Animator.StringToHash(AnimationNames.HoldingWeapon);
    private static readonly int ShootId = Animator.StringToHash(AnimationNames.Shoot);
    private static readonly int AimWeightId = Animator.StringToHash(AnimationNames.AimWeight);
    private static readonly int ShootKickId = Animator.StringToHash(AnimationNames.ShootKick);

    /// <summary>Seconds the gun takes to come up or go down.</summary>
    public float aimBlendTime = 0.12f;

    /// <summary>How fast the recoil dies away (per second, exponential).</summary>
    public float kickDecay = 11f;

    /// <summary>Aim even without the attacker's bools (poses, previews).</summary>
    public bool forceAim;

    private Animator? animator;
    private float kick;

    protected override void Update()
    {
        var a = animator ??= GetComponent<Animator>();
        if (a is null || !a.HasController)
        {
            return;
        }

        var dt = Time.DeltaTime;
        var x = a.GetFloat(MoveXId);
        var z = a.GetFloat(MoveZId);
        a.SetFloat(SpeedId, MathF.Sqrt((x * x) + (z * z)));

        var aiming = forceAim || (a.GetBool(AimingId) && a.GetBool(HoldingId));
        a.SetFloat(AimWeightId, aiming ? 1f : 0f, aimBlendTime, dt);

        if (a.GetBool(ShootId))
        {
            a.ResetTrigger(ShootId);
            kick = 1f;
        }
        else
        {
            kick *= MathF.Exp(-kickDecay * dt);
        }

        a.SetFloat(ShootKickId, kick);
    }

    protected override void OnDisable() => kick = 0f;
}
