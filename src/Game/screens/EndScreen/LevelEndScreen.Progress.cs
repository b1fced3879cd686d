/*
 * Animates the two progress bars of the result screen and presents newly unlocked awards. Both
 * animations start from the value saved by the previous screen, save the new target before moving,
 * then step the bar each frame and set the exact end value. Their length follows the share of the
 * bar to be filled, with a one-second minimum for any gain. ConstructScreen yields on them one
 * after the other, so the awards' wait for OK also holds back the buttons.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Storage;
using Engine.UI;
using VelkinKit.ZTweeners;

public partial class LevelEndScreen
{
    public const float ColorTweenSeconds = 0.35f;
    /// <summary>
    /// Time for filling a whole bar; a part of it takes a proportional time.
    /// </summary>
    public const float FullBarSeconds = 4f;

    /// <summary>Fills the character bar from the red skulls shown last time to what the player has now (at most the price).</summary>
    public IEnumerator CharacterProgressAnimation()
    {
        if (nextCharacter is null)
        {
            yield break;
        }

        var start = Prefs.GetInt(RedSkullsKey, 0);
        var cost = Cost(nextCharacter);
        var target = MathUtil.RoundToInt(nextCharacter.GetPrice()?.GetFloat()?.GetValue() ?? 0f);
        // Capped at the price, so the bar and the saved count never pass it: 60 held against a
        // cost of 50 gives 50.
        target = Math.Min(target, cost);
        // Saved before the animation, so leaving midway does not replay the same gain next time.
        Prefs.SetInt(RedSkullsKey, target);
        TintCharacterFill(characterFillHighlighted);

        // From 10 to 30 at a cost of 40 takes 20 / 40 * 4 = 2 seconds. From 10 to 11 would take
        // 0.1, so it is raised to 1. If the count fell, the duration is negative, the loop is
        // skipped and the bar jumps to the target.
        var duration = cost <= 0 ? 0f : (float)(target - start) / cost * FullBarSeconds;
        if (duration < 1f && target > start)
        {
            duration = 1f;
        }

        for (var elapsed = 0f; elapsed < duration; elapsed += Time.DeltaTime)
        {
            ShowPrice(MathUtil.RoundToInt(float.Lerp(start, target, elapsed / duration)), cost);
            yield return null;
        }

        // The loop ends before the share reaches 1, so the exact end value is set here.
        ShowPrice(target, cost);
        TintCharacterFill(characterFillNormal);
        if (target < cost)
        {
            yield break;
        }

        nextCharacterProgressUIE?.Hide();
        nextCharacterUnlockedUIE?.Show();
        yield return new WaitForSeconds(1.5f);
    }

    /// <summary>Fills the experience bar between the last enabled award's threshold and the next one's, then presents a new award.</summary>
    public IEnumerator WeaponProgressAnimation(int lastXP)
    {
        if (nextWeapon is null)
        {
            yield break;
        }

        var next = nextWeapon.EXP;
        var target = Math.Min((int)(expSF?.GetValue() ?? 0f), next);
        TintWeaponFill(weaponFillHighlighted);
        var shownBefore = Prefs.GetInt(UpgradeStartExpKey, 0);
        Prefs.SetInt(UpgradeStartExpKey, target);

        // Two awards at one threshold leave no span to fill: the bar is simply full.
        var span = (float)(next - lastXP);
        // With thresholds 100 and 300, 150 shown before and 250 now, the bar runs from 0.25 to
        // 0.75 in 2 seconds. If the value shown before lies below the last threshold, the clamp
        // starts the bar at 0.
        var startShare = span <= 0f ? 1f : Math.Clamp((shownBefore - lastXP) / span, 0f, 1f);
        var targetShare = span <= 0f ? 1f : Math.Clamp((target - lastXP) / span, 0f, 1f);
        SetSlider(nextWeaponProgressSlider, startShare);
        yield return new WaitForSeconds(0.5f);

        var duration = (targetShare - startShare) * FullBarSeconds;
        if (duration < 1f && target > shownBefore)
        {
            duration = 1f;
        }

        for (var elapsed = 0f; elapsed < duration; elapsed += Time.DeltaTime)
        {
            SetSlider(nextWeaponProgressSlider, float.Lerp(startShare, targetShare, elapsed / duration));
            yield return null;
        }

        SetSlider(nextWeaponProgressSlider, targetShare);
        TintWeaponFill(weaponFillNormal);
        // Short of the threshold nothing is unlocked, so the award presentation is skipped.
        if (target < next)
        {
            yield break;
        }

        nextWeaponProgressUIE?.Hide();
        nextWeaponUnlockedUIE?.Show();
        if (newlyUnlockedAwards.Count == 0)
        {
            yield break;
        }

        ShowAndKeep(newUpgradePartitionUIE);
        yield return new WaitForSeconds(1f);
        // Awards are presented one at a time, each waiting for OK before the next replaces its
        // icon and texts.
        for (var i = 0; i < newlyUnlockedAwards.Count; i++)
        {
            var award = newlyUnlockedAwards[i];
            if (newUpgradeScreenLargeIcon is not null)
            {
                newUpgradeScreenLargeIcon.sprite = award.GetIcon();
            }

            if (newUpgradeScreenUpgradeName is not null)
            {
                newUpgradeScreenUpgradeName.text = award.GetTitle();
            }

            if (newUpgradeScreenUpgradeDescription is not null)
            {
                newUpgradeScreenUpgradeDescription.text = award.GetDescription();
            }

            newUpgradeScreen?.Show();
            AD.CloseMSG();
            ListenOk();
            // Without an OK button there is nothing to press, so the wait is skipped.
            while (!okPressed && newUpgradeScreenOkBTN is not null)
            {
                yield return null;
            }

            StopOkListening();
            // Awards beyond the number of icon slots are still presented, only without a small
            // icon.
            if (i < newUpgradeIcons.Length)
            {
                newUpgradeIcons[i].GameObject.SetActive(true);
            }

            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>Shows an element after a delay.</summary>
    public IEnumerator ShowUIEAfter(UIView element, float delay)
    {
        if (delay > Epsilon)
        {
            yield return new WaitForSeconds(delay);
        }

        element.Show();
    }

    private static void SetSlider(Slider? slider, float value)
    {
        if (slider is not null)
        {
            slider.Value = value;
        }
    }

    /// <summary>
    /// Writes the numbers and sets the bar to their ratio: 15 of 60 gives 0.25. A cost of 0 or less
    /// gives a full bar and avoids the division.
    /// </summary>
    private void ShowPrice(int shown, int cost)
    {
        if (nextCharacterPriceProgress is not null)
        {
            priceProgressSB.Clear();
            priceProgressSB.Append(shown.ToString(CultureInfo.InvariantCulture)).Append(PriceSeparator).Append(cost.ToString(CultureInfo.InvariantCulture));
            nextCharacterPriceProgress.text = priceProgressSB.ToString();
        }

        SetSlider(nextCharacterProgressSlider, cost <= 0 ? 1f : (float)shown / cost);
    }

    private void TintCharacterFill(Engine.Color color)
    {
        if (nextCharacterFillIMG is not null)
        {
            // The held tween is passed in and replaced by the returned one, so highlight and
            // normal tints go through the same field.
            characterColorTween = nextCharacterFillIMG.ZTweenImageColor(characterColorTween, color, ColorTweenSeconds, this);
        }
    }

    private void TintWeaponFill(Engine.Color color)
    {
        if (nextWeaponFillIMG is not null)
        {
            weaponColorTween = nextWeaponFillIMG.ZTweenImageColor(weaponColorTween, color, ColorTweenSeconds, this);
        }
    }
}
