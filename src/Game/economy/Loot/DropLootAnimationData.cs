using System.Text.Json.Serialization;
using Engine;
using Engine.Assets;

/// <summary>How a dropper throws its loot: delay, arc height, landing disc, spawn height, gaps and the bounce.</summary>
public class DropLootAnimationData : DataAsset
{
    public float preSpawnDelay;
    public float throwForce = 5f;
    public float throwRadius = 1.5f;
    public float spawnOffsetY;
    public float betweenSpawnsDelay = 0.05f;

    /// <summary>Bounce height over the normalised bounce time; a single soft hop unless the data says otherwise.</summary>
    public AnimationCurve bounceCurve = DefaultBounce();

    public float bouncePower = 0.5f;

    [JsonIgnore]
    public float PreSpawnDelay => preSpawnDelay;

    [JsonIgnore]
    public float ThrowForce => throwForce;

    [JsonIgnore]
    public float ThrowRadius => throwRadius;

    [JsonIgnore]
    public float SpawnOffsetY => spawnOffsetY;

    [JsonIgnore]
    public float BetweenSpawnsDelay => betweenSpawnsDelay;

    [JsonIgnore]
    public AnimationCurve BounceCurve => bounceCurve;

    [JsonIgnore]
    public float BouncePower => bouncePower;

    public static AnimationCurve DefaultBounce()
    {
        var curve = new AnimationCurve();
        curve.AddKey(0f, 0f);
        curve.AddKey(0.35f, 1f);
        curve.AddKey(0.7f, 0.15f);
        curve.AddKey(1f, 0f);
        return curve;
    }
}
