/*
 * Runs the game's start-up into a real first level and checks that the wave music plays its intro
 * and then moves on to the light track.
 */
using Engine;
using Game.Tests.Content;
using SkullSiege.Content;
using VelkinKit;

namespace Game.Tests.Presentation;

public class LevelMusicTests
{
    [Fact]
    public void The_real_start_up_plays_the_wave_music_of_a_real_level()
    {
        var scenes = GameScenes.All.ToList();
        // The music parts need the handler that Build creates, so they are added after it; Single
        // fails unless there is exactly one.
        scenes[GameScenes.FirstLevelIndex] = new SceneDefinition("Level1", scene =>
        {
            LevelScene.Build(scene, 1);
            var handlers = new List<EnemiesHandler>();
            EngineObject.FindObjectsOfType(handlers);
            MusicLevelParts.Add(handlers.Single());
        });
        using var world = new GameWorld(level: 1, scenes: scenes);
        world.RunUntilScene("Level1");
        Assert.True(MusicPlayer.IsInitialized);
        Assert.Same(WaveMusicTracks.Intro, MusicPlayer.MainSource?.Source.clip);

        world.Host.RunSeconds(WaveMusicTracks.Intro.Length + 0.5f);
        Assert.Same(WaveMusicTracks.Light, MusicPlayer.MainSource?.Source.clip);
        Assert.Equal(0.8f, MusicPlayer.MainSource!.Source.volume, 3);
    }
}
