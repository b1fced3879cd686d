using Engine;

/// <summary>
/// The music's mute switch as the settings popup sees it: the music player's own saved flag, so
/// the choice holds before the music player has started and across restarts.
/// </summary>
public static class MusicMute
{
    public const string MuteKey = "VELKINKIT_MUSICPLAYER_ISMUTED";

    /// <summary>Raised with the new state whenever the switch changes (the music player follows it).</summary>
    public static event Action<bool>? OnChanged;

    public static bool IsMuted
    {
        get => Prefs.GetInt(MuteKey, 0) == 1;
        set
        {
            if (IsMuted == value)
            {
                return;
            }

            Prefs.SetInt(MuteKey, value ? 1 : 0);
            OnChanged?.Invoke(value);
        }
    }

    public static void ResetStatics() => OnChanged = null;
}
