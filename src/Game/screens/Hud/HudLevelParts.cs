using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>
/// The level's own screens: the heads-up display over the waves, the player's health bar, the
/// letterbox of the wave-end shot and the result screen at the level's end.
/// </summary>
public static class HudLevelParts
{
    public static void Add(EnemiesHandler handler, GameObject player)
    {
        HudBuilder.Build(handler, Camera.Main);
        Letterbox();
        EndScreenBuilder.Build(handler, player);
        if (player.GetComponent<Healthy>() is { } health)
        {
            HealthbarBuilder.Build(health, height: 2.35f, width: 130f, fill: Color.Hex("#58c24a")).alwaysShow = true;
        }
    }

    /// <summary>The black bars of the wave-end shot, with the cinematic manager that shows them.</summary>
    private static void Letterbox()
    {
        var canvas = Ui.Canvas("Cinematic Bars", sortingOrder: 30);
        var bars = Ui.Fill("Bars", canvas);
        var topBar = RectTransform.Create("Top", bars);
        topBar.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 170f));
        Ui.Image(topBar, Color.Black);
        var bottomBar = RectTransform.Create("Bottom", bars);
        bottomBar.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 170f));
        Ui.Image(bottomBar, Color.Black);
        var view = bars.GameObject.AddComponent<UIView>();
        view.startVisible = false;
        view.showAnimation = UIAnimation.Fade(0.3f);
        view.hideAnimation = UIAnimation.Fade(0.3f);
        canvas.GameObject.AddComponent<CinematicManager>().cinematicBarsUIEG = view;
    }
}
