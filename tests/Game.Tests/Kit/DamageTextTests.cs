/*
 * Checks that damage amounts turn into the expected text, and that repeated whole amounts return
 * one shared string.
 */
namespace Game.Tests.Kit;

public sealed class DamageTextTests
{
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(14f, "14")]
    [InlineData(9999f, "9999")]
    [InlineData(10000f, "10000")]
    [InlineData(12.5f, "12.5")]
    [InlineData(-3f, "-3")]
    public void Hit_numbers_read_as_the_amount_and_whole_ones_are_made_once(float amount, string shown)
    {
        Assert.Equal(shown, DamageTextUIHandler.Text(amount));
        // Amounts such as 14 must return the same string instance; 12.5, -3 and 10000 fall outside
        // this check.
        if (amount is >= 0f and < 10000f && amount == MathF.Floor(amount))
        {
            Assert.Same(DamageTextUIHandler.Text(amount), DamageTextUIHandler.Text(amount));
        }
    }
}
