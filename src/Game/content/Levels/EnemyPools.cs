using Engine;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>The level's enemy kinds as pools, in the order the wave tables index them, and the wave handler over them.</summary>
public static class EnemyPools
{
    public const int ExperiencePerEnemy = 2;
    public const float WaveCompletedShotSeconds = 2.5f;

    /// <summary>Pool index of each kind in the wave tables.</summary>
    public static readonly EnemyKind[] Kinds = [EnemyKind.Walker, EnemyKind.Runner, EnemyKind.Brute, EnemyKind.Swooper];

    private static readonly int[] Premade = [24, 10, 4, 8];

    /// <summary>One pool per kind, in the wave tables' order, with <paramref name="premade"/> units of each made up front.</summary>
    public static DynamicPool<Enemy>[] BuildPools(int[]? premade = null)
    {
        premade ??= Premade;
        var holder = new GameObject("Enemy Pools").Transform;
        var pools = new DynamicPool<Enemy>[Kinds.Length];
        for (var i = 0; i < Kinds.Length; i++)
        {
            pools[i] = EnemyTemplate.Pool(Template(Kinds[i]), holder, i < premade.Length ? premade[i] : 1);
        }

        return pools;
    }

    public static WavesHandler BuildWaves(int area, Transform[] spawnPoints)
    {
        var pools = BuildPools();
        var go = new GameObject("Waves");
        go.SetActive(false);
        var waves = go.AddComponent<WavesHandler>();
        waves.waveTable = Resources.Load<WaveTable>("Waves/Area" + area);
        waves.spawnPoints = spawnPoints;
        waves.pools = pools;
        waves.expSF = Resources.Load<ScriptableFloat>("Values/Experience");
        waves.expPerEnemy = ExperiencePerEnemy;
        waves.waveCompletedCinematicDuration = WaveCompletedShotSeconds;
        waves.swishSFX = LevelSounds.WaveWhooshSFX;
        go.SetActive(true);
        return waves;
    }

    /// <summary>One kind's template: its stats from the data, its model, and the wiring round them.</summary>
    public static GameObject Template(EnemyKind kind)
    {
        var stats = Resources.Load<EnemyStats>("Enemies/" + kind) ?? new EnemyStats();
        using var scope = TemplateScope.Open();
        var model = EnemyModels.Build(kind);
        var template = EnemyTemplate.Build(stats, model.Root, model.Animator, model.Renderers, kind.ToString());
        // The flyer's model already floats inside itself; the swoop moves that inner part.
        if (template.GetComponent<FlyingEnemy>() is { } flying)
        {
            model.Root.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            flying.mesh = model.Model;
        }

        return template;
    }
}
