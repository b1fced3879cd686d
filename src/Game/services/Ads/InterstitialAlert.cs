/*
 * Runs an on-screen seconds countdown ahead of an interstitial. OnAlertShow shows the view and
 * starts the Countdown routine, which rewrites the label when the whole second changes;
 * OnInterstitialShow and OnAlertAport end it early through HideAlert. countdownRoutine holds the
 * running routine, so a new alert replaces the old countdown instead of running beside it.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Engine;
using Engine.UI;

/// <summary>Warns that an interstitial is coming with a seconds countdown.</summary>
public sealed class InterstitialAlert : Component
{
    public const string CountdownPrefix = "Ad coming in...";

    public UIView? alertUIEG;
    public TextLabel? countdownTXT;

    private readonly StringBuilder countdownString = new();
    private Routine? countdownRoutine;

    public void OnAlertShow(float countdown)
    {
        alertUIEG?.Show(false);
        StopRoutine(countdownRoutine);
        countdownRoutine = StartRoutine(Countdown(countdown));
    }

    public void OnInterstitialShow() => HideAlert();

    public void OnAlertAport() => HideAlert();

    private void HideAlert()
    {
        alertUIEG?.Hide(false);
        StopRoutine(countdownRoutine);
        countdownRoutine = null;
    }

    private IEnumerator Countdown(float remaining)
    {
        var lastShown = 100;
        while (true)
        {
            if (remaining <= 0f)
            {
                alertUIEG?.Hide(false);
                countdownRoutine = null;
                yield break;
            }

            remaining -= Time.DeltaTime;
            // Rounds up to the second in progress: 2.98 left gives 2 + 1 = 3. When a frame takes
            // the time to -0.01 the result is 0, and Math.Max keeps the label at 1 until the next
            // pass hides the view.
            var s = (int)MathF.Floor(remaining) + 1;
            if (s != lastShown)
            {
                lastShown = Math.Max(s, 1);
                countdownString.Clear();
                countdownString.Append(CountdownPrefix).Append(lastShown.ToString(CultureInfo.InvariantCulture));
                if (countdownTXT is not null)
                {
                    countdownTXT.text = countdownString.ToString();
                }
            }

            yield return null;
        }
    }
}
