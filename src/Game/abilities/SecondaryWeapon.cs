using System.Collections;
using System.Globalization;
using Engine;
using VelkinKit;

/// <summary>
/// The base of the player's timed abilities. A saved level above zero owns the weapon; a
/// cooldown counts down, the weapon activates, an ability that lasts holds the weapon (the
/// countdown stops) and releases it when done. Player death and level completion lock it; a
/// revive unlocks it again when it has a level.
/// </summary>
public abstract class SecondaryWeapon : Component
{
    protected bool isUnlocked;
    protected float remainingTime;
    protected Routine? timerTickingEnum;
    protected bool onHold;
    protected Healthy? playerHealthy;

    public bool showDebugs;

    /// <summary>The weapon level, raised by buying it at a consumable area. Above 0 means owned.</summary>
    public ScriptableFloat? levelSF;

    /// <summary>Cooldown length in seconds.</summary>
    public ScriptableFloat? timerTF;

    private Action<bool>? levelChangedListener;
    private Action? deathListener;
    private Action? reviveListener;
    private Action? levelCompletedListener;
    private Healthy? listenedHealthy;

    public event Action? OnUnlocked;

    public event Action? OnLocked;

    public event Action? OnHold;

    public event Action? OnReleased;

    public event Action? OnActivated;

    public event Action? OnTimerStarted;

    public event Action? OnTimerFinished;

    public event Action? OnTimerCancelled;

    /// <summary>The current level (0 without a level value).</summary>
    public float Level => levelSF is null ? 0f : levelSF.GetValue();

    public bool IsUnlocked() => isUnlocked;

    public bool IsOnHold() => onHold;

    public float GetRemainingTime() => remainingTime;

    public float GetTimerValue() => timerTF is null ? 0f : timerTF.GetValue();

    /// <summary>Prepares the weapon once and unlocks it when it is already owned.</summary>
    public void Init()
    {
        OnInitialize();
        if (Level > 0f)
        {
            Unlock(false);
        }

        Debug("_Weapon_Base: Initialized");
    }

    /// <summary>
    /// Owns and starts the weapon. Bought during play (<paramref name="firstTime"/>) it acts at
    /// once; owned from before (or restored by a revive) it waits one full cooldown.
    /// </summary>
    public void Unlock(bool firstTime)
    {
        isUnlocked = true;
        if (firstTime)
        {
            FinishTimer();
        }
        else
        {
            ResetTimer();
            StartTimer();
        }

        OnUnlock();
        OnUnlocked?.Invoke();
        Debug("_Weapon_Base: Unlocked");
    }

    public void Lock()
    {
        isUnlocked = false;
        CancelTimer();
        ResetTimer();
        OnLocked?.Invoke();
        Debug("_Weapon_Base: Locked");
    }

    /// <summary>Fires the ability now (unlocking a locked weapon first).</summary>
    public void Activate()
    {
        if (!isUnlocked)
        {
            Unlock(false);
        }

        OnActivated?.Invoke();
        ResetTimer();

        // The countdown starts before the ability, so an ability that holds cancels it again.
        StartTimer();
        OnActivate();
        Debug("_Weapon_Base: Activated");
    }

    protected void Hold()
    {
        onHold = true;
        CancelTimer();
        OnHold?.Invoke();
        Debug("_Weapon_Base: Hold");
    }

    protected void Release()
    {
        onHold = false;
        ResetTimer();
        StartTimer();
        OnReleased?.Invoke();
        Debug("_Weapon_Base: Released");
    }

    protected void ResetTimer() => ResetTimer(GetTimerValue());

    protected void ResetTimer(float value)
    {
        remainingTime = value;
        if (showDebugs)
        {
            Log.Info("Reset RemainingTime : " + remainingTime.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Starts a fresh countdown. A locked weapon does not count down: an ability that outlives a
    /// lock (a flight ending after the player's death) releases the weapon, and a countdown started
    /// then would end in an activation that unlocks the weapon of a dead player.
    /// </summary>
    protected void StartTimer()
    {
        StopCountdown();
        if (!isUnlocked || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        timerTickingEnum = StartRoutine(TickTimer());
        OnTimerStarted?.Invoke();
        Debug(": Timer is Started");
    }

    protected void RestartTimer()
    {
        ResetTimer();
        StartTimer();
    }

    /// <summary>Stops the countdown; the cancel event is raised even when none was running.</summary>
    protected void CancelTimer()
    {
        StopCountdown();
        OnTimerCancelled?.Invoke();
        Debug(": Timer is Cancelled");
    }

    protected override void Awake() => playerHealthy = LevelManager.PlayerHealthy;

    protected override void OnEnable()
    {
        playerHealthy ??= LevelManager.PlayerHealthy;
        levelChangedListener ??= OnLevelChanged;
        deathListener ??= OnPlayerDeath;
        reviveListener ??= OnPlayerRevive;
        levelCompletedListener ??= OnLevelCompleted;
        if (levelSF is not null)
        {
            levelSF.OnChange += levelChangedListener;
        }

        listenedHealthy = playerHealthy;
        if (listenedHealthy is not null)
        {
            listenedHealthy.OnDeath += deathListener;
            listenedHealthy.OnRevive += reviveListener;
        }

        ProgressManager.OnLevelCompleted += levelCompletedListener;
    }

    protected override void OnDisable()
    {
        if (levelSF is not null)
        {
            levelSF.OnChange -= levelChangedListener;
        }

        if (listenedHealthy is not null)
        {
            listenedHealthy.OnDeath -= deathListener;
            listenedHealthy.OnRevive -= reviveListener;
            listenedHealthy = null;
        }

        ProgressManager.OnLevelCompleted -= levelCompletedListener;

        // The routine ended with the object; forget it so the next start is a fresh one.
        timerTickingEnum = null;
    }

    protected override void Start() => Init();

    protected abstract void OnInitialize();

    protected abstract void OnUnlock();

    protected abstract void OnActivate();

    protected abstract void OnTimerFinish();

    protected virtual void OnPlayerDeath()
    {
        if (isUnlocked)
        {
            Lock();
        }
    }

    protected virtual void OnPlayerRevive()
    {
        if (Level > 0f)
        {
            Unlock(false);
        }
    }

    protected virtual void OnLevelCompleted() => Lock();

    protected void Debug(string message)
    {
        if (showDebugs)
        {
            Log.Info(Name + message);
        }
    }

    private void OnLevelChanged(bool hidden)
    {
        // Later purchases of an owned weapon are upgrades its own values carry.
        if (!isUnlocked && Level > 0f)
        {
            Unlock(true);
        }
    }

    private void FinishTimer()
    {
        OnTimerFinish();
        OnTimerFinished?.Invoke();
        Debug(": Timer is finished");
    }

    private void StopCountdown()
    {
        if (timerTickingEnum is not null)
        {
            StopRoutine(timerTickingEnum);
            timerTickingEnum = null;
        }
    }

    private IEnumerator TickTimer()
    {
        // A countdown that is already over still ends on a later frame: a zero cooldown must not
        // finish, activate and restart itself in one endless call chain.
        if (remainingTime <= 0f)
        {
            yield return null;
        }

        while (remainingTime > 0f)
        {
            remainingTime -= Time.DeltaTime;
            yield return null;
        }

        timerTickingEnum = null;
        FinishTimer();
    }
}
