namespace Engine.Animation;

/// <summary>Names and timings of the stock controllers; leave a name null to leave that feature out.</summary>
public sealed class StandardControllerOptions
{
    /// <summary>Float: 0 standing, about 0.35 walking, 1 running. Moving starts above <see cref="MoveThreshold"/>.</summary>
    public string SpeedParameter { get; init; } = "Speed";

    public float MoveThreshold { get; init; } = 0.1f;

    /// <summary>Bool that also makes the character move (e.g. "IsMoving"); it then jogs at a fixed blend.</summary>
    public string? MovingBool { get; init; }

    /// <summary>Float multiplying the walk cycle's speed (e.g. "MoveAnimationSpeed", default 1).</summary>
    public string? MoveSpeedParameter { get; init; }

    /// <summary>Float read when walking starts, shifting the cycle so a crowd does not march in step (e.g. "MoveCycleOffset").</summary>
    public string? CycleOffsetParameter { get; init; }

    public string AttackTrigger { get; init; } = "Attack";

    public float AttackLength { get; init; } = 0.9f;

    /// <summary>Normalised time the blow lands (and <see cref="HitEvent"/> fires).</summary>
    public float HitTime { get; init; } = 0.5f;

    public string? HitEvent { get; init; } = "Hit";

    /// <summary>Fires at the very end of the attack.</summary>
    public string? AttackEndEvent { get; init; } = "AttackEnd";

    /// <summary>Fires as the attack starts (a flyer's swoop).</summary>
    public string? AttackStartEvent { get; init; }

    /// <summary>Further events of the attack state (e.g. relays "Event1", "Event2").</summary>
    public IReadOnlyList<AnimationEvent> ExtraAttackEvents { get; init; } = [];

    public bool TwoHandedAttack { get; init; }

    public string? GotHitTrigger { get; init; } = "GotHit";

    /// <summary>Bool: while set the character lies dead; clearing it stands the character up again (when no <see cref="DieTrigger"/> is used).</summary>
    public string? DeadBool { get; init; } = "Dead";

    /// <summary>Trigger that kills from any state (e.g. "Die"); the character stays down until rebound.</summary>
    public string? DieTrigger { get; init; }

    public float DeathLength { get; init; } = 1.2f;

    public string? JumpTrigger { get; init; } = "Jump";

    public string? ShootTrigger { get; init; } = "Shoot";

    public string? VictoryTrigger { get; init; } = "Victory";
}

/// <summary>Ready-made controllers for the game's primitive characters.</summary>
public static class StandardControllers
{
    public const string Idle = "Idle";
    public const string Locomotion = "Locomotion";
    public const string Attack = "Attack";
    public const string Hit = "Hit";
    public const string Death = "Death";
    public const string Jump = "Jump";
    public const string Shoot = "Shoot";
    public const string Victory = "Victory";
    public const string Fly = "Fly";

    /// <summary>
    /// A walking character: Idle and Locomotion by the speed float; Attack on its trigger (blow
    /// event at the hit time, end event at the end) back to Idle; a flinch on the got-hit trigger;
    /// Jump, Shoot and Victory on their triggers; Death from any state on the dead bool (or die trigger).
    /// </summary>
    public static AnimatorController Humanoid(StandardControllerOptions? options = null)
    {
        var o = options ?? new StandardControllerOptions();
        var c = new AnimatorController { Name = "Humanoid", DefaultState = Idle };
        c.AddFloat(o.SpeedParameter);
        AddOptionalBool(c, o.MovingBool);
        if (o.MoveSpeedParameter is { } moveSpeed)
        {
            c.AddFloat(moveSpeed, 1f);
        }

        if (o.CycleOffsetParameter is { } offset)
        {
            c.AddFloat(offset);
        }

        c.AddTrigger(o.AttackTrigger);
        AddOptionalTrigger(c, o.GotHitTrigger);
        AddOptionalBool(c, o.DeadBool);
        AddOptionalTrigger(c, o.DieTrigger);
        AddOptionalTrigger(c, o.JumpTrigger);
        AddOptionalTrigger(c, o.ShootTrigger);
        AddOptionalTrigger(c, o.VictoryTrigger);

        c.AddState(Idle, new IdleMotion(), length: 3f);
        var walk = c.AddState(
            Locomotion,
            new LocomotionMotion { BlendParameter = o.MovingBool is null ? o.SpeedParameter : null },
            length: 0.9f);
        walk.SpeedParameter = o.MoveSpeedParameter;
        walk.CycleOffsetParameter = o.CycleOffsetParameter;
        AddAttack(c, o, new AttackSwingMotion { HitTime = o.HitTime, TwoHanded = o.TwoHandedAttack });
        c.AddState(Death, new DeathMotion(), o.DeathLength, loop: false);

        c.AddTransition(Idle, Locomotion, 0.15f).Greater(o.SpeedParameter, o.MoveThreshold);
        var stop = c.AddTransition(Locomotion, Idle, 0.2f).Less(o.SpeedParameter, o.MoveThreshold);
        if (o.MovingBool is { } moving)
        {
            c.AddTransition(Idle, Locomotion, 0.15f).If(moving);
            stop.IfNot(moving);
        }

        string[] standing = [Idle, Locomotion];
        foreach (var from in standing)
        {
            c.AddTransition(from, Attack, 0.08f).If(o.AttackTrigger);
        }

        c.AddTransition(Attack, Idle, 0.15f).AfterExitTime(1f);

        AddOneShot(c, standing, o.GotHitTrigger, Hit, new HitMotion(), 0.45f);
        AddOneShot(c, standing, o.JumpTrigger, Jump, new JumpMotion(), 0.8f);
        AddOneShot(c, standing, o.ShootTrigger, Shoot, new ShootMotion(), 0.35f);
        if (o.ShootTrigger is { } shoot)
        {
            // Rapid fire restarts the kick.
            c.AddTransition(Shoot, Shoot, 0.03f).If(shoot);
        }

        if (o.VictoryTrigger is { } victory)
        {
            c.AddState(Victory, new DanceMotion(), 1f);
            foreach (var from in standing)
            {
                c.AddTransition(from, Victory, 0.2f).If(victory);
            }
        }

        AddDeath(c, o);
        return c;
    }

    /// <summary>
    /// A hovering enemy: Fly always (bobbing, beating arms), the attack swing and the flinch
    /// layered over the hover, and a tumble on death.
    /// </summary>
    public static AnimatorController Flyer(StandardControllerOptions? options = null)
    {
        var o = options ?? new StandardControllerOptions();
        var c = new AnimatorController { Name = "Flyer", DefaultState = Fly };
        c.AddFloat(o.SpeedParameter);
        c.AddTrigger(o.AttackTrigger);
        AddOptionalTrigger(c, o.GotHitTrigger);
        AddOptionalBool(c, o.DeadBool);
        AddOptionalTrigger(c, o.DieTrigger);

        var hover = new FlyMotion();
        c.AddState(Fly, hover, length: 1.2f);
        AddAttack(c, o, new CombinedMotion(hover, new AttackSwingMotion { HitTime = o.HitTime, TwoHanded = true, Lunge = 0f }));
        c.AddState(Death, new DeathMotion { FallStart = 0.05f }, o.DeathLength, loop: false);
        c.AddTransition(Fly, Attack, 0.08f).If(o.AttackTrigger);
        c.AddTransition(Attack, Fly, 0.15f).AfterExitTime(1f);
        AddOneShot(c, [Fly], o.GotHitTrigger, Hit, new CombinedMotion(hover, new HitMotion()), 0.45f, back: Fly);
        AddDeath(c, o, back: Fly);
        return c;
    }

    private static void AddAttack(AnimatorController c, StandardControllerOptions o, Motion motion)
    {
        var attack = c.AddState(Attack, motion, o.AttackLength, loop: false);
        if (o.AttackStartEvent is { } start)
        {
            attack.AddEvent(start, 0f);
        }

        if (o.HitEvent is { } hit)
        {
            attack.AddEvent(hit, o.HitTime);
        }

        if (o.AttackEndEvent is { } end)
        {
            attack.AddEvent(end, 1f);
        }

        for (var i = 0; i < o.ExtraAttackEvents.Count; i++)
        {
            var e = o.ExtraAttackEvents[i];
            attack.Events.Add(new AnimationEvent(e.FunctionName, e.Time, e.Normalized));
        }
    }

    private static void AddOneShot(AnimatorController c, string[] from, string? trigger, string state, Motion motion, float length, string back = Idle)
    {
        if (trigger is null)
        {
            return;
        }

        c.AddState(state, motion, length, loop: false);
        foreach (var f in from)
        {
            c.AddTransition(f, state, 0.05f).If(trigger);
        }

        c.AddTransition(state, back, 0.15f).AfterExitTime(1f);
    }

    private static void AddDeath(AnimatorController c, StandardControllerOptions o, string back = Idle)
    {
        if (o.DeadBool is { } dead)
        {
            c.AddAnyStateTransition(Death, 0.1f).If(dead);
            if (o.DieTrigger is null)
            {
                c.AddTransition(Death, back, 0.4f).IfNot(dead);
            }
        }

        if (o.DieTrigger is { } die)
        {
            c.AddAnyStateTransition(Death, 0.1f).If(die);
        }
    }

    private static void AddOptionalBool(AnimatorController c, string? name)
    {
        if (name is not null)
        {
            c.AddBool(name);
        }
    }

    private static void AddOptionalTrigger(AnimatorController c, string? name)
    {
        if (name is not null)
        {
            c.AddTrigger(name);
        }
    }
}
