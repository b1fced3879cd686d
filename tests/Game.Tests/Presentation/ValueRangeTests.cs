/*
 * Pins down the arithmetic of the integer range, the float range and the simple time span. Both
 * ranges include their ends; Evaluate extrapolates beyond them, while GetNormalizedValue clamps
 * its result to 0..1. Random draws use fixed seeds, so a failure repeats on every run.
 */
using Engine;
using VelkinKit;

namespace Game.Tests.Presentation;

public class ValueRangeTests
{
    [Fact]
    public void Int_range_draws_every_value_of_both_inclusive_ends_and_nothing_else()
    {
        var range = new IntRange(2, 5);
        var rng = new Rng(7);
        var seen = new SortedSet<int>();
        // The set drops duplicates and sorts, so 2000 draws reduce to the distinct values seen. An
        // exclusive upper end would lose the 5.
        for (var i = 0; i < 2000; i++)
        {
            seen.Add(range.GetRandomValue(rng));
        }

        Assert.Equal([2, 3, 4, 5], seen);
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(2f, true)]
    [InlineData(5.5f, false)]
    [InlineData(1.99f, false)]
    public void Int_range_tests_whole_and_fractional_numbers_inclusively(float num, bool expected)
    {
        var range = new IntRange(2, 5);
        Assert.Equal(expected, range.IsInRange(num));
        // Only whole numbers go on to the int overload. Casting 5.5 would give 5, which is in
        // range and would contradict the expected false.
        if (num == MathF.Floor(num))
        {
            Assert.Equal(expected, range.IsInRange((int)num));
        }
    }

    [Fact]
    public void Int_range_evaluates_and_normalises()
    {
        var range = new IntRange(2, 6);
        Assert.Equal(4f, range.Evaluate(0.5f));
        // No clamp here: 2 + 2 * (6 - 2) = 10, well past the upper end.
        Assert.Equal(10f, range.Evaluate(2f));
        Assert.Equal(0.25f, range.GetNormalizedValue(3f));
        Assert.Equal(1f, range.GetNormalizedValue(9f));
        Assert.Equal(0f, range.GetNormalizedValue(-1f));
    }

    [Fact]
    public void Float_range_evaluates_without_clamp_and_normalises_with_clamp()
    {
        var range = new FloatRange(10f, 20f);
        Assert.Equal(25f, range.Evaluate(1.5f));
        Assert.Equal(1f, range.GetNormalizedValue(25f));
        Assert.Equal(0f, range.GetNormalizedValue(5f));
        Assert.Equal(0.5f, range.GetNormalizedValue(15f));
        Assert.True(range.IsInRange(10f) && range.IsInRange(20f));
        Assert.False(range.IsInRange(20.001f));
    }

    [Fact]
    public void Float_range_draws_inside_its_ends_and_an_empty_range_normalises_to_0()
    {
        var range = new FloatRange(10f, 20f);
        var rng = new Rng(3);
        for (var i = 0; i < 500; i++)
        {
            Assert.True(range.IsInRange(range.GetRandomValue(rng)));
        }

        var empty = new FloatRange(4f, 4f);
        Assert.Equal(4f, empty.GetRandomValue(rng));
        // A range of zero width has no span to divide by, so the result must be a plain 0 and not
        // NaN.
        Assert.Equal(0f, empty.GetNormalizedValue(4f));
        Assert.Equal(0f, new IntRange(3, 3).GetNormalizedValue(3f));
    }

    [Fact]
    public void Time_span_counts_are_not_normalised_first()
    {
        var span = new TimeSpanSimple { Seconds = 30, Minutes = 90, Hours = 0, Days = 1 };
        // The 90 minutes carry over into 1 hour 30 minutes, which gives 1 day, 1:30:30 in total.
        Assert.Equal(new TimeSpan(1, 1, 30, 30), span.TimeSpan());
        Assert.Equal(TimeSpan.Zero, new TimeSpanSimple().TimeSpan());
    }
}
