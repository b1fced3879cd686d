using Engine;
using VelkinKit;

/// <summary>A plain fail panel with replay only, shown when the level is failed.</summary>
public class LevelLoseScreen : LevelWonScreen
{
    /// <summary>Kept for level data that names one; the panel itself does not use it.</summary>
    public Component? sceneTransition;

    protected override void Subscribe(Action show) => ProgressManager.OnLevelFailed += show;

    protected override void Unsubscribe(Action show) => ProgressManager.OnLevelFailed -= show;
}
