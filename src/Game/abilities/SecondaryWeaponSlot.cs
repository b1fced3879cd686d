/*
 * Keeps a weapon's HUD slot in step with the weapon by listening to its events between OnEnable
 * and OnDisable. An unlock moves the slot to the end of its row and shows it, a timer start runs
 * CountDown, a hold cancels that routine and hides the counter, and an activation runs Pulse. The
 * handles timerEnum and pulseEnum let a new event stop the routine still running from the last
 * one. The weapon must be assigned before the component is enabled, because OnEnable is where it
 * subscribes.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// A secondary weapon's HUD icon: appears at the end of its row when the weapon is unlocked,
/// shows the cooldown as whole seconds over a radial loader, and pulses when the ability fires.
/// </summary>
public sealed class SecondaryWeaponSlot : Component
{
    public const float PulseDuration = 0.3f;
    public const float PulseScale = 1.2f;

    public static readonly Color ReadyColor = Color.White;
    public static readonly Color FadedColor = new(0.5f, 0.5f, 0.5f, 1f);

    public UIView? uieg;
    public Image? icon;
    public Image? loader;
    public TextLabel? counterTxt;
    public Image? pulseIcon;
    public SecondaryWeapon? secondaryWeapon;

    private float timerMax;
    private Routine? timerEnum;
    private Routine? pulseEnum;
    private LayoutElement? layoutElement;
    /// <summary>
    /// The weapon actually subscribed to, kept apart from the public field so that OnDisable
    /// unsubscribes from the same one even if secondaryWeapon was reassigned in between.
    /// </summary>
    private SecondaryWeapon? listened;
    private Action? unlockedListener;
    private Action? timerStartedListener;
    private Action? holdListener;
    private Action? activatedListener;
    /// <summary>
    /// The last number written to the label. No clamped count can equal int.MinValue, so the first
    /// write always goes through.
    /// </summary>
    private int shownSeconds = int.MinValue;

    public float TimerMax => timerMax;

    public void ShowSlot()
    {
        if (layoutElement is not null)
        {
            layoutElement.ignoreLayout = false;
        }

        uieg?.ChangeVisibility(true, false);
    }

    public void HideSlot()
    {
        if (layoutElement is not null)
        {
            layoutElement.ignoreLayout = true;
        }

        uieg?.ChangeVisibility(false, false);
    }

    public void SetIconFade(bool on)
    {
        if (icon is not null)
        {
            // True gives full white and false gives grey, so passing true removes the fade.
            icon.color = on ? ReadyColor : FadedColor;
        }
    }

    public void SetTimerVisibility(bool visible)
    {
        counterTxt?.GameObject.SetActive(visible);
        loader?.GameObject.SetActive(visible);
    }

    protected override void Awake()
    {
        if (pulseIcon is not null && icon is not null)
        {
            pulseIcon.sprite = icon.sprite;
        }

        layoutElement = GetComponent<LayoutElement>();
    }

    protected override void OnEnable()
    {
        listened = secondaryWeapon;
        if (listened is null)
        {
            return;
        }

        unlockedListener ??= OnWeaponUnlocked;
        timerStartedListener ??= OnTimerStarted;
        holdListener ??= OnWeaponHold;
        activatedListener ??= OnWeaponActivated;
        listened.OnUnlocked += unlockedListener;
        listened.OnTimerStarted += timerStartedListener;
        listened.OnHold += holdListener;
        listened.OnActivated += activatedListener;
    }

    protected override void OnDisable()
    {
        if (listened is null)
        {
            return;
        }

        listened.OnUnlocked -= unlockedListener;
        listened.OnTimerStarted -= timerStartedListener;
        listened.OnHold -= holdListener;
        listened.OnActivated -= activatedListener;
        listened = null;
        timerEnum = null;
        pulseEnum = null;
    }

    private void OnWeaponUnlocked()
    {
        Transform.SetAsLastSibling();
        ShowSlot();
    }

    private void OnTimerStarted()
    {
        if (secondaryWeapon is null)
        {
            return;
        }

        timerMax = secondaryWeapon.GetTimerValue();
        StopRoutine(timerEnum);
        // Off screen no routine is started and the handle stays null, but timerMax has already
        // been refreshed above.
        timerEnum = GameObject.ActiveInHierarchy ? StartRoutine(CountDown()) : null;
    }

    private void OnWeaponHold()
    {
        SetTimerVisibility(false);
        StopRoutine(timerEnum);
        timerEnum = null;
    }

    private void OnWeaponActivated()
    {
        StopRoutine(pulseEnum);
        pulseEnum = GameObject.ActiveInHierarchy ? StartRoutine(Pulse(PulseDuration)) : null;
        // A weapon that is on hold keeps its present icon colour and counter; otherwise the
        // counter stays hidden until the next timer start.
        if (secondaryWeapon is not null && !secondaryWeapon.IsOnHold())
        {
            SetIconFade(true);
            SetTimerVisibility(false);
        }
    }

    private IEnumerator CountDown()
    {
        SetTimerVisibility(true);
        var weapon = secondaryWeapon!;
        var previous = weapon.GetRemainingTime();
        while (true)
        {
            // Tests the reading drawn on the previous frame, so the final zero stays up for a
            // frame before the counter hides. With readings of 0.4 and then -0.01, the second is
            // drawn as 0 and the frame after it ends the routine.
            if (previous <= 0f)
            {
                SetTimerVisibility(false);
                timerEnum = null;
                yield break;
            }

            var remaining = weapon.GetRemainingTime();
            ShowRemaining(remaining);
            previous = remaining;
            yield return null;
        }
    }

    /// <summary>Whole seconds on the counter (never "-0" on the last frame) and the loader's share of the cooldown.</summary>
    private void ShowRemaining(float remaining)
    {
        var clamped = MathF.Max(0f, remaining);
        // Halves go to the even number: 2.5 shows 2, 3.5 shows 4 and 0.5 shows 0.
        var seconds = (int)MathF.Round(clamped, MidpointRounding.ToEven);
        if (counterTxt is not null && seconds != shownSeconds)
        {
            shownSeconds = seconds;
            counterTxt.text = seconds.ToString("0", CultureInfo.InvariantCulture);
        }

        if (loader is not null)
        {
            loader.fillAmount = timerMax > 0f ? MathUtil.Clamp01(clamped / timerMax) : 0f;
        }
    }

    private IEnumerator Pulse(float duration)
    {
        if (pulseIcon is null)
        {
            pulseEnum = null;
            yield break;
        }

        var t = pulseIcon.Transform;
        pulseIcon.GameObject.SetActive(true);
        // With the default 0.3 seconds each half lasts 0.15: the scale climbs from 1 to 1.2, then
        // returns. Progress comes from the clock, not from a frame count.
        var half = duration * 0.5f;
        var start = Time.GameTime;
        while (Time.GameTime - start < half)
        {
            var s = MathUtil.LerpUnclamped(1f, PulseScale, (Time.GameTime - start) / half);
            t.LocalScale = new Vector3(s, s, 1f);
            yield return null;
        }

        start = Time.GameTime;
        while (Time.GameTime - start < half)
        {
            var s = MathUtil.LerpUnclamped(PulseScale, 1f, (Time.GameTime - start) / half);
            t.LocalScale = new Vector3(s, s, 1f);
            yield return null;
        }

        // The last looped frame can stop slightly above 1, so the exact scale is restored before
        // the icon is switched off.
        t.LocalScale = Vector3.One;
        pulseIcon.GameObject.SetActive(false);
        pulseEnum = null;
    }
}
