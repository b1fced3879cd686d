using Engine;

namespace SkullSiege.Content;

/// <summary>The game's scene list, in order: the splash, the home screen, then one level per area.</summary>
public static class GameScenes
{
    public const int SplashIndex = 0;
    public const int HomeIndex = 1;
    public const int FirstLevelIndex = 2;
    public const int LevelCount = 2;

    public static IReadOnlyList<SceneDefinition> All { get; } =
    [
        new("Splash", PlaceholderScreens.Splash),
        new("Home", PlaceholderScreens.Home),
        new("Level1", scene => LevelScene.Build(scene, 1)),
        new("Level2", scene => LevelScene.Build(scene, 2)),
    ];

    /// <summary>The engine's own demonstration scenes, opened apart from the game.</summary>
    public static IReadOnlyList<SceneDefinition> Demos { get; } =
    [
        SandboxScene.Definition,
        ShowcaseScene.Definition,
        new("Practice", scene => PracticeLevelScene.Build(scene, 1)),
        ContentPreviewScene.Definition,
        ContentPreviewScene.Area2Definition,
    ];

    /// <summary>Registers the game's data-asset types and code-built templates with the resource registry.</summary>
    public static void RegisterResources(Engine.Assets.ResourceRegistry registry)
    {
        KitTemplates.Register(registry);
        ScreensTemplates.Register(registry);
        EndlessAssetTypes.Register(registry);
        CharacterAssetTypes.Register(registry);
        EconomyAssetTypes.Register(registry);
        DailyRewardsAssetTypes.Register(registry);
        EnemyAssetTypes.Register(registry);
        PlayerAssetTypes.Register(registry);
        WeaponAssetTypes.Register(registry);
    }
}
