using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using VelkinKit;
using VelkinKit.SceneManagement;

namespace SkullSiege.Content;

/// <summary>The title card and the area picker, kept plain until the full screens are built.</summary>
public static class PlaceholderScreens
{
    public static void Splash(Scene scene)
    {
        Backdrop();
        var canvas = Ui.Canvas("Splash", sortingOrder: 0);
        Ui.Image(Ui.Fill("Back", canvas), Color.Hex("#2a1a14"));
        var title = Ui.Label(canvas, "骷髅围城", 150f, Color.Hex("#ffe0a3"), Ui.Center, new Vector2(0f, 180f), new Vector2(1000f, 200f));
        title.bold = true;
        title.outline = true;
        Ui.Label(canvas, "Skull Siege", 60f, Color.Hex("#d9a86a"), Ui.Center, new Vector2(0f, 40f), new Vector2(1000f, 90f));
        new GameObject("Splash Timer").AddComponent<SplashTimer>();
    }

    public static void Home(Scene scene)
    {
        Backdrop();
        var canvas = Ui.Canvas("Home", sortingOrder: 0);
        Ui.Image(Ui.Fill("Back", canvas), Color.Hex("#3a2318"));
        var title = Ui.Label(canvas, "骷髅围城", 130f, Color.Hex("#ffe0a3"), new Vector2(0.5f, 1f), new Vector2(0f, -320f), new Vector2(1000f, 180f));
        title.bold = true;
        title.outline = true;
        for (var area = 1; area <= GameScenes.LevelCount; area++)
        {
            var level = area;
            Ui.Button(canvas, "第" + area + "区", Ui.Center, new Vector2(0f, 140f - (area - 1) * 200f), new Vector2(600f, 150f), Color.Hex("#c0552b"), Color.Hex("#fff3df"), () => ProgressManager.LoadLevel(level));
        }
    }

    private static void Backdrop()
    {
        var cameraGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraGo.AddComponent<Camera>();
        new GameObject("Environment").AddComponent<SceneEnvironment>().skyColor = Color.Hex("#2a1a14");
    }

    /// <summary>Leaves the title card for the home screen after a short beat.</summary>
    private sealed class SplashTimer : Component
    {
        protected override void Start() => Invoke(nameof(Leave), 1.2f);

        private void Leave() => VelkinSceneManager.LoadScene(GameScenes.HomeIndex);
    }
}
