/// <summary>A saved value paired with an amount: prices and rewards.</summary>
[Serializable]
public class FloatChange
{
    public VelkinKit.ScriptableFloat? type;
    public float amount;

    public VelkinKit.ScriptableFloat? GetFloat() => type;

    public float GetChangeAmount() => amount;

    public void SetFloat(VelkinKit.ScriptableFloat? currencyType) => type = currencyType;

    public void SetAmount(float currencyAmount) => amount = currencyAmount;

    public void SetScriptableFloat(VelkinKit.ScriptableFloat? sf) => SetFloat(sf);

    /// <summary>
    /// The sign of the amount is ignored: with -50 or 50, a value of 50 is enough and 49 is not.
    /// Without a type the answer is false.
    /// </summary>
    public bool IsAffordable() => type is not null && type.GetValue() >= MathF.Abs(amount);

    /// <summary>
    /// Passes the amount with its sign.
    /// </summary>
    public void Add() => type?.Add(amount, false);
}
