/*
 * Holds one float in memory, reads it from Prefs on first use and reports changes through events.
 * Add and Deduct work out the new amount and hand it to Set, which applies the lower limit, saves
 * when autoSave is on and raises OnChange. The loaded flag guards every path, so a stored value is
 * read before it is changed and is not read again over a newer one.
 */
using Engine;

namespace VelkinKit;

/// <summary>
/// A named float kept in the preferences store under <c>id + "_VALUE"</c>: currencies,
/// experience, high scores, upgrade levels and selections.
/// </summary>
public class ScriptableFloat : ResettableAsset
{
    public const string KeySuffix = "_VALUE";

    public float defaultValue;
    public bool allowNegativeValues;
    public string id = "";
    public bool autoSave = true;

    [System.Text.Json.Serialization.JsonIgnore]
    public float currentValue;

    [System.Text.Json.Serialization.JsonIgnore]
    public bool loaded;

    /// <summary>Raised after every Set; true means an animation will bring bound displays there.</summary>
    public event Action<bool>? OnChange;

    public event Action<int>? OnAdd;

    public event Action<int>? OnDeduct;

    // The key is made again only when the id changes: experience is saved on every kill.
    private string? keyFor;
    private string key = KeySuffix;

    public string Key
    {
        get
        {
            // Compares references, which is cheaper than comparing text; an equal id in another
            // string object only rebuilds the same key.
            if (!ReferenceEquals(keyFor, id))
            {
                key = id + KeySuffix;
                keyFor = id;
            }

            return key;
        }
    }

    public virtual bool Add(float value, bool hidden = false)
    {
        EnsureLoaded();
        Set(currentValue + value, hidden);
        // The cast drops the fraction, so adding 2.7 reports 2 to listeners while the value itself
        // grows by 2.7.
        OnAdd?.Invoke((int)value);
        return true;
    }

    public virtual bool Deduct(float value, bool hidden = false)
    {
        EnsureLoaded();
        var d = currentValue - value;
        if (d < 0f)
        {
            if (!allowNegativeValues)
            {
                // Too little to pay with: deducting 8 from 5 returns false, with the value
                // unchanged and no event raised, so callers must check the result.
                return false;
            }

            Set(d, false);
            return true;
        }

        Set(d, hidden);
        OnDeduct?.Invoke((int)value);
        return true;
    }

    public virtual void Set(float value, bool hidden = false)
    {
        // Without this, a value set before the first read could be replaced by the stored one when
        // GetValue loads later.
        EnsureLoaded();
        if (value < 0f && !allowNegativeValues)
        {
            value = 0f;
        }

        currentValue = value;
        if (autoSave)
        {
            Save();
        }

        OnChange?.Invoke(hidden);
    }

    public virtual float GetValue()
    {
        EnsureLoaded();
        return currentValue;
    }

    public void Save()
    {
        // A value without an id is not stored; LoadData then starts it from defaultValue.
        if (!string.IsNullOrEmpty(id))
        {
            Prefs.SetFloat(Key, currentValue);
        }
    }

    public void LoadData()
    {
        currentValue = string.IsNullOrEmpty(id) ? defaultValue : Prefs.GetFloat(Key, defaultValue);
        loaded = true;
    }

    public override void OnDataReset()
    {
        currentValue = defaultValue;
        loaded = true;
        // Saves even with autoSave off, so the old stored value does not return on the next load.
        Save();
    }

    protected override void OnLoaded()
    {
        if (!loaded)
        {
            LoadData();
        }
    }

    private void EnsureLoaded()
    {
        if (!loaded)
        {
            LoadData();
        }
    }
}
