using Engine;
using VelkinKit;

/// <summary>A button action that adds a whole amount to a saved value and plays the red-skull gain.</summary>
public sealed class PurchaseConsumableBtn : Component
{
    public ScriptableFloat? consumable;

    /// <summary>
    /// Plays the gain of the given amount (the currency animations set it while they are in the
    /// scene). It is the animation that brings the counters to the new amount.
    /// </summary>
    public static Action<int>? GainAnimation { get; set; }

    public static void ResetStatics() => GainAnimation = null;

    public void AddConsumable(int amount)
    {
        if (consumable is null)
        {
            VelkinDebugger.Log(nameof(PurchaseConsumableBtn), "No saved value to add to.", LogType.Warning, this);
            return;
        }

        // A hidden add tells the counters to wait for the animation; with no animation to come
        // they would keep showing the old amount, so the add is shown at once instead.
        var animation = GainAnimation;
        consumable.Add(amount, hidden: animation is not null);
        animation?.Invoke(amount);
    }
}
