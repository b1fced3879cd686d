/*
 * Checks RandomWeighted by drawing from it with seeded generators and by asking it directly about
 * small weight tables. The statistical tests go through Frequencies, which turns many draws into
 * shares, and AssertNear, which allows for chance. The refusal tests expect -1 plus a log line,
 * caught by a sink that the constructor adds and Dispose removes, so one test's messages do not
 * reach the next.
 */
using Engine;
using VelkinKit;

namespace Game.Tests.Presentation;

public sealed class RandomWeightedTests : IDisposable
{
    private readonly MemoryLogSink logs = new();

    public RandomWeightedTests()
    {
        VelkinDebugger.settings = null;
        Log.AddSink(logs);
    }

    public void Dispose() => Log.RemoveSink(logs);

    [Fact]
    public void Numbers_outside_the_table_share_what_it_leaves()
    {
        // Number 1 takes 0.5 and the remaining 0.5 is split evenly between 2 and 3, giving 0.25
        // each.
        var frequencies = Frequencies(1, 3, [new WeightedNumber(1, 0.5f)], draws: 40_000);
        AssertNear(0.5, frequencies[1]);
        AssertNear(0.25, frequencies[2]);
        AssertNear(0.25, frequencies[3]);
    }

    [Fact]
    public void A_table_covering_every_number_picks_by_its_weights()
    {
        var frequencies = Frequencies(4, 6, [new WeightedNumber(6, 0.1f), new WeightedNumber(4, 0.2f), new WeightedNumber(5, 0.7f)], draws: 40_000);
        AssertNear(0.2, frequencies[4]);
        AssertNear(0.7, frequencies[5]);
        AssertNear(0.1, frequencies[6]);
    }

    [Fact]
    public void The_first_entry_of_a_repeated_number_counts()
    {
        WeightedNumber[] table = [new(2, 0.9f), new(2, 0.05f)];
        // The weights of a repeated number are not added up: the answer is 0.9, not 0.95. A number
        // without an entry weighs 0.
        Assert.Equal(0.9f, RandomWeighted.GetWeight(table, 2));
        Assert.Equal(0f, RandomWeighted.GetWeight(table, 3));
        Assert.True(RandomWeighted.ContainsNumber(table, 2));
        Assert.False(RandomWeighted.ContainsNumber(table, 3));
    }

    [Fact]
    public void A_single_number_range_always_gives_that_number()
    {
        var rng = new Rng(1);
        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(8, RandomWeighted.PickRandom(8, 8, [], rng));
        }
    }

    [Fact]
    public void Min_above_max_is_refused_with_an_error()
    {
        Assert.Equal(-1, RandomWeighted.PickRandom(3, 1, [], new Rng(1)));
        Assert.True(logs.Contains(Engine.LogLevel.Info, "<color=red>Minimum value is greater than maximum value!</color>"));
    }

    [Theory]
    [InlineData(1.0005f, false)]
    [InlineData(1.002f, true)]
    public void A_table_over_1_is_refused_beyond_a_small_tolerance(float total, bool refused)
    {
        // The two weights add up to total: 0.5005 + 0.5 still passes, 0.502 + 0.5 is refused.
        WeightedNumber[] table = [new(1, total - 0.5f), new(2, 0.5f)];
        var picked = RandomWeighted.PickRandom(1, 2, table, new Rng(5));
        Assert.Equal(refused, picked == -1);
        Assert.Equal(refused, logs.Contains(Engine.LogLevel.Info, "The used weight table is greater than 1!"));
    }

    /// <summary>
    /// With 40,000 draws a share of 0.5 has a standard deviation of about 0.0025, so 0.015 leaves
    /// room for six of them.
    /// </summary>
    private static void AssertNear(double expected, double actual) => Assert.InRange(actual, expected - 0.015, expected + 0.015);

    private static Dictionary<int, double> Frequencies(int min, int max, WeightedNumber[] table, int draws)
    {
        // The fixed seed gives the same sequence on each run, so a failure can be repeated.
        var rng = new Rng(12345);
        var counts = new Dictionary<int, int>();
        for (var i = 0; i < draws; i++)
        {
            var n = RandomWeighted.PickRandom(min, max, table, rng);
            Assert.InRange(n, min, max);
            counts[n] = counts.GetValueOrDefault(n) + 1;
        }

        var result = new Dictionary<int, double>();
        for (var n = min; n <= max; n++)
        {
            result[n] = counts.GetValueOrDefault(n) / (double)draws;
        }

        return result;
    }
}
