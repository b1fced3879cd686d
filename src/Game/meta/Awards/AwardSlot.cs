/*
 * Shows one award on a menu card and reports when the card is pressed. Populate copies the award's
 * texts and icon into whichever widgets are assigned, then looks up the badge's art in the scene's
 * AwardBadges to style the background and the small badge.
 */
using Engine;
using Engine.UI;
using VelkinKit;
using VelkinKit.UI;

/// <summary>One card of an award menu: background by badge, icon, title, description, the badges.</summary>
public sealed class AwardSlot : Component
{
    public Image? slotImg;
    public TextLabel? titleTxt;
    public Image? iconImg;
    public TextLabel? descriptionTxt;
    public Image? badge_s;
    public Image? badge_l;
    public GameObject? newBadge;
    public UIView? myUIE;
    public ZButton? selectionBtn;

    /// <summary>The card's look without a badge, restored when a later award has none.</summary>
    public Color plainSlotColor = Color.White;

    private Award? award;

    public event Action<Award>? OnSelected;

    public Award? Award => award;

    public void Populate(Award shown, Action? onClick = null)
    {
        award = shown;
        if (titleTxt is not null)
        {
            titleTxt.text = shown.GetTitle();
        }

        if (descriptionTxt is not null)
        {
            descriptionTxt.text = shown.GetDescription();
        }

        if (iconImg is not null)
        {
            iconImg.sprite = shown.GetIcon();
            iconImg.color = shown.GetIconColor();
        }

        var badge = shown.GetBadge();
        // Depends on the award's badge alone, so it shows even when the look-up has no art for it.
        newBadge?.SetActive(badge == Badges.New);
        // Null for no badge, for no look-up in the scene or for a badge it does not list; the card
        // then falls back to its plain look.
        var value = badge == Badges.None ? null : AwardBadges.Instance?.GetBadge(badge);
        if (slotImg is not null)
        {
            slotImg.sprite = value?.SlotBg;
            slotImg.color = value?.Tint ?? plainSlotColor;
        }

        if (badge_s is not null)
        {
            badge_s.sprite = value?.Icon;
            // Hidden when there is no icon, so an image without a sprite is not drawn.
            badge_s.GameObject.SetActive(badge != Badges.None && value?.Icon is not null);
        }

        selectionBtn?.OnClick.AddListener(() =>
        {
            // The caller's callback runs before the event is raised.
            onClick?.Invoke();
            OnSelected?.Invoke(shown);
        });
    }

    public ZButton? GetButton() => selectionBtn;

    public UIView? GetUIElement() => myUIE;
}
