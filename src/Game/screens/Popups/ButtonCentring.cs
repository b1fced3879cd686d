using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Centres a dialog's confirm button while its partner (the cancel button) is hidden, and puts it back beside it when shown.</summary>
public sealed class ButtonCentring : Component
{
    public GameObject? partner;

    private RectTransform? rt;
    private float pairedX;
    private bool? centred;

    protected override void Awake()
    {
        rt = GetComponent<RectTransform>();
        pairedX = rt?.AnchoredPosition.X ?? 0f;
    }

    protected override void LateUpdate()
    {
        var alone = partner is null || !partner.ActiveSelf;
        if (rt is null || centred == alone)
        {
            return;
        }

        centred = alone;
        rt.AnchoredPosition = new Vector2(alone ? 0f : pairedX, rt.AnchoredPosition.Y);
    }
}
