/*
 * Builds the level's HUD in code and keeps it in step with the waves and the level's outcome.
 * Build creates three separate canvases: the HUD at order 10, the cinematic bars at 30 and the
 * closing banner at 60. While enabled, the component listens to the enemies handler for wave
 * number and progress, and to ProgressManager for completion or failure. Either outcome shows the
 * banner and starts a routine that loads the home scene.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>
/// The level's own screen: the wave number with its progress bar, the coming-wave notice, the
/// player's health bar, the letterbox of the wave-end shot and the closing banner.
/// </summary>
public sealed class LevelHud : Component
{
    public const string WaveFormat = "第 {0} 波";
    public const string IncomingText = "到来中...";
    public const string ClearedText = "区域已清除";
    public const string FailedText = "您失败了";
    public const float BannerSeconds = 3f;

    public EnemiesHandler? handler;
    public TextLabel? waveLabel;
    public TextLabel? incomingLabel;
    public Image? progressFill;
    public TextLabel? bannerLabel;
    public UIView? bannerView;

    private Action<int, float>? startedTimer;
    private Action<int>? started;
    private Action<int>? timerDone;
    private Action<float>? progress;
    private Action? completedLevel;
    private Action? failedLevel;
    /// <summary>
    /// Starts at a number no real wave should have, so the first wave is written to the label.
    /// </summary>
    private int shownWave = -1;

    public static void Build(EnemiesHandler handler, GameObject player)
    {
        var canvas = Ui.Canvas("Gamplay_Canvas", sortingOrder: 10);
        canvas.GameObject.Tag = LevelManager.MainCanvasTag;
        // Lets the whole gameplay canvas be faded as one.
        canvas.GameObject.AddComponent<CanvasGroup>();
        var hud = canvas.GameObject.AddComponent<LevelHud>();
        hud.handler = handler;

        var top = new Vector2(0.5f, 1f);
        var plate = Ui.Rect("Wave Plate", canvas, top, new Vector2(0f, -150f), new Vector2(560f, 130f));
        Ui.Image(plate, new Color(0.12f, 0.07f, 0.05f, 0.72f), cornerRadius: 30f);
        hud.waveLabel = Ui.Label(plate, "", 58f, Color.Hex("#ffe6b8"), Ui.Center, new Vector2(0f, 18f), new Vector2(540f, 70f));
        hud.waveLabel.bold = true;
        var track = Ui.Rect("Progress", plate, Ui.Center, new Vector2(0f, -38f), new Vector2(460f, 18f));
        Ui.Image(track, new Color(0f, 0f, 0f, 0.5f), cornerRadius: 9f);
        var fill = RectTransform.Create("Fill", track);
        fill.Stretch();
        hud.progressFill = Ui.Image(fill, Color.Hex("#e0573a"), cornerRadius: 9f);
        hud.progressFill.type = ImageType.Filled;
        hud.progressFill.fillAmount = 0f;
        hud.incomingLabel = Ui.Label(canvas, IncomingText, 48f, Color.Hex("#fff1d6"), top, new Vector2(0f, -262f), new Vector2(600f, 70f));
        hud.incomingLabel.outline = true;
        hud.incomingLabel.GameObject.SetActive(false);

        // A root canvas of its own, so fading the gameplay canvas leaves the banner visible, and
        // its order puts it above the letterbox bars.
        var banner = Ui.Canvas("Level Banner", sortingOrder: 60);
        var band = Ui.Rect("Band", banner, Ui.Center, new Vector2(0f, 180f), new Vector2(1300f, 220f));
        Ui.Image(band, new Color(0.1f, 0.05f, 0.03f, 0.82f));
        hud.bannerLabel = Ui.Label(band, "", 110f, Color.Hex("#ffd27a"), Ui.Center, Vector2.Zero, new Vector2(1000f, 200f));
        hud.bannerLabel.bold = true;
        hud.bannerLabel.outline = true;
        hud.bannerView = band.GameObject.AddComponent<UIView>();
        hud.bannerView.startVisible = false;

        Letterbox();
        // A player without a health component simply gets no bar.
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
        // Anchored from the top left to the top right corner with its pivot on the top edge, so it
        // spans the full width and hangs 170 units down; the bottom bar mirrors this.
        topBar.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 170f));
        Ui.Image(topBar, Color.Black);
        var bottomBar = RectTransform.Create("Bottom", bars);
        bottomBar.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 170f));
        Ui.Image(bottomBar, Color.Black);
        // One view on the shared parent fades both bars together.
        var view = bars.GameObject.AddComponent<UIView>();
        view.startVisible = false;
        view.showAnimation = UIAnimation.Fade(0.3f);
        view.hideAnimation = UIAnimation.Fade(0.3f);
        canvas.GameObject.AddComponent<CinematicManager>().cinematicBarsUIEG = view;
    }

    protected override void OnEnable()
    {
        // The delegates are kept in fields because removal needs the same instance that was added;
        // a fresh lambda in OnDisable would match nothing. The null checks reuse them when the HUD
        // is enabled again.
        startedTimer ??= (wave, delay) => ShowIncoming(wave, delay);
        started ??= wave => ShowWave(wave);
        timerDone ??= wave => ShowWave(wave);
        progress ??= p => SetProgress(p);
        completedLevel ??= () => ShowBanner(ClearedText);
        failedLevel ??= () => ShowBanner(FailedText);
        if (handler is not null)
        {
            handler.OnWaveStartedTimer += startedTimer;
            handler.OnWaveStarted += started;
            handler.OnWaveCompletedTimer += timerDone;
            handler.OnWaveProgress += progress;
        }

        ProgressManager.OnLevelCompleted += completedLevel;
        ProgressManager.OnLevelFailed += failedLevel;
    }

    protected override void OnDisable()
    {
        if (handler is not null)
        {
            handler.OnWaveStartedTimer -= startedTimer;
            handler.OnWaveStarted -= started;
            handler.OnWaveCompletedTimer -= timerDone;
            handler.OnWaveProgress -= progress;
        }

        // These events are static and outlive the scene, so a HUD that stayed subscribed would be
        // kept in memory and called after its level is gone.
        ProgressManager.OnLevelCompleted -= completedLevel;
        ProgressManager.OnLevelFailed -= failedLevel;
    }

    private void ShowIncoming(int wave, float delay)
    {
        SetWave(wave);
        SetProgress(0f);
        // A delay of 0.05 seconds or less counts as no wait, so the notice does not flash up; a
        // delay of 2 shows it until ShowWave hides it.
        incomingLabel?.GameObject.SetActive(delay > 0.05f);
    }

    private void ShowWave(int wave)
    {
        SetWave(wave);
        incomingLabel?.GameObject.SetActive(false);
    }

    private void SetWave(int wave)
    {
        // The countdown and the start of a wave can both report the same number, and the text is
        // then formatted only once. A missing label returns before shownWave changes, so the
        // number is not wrongly marked as shown.
        if (wave == shownWave || waveLabel is null)
        {
            return;
        }

        shownWave = wave;
        waveLabel.text = string.Format(CultureInfo.InvariantCulture, WaveFormat, wave);
    }

    private void SetProgress(float value)
    {
        if (progressFill is not null)
        {
            // Clamped to the range an image fill can show: 1.2 becomes 1 and -0.1 becomes 0.
            progressFill.fillAmount = MathUtil.Clamp01(value);
        }
    }

    private void ShowBanner(string text)
    {
        // Without a banner nothing further happens here, and that includes the return home.
        if (bannerLabel is null || bannerView is null)
        {
            return;
        }

        bannerLabel.text = text;
        bannerView.ChangeVisibility(true, false);
        StartRoutine(BackHome());
    }

    private System.Collections.IEnumerator BackHome()
    {
        // Waits in real time, so the banner stays for 3 seconds even if the game is slowed or
        // paused.
        yield return new WaitForSecondsRealtime(BannerSeconds);
        // Cleared before loading, so that a slow-motion control left from this level does not
        // carry over into the home scene.
        TimeMachine.RemoveAllTimeScaleControls();
        VelkinKit.SceneManagement.VelkinSceneManager.LoadScene(GameScenes.HomeIndex);
    }
}
