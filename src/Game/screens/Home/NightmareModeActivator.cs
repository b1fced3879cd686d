/*
 * Starts the nightmare mode of the area selected on the home screen and keeps its button in step
 * with that selection. PlayMode checks completion, stores the mode and then opens the level,
 * either at once or through ShowEffect, which fades the scene's colours first.
 * ChangeNightmareActivation runs the same fade as a toggle without opening anything. Both store
 * their fade in one shared routine field and stop the old one before starting another. Button
 * refreshes come from Awake and from the home screen's OnLevelSelected event.
 */
using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.UI;
using VelkinKit;

/// <summary>
/// The nightmare (endless) button of the home screen: locked until the selected area's normal
/// level is cleared, showing the area's best wave, and opening the level after a short turn of
/// fog and sky to the nightmare colours.
/// </summary>
public sealed class NightmareModeActivator : Component
{
    public const string NotClearedText = "先通关普通模式.";
    public const string BestScoreFormat = "{0} 波";
    /// <summary>
    /// Filled with the zero-based level index, so index 2 gives "Lvl_2_mode".
    /// </summary>
    public const string ModeKeyFormat = "Lvl_{0}_mode";
    /// <summary>
    /// The same number as HudModes.Endless, which HudModes.FindHandler resolves to the first
    /// handler that is not a WavesHandler.
    /// </summary>
    public const int NightmareMode = 1;

    public bool showEffect;
    public float effectDuration = 0.5f;
    /// <summary>
    /// Counted from the end of the fade, so with the defaults the level opens 0.5 + 1.5 = 2 seconds
    /// after ShowEffect starts.
    /// </summary>
    public float playDelay = 1.5f;
    public Color defaultFogColor = Color.Hex("#e9cfa0");
    public Color nightmareFogColor = Color.Hex("#3a0d14");
    public Color defaultSkyColor = Color.Hex("#e6d6b8");
    public Color nightmareSkyColor = Color.Hex("#1e0810");
    /// <summary>The scene's sky and fog.</summary>
    public SceneEnvironment? skySpriteRenderer;
    public GameObject? nightmareGO;
    public GameObject? vCam;
    /// <summary>
    /// Indexed by level; an index outside the array or an empty slot counts as a score of 0.
    /// </summary>
    public ScriptableFloat?[] levelsHighScore = [];
    public UIView? bestScoreUIE;
    public TextLabel? bestScoreTxt;
    public UIView? lockedBTNUIE;
    public GameObject? touchBlocker;
    public UIView? mainUIEG;
    public HomeScreen? homeScreen;

    private Routine? transition;
    /// <summary>
    /// Changed by ChangeNightmareActivation alone; playing through ShowEffect leaves it as it was.
    /// </summary>
    private bool isNightmareEnabled;
    /// <summary>
    /// Copied from the home screen by PlayMode and RefreshNightmareButtonVisibility;
    /// ChangeNightmareActivation builds its key from the latest copy.
    /// </summary>
    private int curLevelIndex;

    public bool IsNightmareEnabled => isNightmareEnabled;

    public void PlayMode()
    {
        if (homeScreen is null)
        {
            return;
        }

        curLevelIndex = homeScreen.GetCurLevelIndex();
        if (!homeScreen.IsSelectedLevelCompleted())
        {
            InfoPopup.Instance?.Display("", NotClearedText, HomeScreen.OkLabel, null, HomeScreen.CancelLabel, null);
            return;
        }

        // Read before the next line overwrites it, or the comparison below could not detect a
        // change of mode.
        var previous = homeScreen.GetCurGameModeIndex();
        homeScreen.SetCurGameModeIndex(NightmareMode);
        // The saved level survives only when the same level is reopened in the same mode. With
        // index 2, the last opened number must be 3, as those numbers start at one.
        if (previous != NightmareMode || curLevelIndex + 1 != ProgressManager.LastOpenedLevelNumber)
        {
            ProgressManager.ClearSavedLevelDate();
        }

        if (!showEffect)
        {
            homeScreen.PlayNightmareModeSelectedLevel();
            return;
        }

        ShowEffect(homeScreen.PlayNightmareModeSelectedLevel);
    }

    public void ShowEffect(Action? onCompleted)
    {
        vCam?.SetActive(true);
        mainUIEG?.Hide(false);
        touchBlocker?.SetActive(true);
        StopRoutine(transition);
        nightmareGO?.SetActive(true);
        // Without a callback the fade simply ends; otherwise the callback waits playDelay more
        // after the last colour is set.
        transition = Fade(defaultFogColor, nightmareFogColor, defaultSkyColor, nightmareSkyColor, onCompleted is null ? null : () => Invoke(onCompleted, playDelay));
    }

    public void ChangeNightmareActivation(bool isActivated)
    {
        // Repeating the current state neither restarts the fade nor writes the preference again.
        if (isNightmareEnabled == isActivated)
        {
            return;
        }

        StopRoutine(transition);
        if (isActivated)
        {
            nightmareGO?.SetActive(true);
            transition = Fade(defaultFogColor, nightmareFogColor, defaultSkyColor, nightmareSkyColor, null);
        }
        else
        {
            if (skySpriteRenderer is not null)
            {
                skySpriteRenderer.fogColor = defaultFogColor;
            }

            nightmareGO?.SetActive(false);
            transition = Fade(nightmareFogColor, defaultFogColor, nightmareSkyColor, defaultSkyColor, null);
        }

        Prefs.SetInt(string.Format(CultureInfo.InvariantCulture, ModeKeyFormat, curLevelIndex), isActivated ? 1 : 0);
        isNightmareEnabled = isActivated;
    }

    public void RefreshNightmareButtonVisibility(bool immediate)
    {
        if (homeScreen is null)
        {
            return;
        }

        curLevelIndex = homeScreen.GetCurLevelIndex();
        var completed = homeScreen.IsSelectedLevelCompleted();
        var best = curLevelIndex >= 0 && curLevelIndex < levelsHighScore.Length ? levelsHighScore[curLevelIndex]?.GetValue() ?? 0f : 0f;
        // Zero stands for no score yet, so the view is hidden and its old text left alone.
        if (best != 0f)
        {
            SetBestScoreTxt(best);
            bestScoreUIE?.ChangeVisibility(completed, immediate);
        }
        else
        {
            bestScoreUIE?.ChangeVisibility(false, immediate);
        }

        lockedBTNUIE?.ChangeVisibility(!completed, immediate);
    }

    public void SetBestScoreTxt(float bestScore)
    {
        if (bestScoreTxt is not null)
        {
            bestScoreTxt.text = string.Format(CultureInfo.InvariantCulture, BestScoreFormat, bestScore);
        }
    }

    protected override void Awake()
    {
        // Keeps a reference that is already set. It has to be found before OnEnable, which
        // subscribes only when it exists.
        homeScreen ??= FindObjectOfType<HomeScreen>();
        bestScoreUIE?.Hide(true);
        RefreshNightmareButtonVisibility(true);
    }

    protected override void OnEnable()
    {
        if (homeScreen is not null)
        {
            homeScreen.OnLevelSelected += RefreshAnimated;
        }
    }

    protected override void OnDisable()
    {
        if (homeScreen is not null)
        {
            homeScreen.OnLevelSelected -= RefreshAnimated;
        }
    }

    private void RefreshAnimated() => RefreshNightmareButtonVisibility(false);

    private void Invoke(Action action, float delay) =>
        StartRoutine(CompactRoutines.CompactRoutine(delay, 0f, onEnd: action));

    private Routine Fade(Color fogFrom, Color fogTo, Color skyFrom, Color skyTo, Action? onEnd)
    {
        // Held in a local so that one fade writes to the same environment from start to end, even
        // if the field is reassigned.
        var environment = skySpriteRenderer;
        return CompactRoutines.StartCompactRoutine(this, 0f, effectDuration, t =>
        {
            if (environment is not null)
            {
                environment.fogColor = Color.Lerp(fogFrom, fogTo, t);
                environment.skyColor = Color.Lerp(skyFrom, skyTo, t);
            }
        }, onEnd: () =>
        {
            if (environment is not null)
            {
                // Sets the exact target colours, whatever value of t the last step had.
                environment.fogColor = fogTo;
                environment.skyColor = skyTo;
            }

            onEnd?.Invoke();
        });
    }
}
