using Engine.Animation;
using static SkullSiege.Content.AnimationNames;

namespace SkullSiege.Content;

/// <summary>
/// The barbarian's animation: idle or moving by "Speed" (from "MoveX"/"MoveZ", through
/// <see cref="BarbarianAnimatorDriver"/>), hovering while "IsHovering", a two-handed axe swing on
/// each "Shoot" and the fall on "Die". The swing raises the relay's clip events: "Event2" as the
/// blow lands and "Event1" as it ends (a melee weapon hits and frees its next swing on them, a
/// knife thrower takes up his knives again).
/// </summary>
public static class BarbarianController
{
    public const string SwingState = "Swing";
    public const string AttackIndex = "Attack Index";
    public const string EndSwingEvent = "Event1";
    public const string BlowEvent = "Event2";

    /// <summary>Seconds of one swing; the axe's cool-down comes on top of it.</summary>
    public const float SwingLength = 0.55f;

    /// <summary>Normalised time of the blow.</summary>
    public const float BlowTime = 0.45f;

    /// <summary>Normalised time the swing is over: just before its exit, so it is raised even when a transition cuts in.</summary>
    public const float EndTime = 0.95f;

    /// <summary>A shot's kick just raised (it decays far below this within a swing).</summary>
    private const float KickToSwing = 0.9f;

    private static readonly Lazy<AnimatorController> Shared = new(Build);

    public static AnimatorController Controller => Shared.Value;

    public static AnimatorController Build()
    {
        var c = new AnimatorController { Name = "Barbarian", DefaultState = CharacterControllers.IdleState };
        c.AddFloat(MoveX);
        c.AddFloat(MoveZ);
        c.AddFloat(MovementSpeedMultiplier, 1f);
        c.AddBool(IsHovering);
        c.AddBool(HoldingWeapon);
        c.AddBool(AimingWeapon);
        c.AddTrigger(Shoot);
        c.AddTrigger(Die);
        c.AddInt(AttackIndex);
        c.AddFloat(Speed);
        c.AddFloat(ShootKick);
        c.AddFloat(AimWeight);

        const string idle = CharacterControllers.IdleState;
        const string move = CharacterControllers.MoveState;
        const string hover = CharacterControllers.HoverState;
        c.AddState(idle, new IdleMotion(), 2.8f);
        var walk = new LocomotionMotion { DirectionXParameter = MoveX, DirectionZParameter = MoveZ, WalkAt = 0.3f, RunAt = 0.9f };
        c.AddState(move, walk, 0.8f).SpeedParameter = MovementSpeedMultiplier;
        c.AddState(hover, new HoverMotion(), 1.6f);
        var swing = c.AddState(SwingState, new AttackSwingMotion { HitTime = BlowTime, TwoHanded = true, Lunge = 0.22f }, SwingLength, loop: false);
        swing.AddEvent(BlowEvent, BlowTime);
        swing.AddEvent(EndSwingEvent, EndTime);
        c.AddState(CharacterControllers.DeathState(0), new DeathMotion(), 1.2f, loop: false);

        c.AddTransition(idle, move, 0.15f).Greater(Speed, 0.08f);
        c.AddTransition(move, idle, 0.2f).Less(Speed, 0.06f);
        c.AddTransition(idle, hover, 0.25f).If(IsHovering);
        c.AddTransition(move, hover, 0.25f).If(IsHovering);
        c.AddTransition(hover, idle, 0.25f).IfNot(IsHovering);
        foreach (var from in new[] { idle, move, hover })
        {
            c.AddTransition(from, SwingState, 0.06f).If(Shoot);

            // The player keeps the gunslinger's driver whatever he wears, and it may take the
            // trigger before this controller sees it; its fresh kick starts the swing then.
            c.AddTransition(from, SwingState, 0.06f).Greater(ShootKick, KickToSwing);
        }
        c.AddTransition(SwingState, idle, 0.12f).AfterExitTime(1f);
        c.AddAnyStateTransition(CharacterControllers.DeathState(0), 0.1f).If(Die);
        return c;
    }
}
