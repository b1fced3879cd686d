using Engine.Assets;

/// <summary>Names the enemies' data-asset types so JSON assets can say what they are with "$type".</summary>
public static class EnemyAssetTypes
{
    public static void Register(ResourceRegistry registry)
    {
        registry.RegisterType<WaveTable>(nameof(WaveTable));
        registry.RegisterType<EnemyKind>(nameof(EnemyKind));
    }
}
