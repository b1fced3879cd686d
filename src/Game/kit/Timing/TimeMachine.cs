/*
 * Keeps one requested time scale per controller id in a shared static list and writes the winning
 * request to the engine's time scale. SetTimeScale records a request and puts it in force when
 * there is no main controller or when it beats the main one. RemoveTimeScaleControl drops a
 * request and, if it was the main one, elects another from those left. A controller must therefore
 * release its scale under the id it was set with. The bridge component makes the same calls with
 * an id held in a field.
 */
using Engine;

namespace VelkinKit;

/// <summary>
/// Arbitrates the game time scale between named controllers (pause menus, popups, slow
/// motion): the lowest requested scale applies, so one controller's release never undoes
/// another's pause. With no controller the scale is 1.
/// </summary>
public static class TimeMachine
{
    /// <summary>Controller id to requested scale, in insertion order.</summary>
    private static readonly List<KeyValuePair<string, float>> timeScaleControls = [];

    public static bool prioritizeLowerScale = true;

    public static string mainControllerId = "";

    public static int ControlCount => timeScaleControls.Count;

    /// <summary>
    /// The comparison is strict, so an equal request does not replace the holder: 0.5 against 0.5
    /// is false in either mode.
    /// </summary>
    public static bool ShouldReplace(float newScale, float oldScale) =>
        prioritizeLowerScale ? newScale < oldScale : newScale > oldScale;

    public static bool HasControl(string controllerId) => IndexOf(controllerId) >= 0;

    public static void SetTimeScale(string controllerId, float timeScale)
    {
        var index = IndexOf(controllerId);
        if (index >= 0)
        {
            timeScaleControls[index] = new(controllerId, timeScale);
        }
        else
        {
            timeScaleControls.Add(new(controllerId, timeScale));
        }

        if (mainControllerId.Length > 0)
        {
            var main = IndexOf(mainControllerId);
            if (main >= 0 && !ShouldReplace(timeScale, timeScaleControls[main].Value))
            {
                // The losing request stays recorded, so it can still win once the main controller
                // lets go.
                return;
            }
        }

        mainControllerId = controllerId;
        Time.TimeScale = timeScale;
    }

    public static void RemoveTimeScaleControl(string controllerId)
    {
        var index = IndexOf(controllerId);
        if (index < 0)
        {
            return;
        }

        timeScaleControls.RemoveAt(index);
        // The scale in force belongs to the main controller, so removing another one leaves it
        // alone.
        if (controllerId != mainControllerId)
        {
            return;
        }

        if (timeScaleControls.Count == 0)
        {
            mainControllerId = "";
            Time.TimeScale = 1f;
            return;
        }

        var winner = timeScaleControls[0];
        for (var i = 1; i < timeScaleControls.Count; i++)
        {
            // Equality is no replacement, so ties go to the later entry: with 0.5, 0 and 0 left,
            // the last 0 wins.
            if (!ShouldReplace(winner.Value, timeScaleControls[i].Value))
            {
                winner = timeScaleControls[i];
            }
        }

        mainControllerId = winner.Key;
        Time.TimeScale = winner.Value;
    }

    public static void RemoveAllTimeScaleControls()
    {
        timeScaleControls.Clear();
        mainControllerId = "";
        // The requests are cleared even without a running engine; the scale is written only when
        // there is one.
        if (EngineRuntime.HasCurrent)
        {
            Time.TimeScale = 1f;
        }
    }

    private static int IndexOf(string controllerId)
    {
        for (var i = 0; i < timeScaleControls.Count; i++)
        {
            if (timeScaleControls[i].Key == controllerId)
            {
                return i;
            }
        }

        return -1;
    }
}

/// <summary>Forwards to <see cref="TimeMachine"/> with a fixed controller id (for event bindings).</summary>
public sealed class TimeMachineBridge : Component
{
    public string controllerId = "";

    public void SetTimeScale(float timeScale) => TimeMachine.SetTimeScale(controllerId, timeScale);

    public void RemoveTimeScaleControl() => TimeMachine.RemoveTimeScaleControl(controllerId);
}
