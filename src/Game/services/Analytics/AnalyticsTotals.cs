using System.Globalization;
using System.Text;

/// <summary>The saved text form of a totals map: "key:amount" entries joined by ",".</summary>
public static class AnalyticsTotals
{
    public static string Format(Dictionary<string, int> totals)
    {
        var sb = new StringBuilder();
        foreach (var (key, amount) in totals)
        {
            if (sb.Length > 0)
            {
                sb.Append(',');
            }

            sb.Append(key).Append(':').Append(amount.ToString(CultureInfo.InvariantCulture));
        }

        return sb.ToString();
    }

    /// <summary>
    /// Reads the text back. The text comes from the preferences file, which can be damaged or
    /// edited: a piece without ":" or with an amount that is not a whole number is skipped.
    /// </summary>
    public static Dictionary<string, int> Parse(string? text)
    {
        var totals = new Dictionary<string, int>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(text))
        {
            return totals;
        }

        foreach (var piece in text.Split(','))
        {
            var colon = piece.LastIndexOf(':');
            if (colon <= 0)
            {
                continue;
            }

            if (int.TryParse(piece.AsSpan(colon + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var amount))
            {
                totals[piece[..colon]] = amount;
            }
        }

        return totals;
    }
}
