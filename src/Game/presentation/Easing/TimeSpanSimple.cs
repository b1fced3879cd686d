namespace VelkinKit;

/// <summary>A duration entered as separate counts; the counts need not be normalised (90 minutes is fine).</summary>
[Serializable]
public sealed class TimeSpanSimple
{
    public int Seconds;
    public int Minutes;
    public int Hours;
    public int Days;

    public System.TimeSpan TimeSpan() => new(Days, Hours, Minutes, Seconds, 0);
}
