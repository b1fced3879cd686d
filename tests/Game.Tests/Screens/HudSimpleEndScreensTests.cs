/*
 * Puts three result panels in one world, raises a single event and checks that just the matching
 * panel opens. The win and lose panels derive from LevelWonScreen, so this also guards against a
 * subclass still answering its base class's event.
 */
using Engine;
using Engine.UI;
using VelkinKit;

namespace Game.Tests.Screens;

/// <summary>The kit's plain result panels each answer their own event.</summary>
public sealed class HudSimpleEndScreensTests : IDisposable
{
    private readonly HudWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("display")]
    [InlineData("completed")]
    [InlineData("failed")]
    public void Each_panel_shows_on_its_event_only(string raised)
    {
        // All three must be listening before the event is raised, or a panel that wrongly reacts
        // would go unnoticed.
        var won = Panel<LevelWonScreen>();
        var win = Panel<LevelWinScreen>();
        var lose = Panel<LevelLoseScreen>();
        world.Host.RunFrames(1);
        switch (raised)
        {
            case "display":
                GameManager.DisplayLevelWin();
                break;
            case "completed":
                ProgressManager.CompleteCurrentLevel();
                break;
            default:
                ProgressManager.FailCurrentLevel();
                break;
        }

        Assert.Equal(raised == "display", won.myUIEG!.IsVisible);
        Assert.Equal(raised == "completed", win.myUIEG!.IsVisible);
        Assert.Equal(raised == "failed", lose.myUIEG!.IsVisible);
    }

    private static T Panel<T>()
        where T : LevelWonScreen, new()
    {
        var root = RectTransform.Create(typeof(T).Name);
        // Kept inactive until the view is assigned, so the panel already has myUIEG when it wakes.
        root.GameObject.SetActive(false);
        var view = root.GameObject.AddComponent<UIView>();
        view.startVisible = false;
        var panel = root.GameObject.AddComponent<T>();
        panel.myUIEG = view;
        root.GameObject.SetActive(true);
        return panel;
    }
}
