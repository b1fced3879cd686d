/*
 * Checks the enemy models from EnemyModels and the player model from GunslingerModel through their
 * animators. A test builds a model under a HeadlessHost, sets parameters by name as game code
 * would, runs frames or seconds, and then reads the animator state, part positions or received
 * events. EventLog is a component placed on the model's root that records the animation events
 * arriving there, in order. Time must be run between a trigger and its check, because the animator
 * acts on it only as frames pass.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using SkullSiege.Content;

namespace Game.Tests.Content;

public class CharacterModelTests
{
    public static TheoryData<EnemyKind> Kinds => [EnemyKind.Walker, EnemyKind.Runner, EnemyKind.Brute, EnemyKind.Swooper];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_enemy_answers_every_parameter_its_motor_health_and_mind_set(EnemyKind kind)
    {
        using var host = new HeadlessHost();
        var model = EnemyModels.Build(kind);
        var a = model.Animator;
        (string Name, AnimatorParameterType Type)[] expected =
        [
            ("IsMoving", AnimatorParameterType.Bool), ("MoveAnimationSpeed", AnimatorParameterType.Float),
            ("Attack", AnimatorParameterType.Trigger), ("Got Hit", AnimatorParameterType.Trigger),
            ("Hit Index", AnimatorParameterType.Int), ("Die", AnimatorParameterType.Trigger),
            ("Death Index", AnimatorParameterType.Int), ("Death1AnimationSpeed", AnimatorParameterType.Float),
            ("Death2AnimationSpeed", AnimatorParameterType.Float), ("Death3AnimationSpeed", AnimatorParameterType.Float),
        ];
        foreach (var (name, type) in expected)
        {
            Assert.True(a.HasParameter(name), $"{kind} lacks {name}");
            // Types are read by index, so the index is first found by searching the names; First
            // cannot fail here because HasParameter has just passed.
            var index = Enumerable.Range(0, a.ParameterCount).First(i => a.GetParameterName(i) == name);
            Assert.Equal(type, a.GetParameterType(index));
        }

        foreach (var part in new[] { RigPart.Body, RigPart.Head, RigPart.ArmL, RigPart.ArmR, RigPart.LegL, RigPart.LegR })
        {
            Assert.True(model.Rig.HasPart(part), $"{kind} has no {part}");
        }

        Assert.NotEmpty(model.Renderers);
        // Height must exceed the radius, so a model is taller than half its width.
        Assert.True(model.Radius > 0f && model.Height > model.Radius);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_enemy_draws_one_mesh_per_node_shared_by_every_copy_with_its_glow_unlit_beside_it(EnemyKind kind)
    {
        using var host = new HeadlessHost();
        var first = EnemyModels.Build(kind);
        var second = EnemyModels.Build(kind);

        Assert.Equal(first.Renderers.Length, second.Renderers.Length);
        Assert.All(first.Renderers, r => Assert.NotNull(r.mesh));
        // Compares the meshes pair by pair in order, so both copies must list their renderers in
        // the same sequence.
        Assert.Equal(first.Renderers.Select(r => r.mesh), second.Renderers.Select(r => r.mesh));
        // The mesh is shared but the renderer is not, so a change to one enemy's renderer does not
        // touch another's.
        Assert.NotSame(first.Renderers[0], second.Renderers[0]);
        var all = new List<Engine.Rendering.MeshRenderer>();
        first.Root.GetComponentsInChildren(all, true);
        // Equal counts show that Renderers misses no renderer in the hierarchy, inactive ones
        // included.
        Assert.Equal(first.Renderers.Length, all.Count);

        // Each lit mesh sits on a node of its own; the eyes glow from the head itself.
        var lit = first.Renderers.Where(r => !r.unlit).Select(r => r.Transform).ToList();
        // Distinct would shrink the count if two lit renderers shared a node.
        Assert.Equal(lit.Count, lit.Distinct().Count());
        var glow = Assert.Single(first.Renderers, r => r.unlit);
        Assert.Same(first.Rig.GetPart(RigPart.Head), glow.Transform);
        Assert.All(first.Renderers, r => Assert.Equal(Color.White, r.color));
    }

    /// <summary>
    /// The Swooper adds OnAttack and OnAttackEnd around the damage event. The Runner's attack is
    /// covered by the test that builds on an existing root.
    /// </summary>
    [Theory]
    [InlineData(EnemyKind.Walker, new[] { "SendAttackDamage", "EndAttack" })]
    [InlineData(EnemyKind.Brute, new[] { "SendAttackDamage", "EndAttack" })]
    [InlineData(EnemyKind.Swooper, new[] { "OnAttack", "SendAttackDamage", "OnAttackEnd", "EndAttack" })]
    public void An_attack_sends_its_events_in_order_once_and_the_enemy_stands_again(EnemyKind kind, string[] events)
    {
        using var host = new HeadlessHost();
        var model = EnemyModels.Build(kind);
        var log = model.Root.AddComponent<EventLog>();
        host.RunFrames(2);
        model.Animator.SetTrigger("Attack");
        // 2.5 seconds outlasts the attack, so an event sent twice would appear as an extra entry
        // in the log.
        host.RunSeconds(2.5f);

        Assert.Equal(events, log.Calls);
        Assert.False(model.Animator.GetCurrentStateInfo().IsName(CharacterControllers.AttackState));
    }

    /// <summary>
    /// There are three falls, 0 to 2. An index of 7 gives 0, so an unknown index is neither wrapped
    /// (7 % 3 is 1) nor clamped to 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(7, 0)]
    public void Death_index_picks_the_fall_and_the_body_stays_down(int index, int expectedState)
    {
        using var host = new HeadlessHost();
        var model = EnemyModels.Build(EnemyKind.Walker);
        host.RunFrames(1);
        // Dying starts from a moving walker, so the death must also take over from the walk.
        model.Animator.SetBool("IsMoving", true);
        host.RunFrames(10);
        // The index is set before the trigger, so it is already in place when the animator picks
        // the fall.
        model.Animator.SetInteger("Death Index", index);
        model.Animator.SetTrigger("Die");
        host.RunSeconds(4f);

        Assert.True(model.Animator.GetCurrentStateInfo().IsName(CharacterControllers.DeathState(expectedState)));
        // Both triggers would start an action on a living enemy; on a dead one they must not leave
        // the death state.
        model.Animator.SetTrigger("Attack");
        model.Animator.SetTrigger("Got Hit");
        host.RunSeconds(1f);
        Assert.True(model.Animator.GetCurrentStateInfo().IsName(CharacterControllers.DeathState(expectedState)));
    }

    [Fact]
    public void The_swooper_floats_over_its_root_and_a_walker_stands_on_it()
    {
        using var host = new HeadlessHost();
        var bat = EnemyModels.Build(EnemyKind.Swooper);
        var walker = EnemyModels.Build(EnemyKind.Walker);
        host.RunFrames(30);

        // The 0.3 margin leaves room for the up and down movement of hovering, so the height need
        // not be exact at frame 30.
        Assert.InRange(bat.Model.Position.Y, EnemyModels.SwooperHoverHeight - 0.3f, EnemyModels.SwooperHoverHeight + 0.3f);
        Assert.InRange(walker.Model.Position.Y, -0.1f, 0.1f);
        // The damage point stays at hover height to three decimals, although the visible body may
        // bob.
        Assert.Equal(bat.HoverHeight, bat.DamagePoint.Position.Y, 3);
    }

    [Fact]
    public void The_gunslinger_raises_his_gun_when_aiming_and_each_shot_kicks_once()
    {
        using var host = new HeadlessHost();
        var model = GunslingerModel.Build();
        var a = model.Animator;
        foreach (var name in new[] { "MoveX", "MoveZ", "MovementSpeedMultiplier", "IsHovering", "Holding Weapon", "Aiming Weapon", "Shoot", "Die" })
        {
            Assert.True(a.HasParameter(name), $"no {name}");
        }

        Assert.NotNull(model.Muzzle);
        host.RunFrames(2);
        // Taken before the weapon flags are set, as the baseline for how far aiming lifts the
        // muzzle.
        var restingMuzzle = model.Muzzle!.Position;
        a.SetBool("Holding Weapon", true);
        a.SetBool("Aiming Weapon", true);
        host.RunSeconds(0.6f);
        // The aim weight blends in over time, so 0.6 seconds are run before it is expected to be
        // nearly 1.
        Assert.True(a.GetFloat("Aim Weight") > 0.95f);

        // Aimed, the muzzle is out in front at chest height rather than down by the hip.
        var aimed = model.Muzzle.Position;
        Assert.True(aimed.Y > restingMuzzle.Y + 0.4f, $"muzzle at {aimed} from {restingMuzzle}");
        Assert.True(aimed.Z > 0.5f);
        // A dot product above 0.9 means the muzzle points within about 26 degrees of straight
        // ahead.
        Assert.True(Vector3.Dot(model.Muzzle.Forward, Vector3.UnitZ) > 0.9f);

        a.SetTrigger("Shoot");
        host.RunFrames(2);
        // A trigger reads false again once the animator has used it, so one shot cannot kick
        // twice.
        Assert.False(a.GetBool("Shoot"));
        var kick = a.GetFloat("Shoot Kick");
        // Two frames after the shot the kick is still at least half strength; half a second later
        // it must have faded below 0.05.
        Assert.InRange(kick, 0.5f, 1f);
        host.RunSeconds(0.5f);
        Assert.True(a.GetFloat("Shoot Kick") < 0.05f);

        a.SetTrigger("Die");
        host.RunSeconds(2f);
        // No Death Index was set in this test, so the first fall is expected.
        Assert.True(a.GetCurrentStateInfo().IsName(CharacterControllers.DeathState(0)));
    }

    [Fact]
    public void A_model_built_on_an_existing_root_puts_its_animator_beside_the_root_components()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Enemy");
        // The log is added before the model is built on the same object, which shows that building
        // keeps existing components and that events reach them.
        var log = root.AddComponent<EventLog>();
        var model = EnemyModels.Build(EnemyKind.Runner, root);

        Assert.Same(root, model.Root);
        Assert.Same(root.GetComponent<Animator>(), model.Animator);
        host.RunFrames(1);
        model.Animator.SetTrigger("Attack");
        host.RunSeconds(1.5f);
        Assert.Equal(["SendAttackDamage", "EndAttack"], log.Calls);
    }

    /// <summary>
    /// Animation events are delivered by method name, so renaming a method here would stop its
    /// event from being recorded.
    /// </summary>
    private sealed class EventLog : Component
    {
        public List<string> Calls { get; } = [];

        public void SendAttackDamage() => Calls.Add(nameof(SendAttackDamage));

        public void EndAttack() => Calls.Add(nameof(EndAttack));

        public void OnAttack() => Calls.Add(nameof(OnAttack));

        public void OnAttackEnd() => Calls.Add(nameof(OnAttackEnd));
    }
}
