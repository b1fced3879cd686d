using Engine.Assets;

namespace VelkinKit;

/// <summary>Base of the kit's settings modules, the data assets each kit service takes its configuration from.</summary>
public abstract class SettingsModule : DataAsset
{
    /// <summary>Sort key of the module in the settings editor; nothing at run time reads it.</summary>
    public virtual int Order => 0;

    public abstract string GetName();

    public abstract string GetDescription();
}
