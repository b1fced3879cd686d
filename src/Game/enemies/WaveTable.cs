using Engine;
using Engine.Assets;

/// <summary>The authored waves of a level, kept as a data asset; bursts name their spawn points.</summary>
public sealed class WaveTable : DataAsset
{
    public Wave[] waves = [];

    /// <summary>The waves with their bursts bound to this scene's spawn points.</summary>
    public Wave[] Build(IReadOnlyList<Transform> spawnPoints)
    {
        var result = new Wave[waves.Length];
        for (var i = 0; i < waves.Length; i++)
        {
            result[i] = waves[i].CopyFor(spawnPoints);
        }

        return result;
    }
}
