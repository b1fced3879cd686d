/*
 * Runs the gain effect as coroutines on unscaled time, so it goes on while game time is stopped.
 * UnitRoutine shows, flies and shrinks one icon and sets unitJustHitBar when it reaches the
 * target; BarPulse reads and clears that flag to bump the counter's icon and tint its text.
 * CountUp changes the shown number on its own delay and does not wait for arrivals.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using VelkinKit;
using VUvedarUvorAdi;

/// <summary>The handler's timed parts: one icon's life, the counter's pulse and its count-up.</summary>
public sealed partial class ConsumableAnimationHandler
{
    private static void PlaySound(SFXClip? sound, bool when)
    {
        if (when && sound?.Clip is { } clip)
        {
            SFXPlayer.Play(clip, sound.GetVolume(), sound.PitchRange.GetRandomValue(), 0f, 0f, false);
        }
    }

    /// <summary>
    /// withSound turns on the per-unit clips and first the group clips. The icon ends at zero scale
    /// and is not destroyed here.
    /// </summary>
    private IEnumerator UnitRoutine(RectTransform icon, ConsumableIncreaseAnimationData data, float appearDelay, float leaveDelay, RectTransform? target, bool withSound, bool first)
    {
        if (appearDelay > 0.0001f)
        {
            yield return Yielders.GetWaitForSecondsRealtime(appearDelay);
        }

        PlaySound(data.SingleUnitShowAC, withSound);
        PlaySound(data.GroupShowAC, first);
        var duration = data.ShowingSignleUnitDuration;
        if (duration > 0.0001f)
        {
            var start = Time.UnscaledTime;
            while (Time.UnscaledTime - start < duration)
            {
                var e = data.ShowEasingType.Evaluate((Time.UnscaledTime - start) / duration);
                icon.Transform.LocalScale = data.ShowingUnitsScale * e;
                yield return null;
            }
        }

        icon.Transform.LocalScale = Vector3.One;
        if (leaveDelay > 0.0001f)
        {
            yield return Yielders.GetWaitForSecondsRealtime(leaveDelay);
        }

        // A missing or destroyed target skips the flight: the icon shrinks where it stands and
        // unitJustHitBar is not set.
        if (target is not null && target.Alive())
        {
            PlaySound(data.SingleUnitMoveAC, withSound);
            PlaySound(data.GroupMoveAC, first);
            var from = icon.ScreenPosition;
            var flight = data.HidingUnitsMovementDuration;
            if (flight > 0.0001f)
            {
                var start = Time.UnscaledTime;
                while (Time.UnscaledTime - start < flight)
                {
                    var e = data.MoveEasingType.Evaluate(MathUtil.Clamp01((Time.UnscaledTime - start) / flight));
                    // The target's position is read again each frame, so the icon follows a bar
                    // that moves. From x = 100 to 500, e = 0.25 gives 200.
                    icon.ScreenPosition = from + e * (target.ScreenPosition - from);
                    icon.Transform.LocalScale = data.ShowingUnitsScale + e * (data.ReachBarUnitsScale - data.ShowingUnitsScale);
                    yield return null;
                }
            }

            icon.ScreenPosition = target.ScreenPosition;
            unitJustHitBar = true;
        }

        PlaySound(data.SingleUnitHideAC, withSound);
        PlaySound(data.GroupHideAC, first);
        var vanish = data.HidingSignleUnitDuration;
        if (vanish > 0.0001f)
        {
            var start = Time.UnscaledTime;
            while (Time.UnscaledTime - start < vanish)
            {
                var e = data.HideEasingType.Evaluate(MathUtil.Clamp01((Time.UnscaledTime - start) / vanish));
                icon.Transform.LocalScale = Vector3.One * (1f - e);
                yield return null;
            }
        }

        icon.Transform.LocalScale = Vector3.Zero;
    }

    private IEnumerator BarPulse(int n)
    {
        isBarPulseAnimationPlaying = true;
        var bar = redSkullsBar;
        var icon = bar?.GetIconRT();
        var text = bar?.GetAmountTXT();
        barTextColor = text?.color ?? Color.White;
        if (n > 0)
        {
            // With units on the way, the pulse waits for an arrival; clearing the flag first
            // discards one left from before.
            unitJustHitBar = false;
            while (!unitJustHitBar)
            {
                yield return null;
            }
        }

        var data = animationData;
        var start = Time.UnscaledTime;
        var iconStart = start;
        while (true)
        {
            var now = Time.UnscaledTime;
            if (!isUnitAnimationPlaying && now - iconStart >= 2f * PulseDuration)
            {
                break;
            }

            // An arrival more than half a PulseDuration into the pulse restarts it at u = 0.1. An
            // earlier one is dropped, so dense arrivals cannot hold the icon near the start of its
            // rise.
            if (unitJustHitBar && now - iconStart > 0.5f * PulseDuration)
            {
                iconStart = now - 0.1f * PulseDuration;
            }

            unitJustHitBar = false;
            var u = (now - iconStart) / PulseDuration;
            // Rises to 1 at u = 1 and falls back, so u = 1.5 gives 0.5. Past u = 2 it is negative,
            // and the clamp below keeps the icon at its rest size until the next arrival.
            var p = u <= 1f ? u : 2f - u;
            if (icon is not null)
            {
                icon.Transform.LocalScale = Vector3.One + MathUtil.Clamp01(p) * (data.BarUnitIconIncreaseScale - Vector3.One);
            }

            if (text is not null)
            {
                // While the icon rises, the text goes by the time since the first pulse began, so
                // a restarted icon does not reset the tint.
                var k = u > 1f ? 2f - u : (now - start) / PulseDuration;
                text.color = Color.Lerp(barTextColor, data.BarInreasingColor, MathUtil.Clamp01(k));
            }

            yield return null;
        }

        if (icon is not null)
        {
            icon.Transform.LocalScale = Vector3.One;
        }

        if (text is not null)
        {
            text.color = barTextColor;
        }

        isBarPulseAnimationPlaying = false;
        pulseRoutine = null;
    }

    private IEnumerator CountUp(float delay, float duration, Routine? earlier)
    {
        // Read before the delay, so a change of the value during the wait is not part of this
        // count.
        var targetValue = consumable?.GetValue() ?? redSkullsBar?.GetScriptableFloat()?.GetValue() ?? 0f;
        if (delay > 0.0001f)
        {
            yield return Yielders.GetWaitForSecondsRealtime(delay);
        }

        // The count held in lastCountRoutine may run on through the delay; it is stopped only now,
        // so that it does not write to the bar alongside this one.
        StopRoutine(lastCountRoutine);
        isBarCountAnimationPlaying = true;
        lastCountRoutine = earlier;
        var bar = redSkullsBar;
        if (bar is not null)
        {
            var from = bar.GetDisplayedValue();
            var shown = from;
            var start = Time.UnscaledTime;
            while (Time.UnscaledTime - start < duration)
            {
                var t = MathUtil.Clamp01((Time.UnscaledTime - start) / duration);
                // Shows whole numbers and calls the bar only when one changes: from 10 to 20, t =
                // 0.25 gives 12.
                var whole = MathF.Floor(from + (targetValue - from) * t);
                if (whole != shown)
                {
                    // The counter's own count runs on game time; a zero-length count just shows the number.
                    bar.AnimateToValue(whole, 0f);
                    shown = whole;
                }

                yield return null;
            }

            // Sets the exact target, fraction included; with a duration of 0 this is the only
            // update.
            bar.AnimateToValue(targetValue, 0f);
        }

        isBarCountAnimationPlaying = false;
        if (delay > 0.0001f)
        {
            yield return Yielders.GetWaitForSecondsRealtime(delay);
        }

        RestoreBarSorting();
    }
}
