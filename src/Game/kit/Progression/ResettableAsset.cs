using Engine.Assets;

namespace VelkinKit;

/// <summary>A data asset that can return to its defaults when the reset protocol asks.</summary>
public abstract class ResettableAsset : DataAsset
{
    public void ResetData() => OnDataReset();

    public virtual void OnDataReset()
    {
    }
}
