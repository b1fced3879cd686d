using Engine.Assets;

namespace VUvedarUvorAdi;

/// <summary>A consumable of the kit's store: its id, its amount before anything was saved, and an optional cap.</summary>
public class ConsumableData : DataAsset
{
    public string ID = "";
    public float StartingValue;
    public bool IsCapped;
    public float MaximumAmount;
}
