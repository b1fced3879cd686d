using System.Text.Json.Serialization;
using Engine;

/// <summary>One scripted wave: a start delay, then timed spawn bursts.</summary>
[Serializable]
public class Wave
{
    public float StartDelay;
    public SpawnBurst[] SpawnBursts = [];

    public int GetSpawnsTotal()
    {
        var total = 0;
        for (var b = 0; b < SpawnBursts.Length; b++)
        {
            total += SpawnBursts[b].GetSpawnsTotal();
        }

        return total;
    }

    /// <summary>A copy whose bursts point at this scene's spawn points (wave tables are shared between scenes).</summary>
    public Wave CopyFor(IReadOnlyList<Transform> spawnPoints)
    {
        var bursts = new SpawnBurst[SpawnBursts.Length];
        for (var b = 0; b < bursts.Length; b++)
        {
            bursts[b] = SpawnBursts[b].CopyFor(spawnPoints);
        }

        return new Wave { StartDelay = StartDelay, SpawnBursts = bursts };
    }
}

/// <summary>Enemies that appear together inside a circle around a spawn point.</summary>
[Serializable]
public class SpawnBurst
{
    /// <summary>Centre of the burst; in wave tables it is named by <see cref="SpawnPointName"/> and found in the scene.</summary>
    [JsonIgnore]
    public Transform? SpawnPoint;

    public string SpawnPointName = "";
    public float SpawnRadius;
    public float SpawnDelay;
    public EnemiesHandler.SpawnedData[] Spawned = [];

    public int GetSpawnsTotal()
    {
        var total = 0;
        for (var i = 0; i < Spawned.Length; i++)
        {
            // A negative count in the data spawns nothing rather than eating other bursts' enemies.
            total += Math.Max(0, Spawned[i].Qty);
        }

        return total;
    }

    public SpawnBurst CopyFor(IReadOnlyList<Transform> spawnPoints)
    {
        var point = SpawnPoint;
        if (point is null && SpawnPointName.Length > 0)
        {
            for (var i = 0; i < spawnPoints.Count; i++)
            {
                if (spawnPoints[i] is { } candidate && string.Equals(candidate.GameObject.Name, SpawnPointName, StringComparison.Ordinal))
                {
                    point = candidate;
                    break;
                }
            }

            if (point is null)
            {
                Log.Error("Wave data names a spawn point '" + SpawnPointName + "' that the scene does not have.");
            }
        }

        var spawned = new EnemiesHandler.SpawnedData[Spawned.Length];
        for (var i = 0; i < spawned.Length; i++)
        {
            spawned[i] = new EnemiesHandler.SpawnedData(Spawned[i].PoolIndex, Spawned[i].Qty);
        }

        return new SpawnBurst
        {
            SpawnPoint = point,
            SpawnPointName = SpawnPointName,
            SpawnRadius = SpawnRadius,
            SpawnDelay = SpawnDelay,
            Spawned = spawned,
        };
    }
}
