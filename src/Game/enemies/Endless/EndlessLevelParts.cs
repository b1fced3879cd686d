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
    public static readonly EnemyKind[] Kinds = EnemyPools.Kinds;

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
        // The same kinds in the same pool order as the scripted waves, so the tuning's indices agree.
        var pools = EnemyPools.BuildPools(Premade);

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
}
