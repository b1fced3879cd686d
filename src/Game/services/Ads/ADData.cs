/// <summary>
/// The placement names the game passes to the advert facade. The channel's reports group by
/// these strings, so they must stay byte-identical.
/// </summary>
public static class ADData
{
#pragma warning disable IDE1006 // the placement constants are spelled like the placement names
    /// <summary>
    /// Listed in the table as None, so KindOf answers as it does for an unknown name, yet All still
    /// includes it.
    /// </summary>
    public static readonly string AD = "AD";
    public static readonly string load_msg = "load_msg";
    public static readonly string Banner = "banner";
    /// <summary>
    /// The string differs from the field name, and its kind is CrossPromotion, not a video kind.
    /// </summary>
    public static readonly string Hutui = "mini_video";
    public static readonly string game_win = "game_win";
    public static readonly string game_fail = "game_fail";
    public static readonly string game_in = "game_in";
    public static readonly string level_up = "level_up";
    public static readonly string active_plaqueA = "active_plaqueA";
    public static readonly string sign_game = "sign_game";
    public static readonly string game_out = "game_out";
    public static readonly string pause = "pause";
    public static readonly string exit_game = "exit_game";
    /// <summary>
    /// The kind comes from the table and not from the shared ending: a new name ending in _mfzs
    /// gives None until it has its own entry.
    /// </summary>
    public static readonly string shop_mfzs = "shop_mfzs";
    public static readonly string double_mfzs = "double_mfzs";
    public static readonly string mission_mfzs = "mission_mfzs";
    public static readonly string coin_mfzs = "coin_mfzs";
    public static readonly string gift_mfzs = "gift_mfzs";
    public static readonly string dj_mfzs = "dj_mfzs";
    public static readonly string level_fail_mfzs = "level_fail_mfzs";
#pragma warning restore IDE1006

    /// <summary>
    /// Has to stay below the name fields: static initializers run in textual order, so a name
    /// declared further down would still be null here and the dictionary would throw on the null
    /// key. Keys compare by exact case, so "banner" gives Banner while "Banner" gives None. Two
    /// fields holding the same string would share one entry, the later line silently replacing the
    /// earlier kind. A name without an entry is also absent from All.
    /// </summary>
    private static readonly Dictionary<string, ADKind> Kinds = new(StringComparer.Ordinal)
    {
        [AD] = ADKind.None,
        [load_msg] = ADKind.NativeMessage,
        [Banner] = ADKind.Banner,
        [Hutui] = ADKind.CrossPromotion,
        [game_win] = ADKind.Interstitial,
        [game_fail] = ADKind.Interstitial,
        [game_in] = ADKind.Interstitial,
        [level_up] = ADKind.Interstitial,
        [active_plaqueA] = ADKind.Interstitial,
        [sign_game] = ADKind.Interstitial,
        [game_out] = ADKind.Interstitial,
        [pause] = ADKind.Interstitial,
        [exit_game] = ADKind.Interstitial,
        [shop_mfzs] = ADKind.RewardedVideo,
        [double_mfzs] = ADKind.RewardedVideo,
        [mission_mfzs] = ADKind.RewardedVideo,
        [coin_mfzs] = ADKind.RewardedVideo,
        [gift_mfzs] = ADKind.RewardedVideo,
        [dj_mfzs] = ADKind.RewardedVideo,
        [level_fail_mfzs] = ADKind.RewardedVideo,
    };

    /// <summary>Every placement name, in table order.</summary>
    public static IReadOnlyCollection<string> All => Kinds.Keys;

    /// <summary>The kind of advert a placement shows; unknown names show none.</summary>
    public static ADKind KindOf(string? placement) =>
        placement is not null && Kinds.TryGetValue(placement, out var kind) ? kind : ADKind.None;
}
