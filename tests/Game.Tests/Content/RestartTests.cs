using VelkinKit;

namespace Game.Tests.Content;

public sealed class RestartTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("skullsiege-restart-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Levels_saved_values_and_the_mute_survive_closing_and_starting_again()
    {
        var prefs = Path.Combine(folder, "prefs.json");
        using (var first = new GameWorld(level: 1, prefsPath: prefs))
        {
            first.RunUntilScene("Level1");
            ProgressManager.CompleteCurrentLevel();
            Skulls().Add(37f);
            SFXPlayer.IsMuted = true;
            first.Host.RunFrames(2);
            first.Close();
        }

        using var second = new GameWorld(prefsPath: prefs);
        second.RunUntilScene("Splash");

        Assert.Equal(2, ProgressManager.LatestLevelNumber);
        Assert.Equal(2, ProgressManager.LastOpenedLevelNumber);
        Assert.True(SFXPlayer.IsMuted);
        Assert.Equal(37f, Skulls().GetValue());
    }

    private static ScriptableFloat Skulls() => new() { id = "RestartTestSkulls" };
}
