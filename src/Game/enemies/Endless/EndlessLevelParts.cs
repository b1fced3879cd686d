using Engine;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>
/// The nightmare mode's wave handler for a level: the same pooled enemy kinds, in the same pool
/// order, as the scripted waves, the area's endless tuning, and the arena's spawn points.
/// </summary>
public static class EndlessLevelParts
{
    public const string SettingsFolder = "Endless/";
    public const int ExperiencePerEnemy = 2;
    public const float WaveCompletedShotSeconds = 2.5f;

    /// <summary>Pool index of each kind, as the endless tuning names them.</summary>
    public static readonly EnemyKind[] Kinds = [EnemyKind.Walker, EnemyKind.Runner, EnemyKind.Brute, EnemyKind.Swooper];

    // Deeper than the scripted waves need: a nightmare run keeps many alive at once.
    private static readonly int[] Premade = [30, 14, 6, 10];

    /// <summary>The settings path of an area's tuning; a missing one falls back to area 1's.</summary>
    public static string SettingsPath(int area) => SettingsFolder + "Area" + area;

    /// <summary>
    /// Builds the handler: active, so it starts with the level's first frame, or left inactive
    /// (<paramref name="activate"/> false) for a mode handler to switch on.
    /// </summary>
    public static EndlessHandler Build(int area, Transform[] spawnPoints, bool activate = true)
    {
        var holder = new GameObject("Enemy Pools").Transform;
        var pools = new DynamicPool<Enemy>[Kinds.Length];
        for (var i = 0; i < Kinds.Length; i++)
        {
            pools[i] = EnemyTemplate.Pool(Template(Kinds[i]), holder, Premade[i]);
        }

        var go = new GameObject("Endless Waves");
        go.SetActive(false);
        var handler = go.AddComponent<EndlessHandler>();
        var settings = Resources.Load<EndlessSettings>(SettingsPath(area)) ?? Resources.Load<EndlessSettings>(SettingsPath(1));
        if (settings is null)
        {
            Log.Error("No endless tuning for area " + area + "; the nightmare waves stay empty.");
        }
        else
        {
            settings.ApplyTo(handler);
        }

        handler.spawnPoints = spawnPoints;
        handler.pools = pools;
        handler.expSF = Resources.Load<ScriptableFloat>("Values/Experience");
        handler.expPerEnemy = ExperiencePerEnemy;
        handler.waveCompletedCinematicDuration = WaveCompletedShotSeconds;
        handler.swishSFX = LevelSounds.WaveWhooshSFX;
        go.SetActive(activate);
        return handler;
    }

    /// <summary>One kind's template: its stats from the data, its model, and the wiring round them.</summary>
    private static GameObject Template(EnemyKind kind)
    {
        var stats = Resources.Load<EnemyStats>("Enemies/" + kind) ?? new EnemyStats();
        using var scope = TemplateScope.Open();
        var model = EnemyModels.Build(kind);
        var template = EnemyTemplate.Build(stats, model.Root, model.Animator, model.Renderers, kind.ToString());
        if (template.GetComponent<Enemy>() is { } enemy && model.Animator.GameObject != template)
        {
            model.Animator.GameObject.AddComponent<EnemyAnimationEvents>().enemy = enemy;
        }

        // The flyer's model already floats inside itself; the swoop moves that inner part.
        if (template.GetComponent<FlyingEnemy>() is { } flying)
        {
            model.Root.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            flying.mesh = model.Model;
        }

        return template;
    }
}
