/*
 * Checks the Rng generator in two ways: exact sequences for given seeds, and the spread of many
 * draws. Every generator gets a fixed seed, so the statistical tests give the same outcome on each
 * run and their limits need only fit that sequence. Those tests draw Draws times, count or average
 * the results, and compare them with what an even spread predicts. The final test ties the static
 * Rand class to the same sequence.
 */
using System.Numerics;
using Engine;

namespace Platform.Tests.Mathematics;

public class RngTests
{
    private const int Draws = 20000;

    /// <summary>
    /// The raw outputs are pinned, one row with a negative seed. Any change to seeding or mixing
    /// alters what existing seeds produce and fails here.
    /// </summary>
    [Theory]
    [InlineData(12345, new uint[] { 2314518269, 2498321016, 2055377852, 4042509560, 1267802836 })]
    [InlineData(-7, new uint[] { 1690931590, 1517505129, 510260159, 1633849493, 1683717104 })]
    public void A_seed_gives_the_same_fixed_sequence_everywhere(int seed, uint[] expected)
    {
        var rng = new Rng(seed);
        var actual = new uint[expected.Length];
        for (var i = 0; i < actual.Length; i++)
        {
            actual[i] = rng.NextUInt();
        }

        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Reseeding_restarts_the_sequence_and_other_seeds_differ()
    {
        var a = new Rng(42);
        var first = new[] { a.NextFloat(), a.NextFloat(), a.NextFloat() };
        // Seed must reset the whole state, so draws made earlier leave no trace.
        a.Seed(42);
        Assert.Equal(first, new[] { a.NextFloat(), a.NextFloat(), a.NextFloat() });

        var b = new Rng(43);
        Assert.NotEqual(first, new[] { b.NextFloat(), b.NextFloat(), b.NextFloat() });
    }

    [Fact]
    public void Floats_stay_in_their_intervals()
    {
        var rng = new Rng(1);
        float min = 1f, max = 0f;
        for (var i = 0; i < Draws; i++)
        {
            var f = rng.NextFloat();
            // 0.99999994 is the largest float below 1, so NextFloat must never return 1, while
            // Value is allowed to.
            Assert.InRange(f, 0f, 0.99999994f);
            Assert.InRange(rng.Value, 0f, 1f);
            min = MathF.Min(min, f);
            max = MathF.Max(max, f);
        }

        Assert.True(min < 0.001f && max > 0.999f, "draws do not cover 0..1");
    }

    [Theory]
    [InlineData(-2f, 3f)]
    [InlineData(5f, 1f)]
    [InlineData(0.1f, 0.3f)]
    public void Float_range_is_inside_both_ends_whichever_order(float min, float max)
    {
        var rng = new Rng(2);
        var low = MathF.Min(min, max);
        var high = MathF.Max(min, max);
        // A double keeps rounding from building up over 20000 additions.
        var sum = 0.0;
        for (var i = 0; i < Draws; i++)
        {
            var value = rng.Range(min, max);
            Assert.InRange(value, low, high);
            sum += value;
        }

        // The mean must lie within 5% of the width from the middle: for -2..3 that is 0.5 ± 0.25.
        Assert.InRange(sum / Draws, (low + high) / 2 - 0.05 * (high - low), (low + high) / 2 + 0.05 * (high - low));
    }

    [Fact]
    public void Float_range_with_equal_ends_is_that_value() => Assert.Equal(4.5f, new Rng(3).Range(4.5f, 4.5f));

    [Theory]
    [InlineData(0, 5)]
    [InlineData(-3, 2)]
    [InlineData(10, 11)]
    public void Int_range_excludes_max_and_hits_every_value(int min, int max)
    {
        var rng = new Rng(4);
        // One counter per possible value. For 0..5 each expects 20000 / 5 = 4000 hits and must
        // land in 3600..4400, so a value that never appears fails too.
        var seen = new int[max - min];
        for (var i = 0; i < Draws; i++)
        {
            var value = rng.Range(min, max);
            Assert.InRange(value, min, max - 1);
            seen[value - min]++;
        }

        Assert.All(seen, count => Assert.InRange(count, Draws / seen.Length * 0.9, Draws / seen.Length * 1.1));
    }

    /// <summary>
    /// An empty or reversed range returns min, unlike the float overload, which accepts its ends in
    /// either order.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void Int_range_gives_min_when_max_is_not_above_it(int min, int max) => Assert.Equal(min, new Rng(5).Range(min, max));

    [Fact]
    public void Int_range_spanning_every_int_does_not_overflow()
    {
        // The width here is 2³² - 1, which does not fit in an int and would wrap to -1 if computed
        // as one.
        var rng = new Rng(6);
        var negatives = 0;
        for (var i = 0; i < 1000; i++)
        {
            var value = rng.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, value);
            negatives += value < 0 ? 1 : 0;
        }

        // Half of the range is negative, so about 500 of the 1000 draws should be.
        Assert.InRange(negatives, 400, 600);
    }

    [Fact]
    public void Circle_points_are_uniform_in_the_disc_and_on_the_rim()
    {
        var rng = new Rng(7);
        var inner = 0;
        for (var i = 0; i < Draws; i++)
        {
            var p = rng.InsideUnitCircle();
            Assert.True(p.LengthSquared() <= 1f, $"{p} outside the unit circle");
            inner += p.Length() < 0.5f ? 1 : 0;
            MathAssert.Near(1f, rng.OnUnitCircle().Length(), 1e-5f);
        }

        // A quarter of the disc's area lies within half the radius.
        Assert.InRange(inner / (double)Draws, 0.23, 0.27);
    }

    [Fact]
    public void Sphere_points_are_uniform_in_the_ball_and_on_the_surface()
    {
        var rng = new Rng(8);
        var inner = 0;
        var mean = Vector3.Zero;
        for (var i = 0; i < Draws; i++)
        {
            var p = rng.InsideUnitSphere();
            Assert.True(p.LengthSquared() <= 1.00001f, $"{p} outside the unit sphere");
            inner += p.Length() < 0.5f ? 1 : 0;
            var s = rng.OnUnitSphere();
            MathAssert.Near(1f, s.Length(), 1e-5f);
            mean += s;
        }

        // Volume grows with the cube of the radius, so half the radius holds 0.5³ = 0.125 of the
        // points. Picking the radius evenly would put half of them there.
        Assert.InRange(inner / (double)Draws, 0.11, 0.14);
        // Evenly spread directions cancel out, leaving a mean length near 1 / √20000, about 0.007.
        // A bias to one side would push it past the limit.
        Assert.True((mean / Draws).Length() < 0.03f, $"surface points lean towards {mean / Draws}");
    }

    [Fact]
    public void Uniform_rotations_are_unit_and_point_everywhere()
    {
        var rng = new Rng(9);
        var meanForward = Vector3.Zero;
        for (var i = 0; i < Draws; i++)
        {
            var q = rng.RotationUniform();
            MathAssert.Near(1f, q.Length(), 1e-5f);
            // Averaging where each rotation sends forward shows whether the rotations favour a
            // direction.
            meanForward += QuaternionUtil.Forward(q);
        }

        Assert.True((meanForward / Draws).Length() < 0.03f);
    }

    [Fact]
    public void Chance_matches_its_probability()
    {
        var rng = new Rng(10);
        var hits = 0;
        for (var i = 0; i < Draws; i++)
        {
            // Probabilities 0 and 1 are certainties and must hold on every draw, not just on
            // average.
            Assert.False(rng.Chance(0f));
            Assert.True(rng.Chance(1f));
            hits += rng.Chance(0.3f) ? 1 : 0;
        }

        Assert.InRange(hits / (double)Draws, 0.28, 0.32);
    }

    [Fact]
    public void Shuffle_permutes_deterministically()
    {
        var a = Enumerable.Range(0, 20).ToList();
        var b = Enumerable.Range(0, 20).ToArray();
        // The same seed must order a list and an array alike, so the result cannot depend on the
        // collection type.
        new Rng(11).Shuffle(a);
        new Rng(11).Shuffle(b);

        Assert.Equal(a, b);
        Assert.NotEqual(Enumerable.Range(0, 20), a);
        // Sorting brings back 0..19, which proves that nothing was lost or duplicated.
        Assert.Equal(Enumerable.Range(0, 20), a.Order());
    }

    [Fact]
    public void Shuffle_moves_every_item_to_every_place_evenly()
    {
        var rng = new Rng(12);
        var firstSlot = new int[4];
        var items = new[] { 0, 1, 2, 3 };
        for (var i = 0; i < Draws; i++)
        {
            // The array is not reset, so each shuffle starts from the previous order. An even
            // shuffle still puts each item first about 5000 times.
            rng.Shuffle(items);
            firstSlot[items[0]]++;
        }

        Assert.All(firstSlot, count => Assert.InRange(count, Draws / 4 * 0.9, Draws / 4 * 1.1));
    }

    [Fact]
    public void Rand_forwards_to_the_shared_generator()
    {
        // Seeding comes first, since Rand's state outlives a single test. Its three draws must
        // then equal those of a fresh Rng with the same seed.
        Rand.Seed(77);
        var fromFacade = new[] { Rand.Range(0, 1000), Rand.Range(0, 1000), Rand.Range(0, 1000) };
        var reference = new Rng(77);
        Assert.Equal(new[] { reference.Range(0, 1000), reference.Range(0, 1000), reference.Range(0, 1000) }, fromFacade);
    }
}
