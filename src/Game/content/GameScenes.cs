using Engine;

namespace SkullSiege.Content;

/// <summary>The game's scene list, in order.</summary>
public static class GameScenes
{
    public static IReadOnlyList<SceneDefinition> All { get; } =
    [
        SandboxScene.Definition,
    ];
}
