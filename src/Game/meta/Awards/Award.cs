/*
 * Holds the state and life cycle of one award as a shared asset, while subclasses supply the
 * effect through OnReward. Init must run first: it loads the saved state, checks the conditions
 * and subscribes to the values they watch. From then on a change in such a value runs
 * CheckAvailability, which raises an event when the availability flips. SetEnabled saves the
 * switch and starts or stops that listening. Reward uses up one grant, applies the effect and then
 * tells the listeners.
 */
using Engine;
using Engine.Storage;
using Engine.UI;
using VelkinKit;

/// <summary>
/// An upgrade the player may be offered in a level. Granting it changes one saved value; its
/// enabled state, grants left and whether its conditions were ever met persist under its name.
/// </summary>
public abstract class Award : ResettableAsset, IEndScreenAward
{
    public const string AwardPostFixKey = "_AWARD";
    public const string AwardIsEnabledPostfixKey = "_IS_ENABLED";
    public const string AwardUsageCounterPostfixKey = "_COUNTER";
    public const string AwardUnlockedPostfixKey = "_UNLOCKED";

    public string title = "";

    /// <summary>Icons are drawn in code; the kind and tint pick one.</summary>
    public IconKind icon = IconKind.Star;
    public string iconColor = "#ffffff";
    public Badges badge = Badges.None;
    public bool enabledByDefault = true;
    public bool highPriority;
    public ScriptableFloat? targetAwardSF;
    public string description = "";
    /// <summary>
    /// Grants allowed before the award is used up; −1 means unlimited, because the counter starts
    /// from this value and Reward leaves −1 alone.
    /// </summary>
    public int maxUsageCount = 1;
    public Condition[] conditions = [];
    public bool canUnmeetConditions;

    protected int usageCounter;
    protected bool isEnabled;
    protected bool isInitialized;
    protected bool isUnlocked;
    protected bool isAvailable;
    protected AwardsCategory? category;

    /// <summary>
    /// One stored delegate, so the instance added to each value's change event is the one later
    /// removed.
    /// </summary>
    private readonly Action<bool> conditionChanged;
    private bool listening;
    private Sprite? iconSprite;

    protected Award()
    {
        conditionChanged = CheckAvailability;
    }

    public event Action<Award>? OnEnabled;

    public event Action<Award>? OnDisabled;

    public event Action? OnRewarded;

    public event Action<string>? OnRewardedId;

    public event Action<Award>? OnBecameAvailable;

    public event Action<Award>? OnBecameUnavailable;

    /// <summary>
    /// The asset's name is part of each saved key, so an asset named Speed uses
    /// Speed_IS_ENABLED_AWARD; renaming the asset loses its saved state.
    /// </summary>
    public string EnabledKey => Name + AwardIsEnabledPostfixKey + AwardPostFixKey;

    public string CounterKey => Name + AwardUsageCounterPostfixKey + AwardPostFixKey;

    public string UnlockedKey => Name + AwardUnlockedPostfixKey + AwardPostFixKey;

    public bool IsInitialized => isInitialized;

    public bool IsAvailable => isAvailable;

    public bool IsUnlocked => isUnlocked;

    public AwardsCategory? GetCategory => category;

    public int GetUsageCounter => usageCounter;

    public bool HasHighPriority => highPriority;

    public void Init(AwardsCategory? awardsCategory)
    {
        // Assets outlive the level that initialised them: start clean, or a second level would
        // count every condition change twice.
        StopListening();
        isInitialized = false;
        category = awardsCategory;
        isEnabled = Prefs.GetInt(EnabledKey, enabledByDefault ? 1 : 0) == 1;
        isAvailable = false;
        usageCounter = Prefs.GetInt(CounterKey, maxUsageCount);
        // A used-up award stays uninitialised and hears no condition changes.
        if (usageCounter == 0)
        {
            return;
        }

        isUnlocked = Prefs.GetInt(UnlockedKey, 0) == 1;
        if (isEnabled)
        {
            // The flags are brought up to date before listening begins, so they do not wait for
            // the first value change.
            CheckAvailability(false);
            StartListening();
        }

        isInitialized = true;
    }

    public bool IsEnabled() => isEnabled;

    public void SetEnabled(bool state)
    {
        isEnabled = state;
        Prefs.SetInt(EnabledKey, state ? 1 : 0);
        if (state)
        {
            // Availability is settled before OnEnabled is raised, so its handlers read the current
            // flags.
            CheckAvailability(false);
            StartListening();
            OnEnabled?.Invoke(this);
        }
        else
        {
            StopListening();
            OnDisabled?.Invoke(this);
        }
    }

    /// <summary>
    /// Changes only the fallback that the next Init uses when nothing is saved; the current state
    /// stays as it is.
    /// </summary>
    public void SetEnabledByDefault(bool state) => enabledByDefault = state;

    public void CheckAvailability(bool hidden)
    {
        if (isUnlocked && !canUnmeetConditions)
        {
            // Once met the award stays met; a value still below a condition cannot take it back.
            if (!isAvailable)
            {
                // Set without raising OnBecameAvailable, so code that places awards must also read
                // the flags and not rely on the event alone.
                isAvailable = true;
            }

            return;
        }

        var met = CheckConditions();
        // Events mark transitions only: a value change that leaves the result the same goes
        // unannounced.
        if (met == isAvailable)
        {
            return;
        }

        isAvailable = met;
        if (met)
        {
            isUnlocked = true;
            Prefs.SetInt(UnlockedKey, 1);
            OnBecameAvailable?.Invoke(this);
        }
        else
        {
            OnBecameUnavailable?.Invoke(this);
        }
    }

    /// <summary>
    /// All conditions must hold. An empty array counts as met, while a null entry counts as unmet.
    /// </summary>
    public bool CheckConditions()
    {
        for (var i = 0; i < conditions.Length; i++)
        {
            if (conditions[i] is null || !conditions[i].Check())
            {
                return false;
            }
        }

        return true;
    }

    public bool IsConditionsMet() => CheckConditions();

    public string GetTitle() => title;

    public string GetDescription() => description;

    public Badges GetBadge() => badge;

    public Color GetIconColor() => Color.Hex(iconColor);

    /// <summary>
    /// The sprite is kept after the first successful look-up, so changing the icon kind afterwards
    /// does not alter it.
    /// </summary>
    public Sprite? GetIcon() => iconSprite ??= IconFactory.Get(icon, 128);

    public void Reward()
    {
        if (usageCounter != -1)
        {
            // Going from 3 grants leaves 2, and 0 stays 0. The inner Max keeps the upper bound
            // from falling below the lower one, which would make Clamp throw.
            usageCounter = Math.Clamp(usageCounter - 1, 0, Math.Max(0, maxUsageCount));
            Prefs.SetInt(CounterKey, usageCounter);
        }

        // The effect comes after the counter is saved and before the events, so listeners see both
        // the new count and the changed value.
        OnReward();
        OnRewarded?.Invoke();
        OnRewardedId?.Invoke(Name);
    }

    /// <summary>
    /// Restores the grants and forgets that the conditions were met, but leaves the enabled state
    /// alone. No event is raised, so lists built from the flags do not change here.
    /// </summary>
    public override void OnDataReset()
    {
        usageCounter = maxUsageCount;
        Prefs.SetInt(CounterKey, usageCounter);
        isUnlocked = false;
        Prefs.SetInt(UnlockedKey, 0);
        isAvailable = false;
    }

    protected abstract void OnReward();

    private void StartListening()
    {
        // Enabling an already enabled award must not subscribe twice, or one value change would
        // run the check twice.
        if (listening)
        {
            return;
        }

        listening = true;
        for (var i = 0; i < conditions.Length; i++)
        {
            if (conditions[i]?.Type is { } value)
            {
                value.OnChange += conditionChanged;
            }
        }
    }

    private void StopListening()
    {
        if (!listening)
        {
            return;
        }

        listening = false;
        // Walks the same array that StartListening walked, so the conditions must not be swapped
        // while listening.
        for (var i = 0; i < conditions.Length; i++)
        {
            if (conditions[i]?.Type is { } value)
            {
                value.OnChange -= conditionChanged;
            }
        }
    }
}
