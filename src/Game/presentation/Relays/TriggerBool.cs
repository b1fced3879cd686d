namespace VelkinKit;

/// <summary>A flag that clears itself when read.</summary>
[Serializable]
public sealed class TriggerBool
{
    public bool trigger;

    /// <summary>Reading gives the flag and clears it.</summary>
    public bool Trigger
    {
        get
        {
            if (!trigger)
            {
                return false;
            }

            trigger = false;
            return true;
        }
        set => trigger = value;
    }
}
