using Engine;

namespace VelkinKit;

/// <summary>
/// Lets a global reset reach the components of a scene that may not be loaded: the pending
/// flag is kept in the preferences store and carried out when the scene is next created.
/// </summary>
public sealed class ResettableBridge : ResettableAsset
{
    public const string KeySuffix = "RESETTABLE_BRIDGE";

    public string id = "";

    [System.Text.Json.Serialization.JsonIgnore]
    public bool isResettable;

    public event Action? OnDataResetEvent;

    public string Key => id + KeySuffix;

    public override void OnDataReset()
    {
        SetFlag(true);
        OnDataResetEvent?.Invoke();
    }

    public void SetFlag(bool pending)
    {
        isResettable = pending;
        Prefs.SetInt(Key, pending ? 1 : 0);
    }

    /// <summary>Reads the pending flag from the store (done when the asset loads).</summary>
    public void ReadFlag() => isResettable = Prefs.GetInt(Key, 0) == 1;

    protected override void OnLoaded() => ReadFlag();
}
