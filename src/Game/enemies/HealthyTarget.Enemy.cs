/// <summary>The enemy that owns this health, so a hit or a death can reach its behaviour without a lookup.</summary>
public partial class HealthyTarget
{
    [System.NonSerialized]
    public Enemy? myEnemy;
}
