using Engine;
using VelkinKit;

/// <summary>The ad-watch shop's bank: grants red skulls and lets the gain animation bring the display there.</summary>
public sealed class IAPManager_new : Component
{
    public static IAPManager_new? Instance { get; private set; }

    /// <summary>
    /// Plays the currency gain animation for an amount added with the hidden flag (no spawn
    /// position). Until an animation is installed the display is told to show the new value.
    /// </summary>
    public static Action<ScriptableFloat, int>? PlayGainAnimation { get; set; }

    public ScriptableFloat? RedSkullsConsumable;

    public static void ResetStatics()
    {
        Instance = null;
        PlayGainAnimation = null;
    }

    public void AddRedSkullsConsumable(int amount)
    {
        if (RedSkullsConsumable is null)
        {
            Log.Error("IAPManager_new: no red-skull value is set, " + amount + " red skulls were not granted");
            return;
        }

        RedSkullsConsumable.Add(amount, hidden: true);
        if (PlayGainAnimation is { } play)
        {
            play(RedSkullsConsumable, amount);
        }
        else
        {
            RedSkullsConsumable.Set(RedSkullsConsumable.GetValue());
        }
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
