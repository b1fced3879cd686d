using Engine;
using Engine.Assets;
using Engine.Rendering;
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
