using Engine.UI;

/// <summary>A perk made of plain parts: its look, flags and what granting it does.</summary>
public sealed class DelegatePerkAward(string title, Sprite? icon, Action reward, Action? reset = null) : IPerkAward
{
    public string Title { get; } = title;

    public Sprite? Icon { get; } = icon;

    public bool HighPriority { get; set; }

    public bool IsEnabled { get; set; } = true;

    public int Granted { get; private set; }

    public void Initialize()
    {
    }

    public void Reward()
    {
        Granted++;
        reward();
    }

    public void OnDataReset() => reset?.Invoke();
}
