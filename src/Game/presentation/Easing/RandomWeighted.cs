using Engine;

namespace VelkinKit;

/// <summary>
/// Picks a whole number in a range where some numbers carry their own chance and the rest share
/// what is left evenly.
/// </summary>
public static class RandomWeighted
{
    private const string Tag = "Random Weighted";

    /// <summary>
    /// A number in [min, max]; a number in the table takes the table's chance (first entry wins),
    /// the others share 1 - the table's total. -1 (with an error logged) when max is below min or
    /// the table's chances add up to more than 1 (an excess up to 0.001 is tolerated).
    /// </summary>
    public static int PickRandom(int min, int max, IReadOnlyList<WeightedNumber> weightTable, Rng? rng = null)
    {
        if (max < min)
        {
            VelkinDebugger.Log(Tag, "Minimum value is greater than maximum value!", LogType.Error);
            return -1;
        }

        var sum = 0f;
        for (var i = 0; i < weightTable.Count; i++)
        {
            sum += weightTable[i].percentage;
        }

        if (1f - sum < -0.001f)
        {
            VelkinDebugger.Log(Tag, "The used weight table is greater than 1!", LogType.Error);
            return -1;
        }

        var generator = rng ?? Rand.Shared;
        var count = max - min + 1;
        var share = (1f - sum) / (count - weightTable.Count);
        var r = generator.Value;
        var total = 0f;
        for (var number = min; number <= max; number++)
        {
            if (number == max)
            {
                return number;
            }

            total += ContainsNumber(weightTable, number) ? GetWeight(weightTable, number) : share;
            if (r <= total)
            {
                return number;
            }
        }

        return generator.Range(min, max + 1);
    }

    public static bool ContainsNumber(IReadOnlyList<WeightedNumber> weightedNumbers, int num)
    {
        for (var i = 0; i < weightedNumbers.Count; i++)
        {
            if (weightedNumbers[i].number == num)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The chance of the first entry holding num; 0 when there is none.</summary>
    public static float GetWeight(IReadOnlyList<WeightedNumber> weightedNumbers, int num)
    {
        for (var i = 0; i < weightedNumbers.Count; i++)
        {
            if (weightedNumbers[i].number == num)
            {
                return weightedNumbers[i].percentage;
            }
        }

        return 0f;
    }
}
