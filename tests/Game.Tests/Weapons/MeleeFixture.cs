using System.Numerics;
using Engine;
using Engine.Animation;
using SkullSiege.Content;
using VelkinKit;

namespace Game.Tests.Weapons;

/// <summary>
/// A combat world whose player has an animator with the barbarian's controller and the clip-event
/// relay, and a hand the thrown and swung weapons are held in (made from their real templates).
/// </summary>
public sealed class MeleeFixture : IDisposable
{
    public MeleeFixture(float frameTime = 1f / 60f)
    {
        World = new CombatWorld(frameTime);
        var go = World.Player.GameObject;
        Animator = go.AddComponent<Animator>();
        Animator.controller = BarbarianController.Controller;
        Relay = go.AddComponent<AnimationClipEventRedirector>();
        go.AddComponent<global::Player>().animator = Animator;
        Hand = new GameObject("Hand").Transform;
        Hand.SetParent(go.Transform, false);
    }

    public CombatWorld World { get; }

    public Animator Animator { get; }

    public AnimationClipEventRedirector Relay { get; }

    public Transform Hand { get; }

    public static WeaponStats Stats(float cooldown = 0.5f, float sqrReach = 100f) => new()
    {
        baseAttackCooldown = cooldown,
        baseDamage = 10,
        attackSqrDistance = sqrReach,
        projectileSpeed = 16f,
        secondaryRadius = 0.9f,
        shootingTargetsCount = 3,
    };

    /// <summary>A copy of <paramref name="template"/> in the hand, active like a held weapon.</summary>
    public T Hold<T>(GameObject template)
        where T : Weapon
    {
        var copy = EngineObject.Instantiate(template, Hand);
        var weapon = copy.GetComponent<T>()!;
        weapon.Activate();
        return weapon;
    }

    /// <summary>Steps until the weapon has attacked (or a few seconds passed).</summary>
    public bool RunUntilAttacked(Weapon weapon, float seconds = 2f)
    {
        var attacked = false;
        void Mark() => attacked = true;
        weapon.OnAttacked += Mark;
        World.Host.RunUntil(() => attacked, (int)(seconds * 60f));
        weapon.OnAttacked -= Mark;
        return attacked;
    }

    public Enemy Enemy(float x, float z, string name = "enemy") => World.Enemy(new Vector3(x, 0f, z), name: name);

    public void Dispose() => World.Dispose();
}
