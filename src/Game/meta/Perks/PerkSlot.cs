using Engine;
using Engine.UI;

/// <summary>One offered perk in the level-start window: its title, icon and the button that takes it.</summary>
public sealed class PerkSlot : Component
{
    public TextLabel? titleTxt;
    public Image? iconImg;
    public Button? selectionBtn;

    private Action? onClick;

    public event Action? OnSelected;

    public void Populate(IPerkAward award, Action? click)
    {
        titleTxt?.SetText(award.Title);
        if (iconImg is not null && award.Icon is not null)
        {
            iconImg.sprite = award.Icon;
        }

        if (selectionBtn is not null && onClick is null)
        {
            selectionBtn.OnClick.AddListener(Clicked);
        }

        onClick = click;
    }

    public void Clicked()
    {
        onClick?.Invoke();
        OnSelected?.Invoke();
    }
}
