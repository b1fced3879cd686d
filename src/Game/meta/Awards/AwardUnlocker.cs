/// <summary>The concrete award: adds to, multiplies or sets its target value when granted.</summary>
public sealed class AwardUnlocker : Award
{
    public enum Operation
    {
        Add = 0,
        Multiply = 1,
        Set = 2,
    }

    public Operation unlockOperation;
    public float unlockValue;

    /// <summary>
    /// Runs inside Reward after the grant is counted, so without a target the grant is still used
    /// up.
    /// </summary>
    protected override void OnReward()
    {
        var target = targetAwardSF;
        if (target is null)
        {
            return;
        }

        switch (unlockOperation)
        {
            case Operation.Add:
                // The sign picks the call, so the amount passed is positive: −2 becomes Deduct(2),
                // and 0 touches nothing.
                if (unlockValue > 0f)
                {
                    target.Add(unlockValue);
                }
                else if (unlockValue < 0f)
                {
                    target.Deduct(-unlockValue);
                }

                break;
            case Operation.Multiply:
                // Repeated grants compound: 1.5 applied twice to 1 gives 2.25.
                target.Set(target.GetValue() * unlockValue);
                break;
            case Operation.Set:
                target.Set(unlockValue);
                break;
        }
    }
}
