/*
 * Forwards level events from ProgressManager to the publisher and holds two maps of named totals.
 * The first living manager claims Instance in Awake, and only that one subscribes in Start and
 * loads or saves the totals as focus comes and goes. OnDestroy undoes the subscriptions and frees
 * Instance for a later manager. The maps are stored in Prefs as text through AnalyticsTotals.
 */
using System.Globalization;
using Engine;
using VelkinKit;

/// <summary>
/// Reports the game start and the level events to the publisher, and keeps running totals
/// (overall and for the current level) saved when the game loses focus.
/// </summary>
public sealed class DravikAnalyticsManager : Component
{
    public const string TotalsKey = "Analytics_Totals";
    public const string LevelTotalsKey = "Analytics_Lvl_totals";
    public const string LevelMarkerKeyFormat = "Analytics_Lvl{0}_totals";

    public static DravikAnalyticsManager? Instance { get; private set; }

#pragma warning disable IDE1006 // kept as the other screens name them
    public Dictionary<string, int> totals = new(StringComparer.Ordinal);
    public Dictionary<string, int> totalsLvl = new(StringComparer.Ordinal);
#pragma warning restore IDE1006

    /// <summary>
    /// True only for the manager that subscribed. The handlers are static, so their delegates are
    /// equal for all managers, and a copy unsubscribing without this check would remove the first
    /// manager's handlers.
    /// </summary>
    private bool listening;

    private static IPublisherSdk? Publisher => Sdks.Publisher;

    public static void ResetStatics() => Instance = null;

    public void AddTotal(string type, int amount) => Add(totals, type, amount);

    public void AddTotal(int lvl, string type, int amount)
    {
        if (!Prefs.HasKey(string.Format(CultureInfo.InvariantCulture, LevelMarkerKeyFormat, lvl)))
        {
            totalsLvl.Clear();
            SaveTotals();
        }

        Add(totalsLvl, type, amount);
    }

    public void SaveTotals()
    {
        Prefs.SetString(TotalsKey, AnalyticsTotals.Format(totals));
        Prefs.SetString(LevelTotalsKey, AnalyticsTotals.Format(totalsLvl));
    }

    /// <summary>
    /// Replaces both maps with new ones, so amounts added since the last save are dropped and
    /// references to the old maps go stale. A missing key gives an empty map.
    /// </summary>
    public void LoadTotals()
    {
        totals = AnalyticsTotals.Parse(Prefs.GetString(TotalsKey, ""));
        totalsLvl = AnalyticsTotals.Parse(Prefs.GetString(LevelTotalsKey, ""));
    }

    protected override void Awake()
    {
        if (!Instance.Alive())
        {
            Instance = this;
        }
    }

    protected override void Start()
    {
        // A copy in a later scene must not report every level event a second time.
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }

        Publisher?.GameStarted();
        ProgressManager.OnLevelStarted += LevelStarted;
        ProgressManager.OnLevelCompleted += LevelCompleted;
        ProgressManager.OnLevelFailed += LevelFailed;
        ProgressManager.OnLevelReplayed += LevelReplayed;
        listening = true;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        // Only the first manager keeps the totals; a copy saving its empty maps would wipe them.
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }

        if (hasFocus)
        {
            LoadTotals();
        }
        else
        {
            SaveTotals();
        }
    }

    protected override void OnDestroy()
    {
        if (listening)
        {
            ProgressManager.OnLevelStarted -= LevelStarted;
            ProgressManager.OnLevelCompleted -= LevelCompleted;
            ProgressManager.OnLevelFailed -= LevelFailed;
            ProgressManager.OnLevelReplayed -= LevelReplayed;
            listening = false;
        }

        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    /// <summary>
    /// Reads the level number at the moment of the event; the attempt is reported as 1 every time.
    /// </summary>
    private static LevelEventData Current() => new() { LevelNumber = ProgressManager.OpenedLevelNumber, Attempt = 1 };

    private static void LevelStarted() => Publisher?.LevelStarted(Current());

    private static void LevelCompleted() => Publisher?.LevelCompleted(Current());

    private static void LevelFailed() => Publisher?.LevelFailed(Current());

    private static void LevelReplayed() => Publisher?.LevelRestarted(Current());

    /// <summary>
    /// An unknown type starts from 0, so adding 3 and then 2 gives 5. Keep commas out of type,
    /// because the saved text is split on them: "a,b" with 3 reads back as "b" with 3.
    /// </summary>
    private static void Add(Dictionary<string, int> map, string type, int amount) =>
        map[type] = map.GetValueOrDefault(type) + amount;
}
