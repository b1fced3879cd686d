using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>
/// What a level scene needs from the screens: the mode handler over its two wave handlers, the
/// message popup, the pause button and the blur source on the camera.
/// </summary>
public static class ScreensLevelParts
{
    public const string GameModePath = "Values/GameMode";

    /// <summary>
    /// Adds the level's screen parts. Call it in the scene build before the wave handlers are
    /// made (they may be given later through the returned handler's fields): objects wake in the
    /// order they were made, so the handler of the other mode is switched off before it wakes.
    /// </summary>
    public static ModeHandler Add(Camera camera, EnemiesHandler? wavesHandler = null, EnemiesHandler? endlessHandler = null)
    {
        camera.GameObject.AddComponent<BlurSource>();
        PopupTemplates.BuildInfoPopup();
        PauseButton();
        return ModeHandler.Build(Resources.Load<ScriptableFloat>(GameModePath), wavesHandler, endlessHandler);
    }

    /// <summary>A round pause button in the top-left corner, inside the safe area.</summary>
    public static Button PauseButton()
    {
        var canvas = Ui.Canvas("Pause Button", sortingOrder: 40);
        var safe = Ui.Fill("Safe Area", canvas);
        safe.GameObject.AddComponent<SafeAreaFitter>();
        var opener = canvas.GameObject.AddComponent<PauseMenuOpener>();
        var button = ScreensUi.IconButton(safe, "Pause", IconKind.Pause, new Vector2(0f, 1f), new Vector2(100f, -100f), 120f, Color.Hex("#6b4a36"));
        button.OnClick.AddListener(opener.Open);
        return button;
    }
}
