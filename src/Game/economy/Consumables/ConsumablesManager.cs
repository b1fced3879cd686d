/*
 * Looks up consumables by id and changes their amounts, which each Consumable reads from and
 * writes to Prefs, so no total is cached here. Awake claims Instance and fills the dictionary that
 * the public methods search through TryGet, so ids are known only after it has run. Bars are
 * refreshed separately from saving, and a hidden change leaves them as they were.
 */
using Engine;
using Engine.UI;

namespace VUvedarUvorAdi;

/// <summary>
/// The kit's general store of consumables keyed by id, each saved under its own key with a
/// starting value, an optional cap and an on-screen bar. The first manager of a scene is the
/// one that counts; a second one neither registers nor fills its bars.
/// </summary>
public class ConsumablesManager : Component
{
    public const string UnknownIdFormat = "There's no consumable with the given id ({0})";

    public List<Consumable> consumables = [];
    public UIView? defaultOutOfUnitsUIEG;

    private readonly Dictionary<string, Consumable> consumablesDict = new(StringComparer.Ordinal);

    public static ConsumablesManager? Instance { get; private set; }

    public static void ResetStatics() => Instance = null;

    public void AddUnits(string consumableID, float units, object? animation = null, bool disableAnimation = false, bool hidden = false)
    {
        if (!TryGet(consumableID, out var c))
        {
            return;
        }

        var amount = c.Units + units;
        var added = units;
        // Data is set here because Awake registers only entries that have it. With a cap of 100,
        // adding 25 to 90 gives 115, so added drops to 10 and amount to 100.
        if (c.Data!.IsCapped && amount > c.Data.MaximumAmount)
        {
            added -= amount - c.Data.MaximumAmount;
            amount = c.Data.MaximumAmount;
        }

        // Saved before any display work, since PlayIncrease reads Units back to fill the bar.
        c.Units = amount;
        if (hidden)
        {
            return;
        }

        if (disableAnimation)
        {
            if (c.Bar is not null)
            {
                c.Bar.Amount = amount;
            }

            return;
        }

        c.Animator.PlayIncrease(animation ?? c.DefaultIncreaseAnimationData, c, added, c.ReusePreviousUnits);
    }

    public bool DeductUnits(string consumableID, float units, bool displayOutOfUnitsUIEG = false, bool hidden = false)
    {
        if (!TryGet(consumableID, out var c))
        {
            return false;
        }

        var remaining = c.Units - units;
        // All or nothing: taking 5 from 5 leaves 0 and succeeds, while taking 6 returns false and
        // saves nothing.
        if (remaining >= 0f)
        {
            c.Units = remaining;
            if (!hidden && c.Bar is not null)
            {
                c.Bar.Amount = remaining;
            }

            return true;
        }

        if (displayOutOfUnitsUIEG)
        {
            (c.OutOfUnitsUIEGOverride ?? defaultOutOfUnitsUIEG)?.Show();
        }

        return false;
    }

    public void SetConsumableUnits(string consumableID, float units, bool hidden = false)
    {
        if (!TryGet(consumableID, out var c))
        {
            return;
        }

        c.Units = units;
        if (!hidden && c.Bar is not null)
        {
            c.Bar.Amount = units;
        }
    }

    /// <summary>
    /// An unknown id gives -1 after logging an error, which tells it apart from an empty balance of
    /// 0.
    /// </summary>
    public float GetConsumableUnits(string consumableID) => TryGet(consumableID, out var c) ? c.Units : -1f;

    protected override void Awake()
    {
        // Leaving here keeps this manager's dictionary empty, so its own lookups by id fail.
        if (Instance.Alive())
        {
            return;
        }

        Instance = this;
        foreach (var c in consumables)
        {
            if (c.Data is null)
            {
                continue;
            }

            // With a repeated id the later entry replaces the earlier one instead of throwing.
            consumablesDict[c.Data.ID] = c;
            if (c.AnimationUnitsPool.pool.Count > 0)
            {
                c.AnimationUnitsPool.Initialize();
            }

            c.Animator.SetRunner(this);
            if (c.Bar is not null)
            {
                c.Bar.Amount = c.Units;
            }
        }
    }

    protected override void Start()
    {
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }

        // Unlike the loop in Awake, this one also reaches entries without Data.
        foreach (var c in consumables)
        {
            c.Animator.SetRunner(this);
        }
    }

    protected override void OnDestroy()
    {
        // Only the manager that holds the slot may clear it, so destroying a second one leaves the
        // first in place.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private bool TryGet(string id, out Consumable consumable)
    {
        // A dictionary throws on a null key, so a null id is swapped for an empty one and handled
        // as an ordinary lookup.
        if (consumablesDict.TryGetValue(id ?? "", out consumable!))
        {
            return true;
        }

        Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, UnknownIdFormat, id));
        return false;
    }
}
