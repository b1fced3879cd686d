/*
 * Sorts awards into overall and per-category lists, draws offers from them and applies the chosen
 * one. Init sets up each award, places it and subscribes to its events; after that, enabling,
 * disabling and availability changes move awards between lists through MoveToAvailable and
 * MoveToUnavailable. The draw methods work on copies of those lists and hand their picks to
 * OnAwardsPicked. Reward grants an award and retires it once its grants run out. The awards are
 * shared assets that outlive this component, so its subscriptions end in OnDestroy.
 */
using Engine;
using Engine.Effects;
using VelkinKit;

/// <summary>
/// Keeps, per category and overall, which enabled awards may be offered now, draws the choices
/// the level offers and grants the chosen award.
/// </summary>
public sealed class AwardsManager : Component
{
    public const string RewardLog = "uplevel OnReward";

    public AwardsCategory[] categories = [];
    public SFXClip? rewardSFX;
    public ParticleSystem? upgradeVFX;
    public Healthy? playerHealthy;

    /// <summary>Seeded in tests; the level's draws need no reproducibility.</summary>
    public Rng random = Rand.Shared;

    /// <summary>
    /// Scratch lists, refilled at the start of a draw and reused to avoid new allocations; nothing
    /// in them carries over to the next draw.
    /// </summary>
    private readonly List<Award> tempAvailableAwardsToPick = [];
    private readonly List<Award> tempPickedAwards = [];
    /// <summary>
    /// Holds one working list per category, matched by index only while being refilled, because the
    /// draw then swaps the lists about.
    /// </summary>
    private readonly List<List<Award>> tempAvailableAwardsPerCategory = [];
    private readonly Dictionary<Award, AwardPlacement> awardPlacementsDic = [];
    /// <summary>
    /// Keyed by category id, so ids must be distinct: a second category with the same id would
    /// replace the first one's lists.
    /// </summary>
    private readonly Dictionary<string, AwardsLists> categorizedAwards = [];
    private readonly AwardsLists allAwards = new();
    private readonly List<Award> watched = [];
    /// <summary>
    /// The handlers are stored once, so subscribing and unsubscribing use the same instances.
    /// </summary>
    private readonly Action<Award> enabledHandler;
    private readonly Action<Award> disabledHandler;
    private readonly Action<Award> becameAvailableHandler;
    private readonly Action<Award> becameUnavailableHandler;
    private bool initialized;

    public AwardsManager()
    {
        enabledHandler = OnAwardEnabled;
        disabledHandler = OnAwardDisabled;
        becameAvailableHandler = MoveToAvailable;
        becameUnavailableHandler = MoveToUnavailable;
    }

    public event Action<Award[]>? OnAwardsPicked;

    public event Action? OnReward;

    public AwardsLists AllAwards => allAwards;

    public AwardsLists? GetCategoryLists(string categoryId) => categorizedAwards.GetValueOrDefault(categoryId);

    public void Init()
    {
        // Start calls this as well, so an earlier call by other code must not subscribe or place
        // the awards a second time.
        if (initialized)
        {
            return;
        }

        initialized = true;
        for (var c = 0; c < categories.Length; c++)
        {
            var category = categories[c];
            categorizedAwards[category.id] = new AwardsLists();
            for (var i = 0; i < category.awards.Length; i++)
            {
                var award = category.awards[i];
                // An award listed in two categories belongs to the first that names it; later
                // mentions and empty entries are skipped.
                if (award is null || awardPlacementsDic.ContainsKey(award))
                {
                    continue;
                }

                // Must come before placement: it sets the category by which ListsOf finds the
                // lists, and the flags that decide where the award goes.
                award.Init(category);
                // MoveToUnavailable ignores awards without a placement, so this entry has to exist
                // before the branches below.
                awardPlacementsDic[award] = new AwardPlacement();

                // Unlimited awards (counter −1) are as grantable as any with grants left.
                if (award.IsEnabled() && award.IsInitialized && award.GetUsageCounter != 0)
                {
                    // An enabled award that is neither unlocked nor available enters no list yet;
                    // it is only watched until its conditions are met.
                    OnAwardEnabled(award);
                }
                else
                {
                    OnAwardDisabled(award);
                }

                award.OnEnabled += enabledHandler;
                award.OnDisabled += disabledHandler;
                watched.Add(award);
            }

            tempAvailableAwardsPerCategory.Add([]);
        }

        playerHealthy ??= LevelManager.PlayerHealthy;
        if (upgradeVFX is not null && playerHealthy is not null)
        {
            upgradeVFX.Transform.SetParent(playerHealthy.Transform, false);
        }
    }

    /// <summary>
    /// Builds a new list in category order. Empty entries and repeats are kept, so callers must
    /// allow for nulls.
    /// </summary>
    public IReadOnlyList<Award> GetAllAwards()
    {
        var result = new List<Award>();
        for (var c = 0; c < categories.Length; c++)
        {
            for (var i = 0; i < categories[c].awards.Length; i++)
            {
                result.Add(categories[c].awards[i]);
            }
        }

        return result;
    }

    /// <summary>
    /// Does nothing for a dead player, so no grant is used up then.
    /// </summary>
    public void Reward(Award award, bool notify)
    {
        if (PlayerDead())
        {
            return;
        }

        if (rewardSFX is not null && (rewardSFX.clip is not null || rewardSFX.clipSO is not null))
        {
            SFXPlayer.Play(rewardSFX);
        }

        upgradeVFX?.Play();
        award.Reward();
        if (notify)
        {
            Log.Info(RewardLog);
            // The log line is written on any notified grant, but the event also needs a video to
            // be ready.
            if (AD.IsVideoReady(ADData.mission_mfzs))
            {
                OnReward?.Invoke();
            }
        }

        // Checked after the award has lowered its counter: a single-use award goes from 1 to 0 and
        // is retired here, while an unlimited one stays at −1 and remains on offer.
        if (award.GetUsageCounter == 0)
        {
            MoveToUnavailable(award);
        }
    }

    public void PickAnyRandomAwards(int awardsCount)
    {
        if (PlayerDead())
        {
            return;
        }

        // Draws evenly from the ordinary available awards; high-priority ones sit in a separate
        // list. Listeners are called even when the array is empty.
        OnAwardsPicked?.Invoke(Draw(allAwards.availableList, awardsCount));
    }

    public void GetCategoryRandomAwards(int awardsCount, string categoryID)
    {
        // An unknown category id raises no event.
        if (categorizedAwards.TryGetValue(categoryID, out var lists))
        {
            OnAwardsPicked?.Invoke(Draw(lists.availableList, awardsCount));
        }
    }

    /// <summary>
    /// Fills places from the high-priority list first, then draws the rest at random through the
    /// category lists. With 3 asked for, 5 ordinary awards available and 1 of high priority, the
    /// offer is that one plus 2 drawn.
    /// </summary>
    public void DisplayRandomAwards(int awardsCount)
    {
        if (PlayerDead())
        {
            return;
        }

        tempAvailableAwardsToPick.Clear();
        tempAvailableAwardsToPick.AddRange(allAwards.availableList);
        for (var c = 0; c < categories.Length && c < tempAvailableAwardsPerCategory.Count; c++)
        {
            var working = tempAvailableAwardsPerCategory[c];
            working.Clear();
            if (categorizedAwards.TryGetValue(categories[c].id, out var lists))
            {
                working.AddRange(lists.availableList);
            }
        }

        // The request is capped by the number of ordinary awards available, and a negative request
        // becomes 0.
        var count = Math.Clamp(awardsCount, 0, tempAvailableAwardsToPick.Count);
        tempPickedAwards.Clear();
        var high = allAwards.highPriorityAvailableList;
        // Taken in list order and not at random, so the award that entered the list first comes
        // first.
        for (var i = 0; i < count && i < high.Count; i++)
        {
            tempPickedAwards.Add(high[i]);
        }

        var picked = tempPickedAwards.Count;
        var lists2 = tempAvailableAwardsPerCategory;
        var m = lists2.Count;
        while (picked < count && tempAvailableAwardsToPick.Count > 0 && lists2.Count > 0)
        {
            if (m == 0)
            {
                m = lists2.Count;
            }

            var r = random.Range(0, m);
            var last = lists2.Count - 1;
            (lists2[r], lists2[last]) = (lists2[last], lists2[r]);
            m--;
            var chosen = lists2[last];
            if (chosen.Count == 0)
            {
                // Every list may be empty while candidates remain only if the lists disagree;
                // stop rather than spin.
                if (AllEmpty(lists2))
                {
                    break;
                }

                continue;
            }

            var p = random.Range(0, chosen.Count);
            var award = chosen[p];
            // Removed from both working copies, so the same award cannot be drawn twice in one
            // offer; the real lists stay untouched.
            chosen.RemoveAt(p);
            tempAvailableAwardsToPick.Remove(award);
            tempPickedAwards.Add(award);
            picked++;
        }

        // With nothing to offer the event is not raised, so listeners do not get an empty choice
        // from here.
        if (tempPickedAwards.Count == 0)
        {
            return;
        }

        // Handed out as a new array, because the scratch list is cleared by the next draw.
        OnAwardsPicked?.Invoke([.. tempPickedAwards]);
    }

    protected override void Start() => Init();

    protected override void OnDestroy()
    {
        // The awards are shared assets: a manager of a finished level must stop hearing them.
        for (var i = 0; i < watched.Count; i++)
        {
            var award = watched[i];
            award.OnEnabled -= enabledHandler;
            award.OnDisabled -= disabledHandler;
            // Removing a handler that is not subscribed does nothing, so disabled awards need no
            // separate case.
            award.OnBecameAvailable -= becameAvailableHandler;
            award.OnBecameUnavailable -= becameUnavailableHandler;
        }

        watched.Clear();
    }

    private static bool AllEmpty(List<List<Award>> lists)
    {
        for (var i = 0; i < lists.Count; i++)
        {
            if (lists[i].Count > 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Draws without repeats by removing each pick from a copy of the source. Asking for 3 when
    /// only 2 are available returns 2.
    /// </summary>
    private Award[] Draw(List<Award> source, int awardsCount)
    {
        tempAvailableAwardsToPick.Clear();
        tempAvailableAwardsToPick.AddRange(source);
        var count = Math.Clamp(awardsCount, 0, tempAvailableAwardsToPick.Count);
        var picked = new Award[count];
        for (var i = 0; i < count; i++)
        {
            var index = random.Range(0, tempAvailableAwardsToPick.Count);
            picked[i] = tempAvailableAwardsToPick[index];
            tempAvailableAwardsToPick.RemoveAt(index);
        }

        return picked;
    }

    /// <summary>
    /// Without a known player health the player counts as alive, so offers and grants go ahead.
    /// </summary>
    private bool PlayerDead() => playerHealthy is not null && playerHealthy.IsDead();

    private void OnAwardEnabled(Award award)
    {
        // The flags are read here because the award may have raised its availability event before
        // this manager was subscribed to it.
        if (award.IsUnlocked || award.IsAvailable)
        {
            MoveToAvailable(award);
        }

        // Removing before adding leaves exactly one subscription, however often the award is
        // enabled.
        award.OnBecameAvailable -= becameAvailableHandler;
        award.OnBecameUnavailable -= becameUnavailableHandler;
        award.OnBecameAvailable += becameAvailableHandler;
        award.OnBecameUnavailable += becameUnavailableHandler;
    }

    private void OnAwardDisabled(Award award)
    {
        MoveToUnavailable(award);
        // A disabled award is no longer followed; OnAwardEnabled subscribes again when it returns.
        award.OnBecameAvailable -= becameAvailableHandler;
        award.OnBecameUnavailable -= becameUnavailableHandler;
    }

    private void MoveToAvailable(Award award)
    {
        // An award used up may still raise its availability events; it must not come back.
        if (award.GetUsageCounter == 0 || !award.IsEnabled())
        {
            return;
        }

        var lists = ListsOf(award);
        if (lists is null)
        {
            return;
        }

        // Removed by identity: an award sits in exactly one list, whatever positions were recorded.
        Detach(lists, award);
        Detach(allAwards, award);
        if (award.HasHighPriority)
        {
            lists.highPriorityAvailableList.Add(award);
            allAwards.highPriorityAvailableList.Add(award);
        }
        else
        {
            lists.availableList.Add(award);
            allAwards.availableList.Add(award);
        }

        RefreshPlacements(lists);
    }

    private void MoveToUnavailable(Award award)
    {
        // Awards that Init did not set up here are ignored.
        if (!awardPlacementsDic.ContainsKey(award))
        {
            return;
        }

        var lists = ListsOf(award);
        if (lists is null)
        {
            return;
        }

        Detach(lists, award);
        Detach(allAwards, award);
        lists.unavailableList.Add(award);
        allAwards.unavailableList.Add(award);
        RefreshPlacements(lists);
    }

    /// <summary>
    /// Null when the award has no category or its id is not registered here; both move methods then
    /// leave the lists unchanged.
    /// </summary>
    private AwardsLists? ListsOf(Award award) =>
        award.GetCategory is { } category ? categorizedAwards.GetValueOrDefault(category.id) : null;

    /// <summary>
    /// Tries all three lists, since Remove does nothing where the award is absent; callers need not
    /// know where it was.
    /// </summary>
    private static void Detach(AwardsLists lists, Award award)
    {
        lists.availableList.Remove(award);
        lists.highPriorityAvailableList.Remove(award);
        lists.unavailableList.Remove(award);
    }

    /// <summary>
    /// Adding or removing an award shifts those behind it, so the overall lists and this category's
    /// lists are renumbered after a move. Other categories' lists have not changed.
    /// </summary>
    private void RefreshPlacements(AwardsLists category)
    {
        Place(allAwards.availableList, true);
        Place(allAwards.highPriorityAvailableList, true);
        Place(category.availableList, false);
        Place(category.highPriorityAvailableList, false);
        Place(allAwards.unavailableList, true);
        Place(category.unavailableList, false);
    }

    private void Place(List<Award> list, bool overall)
    {
        // The position is the list index: once A leaves A, B, C, B is recorded at 0 and C at 1.
        for (var p = 0; p < list.Count; p++)
        {
            if (!awardPlacementsDic.TryGetValue(list[p], out var placement))
            {
                continue;
            }

            if (overall)
            {
                placement.indexInAllList = p;
            }
            else
            {
                placement.indexInCategoryList = p;
            }
        }
    }
}
