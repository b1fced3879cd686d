using Engine;
using VelkinKit;

/// <summary>Resets a scene's resettable components when its bridge asks, also for resets raised while the scene was not loaded.</summary>
public sealed class LocalDataResetter : Component
{
    public ResettableBridge? bridge;
    public ResettableComponent[] resettableScripts = [];

    public void ResetData()
    {
        foreach (var script in resettableScripts)
        {
            if (script.Alive())
            {
                script.ResetData();
            }
        }

        bridge?.SetFlag(false);
    }

    protected override void Awake()
    {
        if (bridge is { isResettable: true })
        {
            ResetData();
        }
    }

    protected override void OnEnable()
    {
        if (bridge is not null)
        {
            bridge.OnDataResetEvent += ResetData;
        }
    }

    protected override void OnDisable()
    {
        if (bridge is not null)
        {
            bridge.OnDataResetEvent -= ResetData;
        }
    }
}
