namespace VelkinKit;

/// <summary>A number with its chance of being picked (a probability in 0..1, not a percent).</summary>
[Serializable]
public sealed class WeightedNumber
{
    public int number;
    public float percentage;

    public WeightedNumber()
    {
    }

    public WeightedNumber(int number, float percentage)
    {
        this.number = number;
        this.percentage = percentage;
    }
}
