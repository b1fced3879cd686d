/*
 * Checks what survives when the game is closed and started again, by running two GameWorld
 * instances in turn on one preferences file. The first world plays, calls Close to save and is
 * disposed, which resets the static state, so the second can learn of the first only through the
 * file.
 */
using VelkinKit;

namespace Game.Tests.Content;

public sealed class RestartTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance per test, so each test has its own folder, removed
    /// in Dispose.
    /// </summary>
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

        // Completing level 1 moves both numbers on to 2, and the second world gets no level
        // argument that could set them.
        Assert.Equal(2, ProgressManager.LatestLevelNumber);
        Assert.Equal(2, ProgressManager.LastOpenedLevelNumber);
        Assert.True(SFXPlayer.IsMuted);
        Assert.Equal(37f, Skulls().GetValue());
    }

    /// <summary>
    /// Each call makes a new object with the same id, so the 37 read after the restart must come
    /// from the store and not from memory.
    /// </summary>
    private static ScriptableFloat Skulls() => new() { id = "RestartTestSkulls" };

    [Fact]
    public void Closing_the_game_while_the_player_lies_dead_starts_that_level_afresh()
    {
        var prefs = Path.Combine(folder, "dead.json");
        using (var first = new GameWorld(level: 1, prefsPath: prefs))
        {
            first.RunUntilScene("Level1");
            // Wave 2 or later is awaited so that a fresh start at wave 1 can be told from a
            // resumed one. The limit is 7200 frames, or 120 seconds at 60 frames per second.
            Assert.True(first.Host.RunUntil(() => EnemiesHandler.BaseInstance?.CurrentWaveNumber >= 2, maxFrames: 60 * 120));
            var player = LevelManager.PlayerHealthy!;
            // Ten times the maximum health makes sure that a single hit kills.
            player.TakeDamage(player.MaxHealth * 10, hitByPlayer: false);
            first.Host.RunFrames(2);
            Assert.True(player.IsDead());
            first.Close();
        }

        using var second = new GameWorld(level: 1, prefsPath: prefs);
        second.RunUntilScene("Level1");
        second.Host.RunFrames(5);

        Assert.False(LevelManager.PlayerHealthy!.IsDead());
        Assert.Equal(LevelManager.PlayerHealthy.MaxHealth, (int)LevelManager.PlayerHealthy.GetCurHealth());
        Assert.Equal(1, EnemiesHandler.BaseInstance!.CurrentWaveNumber);
    }

    [Fact]
    public void A_level_closed_mid_wave_resumes_that_wave_and_its_enemies_come()
    {
        var prefs = Path.Combine(folder, "resume.json");
        int savedWave;
        using (var first = new GameWorld(level: 1, prefsPath: prefs))
        {
            first.RunUntilScene("Level1");
            // Waits for a living enemy as well as wave 3, so the game is closed in the middle of a
            // wave.
            Assert.True(first.Host.RunUntil(() => EnemiesHandler.BaseInstance?.CurrentWaveNumber >= 3 && EnemiesHandler.SpawnedUnits.Count > 0, maxFrames: 60 * 180));
            savedWave = EnemiesHandler.BaseInstance!.CurrentWaveNumber;
            // Focus is taken away before closing, as when a player leaves the window, and two
            // frames let the game react before the save.
            first.Host.Input.SetFocus(false);
            first.Host.RunFrames(2);
            first.Close();
        }

        using var second = new GameWorld(level: 1, prefsPath: prefs);
        second.RunUntilScene("Level1");
        Assert.Equal(savedWave, EnemiesHandler.BaseInstance!.CurrentWaveNumber);
        // The wave number alone could be restored without any spawning, so an enemy must also
        // appear within 1800 frames, or 30 seconds.
        Assert.True(second.Host.RunUntil(() => EnemiesHandler.SpawnedUnits.Count > 0, maxFrames: 60 * 30), "no enemy came after resuming");
    }
}
