/*
 * Runs the visual side of a gain. Play raises the counter's canvas and starts Burst, which takes
 * icons from the pool, scatters them, starts one routine per icon plus the counter's pulse and
 * count, waits out the flights and gives the icons back. Timing supplies both the moment the count
 * starts and the length of that wait. Bursts may overlap: they share heldVisualUnits, unitRoutines
 * and the counter's routines, and animationsPlayed tells which burst is newest. CancelAnimation
 * ends early by stopping the held routines, releasing the icons and refreshing the counter. Play
 * needs a live counter, set in the field before Awake or through SetRedSkullsBar later.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using VelkinKit;
using VUvedarUvorAdi;

/// <summary>
/// Plays a red-skull gain: a burst of icons pops up, flies one by one into the counter, which
/// pulses and counts up. The caller adds the amount with the hidden flag first, so the counter
/// waits for the icons. Everything runs on real time, so a paused popup does not stop it.
/// </summary>
public sealed partial class ConsumableAnimationHandler : Component
{
    public const int RaisedSortingOrder = 500;
    private const float PulseDuration = 0.25f;

    public ConsumableIncreaseAnimationData animationData = new();
    public DynamicPool<RectTransform> iconsPool = new();
    public ScriptableFloat? consumable;
    public RectTransform? canvasRT;
    public ScriptableFloatUIText? redSkullsBar;

    private readonly List<RectTransform> heldVisualUnits = [];
    private readonly List<Routine> unitRoutines = [];
    private Canvas? redSkullBarCanvas;
    /// <summary>
    /// The counter canvas's own sorting, saved by SetRedSkullsBar so that RestoreBarSorting can
    /// undo what Play raised.
    /// </summary>
    private int barSortingOrder;
    private bool barOverrideSorting;
    private bool isUnitAnimationPlaying;
    private bool isBarPulseAnimationPlaying;
    private bool isBarCountAnimationPlaying;
    private Routine? burstRoutine;
    private Routine? pulseRoutine;
    private Routine? countRoutine;
    private Routine? lastCountRoutine;
    /// <summary>
    /// Number of the newest burst; an older burst that finishes late compares its own number with
    /// this one and leaves the playing flag alone.
    /// </summary>
    private int animationsPlayed;
    private Color barTextColor;
    private bool unitJustHitBar;
    /// <summary>
    /// Negative until ScatterRadius first runs; it fills the three cached values together.
    /// </summary>
    private float cachedRadius = -1f;
    private float cachedRadiusFraction = -1f;
    private float cachedCanvasDimension = -1f;

    public static ConsumableAnimationHandler? Instance { get; private set; }

    public bool IsBarCountAnimationPlaying => isBarCountAnimationPlaying;

    public bool IsBarPulseAnimationPlaying => isBarPulseAnimationPlaying;

    public int HeldVisualUnitsCount => heldVisualUnits.Count;

    /// <summary>The icons of the running bursts (for effects and tests); do not change it.</summary>
    public IReadOnlyList<RectTransform> HeldVisualUnits => heldVisualUnits;

    public static void ResetStatics() => Instance = null;

    /// <summary>The gain animation for <see cref="IAPManager_new.PlayGainAnimation"/>: the value was already added hidden.</summary>
    public static void PlayForIAP(ScriptableFloat value, int amount)
    {
        if (Instance is { } handler && handler.Alive() && handler.redSkullsBar is not null)
        {
            handler.Play(amount);
        }
        else
        {
            // Nobody to fly the icons: the displays show the new value at once.
            value.Set(value.GetValue());
        }
    }

    public bool IsUnitAnimationPlaying() => isUnitAnimationPlaying;

    public ScriptableFloatUIText? GetRedSkullsBar() => redSkullsBar;

    /// <summary>
    /// The canvas is looked for on the counter itself, then among its parents. Its sorting is saved
    /// here because Play overwrites both values. A null bar also clears the canvas, and Play then
    /// returns at once.
    /// </summary>
    public void SetRedSkullsBar(ScriptableFloatUIText? bar)
    {
        redSkullsBar = bar;
        redSkullBarCanvas = bar?.GetComponent<Canvas>() ?? bar?.GetComponentInParent<Canvas>();
        if (redSkullBarCanvas is not null)
        {
            barSortingOrder = redSkullBarCanvas.sortingOrder;
            barOverrideSorting = redSkullBarCanvas.overrideSorting;
        }
    }

    public void Play(float addedUnits, Vector2? spawnPos = null)
    {
        if (redSkullsBar is null || !redSkullsBar.Alive())
        {
            return;
        }

        if (redSkullBarCanvas is not null)
        {
            redSkullBarCanvas.overrideSorting = true;
            redSkullBarCanvas.sortingOrder = RaisedSortingOrder;
        }

        // Written on each call, so a null spawnPos drops the previous gain's position and the
        // burst falls back to the canvas centre.
        animationData.ShowingUnitsCustomPosition = spawnPos;
        animationsPlayed++;
        isUnitAnimationPlaying = true;
        burstRoutine = StartRoutine(Burst(addedUnits, animationsPlayed));
    }

    /// <summary>
    /// Stopping comes before releasing, so that a stopped routine cannot go on moving an icon
    /// already back in the pool. The displayed value is refreshed once the count has stopped, or
    /// the count could write over it.
    /// </summary>
    public void CancelAnimation()
    {
        if (!isUnitAnimationPlaying)
        {
            return;
        }

        RestoreBarSorting();
        StopUnitAnimations();
        StopBarAnimationAndResetIt();
        ClearHeldVisualUnits();
        redSkullsBar?.RefreshDisplayedValue();
        isUnitAnimationPlaying = false;
    }

    /// <summary>Returns every held icon to the pool.</summary>
    public void ClearHeldVisualUnits()
    {
        for (var i = 0; i < heldVisualUnits.Count; i++)
        {
            ReleaseIcon(heldVisualUnits[i]);
        }

        heldVisualUnits.Clear();
    }

    /// <summary>
    /// Stops the burst sequence alone; the routines of single icons go on. The release at the end
    /// of Burst is then not reached, so the icons stay held until ClearHeldVisualUnits.
    /// </summary>
    public void StopUnitsAnimation()
    {
        StopRoutine(burstRoutine);
        burstRoutine = null;
    }

    public void StopUnitAnimations()
    {
        StopUnitsAnimation();
        for (var i = 0; i < unitRoutines.Count; i++)
        {
            unitRoutines[i].Stop();
        }

        unitRoutines.Clear();
    }

    /// <summary>
    /// A pulse or count stopped midway may leave the icon scaled and the text coloured, so both are
    /// put back by hand after the routines have stopped.
    /// </summary>
    public void StopBarAnimationAndResetIt()
    {
        StopRoutine(pulseRoutine);
        StopRoutine(countRoutine);
        StopRoutine(lastCountRoutine);
        pulseRoutine = null;
        countRoutine = null;
        lastCountRoutine = null;
        isBarPulseAnimationPlaying = false;
        isBarCountAnimationPlaying = false;
        if (redSkullsBar is not null)
        {
            if (redSkullsBar.GetIconRT() is { } icon)
            {
                icon.Transform.LocalScale = Vector3.One;
            }

            redSkullsBar.ResetTextColor(false);
        }
    }

    protected override void Awake()
    {
        Instance = this;
        if (!iconsPool.IsInitialized)
        {
            iconsPool.Initialize();
        }

        // A bar assigned straight to the field has no canvas recorded yet; the setter looks it up
        // and saves its sorting.
        if (redSkullsBar is not null)
        {
            SetRedSkullsBar(redSkullsBar);
        }
    }

    protected override void OnDestroy()
    {
        // A newer handler may have taken the slot in its Awake, and an older one must not clear it
        // on the way out.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private IEnumerator Burst(float addedUnits, int burstNumber)
    {
        var data = animationData;
        var n = data.VisualUnitsFor(addedUnits);
        var units = new List<RectTransform>(n);
        for (var i = 0; i < n; i++)
        {
            var icon = iconsPool.RequestUnit(canvasRT?.Transform);
            // A null from the pool shortens the burst: with 10 wanted and 6 received, n becomes 6
            // below and all timing follows the real count. With none received the counter still
            // pulses and counts.
            if (icon is null)
            {
                break;
            }

            units.Add(icon);
            heldVisualUnits.Add(icon);
        }

        n = units.Count;
        var radius = ScatterRadius(data.ShowingUnitsRadiusPercentage);
        var centre = data.ShowingUnitsCustomPosition ?? CanvasCentre();
        for (var i = 0; i < n; i++)
        {
            var icon = units[i];
            // Zero scale keeps the scattered icons invisible through the start delay.
            icon.Transform.LocalScale = Vector3.Zero;
            icon.ScreenPosition = centre + radius * InsideUnitCircle();
        }

        if (data.ShowingAnimationStartDelay > 0.0001f)
        {
            yield return Yielders.GetWaitForSecondsRealtime(data.ShowingAnimationStartDelay);
        }

        var (delay, spread) = Timing(data, n);
        var target = data.MoveToBar ? redSkullsBar?.GetIconRT() : null;
        // The huge start value gives the first icon sound; it is reset to 0 at that point, so the
        // increment does not overflow.
        var sinceSound = int.MaxValue;
        for (var i = 0; i < n; i++)
        {
            var withSound = sinceSound > data.SingleUnitSoundSkips;
            sinceSound = withSound ? 0 : sinceSound + 1;
            var appear = data.ShowingUnitsInterval * i;
            // For AfterAllShow the last term makes up for later icons still appearing. With 10
            // icons and both intervals at 0.07, appear + leave is 0.63 s for icon 0 and 1.26 s for
            // icon 9, so departures are 0.07 s apart after the last icon's turn to appear.
            var leave = data.UnitsHideStartBehaviour == HideStartBehaviour.AfterAllShow
                ? data.HidingUnitsInterval * i + data.HidingUnitsDelay + data.ShowingUnitsInterval * (n - 1 - i)
                : data.HidingUnitsDelay;
            unitRoutines.Add(StartRoutine(UnitRoutine(units[i], data, appear, leave, target, withSound, i == 0)));
        }

        // This reset also clears countRoutine and the counting flag, so it must run before both
        // are read below. A burst that joins a running pulse skips it and keeps the earlier count.
        if (!isBarPulseAnimationPlaying)
        {
            StopBarAnimationAndResetIt();
            pulseRoutine = StartRoutine(BarPulse(n));
        }

        var earlier = countRoutine;
        // A burst that finds a count running passes zero duration along with the earlier routine;
        // otherwise the count lasts as long as the arrivals plus 0.25 s.
        var countDuration = isBarCountAnimationPlaying ? 0f : spread + 0.25f;
        countRoutine = StartRoutine(CountUp(delay, countDuration, earlier));

        var total = delay + spread;
        if (total > 0f)
        {
            yield return Yielders.GetWaitForSecondsRealtime(total);
        }

        // Only this burst's icons go back, since heldVisualUnits may also hold those of an
        // overlapping burst.
        for (var i = 0; i < units.Count; i++)
        {
            heldVisualUnits.Remove(units[i]);
            ReleaseIcon(units[i]);
        }

        if (burstNumber == animationsPlayed)
        {
            isUnitAnimationPlaying = false;
        }
    }

    /// <summary>When the icons have left (delay) and over how long they arrive one after another (spread).</summary>
    public static (float Delay, float Spread) Timing(ConsumableIncreaseAnimationData data, int n)
    {
        if (n <= 0)
        {
            return (0f, 0f);
        }

        var m = n - 1;
        var flight = data.MoveToBar ? data.HidingUnitsMovementDuration : 0f;
        // With the default data and 10 icons, delay is 0.75 + 0 + 0.5 = 1.25 s and spread is 0.07
        // * 9 = 0.63 s, so Burst waits 1.88 s. AfterAllShow adds the 0.63 s of appearing to the
        // delay and takes the spread from HidingUnitsInterval.
        return data.UnitsHideStartBehaviour == HideStartBehaviour.AfterAllShow
            ? (data.HidingUnitsDelay + data.ShowingSignleUnitDuration + data.ShowingUnitsInterval * m + flight, data.HidingUnitsInterval * m)
            : (data.ShowingSignleUnitDuration + data.HidingUnitsDelay + flight, data.ShowingUnitsInterval * m);
    }

    /// <summary>
    /// Half the shorter canvas side, in screen pixels, times the fraction: 1080 by 1920 at scale 1
    /// and fraction 0.2 gives 540 * 0.2 = 108. The result is reused while the fraction stays within
    /// 0.001.
    /// </summary>
    private float ScatterRadius(float fraction)
    {
        if (cachedRadius >= 0f && MathF.Abs(cachedRadiusFraction - fraction) <= 0.001f)
        {
            return cachedRadius;
        }

        if (canvasRT is not null)
        {
            var scale = canvasRT.Canvas?.ScaleFactor ?? 1f;
            cachedCanvasDimension = MathF.Min(canvasRT.Width, canvasRT.Height) * 0.5f * scale;
        }
        else
        {
            cachedCanvasDimension = MathF.Min(Screen.Width, Screen.Height) * 0.5f;
        }

        cachedRadiusFraction = fraction;
        cachedRadius = fraction <= 0.0001f ? 0f : cachedCanvasDimension * fraction;
        return cachedRadius;
    }

    private Vector2 CanvasCentre() =>
        canvasRT is not null ? canvasRT.GetScreenRect().Center : new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);

    private static Vector2 InsideUnitCircle()
    {
        var angle = Rand.Range(0f, MathF.PI * 2f);
        // The square root spreads points evenly over the area; a plain random radius would crowd
        // them at the centre. A draw of 0.25 gives radius 0.5, which encloses a quarter of the
        // disc.
        var r = MathF.Sqrt(Rand.Range(0f, 1f));
        return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
    }

    private void ReleaseIcon(RectTransform icon)
    {
        if (icon.Alive())
        {
            icon.Transform.LocalScale = Vector3.Zero;
            iconsPool.ReleaseUnit(icon);
        }
    }

    private void RestoreBarSorting()
    {
        if (redSkullBarCanvas is not null)
        {
            redSkullBarCanvas.sortingOrder = barSortingOrder;
            redSkullBarCanvas.overrideSorting = barOverrideSorting;
        }
    }
}
