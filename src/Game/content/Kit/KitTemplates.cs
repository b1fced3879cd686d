using Engine;
using Engine.Assets;
using Engine.Rendering;
using VelkinKit;
using VelkinKit.SceneManagement;

namespace SkullSiege.Content;

/// <summary>The kit's code-built templates, registered by resource path before the settings load.</summary>
public static class KitTemplates
{
    public const string FadeTransitionPath = "Transitions/Fade";
    public const float FadeSeconds = 0.35f;

    public static void Register(ResourceRegistry registry)
    {
        registry.Register(FadeTransitionPath, BuildFadeTransition);
        registry.Register(GlobalManagers.TemplatePath, BuildGlobalManagers);
    }

    /// <summary>The level's saved-data bridge for area <paramref name="area"/>.</summary>
    public static string BridgePath(int area) => "Bridges/Level" + area;

    /// <summary>
    /// The managers kept for the whole run: the data resetter that, when a level is failed,
    /// replayed or completed (or the app closed while the player lay dead), raises every level's
    /// bridge so its scene forgets the wave, the player's health and the areas' payments.
    /// </summary>
    private static GameObject BuildGlobalManagers()
    {
        var bridges = new List<ResettableAsset>();
        for (var area = 1; area <= GameScenes.LevelCount; area++)
        {
            if (Resources.Load<ResettableBridge>(BridgePath(area)) is { } bridge)
            {
                bridges.Add(bridge);
            }
        }

        using var scope = TemplateScope.Open();
        var root = new GameObject("GlobalManagers");
        root.AddComponent<GlobalManagers>();
        var resetter = new GameObject("Global Data Resetter");
        resetter.Transform.SetParent(root.Transform, false);
        var global = resetter.AddComponent<GlobalDataResetter>();
        global.resetOnLevelFailedData = [.. bridges];
        global.resetOnLevelCompletedData = [.. bridges];
        return root;
    }

    /// <summary>A full-screen dark panel over everything: showing it covers the view, hiding uncovers.</summary>
    private static GameObject BuildFadeTransition()
    {
        using var scope = TemplateScope.Open();
        var canvas = Ui.Canvas("Fade Transition", sortingOrder: 10_000);
        var panel = Ui.Fill("Cover", canvas);
        Ui.Image(panel, Color.Hex("#120d0a"), raycastTarget: true);
        var view = Ui.FadeView(panel, FadeSeconds, startVisible: false);
        canvas.GameObject.AddComponent<SceneTransitionUIEG>().myUIEG = view;
        return canvas.GameObject;
    }
}
