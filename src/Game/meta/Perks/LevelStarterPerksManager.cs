/*
 * Decides once per level, in Start, which perks to offer, and raises OnPerksPicked for the window
 * to show them. Awake runs first: it reads the saved used flag and initializes the character's
 * awards, so that Pick later asks prepared awards whether they are enabled. The window calls
 * MarkUsed on closing, and the saved flag then stops later levels from picking until OnDataReset
 * clears it.
 */
using Engine;
using VelkinKit;

/// <summary>
/// Picks the perks a level opens with, once the player has enough experience: awards for the
/// selected character, high-priority ones first, at most a set number. Used up when the window
/// closes, until the next data reset.
/// </summary>
public sealed class LevelStarterPerksManager : ResettableComponent
{
    public const string UsedKey = "Level_Perks_Used";
    public const string UnlockedKey = "Lvl_Starter_berks_Unlocked";

    public ScriptableFloat? currPlayableCharacterSF;
    public PerksContainer? perks;
    public ScriptableFloat? expSF;
    public float minRequiredExpToUnlock;
    public int maxPerksToPick = 3;
    public bool isUsed;
    public bool isUnlocked;
    public List<IPerkAward> availablePerks = [];
    public List<IPerkAward> pickedPerks = [];

    /// <summary>The shuffle's randomness; tests give a seeded one.</summary>
    public Rng random = Rand.Shared;

    public event Action? OnPerksPicked;

    /// <summary>
    /// The index is stored as a float and rounded down, so 1.9 gives character 1; without the asset
    /// it is character 0.
    /// </summary>
    private int CharacterIndex => currPlayableCharacterSF is null ? 0 : (int)MathF.Floor(currPlayableCharacterSF.GetValue());

    public void MarkUsed()
    {
        isUsed = true;
        Prefs.SetInt(UsedKey, 1);
    }

    /// <summary>
    /// Clears only the used flag: the unlock stays saved, and no new pick happens until a Start
    /// runs again.
    /// </summary>
    public override void OnDataReset()
    {
        isUsed = false;
        Prefs.SetInt(UsedKey, 0);
    }

    protected override void Awake()
    {
        isUsed = Prefs.GetInt(UsedKey, 0) == 1;
        if (isUsed || perks is null)
        {
            return;
        }

        var character = CharacterIndex;
        foreach (var perk in perks.GetPerksData())
        {
            if (perk.award is not null && perk.IsFor(character))
            {
                perk.award.Initialize();
            }
        }
    }

    protected override void Start()
    {
        if (isUsed)
        {
            return;
        }

        isUnlocked = Prefs.GetInt(UnlockedKey, 0) == 1;
        // Experience counts only until the first unlock. With a minimum of 100, reaching 120 saves
        // the unlock, and a later level at 0 still picks.
        if (!isUnlocked && (expSF?.GetValue() ?? 0f) < minRequiredExpToUnlock)
        {
            return;
        }

        isUnlocked = true;
        Prefs.SetInt(UnlockedKey, 1);
        Pick();
    }

    private void Pick()
    {
        availablePerks.Clear();
        pickedPerks.Clear();
        if (perks is null)
        {
            return;
        }

        var character = CharacterIndex;
        foreach (var perk in perks.GetPerksData())
        {
            if (perk.award is not null && perk.IsFor(character))
            {
                availablePerks.Add(perk.award);
            }
        }

        for (var i = availablePerks.Count - 1; i > 0; i--)
        {
            var j = random.Range(0, i + 1);
            (availablePerks[i], availablePerks[j]) = (availablePerks[j], availablePerks[i]);
        }

        // Moving an item to the front shifts only those before it, so going forward skips none.
        // Shuffled a, B, c, D with B and D high-priority becomes D, B, a, c.
        for (var i = 0; i < availablePerks.Count; i++)
        {
            var award = availablePerks[i];
            if (award.HighPriority)
            {
                availablePerks.RemoveAt(i);
                availablePerks.Insert(0, award);
            }
        }

        foreach (var award in availablePerks)
        {
            if (pickedPerks.Count >= maxPerksToPick)
            {
                break;
            }

            // A disabled award is passed over without using up a place, so the next one in line
            // gets it.
            if (award.IsEnabled)
            {
                pickedPerks.Add(award);
            }
        }

        // With nothing picked the event stays silent, so the game is not paused for an empty
        // window.
        if (pickedPerks.Count > 0)
        {
            OnPerksPicked?.Invoke();
        }
    }
}
