/*
 * Build assembles the offer from the outside in: canvas, panel, a face with its labels and icons,
 * then the button, time bar and RVSkullsCollection on the panel itself. After that the component
 * drives the widgets it was given, and the caller gets it back.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace SkullSiege.Content;

/// <summary>
/// The in-level offer to sweep every skull on the ground for an advert: a pill on the left edge
/// with the counts of skulls and red skulls lying about, a video badge and the time left.
/// </summary>
public static class SkullsCollectionOffer
{
    public const int SortingOrder = 25;
    public const string Caption = "全部收集";

    public static RVSkullsCollection Build()
    {
        var canvas = Ui.Canvas("Skulls Collection Offer", SortingOrder);
        var rt = OfferWidgets.PoppingPanel("Skulls Collection", canvas, new Vector2(0f, 0.5f), new Vector2(30f, 240f), new Vector2(300f, 210f));

        // The face takes the top 170 of the panel's 210 units, which leaves 40 below it for the
        // time bar.
        var face = Ui.Rect("Face", rt, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(300f, 170f));
        var baseRt = Ui.Fill("Base", face);
        baseRt.Stretch(new Vector2(0f, -8f), new Vector2(0f, 8f));
        Ui.Image(baseRt, ScreensUi.Darker(ScreensUi.Green, 0.6f), cornerRadius: 44f);
        // The disc takes the pointer and also serves as the target graphic of the button on the
        // parent panel.
        var disc = Ui.Image(Ui.Fill("Disc", face), ScreensUi.Green, cornerRadius: 44f, raycastTarget: true);
        var title = Ui.Label(face, Caption, 40f, ScreensUi.Cream, new Vector2(0.5f, 1f), new Vector2(16f, -12f), new Vector2(240f, 54f));
        title.bold = true;
        title.outline = true;
        title.outlineColor = ScreensUi.Darker(ScreensUi.Green, 0.45f);
        title.outlineWidth = 3f;
        // The row runs left to right at offsets 24, 92, 160 and 226 within the 300-wide face, so a
        // wider count needs the later items moved.
        ScreensUi.Icon(face, IconKind.Skull, new Vector2(0f, 0f), new Vector2(24f, 20f), 60f, Color.Hex("#f3ead2"));
        // The zeros are placeholders; RVSkullsCollection writes both counts before it shows the
        // offer.
        var skulls = Ui.Label(face, "0", 42f, ScreensUi.Cream, new Vector2(0f, 0f), new Vector2(92f, 24f), new Vector2(70f, 56f), TextAnchor.MiddleLeft);
        skulls.bold = true;
        ScreensUi.Icon(face, IconKind.RedSkull, new Vector2(0f, 0f), new Vector2(160f, 20f), 60f, Color.White);
        var reds = Ui.Label(face, "0", 42f, ScreensUi.Cream, new Vector2(0f, 0f), new Vector2(226f, 24f), new Vector2(70f, 56f), TextAnchor.MiddleLeft);
        reds.bold = true;
        OfferWidgets.VideoBadge(face, new Vector2(0f, 1f), new Vector2(-14f, 14f), 64f);

        var button = rt.GameObject.AddComponent<Button>();
        button.targetGraphic = disc;

        var slider = OfferWidgets.TimeLeftBar(rt, 6f, 260f);
        var offer = rt.GameObject.AddComponent<RVSkullsCollection>();
        offer.rvBtn = button;
        offer.progressBar = slider;
        offer.skullsCountTxt = skulls;
        offer.redSkullsCountTxt = reds;
        offer.skullsPoolId = LootPools.SkullPool;
        offer.redSkullsPoolId = LootPools.RedSkullPool;
        offer.minSkullsOnGround = 20;
        // Activation comes last, after the button that Awake reads and the pool ids that Start
        // reads have been assigned.
        rt.GameObject.SetActive(true);
        return offer;
    }
}
