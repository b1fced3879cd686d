using System.Globalization;

namespace VelkinKit;

public static partial class ZHelper
{
    /// <summary>
    /// A short text for a large number: up to two decimals below 1000, then K, M and B with the
    /// digits after the second decimal cut (1999 is "1.99K"), a point as decimal separator.
    /// </summary>
    public static string CompactNumberString(float number)
    {
        double x = number;
        if (x < 1000d)
        {
            return x.ToString("0.##", CultureInfo.InvariantCulture);
        }

        // Cutting by whole hundredths of the unit (x / 10 for thousands) keeps binary fractions
        // from eating a digit: 1150 / 1000 * 100 is 114.999... and would show 1.14K.
        var (hundredth, suffix) = x < 1_000_000d ? (10d, "K") : x < 1_000_000_000d ? (10_000d, "M") : (10_000_000d, "B");
        var y = Math.Floor(x / hundredth) / 100d;
        return y.ToString("0.##", CultureInfo.InvariantCulture) + suffix;
    }
}
