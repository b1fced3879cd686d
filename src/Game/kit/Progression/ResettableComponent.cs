/// <summary>A scene component that can return to its defaults when the reset protocol asks.</summary>
public abstract class ResettableComponent : Engine.Component
{
    public void ResetData() => OnDataReset();

    public virtual void OnDataReset()
    {
    }
}
