/*
 * Turns a wave countdown into a timed offer. OnWaveTimerStarted stores the duration and starts a
 * routine that, at the end of the frame, takes the pools' lists of taken units and shows the
 * button if they hold enough. While it is visible, Update runs the time bar and asks for a recount
 * every half second, which LateUpdate carries out and which may hide the offer. A click opens the
 * advert, whose reward callback, Sweep, hands the objects to the player's loot collector. The
 * lists are held only from that first check until Hide drops them.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using VelkinKit;

/// <summary>
/// While a wave's countdown runs and enough skulls lie on the ground, offers to sweep every
/// skull and red skull into the player for a rewarded advert. The offer is withdrawn when the
/// countdown ends or too few remain.
/// </summary>
public sealed class RVSkullsCollection : Component
{
    public const float RefreshInterval = 0.5f;

    /// <summary>
    /// Both limits apply to skulls and red skulls together. The gap between them stops flicker: 15
    /// on the ground do not open an offer, but they keep an open one.
    /// </summary>
    public int minSkullsOnGround = 20;
    public int hidingSkullsCount = 10;
    public Button? rvBtn;
    public string skullsPoolId = "skulls";
    public string redSkullsPoolId = "redSkulls";
    public TextLabel? skullsCountTxt;
    public TextLabel? redSkullsCountTxt;
    public Slider? progressBar;

    private readonly List<GameObject> sweep = [];
    private UIView? btnUIE;
    private List<GameObject>? skullsOnGround;
    private List<GameObject>? redSkullsOnGround;
    private LootData? skullsLootData;
    private LootData? redSkullsLootData;
    private Player? playerClass;
    private EnemiesHandler? handler;
    private float progressTimer;
    private float progressDuration;
    private float updateTimer;
    /// <summary>
    /// OnEnable comes before Start, when the handler is not yet looked up, so the first Listen is
    /// left to Start and OnEnable only subscribes again after a disable.
    /// </summary>
    private bool started;
    private bool refreshPending;
    /// <summary>
    /// Kept in fields so that OnDisable removes the same delegates Listen added, without creating
    /// new ones at each enable.
    /// </summary>
    private Action<int, float>? timerStarted;
    private Action<int>? timerCompleted;
    private Action? clicked;
    private Action? rewarded;

    public bool IsOffered => btnUIE is { IsVisible: true };

    public int SkullsOnGround => (skullsOnGround?.Count ?? 0) + (redSkullsOnGround?.Count ?? 0);

    /// <summary>
    /// The ground is checked once per countdown; skulls that drop later in the same wave do not
    /// open an offer.
    /// </summary>
    public void OnWaveTimerStarted(int wave, float duration)
    {
        if (duration < 0.01f || !IsActiveAndEnabled)
        {
            return;
        }

        progressTimer = progressDuration = duration;
        StartRoutine(OfferAtEndOfFrame());
    }

    public void OnWaveTimerCompleted(int wave)
    {
        Hide();
        progressTimer = 0f;
    }

    public void OnClick()
    {
        rewarded ??= Sweep;
        AD.OpenVideo(ADData.coin_mfzs, rewarded);
    }

    /// <summary>
    /// The view on the button is preferred; without one, the view on this object is shown and
    /// hidden instead.
    /// </summary>
    protected override void Awake() => btnUIE = rvBtn?.GetComponent<UIView>() ?? GetComponent<UIView>();

    protected override void Start()
    {
        handler = EnemiesHandler.BaseInstance ?? FindObjectOfType<EnemiesHandler>();
        skullsLootData = DroppedLootHandler.GetLootDataByPoolId(skullsPoolId);
        redSkullsLootData = DroppedLootHandler.GetLootDataByPoolId(redSkullsPoolId);
        playerClass = LevelManager.PlayerMotor?.GetComponent<Player>() ?? FindObjectOfType<Player>();
        started = true;
        Listen();
    }

    protected override void OnEnable()
    {
        if (started)
        {
            Listen();
        }
    }

    /// <summary>
    /// Undoes Listen, so that enabling again does not leave each event subscribed twice.
    /// </summary>
    protected override void OnDisable()
    {
        if (handler is not null)
        {
            handler.OnWaveStartedTimer -= timerStarted;
            handler.OnWaveCompletedTimer -= timerCompleted;
        }

        if (clicked is not null)
        {
            rvBtn?.OnClick.RemoveListener(clicked);
        }
    }

    protected override void Update()
    {
        if (!IsOffered)
        {
            return;
        }

        progressTimer -= Time.DeltaTime;
        if (progressBar is not null)
        {
            // After 12 s of a 30 s countdown the bar stands at 18 / 30 = 0.6; clamping holds it at
            // 0 if the timer runs past the end.
            progressBar.Value = progressDuration > 0f ? MathUtil.Clamp01(progressTimer / progressDuration) : 0f;
        }

        updateTimer += Time.DeltaTime;
        if (updateTimer >= RefreshInterval)
        {
            updateTimer = 0f;
            refreshPending = true;
        }
    }

    // The counts are read after every pick-up of the frame has happened (no routine to allocate twice a second).
    protected override void LateUpdate()
    {
        if (!refreshPending)
        {
            return;
        }

        refreshPending = false;
        ShowCounts();
        // With the default limit, 10 left keep the offer and 9 withdraw it.
        if (SkullsOnGround < hidingSkullsCount)
        {
            Hide();
        }
    }

    private void Listen()
    {
        timerStarted ??= OnWaveTimerStarted;
        timerCompleted ??= OnWaveTimerCompleted;
        clicked ??= OnClick;
        if (handler is not null)
        {
            handler.OnWaveStartedTimer += timerStarted;
            handler.OnWaveCompletedTimer += timerCompleted;
        }

        rvBtn?.OnClick.AddListener(clicked);
    }

    private IEnumerator OfferAtEndOfFrame()
    {
        // Waiting lets the rest of this frame's updates finish before the units are counted.
        yield return Yielders.EndOfFrame;
        TakeLists();
        ShowCounts();
        if (SkullsOnGround >= minSkullsOnGround)
        {
            updateTimer = 0f;
            btnUIE?.Show(false);
        }
    }

    /// <summary>
    /// A missing pool leaves its list null, which counts as zero everywhere here.
    /// </summary>
    private void TakeLists()
    {
        var pools = GlobalPools.Instance;
        skullsOnGround = pools?.GetLootPool(skullsPoolId)?.GetAllTakenUnits();
        redSkullsOnGround = pools?.GetLootPool(redSkullsPoolId)?.GetAllTakenUnits();
    }

    private void ShowCounts()
    {
        if (skullsCountTxt is not null)
        {
            skullsCountTxt.text = (skullsOnGround?.Count ?? 0).ToString(CultureInfo.InvariantCulture);
        }

        if (redSkullsCountTxt is not null)
        {
            redSkullsCountTxt.text = (redSkullsOnGround?.Count ?? 0).ToString(CultureInfo.InvariantCulture);
        }
    }

    private void Hide()
    {
        // A recount asked for earlier in this frame would otherwise run in LateUpdate and write
        // zeros, since the lists are dropped below.
        refreshPending = false;
        btnUIE?.Hide(false);
        skullsOnGround = null;
        redSkullsOnGround = null;
    }

    /// <summary>The sweep works on a copy: each object leaves its pool's list as it arrives at the player.</summary>
    private void Sweep()
    {
        var collector = playerClass?.GetLootCollector() as LootCollector;
        if (collector is not null)
        {
            sweep.Clear();
            if (skullsOnGround is not null)
            {
                sweep.AddRange(skullsOnGround);
            }

            if (redSkullsOnGround is not null)
            {
                sweep.AddRange(redSkullsOnGround);
            }

            collector.CollectLoot(sweep);
            // Emptied at once so that the reused list does not keep references to pooled objects
            // until the next sweep.
            sweep.Clear();
        }

        // The offer closes even when no collector was found.
        Hide();
    }
}
