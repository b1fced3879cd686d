/*
 * Builds the on-screen column of secondary weapon icons. Build makes the canvas and returns its
 * column, which the caller passes to AddSlot once per weapon. AddSlot stacks the layers from back
 * to front, wires them into a SecondaryWeaponSlot and only then activates the object. The slot
 * comes back active but with its view set to start hidden and its layout element ignored, so
 * revealing it means undoing both.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace SkullSiege.Content;

/// <summary>
/// The column of ability icons down the left edge of the level's screen. Each slot stays out of
/// the layout and hidden until its weapon is unlocked, then pops in at the end of the column.
/// </summary>
public static class AbilitySlotsHud
{
    public const float SlotSize = 150f;
    public const float Spacing = 22f;

    /// <summary>The slots' canvas with an empty column; add one slot per weapon with <see cref="AddSlot"/>.</summary>
    public static RectTransform Build()
    {
        var canvas = Ui.Canvas("Ability Slots", sortingOrder: 12);
        canvas.GameObject.Tag = LevelManager.MainCanvasTag;
        var column = Ui.Rect("Column", canvas, new Vector2(0f, 1f), new Vector2(36f, -300f), new Vector2(SlotSize, 800f));
        // With the pivot in the top left corner, the position places that corner 36 from the left
        // edge and 300 below the top. Four slots need 4 * 150 + 3 * 22 = 666 of the 800 units; a
        // fifth needs 838 and runs past the column's lower end.
        column.Pivot = new Vector2(0f, 1f);
        var layout = column.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = Spacing;
        layout.childAlignment = TextAnchor.UpperLeft;
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        // The group sizes its children but does not stretch them, so each slot keeps the preferred
        // size from its LayoutElement.
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        return column;
    }

    public static SecondaryWeaponSlot AddSlot(RectTransform column, SecondaryWeapon weapon, IconKind iconKind, Color badgeColor)
    {
        var rt = RectTransform.Create(weapon.Name + " Slot", column);
        rt.SizeDelta = new Vector2(SlotSize, SlotSize);
        // Inactive until the last step, so the slot component does not go live before its fields
        // are filled.
        rt.GameObject.SetActive(false);
        var element = rt.GameObject.AddComponent<LayoutElement>();
        element.preferredWidth = SlotSize;
        element.preferredHeight = SlotSize;
        // A hidden slot would otherwise still take up 150 units plus the spacing and leave a gap
        // in the column.
        element.ignoreLayout = true;

        var view = rt.GameObject.AddComponent<UIView>();
        view.startVisible = false;
        view.showAnimation = UIAnimation.PopIn();
        view.hideAnimation = UIAnimation.PopOut();

        var plate = Ui.Fill("Plate", rt);
        Ui.Image(plate, new Color(0.1f, 0.065f, 0.045f, 0.8f), cornerRadius: 36f);
        var badge = Ui.Rect("Badge", rt, Ui.Center, Vector2.Zero, new Vector2(118f, 118f));
        var disc = Ui.Image(badge, badgeColor);
        disc.sprite = IconFactory.Get(IconKind.Circle);

        var iconRt = Ui.Rect("Icon", rt, Ui.Center, Vector2.Zero, new Vector2(82f, 82f));
        var icon = Ui.Image(iconRt, Color.White);
        icon.sprite = IconFactory.Get(iconKind);
        icon.preserveAspect = true;

        var pulseRt = Ui.Rect("Pulse", rt, Ui.Center, Vector2.Zero, new Vector2(82f, 82f));
        var pulse = Ui.Image(pulseRt, new Color(1f, 1f, 1f, 0.75f));
        // Same sprite and size as the icon, so the pulse lies exactly over it when it is switched
        // on.
        pulse.sprite = icon.sprite;
        pulse.preserveAspect = true;
        pulseRt.GameObject.SetActive(false);

        var loaderRt = Ui.Rect("Loader", rt, Ui.Center, Vector2.Zero, new Vector2(118f, 118f));
        var loader = Ui.Image(loaderRt, new Color(0.02f, 0.02f, 0.04f, 0.62f));
        loader.type = ImageType.Filled;
        loader.fillMethod = FillMethod.Radial360;
        // A full fill shades the whole badge, which has the same size of 118; lowering the amount
        // uncovers it round the circle.
        loader.fillAmount = 1f;
        loaderRt.GameObject.SetActive(false);

        var counter = Ui.Label(rt, "", 64f, Color.Hex("#fff4dc"), Ui.Center, new Vector2(0f, 2f), new Vector2(SlotSize, SlotSize));
        counter.bold = true;
        counter.outline = true;
        counter.outlineWidth = 3f;
        counter.GameObject.SetActive(false);

        var slot = rt.GameObject.AddComponent<SecondaryWeaponSlot>();
        slot.uieg = view;
        slot.icon = icon;
        slot.loader = loader;
        slot.counterTxt = counter;
        slot.pulseIcon = pulse;
        slot.secondaryWeapon = weapon;
        rt.GameObject.SetActive(true);
        return slot;
    }
}
