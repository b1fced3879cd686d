using Engine;
using SkullSiege.Content;
using VelkinKit;

namespace SkullSiege;

/// <summary>How the game starts, the same in the window, in simulations and in tests.</summary>
public static class GameStartup
{
    /// <summary>Registers the game's resources and starts the kit at the splash screen, or straight in level <paramref name="level"/>.</summary>
    public static void Run(int? level = null)
    {
        GameScenes.RegisterResources(Resources.Registry);
        WaveMusicTracks.WarmInBackground();
        EndScreenBuilder.CharactersSource = static () => Resources.Load<PlayableCharactersContainer>(CharacterLevelParts.ContainerPath);
        EndScreenBuilder.GameModeSource = static () => Resources.Load<ScriptableFloat>("Values/GameMode");
        KitStartup.Run(GameScenes.SplashIndex, level);
    }
}
