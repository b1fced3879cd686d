using Engine;
using Engine.UI;

/// <summary>One day of the daily-rewards cycle: what it shows and the saved values it adds to.</summary>
[Serializable]
public sealed class DailyReward
{
    public string Title = "";
    public Sprite? Icon;
    public Color Color = Color.White;
    public FloatChange[] Rewards = [];
    public bool IsClaimed;

    [NonSerialized]
    public DailyRewardSlot? SlotRef;

    public event Action? OnReward;

    public void RaiseOnReward() => OnReward?.Invoke();
}
