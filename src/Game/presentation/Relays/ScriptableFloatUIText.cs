/*
 * Writes a followed value to a text label, either at once through ChangeDisplayedValue or frame by
 * frame through AnimatingToValue, which the base class starts. Both paths end in Show, which makes
 * the text. They share displayedValue, the number a later count starts from.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using VelkinKit;

/// <summary>Shows a saved value as a number (compact with K, M, B by default) and counts to new values.</summary>
public class ScriptableFloatUIText : ScriptableFloatUIBase
{
    public bool displayAsCompact = true;
    public TextLabel? amountTXT;
    public Image? IconImage;
    public Color textOriginalColor = Color.White;

    public void SetTextColor(Color color)
    {
        if (amountTXT is not null)
        {
            amountTXT.color = color;
        }
    }

    /// <summary>Sets an HTML colour ("#rrggbb", "#rgb", "#rrggbbaa" or a name); a string that does not parse changes nothing.</summary>
    public void SetTextColor(string hex)
    {
        if (hex is not null && RichText.TryParseColor(hex, out var color))
        {
            SetTextColor(color);
        }
    }

    /// <summary>
    /// With excludeAlpha the label keeps its current alpha, so a fade is not undone.
    /// </summary>
    public void ResetTextColor(bool excludeAlpha)
    {
        if (amountTXT is null)
        {
            return;
        }

        var c = textOriginalColor;
        amountTXT.color = excludeAlpha ? new Color(c.R, c.G, c.B, amountTXT.color.A) : c;
    }

    public TextLabel? GetAmountTXT() => amountTXT;

    protected override void Start()
    {
        if (amountTXT is not null)
        {
            // Overwrites any preset colour; ResetTextColor returns to this one.
            textOriginalColor = amountTXT.color;
        }

        RefreshDisplayedValue();
        OnValueChanged(false);
    }

    protected override void ChangeDisplayedValue(float newValue)
    {
        Show(newValue);
        displayedValue = newValue;
    }

    protected override IEnumerator AnimatingToValue(float value, float duration)
    {
        // Starting from the shown number lets an interrupted count go on without a jump.
        var from = displayedValue;
        var start = Time.GameTime;
        var end = start + duration;
        while (Time.GameTime < end)
        {
            var t = duration > 0f ? MathUtil.Clamp01((Time.GameTime - start) / duration) : 1f;
            // From 100 to 200 over 2 seconds, 0.5 seconds in gives t = 0.25 and 125.
            displayedValue = from + ((value - from) * t);
            Show(displayedValue);
            yield return null;
        }

        // The loop ends short of t = 1, or never runs for a zero duration, so the exact target is
        // set here.
        displayedValue = value;
        Show(value);
        animatingToCurValueEnum = null;
    }

    private void Show(float value)
    {
        if (amountTXT is null)
        {
            return;
        }

        // The cast drops the fraction: 1999.9 becomes 1999, shown as "1.99K" or "1999".
        var n = (int)value;
        amountTXT.text = displayAsCompact ? ZHelper.CompactNumberString(n) : n.ToString(CultureInfo.InvariantCulture);
    }
}
