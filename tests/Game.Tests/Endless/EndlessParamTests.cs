/*
 * Checks the arithmetic behind endless waves: curves that move away from a start value, and random
 * picks weighted by chance. The curve cases come from the Curves table, the draw cases from inline
 * arrays, and both compare against values worked out by hand.
 */
using static EndlessHandler;
using static Game.Tests.Endless.EndlessWorld;

namespace Game.Tests.Endless;

public class EndlessParamTests
{
    /// <summary>
    /// The expected value is init plus or minus coeff times x to the power: 2 + 0.5 * 6² = 20,
    /// which a limit of 10 cuts to 10. Without a direction the value stays 2 even past a limit of
    /// 1, and 0 to the power 0 counts as 1, giving 3 + 2 = 5.
    /// </summary>
    public static TheoryData<EndlessParam, float, float> Curves => new()
    {
        { Line(2f, 0.5f, Directions.Increasing, 2f, limit: 10f), 2f, 4f },
        { Line(2f, 0.5f, Directions.Increasing, 2f, limit: 10f), 6f, 10f },
        { Line(2f, 0.5f, Directions.Increasing, 2f), 6f, 20f },
        { Line(2f, 0.5f, Directions.None, 2f, limit: 1f), 6f, 2f },
        { Line(10f, 1f, Directions.Decreasing, 1f, limit: 4f), 3f, 7f },
        { Line(10f, 1f, Directions.Decreasing, 1f, limit: 4f), 9f, 4f },
        { Line(3f, 2f, Directions.Increasing, 0f), 0f, 5f },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void A_curve_grows_by_its_direction_and_stops_at_its_limit(EndlessParam curve, float x, float expected)
    {
        Assert.Equal(expected, curve.CalcValueAt(x), 4);
        Assert.Equal(expected, curve.Value, 4);
        Assert.Equal(curve.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), curve.ToString());
    }

    [Theory]
    [InlineData(new[] { 0f, 1f, 0f }, new[] { 0f, 1f, 0f })]
    [InlineData(new[] { 0.2f, 0.8f }, new[] { 0.2f, 0.8f })]
    [InlineData(new[] { 0.2f, 0.2f }, new[] { 0.5f, 0.5f })]
    public void Draws_follow_the_chances_even_when_they_do_not_add_up_to_one(float[] probs, float[] expectedShare)
    {
        Engine.Rand.Seed(7);
        var counts = new int[probs.Length];
        const int draws = 4000;
        for (var i = 0; i < draws; i++)
        {
            counts[GetRandProbability(probs)]++;
        }

        for (var i = 0; i < probs.Length; i++)
        {
            // With 4000 draws a share of 0.5 strays by about 0.008, so 0.03 is wide enough for
            // chance yet catches a wrong weighting.
            Assert.InRange((float)counts[i] / draws, expectedShare[i] - 0.03f, expectedShare[i] + 0.03f);
        }
    }
}
