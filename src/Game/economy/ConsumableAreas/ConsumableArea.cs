using System.Globalization;
using Engine;
using Engine.Physics;
using VelkinKit;

/// <summary>
/// A patch of ground the player buys into by standing still on it: currency flows out a few
/// units at a time into the current level's prices; when all are paid the area levels up and
/// raises its events (secondary weapons and other unlockables are bound to them). Partial
/// payments are saved as they happen, so a half-paid area stays half paid across restarts.
/// </summary>
public class ConsumableArea : ResettableComponent
{
    public const int PlayerLayer = 8;

    /// <summary>At or above this normalised speed the player counts as walking, and nothing is paid.</summary>
    public const float MovingSpeed = 0.2f;

    public string id = "";
    public ScriptableFloat? level;
    public int maxLevel = 50;
    public LevelRequirements[] levelsRequirements = [];
    public float levelUPConsumeCooldown = 0.25f;
    public Collider? areaCollider;
    public CharacterMotor? playerMotor;
    public float consumeRate = 0.25f;
    public float dragTime;
    public float lastDragTime;
    public bool isDragging;
    public bool isInsideArea;
    public bool playerStationary;
    public bool isFulfilled;
    public bool maxLevelReached;
    public bool isLocked;

    private readonly List<ScriptableFloat> listenedFloats = [];
    private Action<bool>? changeHandler;
    private int playerCollidersInside;

    public event Action? OnConsumableAreaLevelStarted;

    public event Action? OnConsumableAreaCompleted;

    public event Action? OnEntered;

    public event Action? OnExited;

    public event Action? OnStepCompleted;

    public event Action? OnRequirementsFulfilled;

    public event Action? OnRequirementsUnFulfilled;

    public event Action? OnMaxLevelReached;

    /// <summary>The area's level as a whole number (1 before anything was bought).</summary>
    public int Level => level is null ? 1 : (int)level.GetValue();

    public string GetID() => id;

    public bool IsLocked() => isLocked;

    public void SetLock(bool status) => isLocked = status;

    public void SetLevelsRequirements(LevelRequirements[] newRequirements) => levelsRequirements = newRequirements ?? [];

    /// <summary>The current level's prices; levels beyond the table reuse its last entry. None for an empty table.</summary>
    public LevelRequirements? GetCurrentLevelRequirements()
    {
        if (levelsRequirements.Length == 0)
        {
            return null;
        }

        // A level value below 1 (a fresh value whose default was left at 0) reads as the first level rather than off the table.
        var index = Math.Clamp(Level - 1, 0, levelsRequirements.Length - 1);
        return levelsRequirements[index];
    }

    /// <summary>Resumes paying after a level-up, if the player is still inside.</summary>
    public void ActivateDragging()
    {
        if (!isInsideArea)
        {
            return;
        }

        isDragging = true;
        dragTime = Time.GameTime + consumeRate;
        lastDragTime = Time.GameTime;
    }

    public void ResetProgress()
    {
        level?.Set(1f, false);
        PrepareCurrentRequirements(resetProgress: true);
    }

    public override void OnDataReset() => ResetProgress();

    protected override void Awake()
    {
        areaCollider ??= GetComponent<Collider>();
        playerMotor ??= LevelManager.PlayerMotor;
        changeHandler = _ => CheckAffordability();
    }

    protected override void Start()
    {
        playerMotor ??= LevelManager.PlayerMotor ?? FindObjectOfType<CharacterMotor>();
        PrepareCurrentRequirements(resetProgress: false);
        StartLevel();
        CheckMaxLevel();
    }

    protected override void OnDisable() => StopListening();

    protected override void Update()
    {
        if (maxLevelReached || isLocked || !isDragging)
        {
            return;
        }

        var now = Time.GameTime;
        if (playerMotor is not null && playerMotor.GetCurrentNormalizedSpeed() >= MovingSpeed)
        {
            playerStationary = false;
            return;
        }

        if (!playerStationary)
        {
            playerStationary = true;
            dragTime = now + consumeRate;
            lastDragTime = now;
        }

        if (now < dragTime)
        {
            return;
        }

        var units = consumeRate <= 0f ? 1 : (int)MathUtil.Round((now - lastDragTime) / consumeRate);
        lastDragTime = now;
        dragTime = now + consumeRate;
        Pay(units);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != PlayerLayer)
        {
            return;
        }

        // The player may carry more than one collider on its layer; only the first in and the last out count.
        if (++playerCollidersInside > 1)
        {
            return;
        }

        CancelInvoke(nameof(ActivateDragging));
        dragTime = Time.GameTime + consumeRate;
        lastDragTime = Time.GameTime;
        isDragging = true;
        isInsideArea = true;
        OnEntered?.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Layer != PlayerLayer || playerCollidersInside == 0)
        {
            return;
        }

        if (--playerCollidersInside > 0)
        {
            return;
        }

        CancelInvoke(nameof(ActivateDragging));
        isDragging = false;
        isInsideArea = false;
        OnExited?.Invoke();
    }

    private void Pay(int units)
    {
        var current = GetCurrentLevelRequirements();
        var requirements = current?.requirements ?? [];
        var done = 0;
        for (var i = 0; i < requirements.Length; i++)
        {
            var r = requirements[i];
            if (r.currentAmount >= r.targetAmount)
            {
                done++;
                continue;
            }

            if (r.scriptableFloat is null || r.scriptableFloat.GetValue() == 0f)
            {
                continue;
            }

            r.Consume(units);
            OnStepCompleted?.Invoke();
            if (r.IsFulfilled())
            {
                done++;
            }
        }

        if (done == requirements.Length)
        {
            CompleteLevel(current);
        }
    }

    private void CompleteLevel(LevelRequirements? paid)
    {
        isDragging = false;
        StopListening();
        level?.Add(1f, false);
        PrepareCurrentRequirements(resetProgress: true);
        StartLevel();
        Invoke(nameof(ActivateDragging), levelUPConsumeCooldown);
        paid?.RaiseCompleted();
        OnConsumableAreaCompleted?.Invoke();
        CheckMaxLevel();
    }

    /// <summary>Gives the current level's prices their saved keys and either loads or clears what was paid.</summary>
    private void PrepareCurrentRequirements(bool resetProgress)
    {
        var requirements = GetCurrentLevelRequirements()?.requirements ?? [];
        for (var i = 0; i < requirements.Length; i++)
        {
            requirements[i].SetID(string.Format(CultureInfo.InvariantCulture, "{0}_{1}", id, i));
            if (resetProgress)
            {
                requirements[i].ResetProgress();
            }
            else
            {
                requirements[i].LoadProgress();
            }
        }
    }

    private void StartLevel()
    {
        var requirements = GetCurrentLevelRequirements()?.requirements ?? [];
        for (var i = 0; i < requirements.Length; i++)
        {
            if (requirements[i].scriptableFloat is { } sf)
            {
                sf.OnChange += changeHandler;
                listenedFloats.Add(sf);
            }
        }

        CheckAffordability();
        if (requirements.Length > 0)
        {
            consumeRate = PaceFor(requirements[0].targetAmount);
        }

        OnConsumableAreaLevelStarted?.Invoke();
    }

    /// <summary>Seconds per unit: dearer levels drain faster, so every purchase takes about the same second or so.</summary>
    public static float PaceFor(int target) => target switch
    {
        < 25 => 0.05f,
        < 50 => 0.025f,
        < 100 => 0.01f,
        < 250 => 0.005f,
        _ => 0.0025f,
    };

    private void StopListening()
    {
        for (var i = 0; i < listenedFloats.Count; i++)
        {
            listenedFloats[i].OnChange -= changeHandler;
        }

        listenedFloats.Clear();
    }

    private void CheckAffordability()
    {
        var requirements = GetCurrentLevelRequirements()?.requirements ?? [];
        var fulfilled = true;
        for (var i = 0; i < requirements.Length; i++)
        {
            var sf = requirements[i].scriptableFloat;
            if (sf is null || sf.GetValue() < requirements[i].remainingRequirements)
            {
                fulfilled = false;
                break;
            }
        }

        if (fulfilled == isFulfilled)
        {
            return;
        }

        isFulfilled = fulfilled;
        if (fulfilled)
        {
            OnRequirementsFulfilled?.Invoke();
        }
        else
        {
            OnRequirementsUnFulfilled?.Invoke();
        }
    }

    private void CheckMaxLevel()
    {
        if (maxLevel <= 0)
        {
            maxLevelReached = false;
            return;
        }

        maxLevelReached = Level >= maxLevel;
        if (!maxLevelReached)
        {
            return;
        }

        if (areaCollider is not null)
        {
            areaCollider.Enabled = false;
        }

        OnMaxLevelReached?.Invoke();
        StopListening();
    }
}
