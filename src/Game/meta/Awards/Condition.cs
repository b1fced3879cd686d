using VelkinKit;

/// <summary>A test of another saved value that must hold before an award may be offered.</summary>
[Serializable]
public sealed class Condition
{
    public enum NumberRelations
    {
        Equals = 0,
        GreaterThan = 1,
        LessThan = 2,
        GreaterThanOrEqual = 3,
        LessThanOrEqual = 4,
    }

    public ScriptableFloat? Type;
    public NumberRelations Operation;
    public float Value;

    /// <summary>A condition on no value cannot be told to hold, so it fails rather than lets the award through.</summary>
    public bool Check()
    {
        if (Type is null)
        {
            return false;
        }

        var v = Type.GetValue();
        return Operation switch
        {
            NumberRelations.Equals => v == Value,
            NumberRelations.GreaterThan => v > Value,
            NumberRelations.LessThan => v < Value,
            NumberRelations.GreaterThanOrEqual => v >= Value,
            NumberRelations.LessThanOrEqual => v <= Value,
            _ => false,
        };
    }
}
