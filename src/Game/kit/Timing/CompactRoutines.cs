using System.Collections;
using Engine;

namespace VelkinKit;

/// <summary>
/// One-call timed routines: wait, then call a progress callback every frame over a duration,
/// with start and end callbacks. <c>execute</c> is called first with 0 and last with exactly 1.
/// </summary>
public static class CompactRoutines
{
    public delegate void Execution(float t);

    /// <summary>Starts the routine on <paramref name="player"/>, so it ends if that object is deactivated or destroyed.</summary>
    public static Routine StartCompactRoutine(Component player, float startAfter, float duration, Execution? execute = null, Action? onStart = null, Action? onEnd = null) =>
        player.StartRoutine(CompactRoutine(startAfter, duration, execute, onStart, onEnd));

    public static IEnumerator CompactRoutine(float startAfter, float duration, Execution? execute = null, Action? onStart = null, Action? onEnd = null)
    {
        if (startAfter > 0.001f)
        {
            yield return Yielders.GetWaitForSeconds(startAfter);
        }

        onStart?.Invoke();
        if (duration <= 0.001f)
        {
            execute?.Invoke(1f);
            onEnd?.Invoke();
            yield break;
        }

        if (execute is null)
        {
            yield return Yielders.GetWaitForSeconds(duration);
            onEnd?.Invoke();
            yield break;
        }

        var start = Time.GameTime;
        while (true)
        {
            var now = Time.GameTime;
            if (now < start + duration)
            {
                execute((now - start) / duration);
                yield return null;
            }
            else
            {
                execute(1f);
                onEnd?.Invoke();
                yield break;
            }
        }
    }
}
