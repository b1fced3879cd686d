/*
 * Runs the timed offer of extra drones. Each wave start calls CheckCanDisplay, which reads a
 * stored key to decide whether the offer is open. While it is, Update counts up to the next
 * showing and drains the progress bar, and a click on the button opens the advert. A watched
 * advert spawns the drones and closes the offer; a failed one only hides the button until the next
 * round. Quitting, failing, replaying or completing the level deletes the key, so the offer can
 * open again.
 */
using Engine;
using Engine.UI;
using VelkinKit;

/// <summary>
/// From a set wave on, now and then offers a free drone for watching a rewarded advert; once
/// taken, no further offer comes in that level.
/// </summary>
public sealed class RVExtraDrones : Component
{
    public const string OfferKey = "DRVDisplay";

    public int activationWave = 2;
    public float displayDuration = 10f;
    public float firstActivationTime = 15f;
    public float repeatedActivationTime = 30f;
    public Button? btn;
    public Slider? progressBar;
    public int spawnCount = 1;

    /// <summary>The other advert offer's panel (the skull collection); when it shows, this one hides.</summary>
    public UIView? skullsCollectionBtn;

    private DroneSpawner? droneSpawner;
    private EnemiesHandler? enemiesHandler;
    private UIView? btnUIE;
    private bool canDisplay;
    /// <summary>
    /// Set while the first showing is still due, which selects the shorter firstActivationTime.
    /// </summary>
    private bool firstDisplay;
    /// <summary>
    /// Seconds towards the next showing, counted only while the offer is open and set back to zero
    /// by both showing and hiding.
    /// </summary>
    private float displayTimer;
    private float progressTimer;
    private bool started;
    private Action<int>? waveListener;
    private Action? clickListener;
    private Action? resetListener;
    private Action? hideListener;
    private Action? successListener;

    public bool CanDisplay => canDisplay;

    public bool IsShown => btnUIE is not null && btnUIE.IsVisible;

    public void ShowBtn(bool autoHide)
    {
        btnUIE?.ChangeVisibility(true, false);
        progressTimer = displayDuration;
        // A hide left over from an earlier showing would cut this one short.
        CancelInvoke(nameof(HideBtn));
        if (autoHide)
        {
            Invoke(nameof(HideBtn), displayDuration);
        }
    }

    public void HideBtn()
    {
        CancelInvoke(nameof(HideBtn));
        btnUIE?.ChangeVisibility(false, false);
        // The wait restarts at hiding, not at showing. With the defaults, a button shown at 15
        // seconds hides at 25 and comes back at 55. Being hidden by the skull panel delays it in
        // the same way.
        displayTimer = 0f;
    }

    public void ShowAd()
    {
        successListener ??= OnRVSuccess;
        AD.OpenVideo(ADData.gift_mfzs, successListener, OnRVFailed, OnRVFailed);
    }

    public void OnRVSuccess()
    {
        droneSpawner ??= FindObjectOfType<DroneSpawner>();
        for (var i = 0; i < spawnCount && droneSpawner is not null; i++)
        {
            droneSpawner.Spawn();
        }

        canDisplay = false;
        // The stored 0 keeps the offer closed when later waves run CheckCanDisplay.
        Prefs.SetInt(OfferKey, 0);
        HideBtn();
    }

    /// <summary>
    /// The key stays at 1 and canDisplay stays true, so the offer comes round again.
    /// </summary>
    public void OnRVFailed() => HideBtn();

    public void ResetState() => Prefs.DeleteKey(OfferKey);

    public void CheckCanDisplay(int waveNum)
    {
        if (waveNum < activationWave)
        {
            return;
        }

        // A missing key means no offer has been opened since the last reset, 1 means it is still
        // open and 0 means it was taken.
        if (!Prefs.HasKey(OfferKey))
        {
            canDisplay = true;
            Prefs.SetInt(OfferKey, 1);
        }
        else
        {
            canDisplay = Prefs.GetInt(OfferKey) == 1;
        }

        // Only the exact activation wave arms the early showing. With activationWave 2, wave 1
        // returns above, wave 2 arms it and wave 3 only refreshes canDisplay.
        if (waveNum == activationWave)
        {
            firstDisplay = true;
        }
    }

    protected override void OnEnable()
    {
        // The first enable comes before Start has found the handler and the view, so Start does
        // the first subscription and this covers later enables. Without the flag the listeners
        // would be added twice.
        if (started)
        {
            Subscribe();
        }
    }

    protected override void OnDisable()
    {
        if (started)
        {
            Unsubscribe();
        }
    }

    protected override void Start()
    {
        enemiesHandler = EnemiesHandler.BaseInstance ?? FindObjectOfType<EnemiesHandler>();
        btnUIE = btn?.GetComponent<UIView>();
        started = true;
        Subscribe();
    }

    protected override void Update()
    {
        if (!canDisplay)
        {
            return;
        }

        var dt = Time.DeltaTime;
        displayTimer += dt;
        progressTimer -= dt;
        if (progressBar is not null)
        {
            // Full at showing and empty when the automatic hide is due: 5 of 10 seconds left gives
            // 0.5. A zero duration gives an empty bar instead of a division by zero.
            progressBar.Value = displayDuration > 0f ? MathUtil.Clamp01(progressTimer / displayDuration) : 0f;
        }

        if (firstDisplay && displayTimer >= firstActivationTime)
        {
            ShowBtn(true);
            displayTimer = 0f;
            firstDisplay = false;
        }
        else if (!firstDisplay && displayTimer >= repeatedActivationTime)
        {
            ShowBtn(true);
            displayTimer = 0f;
        }
    }

    private void Subscribe()
    {
        waveListener ??= CheckCanDisplay;
        clickListener ??= ShowAd;
        resetListener ??= ResetState;
        hideListener ??= HideBtn;
        if (enemiesHandler is not null)
        {
            enemiesHandler.OnWaveStarted += waveListener;
        }

        btn?.OnClick.AddListener(clickListener);
        ProgressManager.OnLevelQuit += resetListener;
        ProgressManager.OnLevelFailed += resetListener;
        ProgressManager.OnLevelReplayed += resetListener;
        ProgressManager.OnLevelCompleted += resetListener;
        if (skullsCollectionBtn is not null)
        {
            skullsCollectionBtn.OnShowStarted += hideListener;
        }
    }

    /// <summary>
    /// Must mirror Subscribe exactly. The ProgressManager events belong to the type and outlive
    /// this object, so a listener left behind would still be called and would pile up with each
    /// enable.
    /// </summary>
    private void Unsubscribe()
    {
        if (enemiesHandler is not null)
        {
            enemiesHandler.OnWaveStarted -= waveListener;
        }

        btn?.OnClick.RemoveListener(clickListener!);
        ProgressManager.OnLevelQuit -= resetListener;
        ProgressManager.OnLevelFailed -= resetListener;
        ProgressManager.OnLevelReplayed -= resetListener;
        ProgressManager.OnLevelCompleted -= resetListener;
        if (skullsCollectionBtn is not null)
        {
            skullsCollectionBtn.OnShowStarted -= hideListener;
        }
    }
}
