using System.Text.Json.Serialization;
using Engine.Assets;
using Engine.Audio;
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
    [JsonIgnore]
    public SFXClip? dropSFX;

    [JsonIgnore]
    public SFXClip? collectionSFX;

    /// <summary>The drop sound as the data file names it (a sound of the library with its ranges).</summary>
    public LootSound? dropSound;

    public LootSound? collectionSound;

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

    protected override void OnLoaded()
    {
        dropSFX ??= dropSound?.ToClip();
        collectionSFX ??= collectionSound?.ToClip();
    }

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

/// <summary>A sound of the sound library with its volume and pitch ranges, as loot data files write it.</summary>
[Serializable]
public sealed class LootSound
{
    public string clip = "";
    public float volumeMin = 1f;
    public float volumeMax = 1f;
    public float pitchMin = 1f;
    public float pitchMax = 1f;

    /// <summary>The playable description; none for an unknown or empty sound name (the sound is then skipped).</summary>
    public SFXClip? ToClip() => SoundLibrary.TryGet(clip, out var c)
        ? new SFXClip(c, new FloatRange(volumeMin, volumeMax), new FloatRange(pitchMin, pitchMax))
        : null;
}
