using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Stacks the result screen's progress cards from the top and the buttons right under the
/// last card shown, so a screen without cards has no hole in its middle.
/// </summary>
public sealed class EndScreenStack : Component
{
    public float top = 120f;
    public float cardStep = 260f;
    public float buttonsGap = 40f;
    public float homeGap = 250f;
    public RectTransform[] cards = [];
    public RectTransform? buttons;
    public RectTransform? home;

    private int lastMask = -1;

    protected override void LateUpdate()
    {
        var mask = 0;
        for (var i = 0; i < cards.Length; i++)
        {
            if (cards[i].GameObject.ActiveSelf)
            {
                mask |= 1 << i;
            }
        }

        if (mask == lastMask)
        {
            return;
        }

        lastMask = mask;
        var y = top;
        for (var i = 0; i < cards.Length; i++)
        {
            if ((mask & (1 << i)) != 0)
            {
                cards[i].AnchoredPosition = new Vector2(cards[i].AnchoredPosition.X, y);
                y -= cardStep;
            }
        }

        if (buttons is not null)
        {
            buttons.AnchoredPosition = new Vector2(buttons.AnchoredPosition.X, y - buttonsGap);
        }

        if (home is not null)
        {
            home.AnchoredPosition = new Vector2(home.AnchoredPosition.X, y - homeGap);
        }
    }
}
