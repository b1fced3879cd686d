using Engine;

/// <summary>Holds the objects shown for the alerted and the normal advert strategies; it takes no action.</summary>
public sealed class ActivatorBasedOnAdStrategy : Component
{
    public GameObject[] alertedAdsGOs = [];
    public GameObject[] normalAdsGOs = [];
}
