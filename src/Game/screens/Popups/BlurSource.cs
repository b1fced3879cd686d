using Engine;

/// <summary>Marks what the popups' blurred backdrops show: one per scene, usually on the main camera.</summary>
public sealed class BlurSource : Component
{
    /// <summary>Refreshes asked of this source (the backdrop copies the frame being drawn).</summary>
    public int RefreshCount { get; private set; }

    public void Refresh() => RefreshCount++;
}
