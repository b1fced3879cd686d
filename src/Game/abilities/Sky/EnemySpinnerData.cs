/// <summary>An enemy swept up by a tornado and the seconds of orbit it has left.</summary>
public sealed class EnemySpinnerData
{
    public Enemy enemy;
    public float remainingTime;

    public EnemySpinnerData(Enemy enemy, float remainingTime)
    {
        this.enemy = enemy;
        this.remainingTime = remainingTime;
    }
}
