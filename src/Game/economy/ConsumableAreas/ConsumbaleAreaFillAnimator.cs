/*
 * Writes the current requirement's remaining amount and paid share to a label and a bar, at the
 * start of a level and again after the Animating phase of each step animation.
 */
using System.Collections;
using System.Globalization;
using Engine.UI;

/// <summary>An area animator that shows what is left to pay as a number and a filling bar.</summary>
public class ConsumbaleAreaFillAnimator : ConsumableAreaBaseAnimator
{
    public TextLabel? remainingRequirementTxt;
    public Image? fillBar;

    public override void UpdateUI()
    {
        if (currLvlRequirement is null)
        {
            return;
        }

        if (remainingRequirementTxt is not null)
        {
            remainingRequirementTxt.text = currLvlRequirement.GetRemainingAmount().ToString(CultureInfo.InvariantCulture);
        }

        if (fillBar is not null)
        {
            var target = currLvlRequirement.GetTargetAmount();
            // Paying 30 of 120 fills 0.25; the cast avoids integer division, and a target of zero
            // or less shows a full bar instead of dividing by it.
            fillBar.fillAmount = target <= 0 ? 1f : (float)currLvlRequirement.GetCurrentAmount() / target;
        }
    }

    protected override IEnumerator UpdatingUI()
    {
        UpdateUI();
        var b = base.UpdatingUI();
        while (b.MoveNext())
        {
            yield return b.Current;
        }
    }
}
