using System.Globalization;
using Engine;

/// <summary>
/// The saved dates of the daily rewards. They are written in one fixed, culture-free form, so a
/// change of the player's regional settings can never make them unreadable; older saves in the
/// local culture's form are still read. A date that cannot be read counts as absent (and is
/// logged) rather than stopping the check.
/// </summary>
public static class DailyRewardDates
{
    public const string StorageFormat = "yyyy-MM-dd HH:mm:ss";

    public static void Save(string key, DateTime value) =>
        Prefs.SetString(key, value.ToString(StorageFormat, CultureInfo.InvariantCulture));

    public static bool TryLoad(string key, out DateTime value)
    {
        value = default;
        if (!Prefs.HasKey(key))
        {
            return false;
        }

        var text = Prefs.GetString(key, "");
        if (DateTime.TryParseExact(text, StorageFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out value)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out value)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out value))
        {
            return true;
        }

        Log.Warning($"Daily rewards: the saved date under {key} could not be read ('{text}'); it starts again from now.");
        Prefs.DeleteKey(key);
        return false;
    }
}
