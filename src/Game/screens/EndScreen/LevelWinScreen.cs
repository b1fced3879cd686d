using VelkinKit;

/// <summary>The plain win panel shown on the level completed event itself.</summary>
public class LevelWinScreen : LevelWonScreen
{
    protected override void Subscribe(Action show) => ProgressManager.OnLevelCompleted += show;

    protected override void Unsubscribe(Action show) => ProgressManager.OnLevelCompleted -= show;
}
