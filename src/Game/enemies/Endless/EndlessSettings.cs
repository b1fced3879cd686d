using Engine.Assets;
using VelkinKit;

/// <summary>
/// The tuning of an area's nightmare mode as a data asset: the curves, the enemy types by pool
/// index, the ring and the high-score values per level slot. Copied onto the handler when the
/// level is built.
/// </summary>
public class EndlessSettings : DataAsset
{
    public EndlessHandler.EndlessParam difficultyIncreaseRate = new();
    public float spawnRadius = 40f;
    public ScriptableFloat?[] highScores = [];
    public EndlessHandler.EndlessParam spawnDuration = new();
    public EndlessHandler.EndlessParam spawnMaxStrength = new();
    public EndlessHandler.EndlessParam spawnCooldown = new();
    public EndlessHandler.EndlessParam maxLivingEnemies = new();
    public EndlessEnemy[] enemies = [];

    public void ApplyTo(EndlessHandler handler)
    {
        handler.difficultyIncreaseRate = difficultyIncreaseRate;
        handler.spawnRadius = spawnRadius;
        handler.highScores = highScores;
        handler.spawnDuration = spawnDuration;
        handler.spawnMaxStrength = spawnMaxStrength;
        handler.spawnCooldown = spawnCooldown;
        handler.maxLivingEnemies = maxLivingEnemies;
        handler.enemies = enemies;
    }
}
