using System.Globalization;
using Engine;
using Engine.UI;

namespace VUvedarUvorAdi;

/// <summary>A consumable's counter on screen: the amount as text and the icon the increase animation flies to.</summary>
public class ConsumableBar : Component
{
    public TextLabel? amountTXT;
    public RectTransform? iconRT;
    public float curAmount;

    public float Amount
    {
        get => curAmount;
        set
        {
            curAmount = value;
            if (amountTXT is not null)
            {
                amountTXT.text = value.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    public RectTransform? IconRectTransform() => iconRT;

    public TextLabel? AmountTXT() => amountTXT;
}
