using Engine;

public partial class EndlessHandler
{
    /// <summary>
    /// No wave holds more groups than this. A budget that is broken (infinite, or huge against
    /// tiny strengths) would otherwise hang the game while the wave is generated.
    /// </summary>
    public const int MaxGroupsPerWave = 4096;

    private readonly List<EndlessEnemy> eligible = [];
    private float[] probs = [];

    /// <summary>The tuning values for the current difficulty, in the order later steps read them.</summary>
    public void AdjustDifficultyParams()
    {
        spawnDuration.CalcValueAt(difficulty);
        spawnMaxStrength.CalcValueAt(difficulty);
        spawnCooldown.CalcValueAt(difficulty);
        maxLivingEnemies.CalcValueAt(difficulty);
    }

    /// <summary>
    /// A new wave: one group of every type the difficulty allows, then groups drawn by weight
    /// until the strength budget is spent (the last pick may go over it).
    /// </summary>
    public void AdjustSpawnParams()
    {
        savedTotalStrength = 0;
        spawnedEnemies.Clear();
        spawnedCounter = 0;
        spawnedTotal = 0;
        spawnIndex = 0;
        var count = ComputeEligible();
        if (count == 0)
        {
            spawnTimeStamp = 0f;
            return;
        }

        var s = 0;
        for (var i = 0; i < count; i++)
        {
            AddGroup(eligible[i]);
            s += GroupStrength(eligible[i]);
        }

        var budget = spawnMaxStrength.Value;
        if (budget > s && !CanSpendBudget())
        {
            Log.Warning("Endless wave: no enemy type that may come has any strength; the wave keeps its one group of each.");
            budget = s;
        }

        while (budget > s && spawnedEnemies.Count < MaxGroupsPerWave)
        {
            var type = eligible[GetRandProbability(probs, count)];
            if (budget < s + GroupStrength(type))
            {
                type = eligible[GetRandProbability(probs, count)];
            }

            AddGroup(type);
            s += GroupStrength(type);
        }

        spawnTimeStamp = SpawnInterval();
    }

    /// <summary>
    /// A wave restored from the save: its enemies not yet killed come back as single enemies drawn
    /// by weight; the wave's total is kept, so its progress goes on from where it was.
    /// </summary>
    public void AdjustSpawnParamsLoad()
    {
        spawnedEnemies.Clear();
        spawnIndex = 0;
        var count = ComputeEligible();
        if (count == 0)
        {
            ForgetUnspawned(spawnedCounter);
            spawnTimeStamp = 0f;
            return;
        }

        if (spawnedCounter > MaxGroupsPerWave)
        {
            Log.Warning($"A saved endless wave had {spawnedCounter} enemies left; restoring {MaxGroupsPerWave}.");
            ForgetUnspawned(spawnedCounter - MaxGroupsPerWave);
        }

        var s = loadedTotalStrength;
        var budget = spawnMaxStrength.Value;
        for (var n = 0; n < spawnedCounter; n++)
        {
            var type = eligible[GetRandProbability(probs, count)];
            if (budget < s + type.Strength)
            {
                type = eligible[GetRandProbability(probs, count)];
            }

            spawnedEnemies.Add(new SpawnedData(type.PoolIndex, 1));
            s += type.Strength;
        }

        spawnTimeStamp = SpawnInterval();
    }

    /// <summary>An index drawn by the given chances (which need not add up to 1); the last index when the draw runs past them.</summary>
    public static int GetRandProbability(float[] probs) => GetRandProbability(probs, probs.Length);

    private static int GetRandProbability(float[] probs, int count)
    {
        var total = 0f;
        for (var i = 0; i < count; i++)
        {
            total += probs[i];
        }

        var r = total * Rand.Value;
        for (var i = 0; i < count; i++)
        {
            if (r < probs[i])
            {
                return i;
            }

            r -= probs[i];
        }

        return count - 1;
    }

    /// <summary>
    /// Fills the eligible types and their chances; returns how many there are. Negative weights
    /// count as none, and when no type has any weight they share the chance evenly (a 0/0 chance
    /// would always pick the last type). With no type eligible at all (a damaged save, or data
    /// that forgets the first waves) the earliest types stand in, so a wave is never empty.
    /// </summary>
    private int ComputeEligible()
    {
        eligible.Clear();
        var earliest = int.MaxValue;
        for (var i = 0; i < enemies.Length; i++)
        {
            var e = enemies[i];
            if (difficulty >= e.SpawnDifficulty)
            {
                eligible.Add(e);
            }

            earliest = Math.Min(earliest, e.SpawnDifficulty);
        }

        if (eligible.Count == 0 && enemies.Length > 0)
        {
            Log.Warning($"No endless enemy type may come at difficulty {difficulty}; the earliest types come instead.");
            for (var i = 0; i < enemies.Length; i++)
            {
                if (enemies[i].SpawnDifficulty == earliest)
                {
                    eligible.Add(enemies[i]);
                }
            }
        }

        if (eligible.Count == 0)
        {
            Log.Error("The endless handler has no enemy types; its waves stay empty.");
            return 0;
        }

        if (probs.Length < eligible.Count)
        {
            probs = new float[eligible.Count];
        }

        var sum = 0f;
        for (var i = 0; i < eligible.Count; i++)
        {
            var e = eligible[i];
            var w = e.Weight.CalcValueAt(Math.Max(0, difficulty - e.SpawnDifficulty));
            w = float.IsFinite(w) && w > 0f ? w : 0f;
            probs[i] = w;
            sum += w;
        }

        for (var i = 0; i < eligible.Count; i++)
        {
            probs[i] = sum > 0f ? probs[i] / sum : 1f / eligible.Count;
        }

        return eligible.Count;
    }

    private bool CanSpendBudget()
    {
        for (var i = 0; i < eligible.Count; i++)
        {
            if (GroupStrength(eligible[i]) > 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A group is at least one enemy, whatever the data says.</summary>
    private static int GroupSize(EndlessEnemy type) => Math.Max(1, type.SpawnCount);

    private static int GroupStrength(EndlessEnemy type) => type.Strength * GroupSize(type);

    private void AddGroup(EndlessEnemy type)
    {
        var qty = GroupSize(type);
        spawnedEnemies.Add(new SpawnedData(type.PoolIndex, qty));
        spawnedCounter += qty;
        spawnedTotal += qty;
    }

    private float SpawnInterval()
    {
        var duration = spawnDuration.Value;
        if (spawnedCounter <= 0 || !float.IsFinite(duration))
        {
            return 0f;
        }

        // A zero duration still spawns, one group per frame.
        return MathF.Max(duration / spawnedCounter, 1e-4f);
    }
}
