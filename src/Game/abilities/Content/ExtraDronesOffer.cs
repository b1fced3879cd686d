using System.Numerics;
using Engine;
using Engine.UI;

namespace SkullSiege.Content;

/// <summary>The in-level offer of a free drone for an advert: a round button on the right edge with the time left under it.</summary>
public static class ExtraDronesOffer
{
    public static RVExtraDrones Build(RectTransform canvas)
    {
        var rt = OfferWidgets.PoppingPanel("Extra Drones Offer", canvas, new Vector2(1f, 0.5f), new Vector2(-110f, 240f), new Vector2(170f, 200f));

        var face = Ui.Rect("Face", rt, new Vector2(0.5f, 1f), new Vector2(0f, -75f), new Vector2(150f, 150f));
        var disc = Ui.Image(face, Color.Hex("#2fc7a0"), raycastTarget: true);
        disc.sprite = IconFactory.Get(IconKind.Circle);
        var ring = Ui.Image(Ui.Fill("Ring", face), Color.Hex("#eafff7"));
        ring.sprite = IconFactory.Get(IconKind.Ring);
        var icon = Ui.Image(Ui.Rect("Drone", face, Ui.Center, new Vector2(0f, 6f), new Vector2(92f, 92f)), Color.White);
        icon.sprite = IconFactory.Get(IconKind.Drone);
        OfferWidgets.VideoBadge(face, new Vector2(1f, 0f), new Vector2(-18f, 18f), 58f);
        // The button sits with the show/hide element, which the offer finds beside it.
        var button = rt.GameObject.AddComponent<Button>();
        button.targetGraphic = disc;

        var slider = OfferWidgets.TimeLeftBar(rt, 14f, 140f);
        var offer = rt.GameObject.AddComponent<RVExtraDrones>();
        offer.btn = button;
        offer.progressBar = slider;
        rt.GameObject.SetActive(true);
        return offer;
    }
}
