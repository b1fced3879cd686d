/*
 * Checks the path from enemy stats to a playable enemy. Model makes a bare animated model for a
 * kind, EnemyTemplate.Build turns stats and model into a template, and EnemyTemplate.Pool hands
 * out units of it to a wave handler. One test plays a full life through WaveWorld, one looks only
 * at where the shadow component ends up, and one loads the shipped stats from the assets folder.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using LogLevel = Engine.LogLevel;

namespace Game.Tests.Enemies;

public class EnemyTemplateTests
{
    /// <summary>
    /// Takes the controller options from EnemyTemplate itself, so the animator's timing follows the
    /// same stats that Build receives.
    /// </summary>
    private static GameObject Model(EnemyStats kind)
    {
        var model = GameObject.CreateTemplate("model");
        var animator = model.AddComponent<Animator>();
        var options = EnemyTemplate.ControllerOptions(kind);
        animator.controller = kind.isFlying ? StandardControllers.Flyer(options) : StandardControllers.Humanoid(options);
        return model;
    }

    /// <summary>
    /// Plays two waves of one enemy each, so the second wave has to reuse the unit killed in the
    /// first.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_built_kind_chases_strikes_dies_and_comes_back_standing_from_its_pool(bool flying)
    {
        using var world = new WaveWorld();
        EnemyFixture.BakeGround();
        var kind = new EnemyStats { maxHealth = 20, movementSpeed = 6f, attackDamage = 7, sqrAttackDistance = 4f, sqrSendDamageDistance = 9f, attackCooldown = 1.5f, isFlying = flying };
        var template = EnemyTemplate.Build(kind, Model(kind));
        world.Point("gate", 10f, 0f);
        var pool = EnemyTemplate.Pool(template, world.Holder);
        world.Start([WaveWorld.Wave(0f, world.Burst("gate", 0f, (0, 1))), WaveWorld.Wave(5f, world.Burst("gate", 0f, (0, 1)))], [pool]);

        var enemy = Assert.Single(EnemiesHandler.SpawnedUnits);
        Assert.Equal(EnemyTemplate.EnemyLayer, enemy.GameObject.Layer);
        Assert.Equal(flying, enemy.IsFlyingEnemy());
        Assert.True(world.Host.RunUntil(() => world.PlayerHealth.GetCurHealth() < 100f, 600));
        // One blow of 7 from 100 leaves 93. The run stops as soon as health drops, and the 1.5 s
        // cooldown keeps a second blow out of the reading.
        Assert.Equal(93f, world.PlayerHealth.GetCurHealth());

        var animator = enemy.GetAnimator()!;
        WaveWorld.Kill(enemy);
        world.Host.RunSeconds(0.3f);
        Assert.True(animator.GetCurrentStateInfo().IsName(StandardControllers.Death));

        // The kill completed wave 1, so the 5 s delay of wave 2 is running; its "go 2" marks the
        // moment the bursts may fire.
        Assert.True(world.Host.RunUntil(() => world.Events.Contains("go 2"), 900));
        // The same instance proves the unit came back from the pool and was not newly copied. The
        // checks below then show that its death state and layer did not stick.
        Assert.Same(enemy, Assert.Single(EnemiesHandler.SpawnedUnits));
        world.Host.RunSeconds(0.3f);
        Assert.False(animator.GetCurrentStateInfo().IsName(StandardControllers.Death));
        Assert.Equal(EnemyTemplate.EnemyLayer, enemy.GameObject.Layer);
        Assert.False(world.Kit.Logs.Contains(LogLevel.Warning, "no component of the object has a method"));
    }

    /// <summary>
    /// Build moves a grounded kind's shadow to the template root with its three values intact,
    /// while a flying kind keeps it on the model. Each case also checks that the other object has
    /// none, so a copy left behind would fail.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_model_at_the_root_has_its_shadow_moved_onto_the_root_and_a_floating_one_keeps_its_own(bool floating)
    {
        using var host = new HeadlessHost();
        var kind = new EnemyStats { isFlying = floating, hoverHeight = 2f };
        var model = Model(kind);
        var shadow = model.AddComponent<Engine.Rendering.BlobShadow>();
        shadow.radius = 0.7f;
        shadow.opacity = 0.3f;
        shadow.groundHeight = 0.1f;

        var template = EnemyTemplate.Build(kind, model);

        var found = (floating ? model : template).GetComponent<Engine.Rendering.BlobShadow>();
        Assert.NotNull(found);
        Assert.Equal((0.7f, 0.3f, 0.1f), (found.radius, found.opacity, found.groundHeight));
        Assert.Null((floating ? template : model).GetComponent<Engine.Rendering.BlobShadow>());
    }

    [Theory]
    [InlineData("Enemies/Walker", false)]
    [InlineData("Enemies/Runner", false)]
    [InlineData("Enemies/Brute", false)]
    [InlineData("Enemies/Swooper", true)]
    public void The_enemy_kinds_load_as_data(string path, bool flying)
    {
        // The enemy asset types must be registered before Load, which needs them to turn the file
        // into an EnemyStats.
        var registry = new Engine.Assets.ResourceRegistry(Path.Combine(AppContext.BaseDirectory, "assets"));
        EnemyAssetTypes.Register(registry);
        var kind = registry.Load<EnemyStats>(path);
        Assert.NotNull(kind);
        Assert.Equal(flying, kind!.isFlying);
        Assert.True(kind.maxHealth > 0 && kind.movementSpeed > 0f && kind.attackDamage > 0);
        // The damage reach must not be shorter than the attack reach, or an enemy could start a
        // swing at a distance where its blow cannot connect.
        Assert.True(kind.sqrSendDamageDistance >= kind.sqrAttackDistance, "a blow started in reach can land");
    }
}
