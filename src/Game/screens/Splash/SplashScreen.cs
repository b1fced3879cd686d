/*
 * Runs the wait between launch and the first playable scene. Start launches one routine that picks
 * the scene, loads it with activation held back, fills the bar and waits for any consent form; a
 * second routine turns the revolver meanwhile. When both load and consent are done, isLoaded is
 * set, and the scene opens by itself after a short delay or, with autoLoadNextScene off, through
 * OpenNextSceneIfLoaded. Both ways end in Open, which lets the held scene activate, behind the
 * active transition if there is one.
 */
using System.Collections;
using Engine;
using Engine.UI;
using VelkinKit;
using VelkinKit.SceneManagement;

/// <summary>
/// The splash: a loading bar and a spinning revolver while the next scene loads, the home scene,
/// or on the very first run the first level itself.
/// </summary>
public sealed class SplashScreen : Component
{
    public const string InitLoadKey = "InitLoad";
    public const string HomeShownEvent = "app_home_show";
    public const int HomeSceneIndex = 1;

    public float delayBeforeStartLoading = 1f;
    public float delayBeforeGoingToNextScene = 0.25f;
    public float revolverRotateDuration = 0.2f;
    public float revolverCoolDown = 0.1f;
    public EasingType? revolverRotationMotion;
    public Slider? loadingSlider;
    public UIView? loadingUIEG;
    public RectTransform? revolver;
    public UIView[] bullets = [];
    public bool autoLoadNextScene = true;
    public UIView? tapToPlayUIE;
    public UIView? loadingBarUIE;
    public float barSpeed = 1f;

    private SceneLoadOperation? loading;
    private bool isLoaded;
    private bool isOpening;
    /// <summary>
    /// The value the bar shows, from 0 to 1; it trails the real load because barSpeed limits it.
    /// </summary>
    private float progress;

    public bool IsLoaded => isLoaded;

    public bool IsOpening => isOpening;

    public float Progress => progress;

    /// <summary>The scene the splash leads to: home, or on the first run the opened level (which counts as opened from then on).</summary>
    public static int ChooseNextScene()
    {
        if (Prefs.GetInt(InitLoadKey, 0) != 0)
        {
            return HomeSceneIndex;
        }

        // Written before the load begins, so a first run closed during loading still counts, and
        // the next start goes home.
        Prefs.SetInt(InitLoadKey, 1);

        // Without an opened level (its number is -1) there is no scene to take; the first run then
        // starts the latest level reached, and marks it opened as a normal start of it would.
        var level = ProgressManager.OpenedLevelNumber > 0 ? ProgressManager.OpenedLevelNumber : Math.Max(1, ProgressManager.LatestLevelNumber);
        // Both numbers get the same level: with an opened level of -1 and a latest level of 0,
        // Math.Max(1, 0) makes both 1.
        ProgressManager.OpenedLevelNumber = level;
        ProgressManager.LastOpenedLevelNumber = level;
        return ProgressManager.CalculateLevelBuildIndex(level);
    }

    /// <summary>The tap-to-play action once the scene is ready.</summary>
    public void OpenNextSceneIfLoaded()
    {
        if (isLoaded && !isOpening)
        {
            Open();
        }
    }

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        loadingUIEG?.Show(false);
        StartRoutine(SpinRevolver());
        yield return new WaitForSeconds(delayBeforeStartLoading);

        // ChooseNextScene writes the first-run flag and level numbers, so it must be called once
        // per splash, here.
        loading = SceneManager.LoadSceneAsync(ChooseNextScene());
        if (loading is null)
        {
            Log.Error("Splash: the next scene could not be loaded.");
            yield break;
        }

        // Holds the loaded scene back until Open, so that the bar, the consent form and the tap
        // can finish first.
        loading.AllowSceneActivation = false;
        progress = 0f;
        while (progress < 1f)
        {
            // With activation held, 0.9 is treated as fully loaded: a reported 0.45 gives a target
            // of 0.5, and 0.9 gives 1.
            var target = Math.Clamp(loading.Progress / 0.9f, 0f, 1f);
            // barSpeed is bar lengths per second, so 1 takes at least about a second to fill. It
            // must be above zero, or progress never reaches 1 and the loop never ends.
            progress = MoveTowards(progress, target, barSpeed * Time.DeltaTime);
            SetSlider(progress);
            if (progress < 1f)
            {
                yield return null;
            }
        }

        SetSlider(1f);
        MD.AddMd(HomeShownEvent);
        // Without a publisher there is no wait. isLoaded is set after this loop, so a tap cannot
        // open the scene under an active consent form.
        while (Sdks.Publisher is { IsConsentActive: true })
        {
            yield return null;
        }

        isLoaded = true;
        if (!autoLoadNextScene)
        {
            tapToPlayUIE?.Show(false);
            loadingBarUIE?.Hide(false);
            yield break;
        }

        yield return new WaitForSeconds(delayBeforeGoingToNextScene);
        Open();
    }

    private void Open()
    {
        isOpening = true;
        // Kept in a local so the transition's callback works on this very operation.
        var operation = loading;
        var transition = VelkinSceneManager.GetActiveTransition();
        if (!transition.Alive())
        {
            if (operation is not null)
            {
                operation.AllowSceneActivation = true;
            }

            return;
        }

        transition!.In(() =>
        {
            // Activation is allowed before Out starts, so the transition does not begin to leave
            // while the scene is still held.
            if (operation is not null)
            {
                operation.AllowSceneActivation = true;
            }

            transition.Out();
        });
    }

    /// <summary>
    /// Has no end of its own and yields on each turn, even without a revolver. Six turns of -60
    /// degrees make a full circle, matching index 0 to 5; bullets past the sixth are hidden at the
    /// start and not switched here.
    /// </summary>
    private IEnumerator SpinRevolver()
    {
        for (var i = 0; i < bullets.Length; i++)
        {
            bullets[i]?.Hide(true);
        }

        var index = 0;
        while (true)
        {
            if (revolver is not null)
            {
                var start = revolver.Transform.LocalRotation;
                var end = start * QuaternionUtil.Euler(0f, 0f, -60f);
                var elapsed = 0f;
                // A duration of zero skips this loop, so the division inside never meets zero and
                // the revolver jumps to its end.
                while (elapsed < revolverRotateDuration)
                {
                    var e = MotionEquations.GetEaseFloat(elapsed / revolverRotateDuration, revolverRotationMotion);
                    revolver.Transform.LocalRotation = System.Numerics.Quaternion.Slerp(start, end, e);
                    yield return null;
                    elapsed += Time.DeltaTime;
                }

                // The last eased frame can stop short of the end; setting it exactly keeps errors
                // from adding up over the turns.
                revolver.Transform.LocalRotation = end;
            }

            if (index < bullets.Length)
            {
                bullets[index]?.SwitchVisibility(false);
            }

            index++;
            yield return new WaitForSeconds(revolverCoolDown);
            if (index > 5)
            {
                index = 0;
            }
        }
    }

    private void SetSlider(float value)
    {
        if (loadingSlider is not null)
        {
            loadingSlider.Value = value;
        }
    }

    /// <summary>
    /// Lands on the target instead of passing it: from 0.2 towards 0.9 with a step of 0.05 gives
    /// 0.25, while from 0.88 it gives 0.9.
    /// </summary>
    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
