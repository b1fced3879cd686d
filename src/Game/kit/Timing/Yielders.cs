using Engine;

namespace VelkinKit;

/// <summary>Cached waits for timed routines, so routines that wait every frame allocate nothing.</summary>
public static class Yielders
{
    private static readonly Dictionary<float, WaitForSeconds> timeInterval = [];

    public static WaitForEndOfFrame EndOfFrame { get; } = new();

    public static WaitForFixedUpdate FixedStep { get; } = new();

    /// <summary>A shared game-time wait of exactly this length.</summary>
    public static WaitForSeconds GetWaitForSeconds(float seconds)
    {
        lock (timeInterval)
        {
            if (!timeInterval.TryGetValue(seconds, out var wait))
            {
                wait = new WaitForSeconds(seconds);
                timeInterval[seconds] = wait;
            }

            return wait;
        }
    }

    /// <summary>A new real-time wait.</summary>
    public static WaitForSecondsRealtime GetWaitForSecondsRealtime(float seconds) => new(seconds);
}
