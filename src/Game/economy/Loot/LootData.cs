using System.Text.Json.Serialization;
using Engine.Assets;
using VelkinKit;

/// <summary>How a collected loot object applies its amount to its saved value.</summary>
public enum ValueChangeMethod
{
    Add = 0,
    Set = 1,
}

/// <summary>
/// One kind of loot (a skull, a red skull, an experience gem, a weapon pick-up): the pool its
/// objects come from, what one object is worth, its sounds, and whether the end-of-level sweep
/// gathers it.
/// </summary>
public class LootData : DataAsset
{
    public string poolID = "";
    public bool activatedOnStart;
    public bool autoCollectOnLevelCompletion;
    public FloatChange floatChange = new();
    public ValueChangeMethod changeMethod = ValueChangeMethod.Add;
    public SFXClip? dropSFX;
    public SFXClip? collectionSFX;
    public string collectVFXID = "";

    /// <summary>Raised when an object of this loot starts its flight into the collector.</summary>
    public event Action<LootData>? OnCollected;

    [JsonIgnore]
    public string PoolID => poolID;

    [JsonIgnore]
    public bool ActivatedOnStart => activatedOnStart;

    [JsonIgnore]
    public bool AutoCollectOnLevelCompletion => autoCollectOnLevelCompletion;

    [JsonIgnore]
    public ValueChangeMethod ChangeMethod => changeMethod;

    [JsonIgnore]
    public FloatChange FloatChange => floatChange;

    [JsonIgnore]
    public SFXClip? DropSFX => dropSFX;

    [JsonIgnore]
    public SFXClip? CollectionSFX => collectionSFX;

    [JsonIgnore]
    public string CollectVFXID => collectVFXID;

    public void RaiseCollected() => OnCollected?.Invoke(this);

    /// <summary>Applies one object's worth to the saved value (never hidden: counters follow at once).</summary>
    public void ApplyChange()
    {
        var target = floatChange.type;
        if (target is null)
        {
            return;
        }

        if (changeMethod == ValueChangeMethod.Set)
        {
            target.Set(floatChange.amount, false);
        }
        else
        {
            target.Add(floatChange.amount, false);
        }
    }
}
