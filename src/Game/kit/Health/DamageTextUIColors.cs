using Engine;
using Engine.Assets;

/// <summary>The colours damage numbers are drawn in, for hits on enemies and on the player.</summary>
public sealed class DamageTextUIColors : DataAsset
{
    public const string ResourcePathName = "DamageText/DamageTextUIColors";

    public Color[] enemyDamageColors = [];
    public Color[] playerDamageColors = [];

    public Color GetRandomEnemyDamageColor() => Pick(enemyDamageColors);

    public Color GetRandomPlayerDamageColor() => Pick(playerDamageColors);

    private static Color Pick(Color[] colors) => colors.Length == 0 ? Color.White : colors[Rand.Range(0, colors.Length)];
}
