using Engine;

/// <summary>
/// Counts the award upgrades taken in levels, saved at once, until a data reset. The awards side
/// of the game reports each grant through <see cref="OnAwardGranted"/> (or binds the awards'
/// grant events to it), so this counter needs no knowledge of the award types.
/// </summary>
public sealed class AnalyticsLevel : ResettableComponent
{
    public const string UpgradeKey = "Analytics_upgrade";

    /// <summary>Lets the awards side attach and detach the counter to every award's grant event.</summary>
    public static Action<AnalyticsLevel>? AttachAwards { get; set; }

    public static Action<AnalyticsLevel>? DetachAwards { get; set; }

    public int upgradesCounter;

    public void OnAwardGranted(string id)
    {
        upgradesCounter++;
        Prefs.SetInt(UpgradeKey, upgradesCounter);
    }

    public override void OnDataReset()
    {
        upgradesCounter = 0;
        Prefs.SetInt(UpgradeKey, upgradesCounter);
    }

    protected override void Awake()
    {
        upgradesCounter = Prefs.GetInt(UpgradeKey, 0);
        AttachAwards?.Invoke(this);
    }

    protected override void OnDisable() => DetachAwards?.Invoke(this);
}
