using Engine;
using VelkinKit;

/// <summary>One price of an area's level: so many units of one currency, paid a few at a time and saved as they are paid.</summary>
[Serializable]
public sealed class Requirement
{
    public int targetAmount;
    public ScriptableFloat? scriptableFloat;
    public int currentAmount;
    public string requirementID = "";
    public int remainingRequirements;

    public void ComputeRemainingRequirements() => remainingRequirements = targetAmount - currentAmount;

    public void SetID(string id) => requirementID = id;

    /// <summary>Pays up to <paramref name="units"/> out of the currency; a currency short of that gives its whole units.</summary>
    public void Consume(int units)
    {
        var amount = Math.Min(remainingRequirements, units);
        if (scriptableFloat is null || amount <= 0)
        {
            return;
        }

        var owned = scriptableFloat.GetValue();
        if (owned < amount)
        {
            amount = (int)MathF.Floor(owned);
        }

        if (amount <= 0)
        {
            return;
        }

        if (!scriptableFloat.Deduct(amount, false))
        {
            return;
        }

        currentAmount += amount;
        ComputeRemainingRequirements();
        SaveProgress();
    }

    public void ResetProgress()
    {
        currentAmount = 0;
        ComputeRemainingRequirements();
        SaveProgress();
    }

    public void SaveProgress()
    {
        if (requirementID.Length > 0)
        {
            Prefs.SetInt(requirementID, currentAmount);
        }
    }

    public void LoadProgress()
    {
        currentAmount = requirementID.Length > 0 ? Prefs.GetInt(requirementID, 0) : 0;
        ComputeRemainingRequirements();
    }

    public int GetCurrentAmount() => currentAmount;

    public ScriptableFloat? GetFloat() => scriptableFloat;

    public int GetTargetAmount() => targetAmount;

    public int GetRemainingAmount() => remainingRequirements;

    public bool IsFulfilled() => currentAmount >= targetAmount;
}

/// <summary>Everything one level of an area costs.</summary>
[Serializable]
public sealed class LevelRequirements
{
    public Requirement[] requirements = [];

    /// <summary>Raised when this level is paid.</summary>
    public event Action? OnCompleted;

    public bool IsFulfilled()
    {
        for (var i = 0; i < requirements.Length; i++)
        {
            if (!requirements[i].IsFulfilled())
            {
                return false;
            }
        }

        return true;
    }

    public Requirement[] GetRequirements() => requirements;

    public void RaiseCompleted() => OnCompleted?.Invoke();
}
