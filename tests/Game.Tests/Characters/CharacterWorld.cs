/*
 * Starts the game's world without running it and registers the kit, scene and character asset
 * types, so tests can load real character assets. The world is owned here and ends with Dispose.
 */
using Engine;
using Game.Tests.Content;
using SkullSiege.Content;
using VelkinKit;

namespace Game.Tests.Characters;

/// <summary>The game's real resources (characters, rigs, weapons) without a running level, and the level's player builder.</summary>
internal sealed class CharacterWorld : IDisposable
{
    public CharacterWorld()
    {
        Game = new GameWorld(start: false);
        KitAssetTypes.Register(Resources.Registry);
        GameScenes.RegisterResources(Resources.Registry);
        CharacterAssetTypes.Register(Resources.Registry);
    }

    public GameWorld Game { get; }

    public HeadlessHost Host => Game.Host;

    public MemoryLogSink Logs => Game.Logs;

    public static PlayableCharactersContainer Container()
    {
        // The load error becomes the failure message, so a broken asset explains itself.
        Assert.True(Resources.TryLoad<PlayableCharactersContainer>(CharacterLevelParts.ContainerPath, out var c, out var error), error);
        return c!;
    }

    public void Dispose() => Game.Dispose();
}
