/*
 * Draws one day's state and leaves the deciding to its caller. Initialize resets the cell from a
 * reward, and the caller then marks claimed and current days on top; the same marker method later
 * plays the claim animation.
 */
using Engine;
using Engine.UI;

/// <summary>One day's cell in the daily-rewards panel: its icon, title, day or claimed text and markers.</summary>
public sealed class DailyRewardSlot : Component
{
    public const string ClaimedText = "已领取";
    public const string DayTextFormat = "第 {0} 天";

    public Image? slotBg;
    public Image? icon;
    public TextLabel? titleTxt;
    public TextLabel? statusTxt;
    public UIView? collectionMarker;
    public UIView? currentLook;
    public UIView? claimedLook;
    public int dayLabel = 1;

    public bool IsCurrent => currentLook is { IsVisible: true };

    public bool IsClaimedShown { get; private set; }

    public void Initialize(DailyReward reward, int day)
    {
        // Set before SetCollectionMarker below, which builds the day text from it.
        dayLabel = day;
        titleTxt?.SetText(reward.Title);
        if (titleTxt is not null)
        {
            titleTxt.color = reward.Color;
        }

        // A reward without an icon keeps the picture the cell already has.
        if (icon is not null && reward.Icon is not null)
        {
            icon.sprite = reward.Icon;
        }

        SetCurrent(false);
        SetCollectionMarker(reward.IsClaimed, instant: true);
    }

    public void SetCurrent(bool current)
    {
        if (current)
        {
            currentLook?.Show(true);
        }
        else
        {
            currentLook?.Hide(true);
        }
    }

    /// <summary>Shows the slot as claimed or not; returns how long the marker takes to show, in seconds.</summary>
    public float SetCollectionMarker(bool claimed, bool instant = false)
    {
        IsClaimedShown = claimed;
        statusTxt?.SetText(claimed ? ClaimedText : string.Format(DayTextFormat, dayLabel));
        if (claimed)
        {
            claimedLook?.Show(instant);
            collectionMarker?.Show(instant);
            // Only an animated claim drops the current highlight; an instant fill leaves it to the
            // caller.
            if (!instant)
            {
                SetCurrent(false);
            }
        }
        else
        {
            claimedLook?.Hide(true);
            collectionMarker?.Hide(instant);
        }

        // The marker's duration is returned even for an instant change; without a marker it is 0.
        return collectionMarker is null ? 0f : collectionMarker.ShowingDuration;
    }
}
