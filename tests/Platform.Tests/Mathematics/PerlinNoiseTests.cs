/*
 * Checks that PerlinNoise.Sample is centred on one half at whole coordinates, repeatable, bounded
 * and smooth. All tests call the same static function with fixed inputs, so a failure repeats
 * exactly.
 */
using Engine;

namespace Platform.Tests.Mathematics;

public class PerlinNoiseTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, 7f)]
    [InlineData(-5f, 2f)]
    [InlineData(-1f, -1f)]
    [InlineData(255f, 256f)]
    [InlineData(1000f, -1000f)]
    public void Lattice_points_sit_at_one_half(float x, float y) => Assert.Equal(0.5f, PerlinNoise.Sample(x, y));

    /// <summary>
    /// These values pin the noise pattern itself: a change that keeps it smooth and in range would
    /// still fail here.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.7f, 0.344681f)]
    [InlineData(-1.25f, 3.6f, 0.709564f)]
    [InlineData(10.5f, -2.2f, 0.412648f)]
    [InlineData(123.45f, 67.89f, 0.510263f)]
    public void Known_points_keep_their_values(float x, float y, float expected) =>
        MathAssert.Near(expected, PerlinNoise.Sample(x, y), 1e-4f);

    [Fact]
    public void Values_stay_in_zero_to_one_and_use_most_of_it()
    {
        // Each starts at the opposite end of the range so that the first sample replaces it.
        float min = 1f, max = 0f;
        for (var i = 0; i < 300; i++)
        {
            for (var j = 0; j < 300; j++)
            {
                var value = PerlinNoise.Sample(i * 0.137f - 20f, j * 0.113f - 17f);
                Assert.InRange(value, 0f, 1f);
                min = MathF.Min(min, value);
                max = MathF.Max(max, value);
            }
        }

        Assert.True(min < 0.2f && max > 0.8f, $"noise only spans {min}..{max}");
    }

    [Fact]
    public void Noise_is_continuous_also_across_cell_edges()
    {
        const float step = 1e-3f;
        for (var i = -300; i < 300; i++)
        {
            // Samples straddle the integer edge at i / 10 every tenth point.
            var x = i * 0.1f - step / 2;
            var y = i * 0.37f;
            // A change below 0.01 over a step of 0.001 allows a slope of up to 10 but catches a
            // jump.
            Assert.True(MathF.Abs(PerlinNoise.Sample(x + step, y) - PerlinNoise.Sample(x, y)) < 0.01f, $"jump at x={x}");
            // Swapping the arguments runs the same check across edges in the other direction.
            Assert.True(MathF.Abs(PerlinNoise.Sample(y, x + step) - PerlinNoise.Sample(y, x)) < 0.01f, $"jump at y={x}");
        }
    }
}
