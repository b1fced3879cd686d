/*
 * Keeps a health bar in step with a Healthy: hits arrive through direct calls to Damage, while
 * heals, revives and deaths arrive through its events. Initialize sets the health figures that
 * Damage and Heal then adjust, so it has to run before either. A hit moves the main bar at once
 * and Update eases the catcher after it; a heal runs a routine that moves both bars together.
 * Visibility goes through Show and Hide, with delayed hiding funnelled through ScheduleHide.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace VelkinKit;

/// <summary>
/// Mirrors one health component with a filled bar and a trailing "catcher" bar that eases after
/// it; shows itself on damage and hides again after a delay.
/// </summary>
public sealed class Healthbar : Component
{
    public Healthy? healthy;
    public UIView? myUIEG;
    public Image? bar;
    public Image? barCatcher;
    public float catchingDuration = 0.25f;
    public EasingType catcherEasing = new(MotionType.EaseOut, new EasingEquationsParameters());
    public float autoHideDelay = 2f;
    public bool alwaysShow;
    public bool showOnRevive;

    private bool shown;
    private int maxHealth;
    private int curHealth;
    private float curPercent;
    private float curCatcherPercent;
    // The catcher's ease after a hit, stepped in Update rather than run as a routine: a bar takes
    // hits by the dozen in a crowd, and each routine would be an allocation.
    private bool catching;
    private float catchFrom;
    private float catchTarget;
    private float catchStart;
    private Routine? healingEnum;
    /// <summary>
    /// Held apart from the public healthy field, which can be reassigned elsewhere, so the death
    /// handler is removed from the object it was added to.
    /// </summary>
    private Healthy? listenedDeath;

    public float CurPercent => curPercent;

    public float CurCatcherPercent => curCatcherPercent;

    public bool IsShown() => shown;

    public void Initialize(Healthy target, int maxHP, int curHP)
    {
        // Unhooking first keeps a repeated Initialize, even with the same target, from leaving two
        // death handlers.
        if (listenedDeath is not null)
        {
            listenedDeath.OnDeath -= OnDeathOfHealthy;
        }

        healthy = target;
        listenedDeath = target;
        target.OnDeath += OnDeathOfHealthy;
        maxHealth = maxHP;
        curHealth = curHP;
        // Both percentages start equal, so the first hit eases from the current health; a maximum
        // of 0 gives 0 instead of a division by zero.
        curPercent = curCatcherPercent = maxHP == 0 ? 0f : (float)curHP / maxHP;
        SetFill(bar, curPercent);
    }

    public void Damage(int damage)
    {
        if (damage <= 0)
        {
            return;
        }

        // With 150 of 200 health, a hit of 50 leaves 100: the bar drops to 0.5 while the catcher
        // eases from 0.75.
        curHealth = Math.Max(0, curHealth - damage);
        curPercent = maxHealth == 0 ? 0f : (float)curHealth / maxHealth;
        SetFill(bar, curPercent);
        catching = false;
        if (GameObject.ActiveInHierarchy)
        {
            catching = true;
            // Starting from the catcher's present value lets a hit that lands mid-ease continue
            // without a jump.
            catchFrom = curCatcherPercent;
            catchTarget = curPercent;
            catchStart = Time.GameTime;
            StepCatch();
        }

        Show();
        // A zero or negative autoHideDelay leaves the bar up after a hit.
        if (!alwaysShow && autoHideDelay > 0f)
        {
            ScheduleHide(autoHideDelay);
        }
    }

    public void Heal(int health, bool showBar)
    {
        if (health <= 0)
        {
            return;
        }

        // The routine needs the value before the heal: at 90 of 100, a heal of 30 is capped and
        // runs from 90 to 100.
        var previous = curHealth;
        curHealth = Math.Min(maxHealth, curHealth + health);
        if (showBar && !shown)
        {
            Show();
        }

        // Two heal routines at once would both write the fills, so the earlier one ends first.
        StopRoutine(healingEnum);
        healingEnum = null;
        if (GameObject.ActiveInHierarchy)
        {
            healingEnum = StartRoutine(HealRoutine(previous, curHealth));
        }
        else
        {
            SetFill(bar, maxHealth == 0 ? 0f : (float)curHealth / maxHealth);
        }

        if (curHealth >= maxHealth)
        {
            ScheduleHide(autoHideDelay);
        }
    }

    public void Show()
    {
        if (shown)
        {
            return;
        }

        shown = true;
        myUIEG?.ChangeVisibility(true, false);
    }

    public void Hide()
    {
        if (!shown)
        {
            return;
        }

        shown = false;
        myUIEG?.ChangeVisibility(false, false);
    }

    protected override void Awake()
    {
        if (alwaysShow)
        {
            shown = true;
            myUIEG?.ChangeVisibility(true, true);
        }
    }

    protected override void OnEnable()
    {
        if (healthy is null)
        {
            return;
        }

        healthy.OnHeal += OnHealOfHealthy;
        if (showOnRevive)
        {
            healthy.OnRevive += OnReviveOfHealthy;
        }
    }

    protected override void Update()
    {
        if (catching)
        {
            StepCatch();
        }
    }

    protected override void OnDisable()
    {
        // Like a routine, the catcher's ease stops where it is with the object.
        catching = false;
        if (healthy is null)
        {
            return;
        }

        healthy.OnHeal -= OnHealOfHealthy;
        // Removed without testing showOnRevive, since the flag may have changed since enabling and
        // removing an absent handler does nothing.
        healthy.OnRevive -= OnReviveOfHealthy;
    }

    private void OnHealOfHealthy(int amount) => Heal(amount, true);

    private void OnReviveOfHealthy()
    {
        Show();
        if (!alwaysShow)
        {
            ScheduleHide(autoHideDelay);
        }
    }

    private void OnDeathOfHealthy() => ScheduleHide(0.2f);

    private void ScheduleHide(float delay)
    {
        // Dropping the pending hide makes the latest request win, so an earlier timer can't cut a
        // new delay short.
        CancelInvoke(nameof(Hide));
        Invoke(nameof(Hide), delay);
    }

    private static void SetFill(Image? image, float fill)
    {
        if (image is not null)
        {
            image.fillAmount = fill;
        }
    }

    private void StepCatch()
    {
        var elapsed = Time.GameTime - catchStart;
        // A catchingDuration of 0 fails this test at once, so the division below is never reached
        // with it.
        if (elapsed < catchingDuration)
        {
            var t = elapsed / catchingDuration;
            curCatcherPercent = MathUtil.LerpUnclamped(catchFrom, catchTarget, catcherEasing.Evaluate(t));
            SetFill(barCatcher, curCatcherPercent);
            return;
        }

        catching = false;
        curCatcherPercent = catchTarget;
        // Only the drawn fill rests 0.01 below the target; curCatcherPercent keeps the exact value
        // for the next ease.
        SetFill(barCatcher, catchTarget - 0.01f);
    }

    private IEnumerator HealRoutine(int from, int to)
    {
        var start = Time.GameTime;
        while (Time.GameTime - start < catchingDuration)
        {
            var t = (Time.GameTime - start) / catchingDuration;
            var fill = maxHealth == 0 ? 0f : MathUtil.LerpUnclamped(from, to, catcherEasing.Evaluate(t)) / maxHealth;
            SetFill(bar, fill);
            SetFill(barCatcher, fill);
            yield return null;
        }

        // The loop ends without drawing the end point, so the exact fill is set here and recorded
        // as the catcher's next start.
        var final = maxHealth == 0 ? 0f : (float)to / maxHealth;
        SetFill(bar, final);
        SetFill(barCatcher, final);
        curCatcherPercent = final;
    }
}
