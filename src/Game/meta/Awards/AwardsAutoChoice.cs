using System.Collections;
using Engine;

/// <summary>
/// Scripted plays (balancing runs, headless tests, the window's autopilot) have nobody to tap an
/// award menu, which would keep the game paused for good: there the menus answer by themselves
/// after a short real-time beat, taking the first card, confirming unlocks and declining adverts.
/// </summary>
public static class AwardsAutoChoice
{
    public const float HeadlessDelay = 0.5f;

    /// <summary>Real seconds before a menu answers itself; negative never; unset: only in headless runs.</summary>
    public static float? Delay { get; set; }

    public static float Effective
    {
        get
        {
            if (Delay is { } delay)
            {
                return delay;
            }

            return EngineRuntime.HasCurrent && EngineRuntime.Current.Graphics is null or HeadlessGraphics ? HeadlessDelay : -1f;
        }
    }

    public static void ResetStatics() => Delay = null;

    /// <summary>Runs <paramref name="answer"/> after the delay, while <paramref name="stillOpen"/> holds.</summary>
    public static void Schedule(Component owner, Func<bool> stillOpen, Action answer)
    {
        var delay = Effective;
        if (delay >= 0f && owner.IsActiveAndEnabled)
        {
            owner.StartRoutine(Answer(delay, stillOpen, answer));
        }
    }

    private static IEnumerator Answer(float delay, Func<bool> stillOpen, Action answer)
    {
        yield return new WaitForSecondsRealtime(delay);
        if (stillOpen())
        {
            answer();
        }
    }
}
