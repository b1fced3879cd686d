using Engine.Animation;
using static SkullSiege.Content.AnimationNames;

namespace SkullSiege.Content;

/// <summary>What an enemy kind plays in each state of the shared enemy state machine.</summary>
public sealed class EnemyMotionSet
{
    public required string Name { get; init; }

    public required Motion Idle { get; init; }

    public float IdleLength { get; init; } = 2.4f;

    public required Motion Move { get; init; }

    /// <summary>Seconds of one stride cycle at "MoveAnimationSpeed" 1.</summary>
    public float MoveLength { get; init; } = 1f;

    public required Motion Attack { get; init; }

    public float AttackLength { get; init; } = 1f;

    /// <summary>Normalised time the blow lands ("SendAttackDamage").</summary>
    public float HitTime { get; init; } = 0.5f;

    public required Motion Hit { get; init; }

    public float HitLength { get; init; } = 0.45f;

    /// <summary>One motion per "Death Index" (0, 1, 2); fewer entries repeat the first.</summary>
    public required Motion[] Deaths { get; init; }

    public float DeathLength { get; init; } = 1.2f;

    /// <summary>A hovering enemy: no walk state, the swoop's start and end events.</summary>
    public bool Flyer { get; init; }
}

/// <summary>
/// The animation controllers of the characters. One controller serves every animator of a kind
/// (its run-time form is built once), so they are made once and shared.
/// </summary>
public static class CharacterControllers
{
    public const string IdleState = "Idle";
    public const string MoveState = "Locomotion";
    public const string AttackState = "Attack";
    public const string HitState = "Hit";
    public const string HoverState = "Hover";
    public const string FlyState = "Fly";

    public static string DeathState(int index) => "Death" + (index + 1);

    /// <summary>
    /// An enemy: idle and walking by "IsMoving" (cycle sped by "MoveAnimationSpeed"), the attack on
    /// "Attack" with "SendAttackDamage" at the blow and "EndAttack" at its end, the flinch on "Got
    /// Hit", and from any state the death chosen by "Death Index" on "Die" (each sped by its
    /// "DeathNAnimationSpeed"). A corpse stays down until the animator is rebound or re-enabled
    /// (a pooled enemy is disabled before it is reused, which resets it). A flyer hovers instead of
    /// walking, and its attack also sends "OnAttack" as it starts and "OnAttackEnd" as it climbs back.
    /// </summary>
    public static AnimatorController Enemy(EnemyMotionSet set)
    {
        var c = new AnimatorController { Name = set.Name };
        var rest = set.Flyer ? FlyState : IdleState;
        c.DefaultState = rest;
        c.AddBool(IsMoving);
        c.AddFloat(MoveAnimationSpeed, 1f);
        c.AddFloat(MoveCycleOffset);
        c.AddTrigger(AnimationNames.Attack);
        c.AddTrigger(GotHit);
        c.AddInt(HitIndex);
        c.AddTrigger(Die);
        c.AddInt(DeathIndex);
        c.AddFloat(Death1AnimationSpeed, 1f);
        c.AddFloat(Death2AnimationSpeed, 1f);
        c.AddFloat(Death3AnimationSpeed, 1f);

        string[] standing;
        if (set.Flyer)
        {
            var fly = c.AddState(FlyState, set.Idle, set.IdleLength);
            fly.CycleOffsetParameter = MoveCycleOffset;
            standing = [FlyState];
        }
        else
        {
            c.AddState(IdleState, set.Idle, set.IdleLength);
            var move = c.AddState(MoveState, set.Move, set.MoveLength);
            move.SpeedParameter = MoveAnimationSpeed;
            move.CycleOffsetParameter = MoveCycleOffset;
            c.AddTransition(IdleState, MoveState, 0.15f).If(IsMoving);
            c.AddTransition(MoveState, IdleState, 0.2f).IfNot(IsMoving);
            standing = [IdleState, MoveState];
        }

        var attack = c.AddState(AttackState, set.Attack, set.AttackLength, loop: false);
        if (set.Flyer)
        {
            attack.AddEvent(FlyerAttackStartEvent, 0f);
        }

        attack.AddEvent(SendAttackDamageEvent, set.HitTime);
        if (set.Flyer)
        {
            attack.AddEvent(FlyerAttackEndEvent, MathF.Min(0.95f, set.HitTime + 0.15f));
        }

        attack.AddEvent(EndAttackEvent, 1f);
        c.AddState(HitState, set.Hit, set.HitLength, loop: false);
        foreach (var from in standing)
        {
            c.AddTransition(from, AttackState, 0.08f).If(AnimationNames.Attack);
            c.AddTransition(from, HitState, 0.05f).If(GotHit);
        }

        c.AddTransition(AttackState, rest, 0.15f).AfterExitTime(1f);
        c.AddTransition(HitState, rest, 0.15f).AfterExitTime(1f);

        string[] speeds = [Death1AnimationSpeed, Death2AnimationSpeed, Death3AnimationSpeed];
        for (var i = 0; i < DeathVariants; i++)
        {
            var motion = set.Deaths[i < set.Deaths.Length ? i : 0];
            var death = c.AddState(DeathState(i), motion, set.DeathLength, loop: false);
            death.SpeedParameter = speeds[i];
            var t = c.AddAnyStateTransition(DeathState(i), 0.1f).If(Die);
            if (i == 0)
            {
                // Any index out of range falls the first way rather than not at all.
                t.NotEqualTo(DeathIndex, 1).NotEqualTo(DeathIndex, 2);
            }
            else
            {
                t.EqualTo(DeathIndex, i);
            }
        }

        return c;
    }

    /// <summary>
    /// The gunslinger: idle or moving by the speed of "MoveX"/"MoveZ" (the walk swings backwards
    /// when he backs away, and runs faster with "MovementSpeedMultiplier"), hovering while
    /// "IsHovering", the gun arm raised by "Aiming Weapon" and kicked by "Shoot" in every state
    /// (through <see cref="GunslingerAnimatorDriver"/>), and the fall on "Die".
    /// </summary>
    public static AnimatorController Gunslinger()
    {
        var c = new AnimatorController { Name = "Gunslinger", DefaultState = IdleState };
        c.AddFloat(MoveX);
        c.AddFloat(MoveZ);
        c.AddFloat(MovementSpeedMultiplier, 1f);
        c.AddBool(IsHovering);
        c.AddBool(HoldingWeapon);
        c.AddBool(AimingWeapon);
        c.AddTrigger(Shoot);
        c.AddTrigger(Die);
        c.AddFloat(AimWeight);
        c.AddFloat(ShootKick);
        c.AddFloat(Speed);

        c.AddState(IdleState, new GunArmMotion(new IdleMotion()), 2.8f);
        var walk = new LocomotionMotion { DirectionXParameter = MoveX, DirectionZParameter = MoveZ, WalkAt = 0.3f, RunAt = 0.9f };
        var move = c.AddState(MoveState, new GunArmMotion(walk), 0.75f);
        move.SpeedParameter = MovementSpeedMultiplier;
        c.AddState(HoverState, new GunArmMotion(new HoverMotion()), 1.6f);
        c.AddState(DeathState(0), new DeathMotion(), 1.2f, loop: false);

        c.AddTransition(IdleState, MoveState, 0.15f).Greater(Speed, 0.08f);
        c.AddTransition(MoveState, IdleState, 0.2f).Less(Speed, 0.06f);
        c.AddTransition(IdleState, HoverState, 0.25f).If(IsHovering);
        c.AddTransition(MoveState, HoverState, 0.25f).If(IsHovering);
        c.AddTransition(HoverState, IdleState, 0.25f).IfNot(IsHovering);
        c.AddAnyStateTransition(DeathState(0), 0.1f).If(Die);
        return c;
    }
}
