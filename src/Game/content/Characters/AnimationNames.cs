namespace SkullSiege.Content;

/// <summary>
/// The parameter and event names the character controllers answer to. They are the names the
/// motors, enemies, health and weapons set, so changing one here breaks their link.
/// </summary>
public static class AnimationNames
{
    // Enemies (navigation motor animator, enemy, health target).
    public const string IsMoving = "IsMoving";
    public const string MoveAnimationSpeed = "MoveAnimationSpeed";
    public const string MoveCycleOffset = "MoveCycleOffset";
    public const string Attack = "Attack";
    public const string GotHit = "Got Hit";
    public const string HitIndex = "Hit Index";
    public const string Die = "Die";
    public const string DeathIndex = "Death Index";
    public const string Death1AnimationSpeed = "Death1AnimationSpeed";
    public const string Death2AnimationSpeed = "Death2AnimationSpeed";
    public const string Death3AnimationSpeed = "Death3AnimationSpeed";

    // Player (rigid motor animator, attacker, player).
    public const string MoveX = "MoveX";
    public const string MoveZ = "MoveZ";
    public const string MovementSpeedMultiplier = "MovementSpeedMultiplier";
    public const string IsHovering = "IsHovering";
    public const string HoldingWeapon = "Holding Weapon";
    public const string AimingWeapon = "Aiming Weapon";
    public const string Shoot = "Shoot";

    /// <summary>Smoothed 0..1 of "Aiming Weapon", kept by <see cref="GunslingerAnimatorDriver"/>.</summary>
    public const string AimWeight = "Aim Weight";

    /// <summary>Decaying 0..1 recoil after each "Shoot", kept by <see cref="GunslingerAnimatorDriver"/>.</summary>
    public const string ShootKick = "Shoot Kick";

    /// <summary>Length of the (MoveX, MoveZ) velocity, kept by <see cref="GunslingerAnimatorDriver"/>.</summary>
    public const string Speed = "Speed";

    // Animation events sent to the components beside the animator.
    public const string SendAttackDamageEvent = "SendAttackDamage";
    public const string EndAttackEvent = "EndAttack";
    public const string FlyerAttackStartEvent = "OnAttack";
    public const string FlyerAttackEndEvent = "OnAttackEnd";

    /// <summary>The three death variants a "Death Index" chooses between.</summary>
    public const int DeathVariants = 3;
}
