/*
 * Builds the popup's canvas and hands SupplyChestPopup the objects it controls. Build makes the
 * hidden window and the frame, lets Header, Chest and Rewards fill the frame, then adds the advert
 * area and the two buttons, whose clicks go to the popup's receive methods. CratesTemplates
 * registers Build at the path the popup is created from. Later siblings draw over earlier ones, so
 * the order of the calls is also the order of the layers.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace SkullSiege.Content;

/// <summary>
/// The supply-chest popup, built in code: a wooden-framed dialog with the open chest and its
/// loot, the double reward for a video and, a moment later, the plain reward.
/// </summary>
public static class SupplyChestPopupTemplate
{
    public const int SortingOrder = 700;
    public const string Title = "补给箱";
    /// <summary>
    /// This line and the "x2" badge promise a doubled reward, which SupplyChestPopup.DoubleReceive
    /// keeps by passing 2; change them together.
    /// </summary>
    public const string Subtitle = "观看视频，奖励翻倍！";
    public const string DoubleCaption = "双倍领取";
    public const string OneCaption = "直接领取";

    public static GameObject Build()
    {
        using var scope = TemplateScope.Open();
        var canvas = Ui.Canvas("Supply Chest Popup", SortingOrder);
        // The component sits on the canvas, above the window that the view shows and hides, so it
        // is not part of what it hides.
        var popup = canvas.GameObject.AddComponent<SupplyChestPopup>();

        var window = Ui.Fill("Window", canvas);
        var view = window.GameObject.AddComponent<UIView>();
        view.showAnimation = UIAnimation.Fade(0.2f);
        view.hideAnimation = UIAnimation.Fade(0.18f);
        // The popup starts hidden; SupplyChestPopup.Open shows it through uieg.
        view.startVisible = false;
        view.Hide(true);
        popup.uieg = view;
        ScreensUi.Veil(window, ScreensUi.Shade);

        var frame = ScreensUi.Frame("Dialog", window, Ui.Center, new Vector2(0f, 10f), new Vector2(880f, 1420f));
        frame.GameObject.AddComponent<DialogPop>().view = view;
        Header(frame);

        // Offsets from the top edge go down the frame: subtitle -190, chest -270, rewards -690,
        // advert -820. The chest's offset and height add up to 670, 20 short of the rewards row,
        // so a taller chest means moving what lies below it. The buttons are measured from the
        // bottom edge.
        var subtitle = Ui.Label(frame, Subtitle, 46f, ScreensUi.Cream, new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(780f, 70f));
        subtitle.bold = true;
        Chest(frame);
        Rewards(frame);

        // Left empty here; SupplyChestPopup.Open passes this rectangle to AD.OpenMSGRect.
        popup.msg = Ui.Rect("Advert", frame, new Vector2(0.5f, 1f), new Vector2(0f, -820f), new Vector2(740f, 130f));

        var doubleBtn = ScreensUi.Button(frame, DoubleCaption, new Vector2(0.5f, 0f), new Vector2(0f, 270f), new Vector2(620f, 160f), ScreensUi.Green, IconKind.Video);
        // The handler is bound by its name, and nameof turns a missed rename into a compile error.
        ClickBinding.Bind(doubleBtn, popup, nameof(SupplyChestPopup.DoubleReceive));
        var badge = Ui.Rect("x2", doubleBtn.GetComponent<RectTransform>()!, new Vector2(1f, 1f), new Vector2(-10f, -6f), new Vector2(120f, 84f));
        Ui.Image(badge, ScreensUi.Orange, cornerRadius: 36f);
        var x2 = Ui.Label(badge, "x2", 50f, ScreensUi.Cream, Ui.Center, new Vector2(0f, 2f), new Vector2(120f, 84f));
        x2.bold = true;
        popup.DoubleButton = doubleBtn.GameObject;

        var oneBtn = ScreensUi.Button(frame, OneCaption, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(460f, 120f), Color.Hex("#8a6a52"));
        ClickBinding.Bind(oneBtn, popup, nameof(SupplyChestPopup.OneReceive));
        // Open hides this button and shows it again after OneButtonDelay, so it needs no hidden
        // state here.
        popup.OneButton = oneBtn.GameObject;
        return canvas.GameObject;
    }

    private static void Header(RectTransform frame)
    {
        // The same size as the band but 8 units lower, so a darker lip shows beneath it.
        var baseRt = Ui.Rect("Header Base", frame, new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(620f, 130f));
        Ui.Image(baseRt, ScreensUi.Darker(ScreensUi.Orange, 0.6f), cornerRadius: 50f);
        var band = Ui.Rect("Header", frame, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(620f, 130f));
        Ui.Image(band, ScreensUi.Orange, cornerRadius: 50f);
        ScreensUi.Icon(band, IconKind.Gift, new Vector2(0f, 0.5f), new Vector2(90f, 0f), 76f, ScreensUi.Cream);
        var label = Ui.Label(band, Title, 68f, ScreensUi.Cream, Ui.Center, new Vector2(20f, 2f), new Vector2(500f, 110f));
        label.bold = true;
        label.outline = true;
        label.outlineColor = ScreensUi.Darker(ScreensUi.Orange, 0.4f);
        label.outlineWidth = 3f;
    }

    /// <summary>An open chest drawn with rounded panels: rays behind, the box, the lifted lid and the glow of the loot.</summary>
    private static void Chest(RectTransform frame)
    {
        var stage = Ui.Rect("Chest", frame, new Vector2(0.5f, 1f), new Vector2(0f, -270f), new Vector2(520f, 400f));
        ScreensUi.Icon(stage, IconKind.SoftCircle, Ui.Center, new Vector2(0f, 20f), 520f, new Color(1f, 0.82f, 0.35f, 0.35f), "Rays");
        ScreensUi.Icon(stage, IconKind.Star, Ui.Center, new Vector2(-200f, 130f), 60f, ScreensUi.Gold, "Star L");
        ScreensUi.Icon(stage, IconKind.Star, Ui.Center, new Vector2(210f, 90f), 44f, ScreensUi.Gold, "Star R");
        Panel(stage, "Box Shade", new Vector2(0f, -90f), new Vector2(360f, 190f), Color.Hex("#5a3418"), 26f);
        Panel(stage, "Box", new Vector2(0f, -80f), new Vector2(350f, 180f), CrateModel.Wood, 24f);
        Panel(stage, "Plank", new Vector2(0f, -80f), new Vector2(350f, 14f), CrateModel.WoodDark, 4f);
        Panel(stage, "Band L", new Vector2(-125f, -80f), new Vector2(34f, 184f), CrateModel.Iron, 8f);
        Panel(stage, "Band R", new Vector2(125f, -80f), new Vector2(34f, 184f), CrateModel.Iron, 8f);
        Panel(stage, "Glow", new Vector2(0f, 18f), new Vector2(300f, 46f), Color.Hex("#ffe27a"), 22f);
        // The loot fills the gap between the box's top, -80 + 90 = 10, and the lid's lower edge,
        // 128 - 32 = 96. The lid is added afterwards, so it covers the top of the red skull, which
        // reaches 56 + 48 = 104.
        ScreensUi.Icon(stage, IconKind.Skull, Ui.Center, new Vector2(-70f, 44f), 86f, Color.Hex("#f3ead2"), "Skull A");
        ScreensUi.Icon(stage, IconKind.RedSkull, Ui.Center, new Vector2(20f, 56f), 96f, Color.White, "Red Skull");
        ScreensUi.Icon(stage, IconKind.Gem, Ui.Center, new Vector2(100f, 40f), 72f, Color.Hex("#39ff8f"), "Gem");
        Panel(stage, "Lid Shade", new Vector2(-18f, 122f), new Vector2(374f, 68f), Color.Hex("#3e2410"), 20f);
        Panel(stage, "Lid", new Vector2(-18f, 128f), new Vector2(370f, 64f), CrateModel.WoodDark, 20f);
        Panel(stage, "Lid Edge", new Vector2(-18f, 150f), new Vector2(340f, 10f), Color.Hex("#a8743f"), 5f);
        // The bands share the lid's shift of -18: -18 - 125 = -143 and -18 + 125 = 107, where 125
        // is the offset of the box's bands. Move them together with the lid.
        Panel(stage, "Lid Band L", new Vector2(-143f, 128f), new Vector2(34f, 68f), CrateModel.Iron, 8f);
        Panel(stage, "Lid Band R", new Vector2(107f, 128f), new Vector2(34f, 68f), CrateModel.Iron, 8f);
        Panel(stage, "Latch", new Vector2(0f, -20f), new Vector2(50f, 50f), Color.Hex("#c9a040"), 10f);
    }

    private static void Rewards(RectTransform frame)
    {
        // These icons are fixed and do not read the loot layers in CratesLevelParts, so a new kind
        // of loot has to be added here too.
        var row = Ui.Rect("Rewards", frame, new Vector2(0.5f, 1f), new Vector2(0f, -690f), new Vector2(700f, 110f));
        Ui.Image(row, ScreensUi.PanelInner, cornerRadius: 40f);
        ScreensUi.Icon(row, IconKind.Skull, Ui.Center, new Vector2(-220f, 0f), 80f, Color.Hex("#f3ead2"));
        ScreensUi.Icon(row, IconKind.RedSkull, Ui.Center, new Vector2(0f, 0f), 80f, Color.White);
        ScreensUi.Icon(row, IconKind.Gem, Ui.Center, new Vector2(220f, 0f), 70f, Color.Hex("#39ff8f"));
    }

    private static RectTransform Panel(RectTransform parent, string name, Vector2 position, Vector2 size, Color color, float radius)
    {
        var rt = Ui.Rect(name, parent, Ui.Center, position, size);
        Ui.Image(rt, color, cornerRadius: radius);
        return rt;
    }
}
