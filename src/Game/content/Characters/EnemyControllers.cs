/*
 * Supplies the animator controller for an enemy kind by handing a set of motions and timings to
 * CharacterControllers.Enemy. Each controller sits in a static Lazy, so it is built when For first
 * asks for that kind and the same instance is returned from then on. EnemyModels calls For as it
 * finishes a body, which means all enemies of one kind share a controller and its motion objects.
 * A change to a motion here therefore shows on the whole kind.
 */
using Engine.Animation;

namespace SkullSiege.Content;

/// <summary>The shared animation controller of each enemy kind.</summary>
public static class EnemyControllers
{
    /// <summary>
    /// HitTime is given twice, to the swing motion and to the set; both hold 0.55 and must change
    /// together, or the visible blow and the set's hit time drift apart. IdleLength, HitLength and
    /// DeathLength are left to the defaults of EnemyMotionSet.
    /// </summary>
    private static readonly Lazy<AnimatorController> WalkerController = new(() => CharacterControllers.Enemy(new EnemyMotionSet
    {
        Name = "Walker",
        Idle = new CombinedMotion(new IdleMotion { Amount = 1.4f }, new ShambleLayer { Amount = 0.35f }),
        Move = new CombinedMotion(new LocomotionMotion { BlendParameter = null, DefaultBlend = 0.28f, Amount = 0.8f }, new ShambleLayer()),
        MoveLength = 1.3f,
        Attack = new AttackSwingMotion { HitTime = 0.55f, TwoHanded = true, Lunge = 0.2f },
        AttackLength = 1.1f,
        HitTime = 0.55f,
        Hit = new HitMotion(),
        Deaths = [new DeathMotion(), new DeathMotion { Backward = false }, new DeathMotion { FallStart = 0.3f, FallEnd = 0.75f }],
    }));

    /// <summary>
    /// Uses the four-legged motions, with the bite's HitTime repeated in the set as 0.45.
    /// </summary>
    private static readonly Lazy<AnimatorController> RunnerController = new(() => CharacterControllers.Enemy(new EnemyMotionSet
    {
        Name = "Runner",
        Idle = new QuadrupedIdleMotion(),
        IdleLength = 1.6f,
        Move = new GallopMotion(),
        MoveLength = 0.45f,
        Attack = new BiteMotion { HitTime = 0.45f },
        AttackLength = 0.7f,
        HitTime = 0.45f,
        Hit = new HitMotion { Amount = 0.7f },
        HitLength = 0.35f,
        Deaths = [new QuadrupedDeathMotion(), new QuadrupedDeathMotion { Left = true }],
        DeathLength = 0.9f,
    }));

    private static readonly Lazy<AnimatorController> BruteController = new(() => CharacterControllers.Enemy(new EnemyMotionSet
    {
        Name = "Brute",
        Idle = new IdleMotion { Amount = 1.5f },
        IdleLength = 3f,
        Move = new CombinedMotion(new LocomotionMotion { BlendParameter = null, DefaultBlend = 0.4f, Amount = 0.85f }, new StompLayer()),
        MoveLength = 1.25f,
        Attack = new AttackSwingMotion { HitTime = 0.6f, TwoHanded = true, Lunge = 0.35f, Amount = 1.1f },
        AttackLength = 1.5f,
        HitTime = 0.6f,
        Hit = new HitMotion { Amount = 0.5f },
        HitLength = 0.5f,
        Deaths = [new DeathMotion { FallStart = 0.25f, FallEnd = 0.75f }, new DeathMotion { Backward = false, FallStart = 0.25f, FallEnd = 0.75f }],
        DeathLength = 1.6f,
    }));

    private static readonly Lazy<AnimatorController> SwooperController = new(() =>
    {
        // One FlyMotion instance serves idle, move, attack and hit, so the wings keep beating
        // through all four and a new Bob or Flap alters them together. The deaths leave it out.
        var hover = new FlyMotion { Bob = 0.18f, Flap = 38f };
        return CharacterControllers.Enemy(new EnemyMotionSet
        {
            Name = "Swooper",
            Flyer = true,
            Idle = hover,
            IdleLength = 0.5f,
            Move = hover,
            Attack = new CombinedMotion(hover, new BiteMotion { HitTime = 0.4f, Lunge = 0.2f }),
            AttackLength = 1f,
            HitTime = 0.4f,
            Hit = new CombinedMotion(hover, new HitMotion()),
            Deaths = [new DeathMotion { FallStart = 0.05f }, new DeathMotion { Backward = false, FallStart = 0.05f }],
            DeathLength = 1f,
        });
    });

    /// <summary>
    /// A value outside the enum, such as (EnemyKind)99, throws. A new kind needs an arm here and in
    /// EnemyModels.Build.
    /// </summary>
    public static AnimatorController For(EnemyKind kind) => kind switch
    {
        EnemyKind.Walker => WalkerController.Value,
        EnemyKind.Runner => RunnerController.Value,
        EnemyKind.Brute => BruteController.Value,
        EnemyKind.Swooper => SwooperController.Value,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such enemy kind"),
    };
}
