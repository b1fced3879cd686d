/*
 * Builds a purchase area in code and returns it ready to use. Build creates the root object with
 * its trigger, adds the floor discs through Flat, wires the logic component and its animator, and
 * has PriceLabel hang the price board over it. The meshes and widgets are handed to the animator
 * as references, so a new visual has to be assigned to an animator field before the animator can
 * drive it. All of this happens while the root is inactive, and switching it on is the last step
 * before returning.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>
/// A consumable area as the arena shows it: a dark plate inside a glowing ring on the floor,
/// a golden arc that fills as skulls go in, and above it a plate with what the area buys, the
/// skulls still to pay and a fill bar; a tick replaces the price once it is fully bought.
/// </summary>
public static class ArenaAreas
{
    /// <summary>
    /// Outer edge of the ring. The square trigger has sides of 1.6 times this, 2.32 units, so its
    /// sides lie 1.16 from the centre, inside the ring, while its corners reach about 1.64, just
    /// past it.
    /// </summary>
    public const float Radius = 1.45f;

    private static readonly Color RingIdle = Color.Hex("#b8862e");
    private static readonly Color RingInside = Color.Hex("#ffe27a");
    private static readonly Color RingMax = Color.Hex("#5dff8a");
    private static readonly Color PlateColor = Color.Hex("#4a3018");

    /// <summary>
    /// The caller passes one more than the number of prices as maxLevel, because level 1 means
    /// nothing is bought yet: five prices lead to level 6.
    /// </summary>
    public static ConsumableArea Build(string name, Vector3 at, string id, ScriptableFloat level, int maxLevel, LevelRequirements[] prices, IconKind reward)
    {
        var go = new GameObject(name);
        // Kept inactive while components are added and filled, so that they start up with their
        // fields set rather than with defaults.
        go.SetActive(false);
        go.Transform.Position = at;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, 1f, 0f);
        trigger.size = new Vector3(Radius * 1.6f, 2f, Radius * 1.6f);

        var kit = new ModelKit();
        var pulse = ModelKit.Node("Floor", go.Transform, Vector3.Zero);
        // The flat layers are stacked from 0.02 to 0.04 above the floor; at equal heights they
        // would flicker through one another.
        var plate = Flat(pulse, "Plate", MeshBuilder.Disc(Radius - 0.1f, 48), 0.02f, PlateColor);
        Flat(pulse, "Inner Ring", MeshBuilder.Disc(0.9f, 48, 360f, 0.84f), 0.03f, Color.Hex("#8a6428"));
        var ring = Flat(pulse, "Ring", MeshBuilder.Disc(Radius, 64, 360f, Radius - 0.12f), 0.035f, RingIdle);
        // Starts with a sweep of 0 degrees, so nothing shows before the first payment. Its band,
        // 0.98 to 1.2, fits the gap between the inner ring, which ends at 0.9, and the outer ring,
        // which begins at 1.33.
        var fill = Flat(pulse, "Fill", MeshBuilder.Disc(1.2f, 64, 0f, 0.98f), 0.04f, Color.Hex("#ffb526"));
        kit.Add(pulse, "Skull Mark", PrimitiveShape.Sphere, new Vector3(0f, 0.03f, 0.05f), new Vector3(0.5f, 0.04f, 0.44f), Color.Hex("#c79a4a"), unlit: true);
        kit.Add(pulse, "Jaw Mark", PrimitiveShape.Box, new Vector3(0f, 0.03f, -0.24f), new Vector3(0.26f, 0.04f, 0.16f), Color.Hex("#c79a4a"), unlit: true);

        var burstGO = new GameObject("Purchase Burst");
        burstGO.Transform.SetParent(go.Transform, false);
        burstGO.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        var burst = burstGO.AddComponent<ParticleSystem>().Sparkle(RingInside, 36);
        // Without this the burst would go off when the area is switched on, not at a purchase.
        burst.main.playOnAwake = false;
        burst.shape.radius = Radius;

        var area = go.AddComponent<ConsumableArea>();
        area.id = id;
        area.level = level;
        area.maxLevel = maxLevel;
        area.levelsRequirements = prices;
        area.areaCollider = trigger;

        var animator = go.AddComponent<ArenaAreaAnimator>();
        animator.enterColor = RingInside;
        animator.exitColor = RingIdle;
        animator.maxLevelColor = RingMax;
        animator.frameRenderers = [ring];
        animator.fillRing = fill;
        animator.floorPlate = plate;
        animator.plateColor = PlateColor;
        animator.pulseRoot = pulse;
        animator.purchaseBurst = burst;
        animator.purchaseSFX = new SFXClip(Engine.Audio.SoundLibrary.Get(Engine.Audio.SoundLibrary.LevelUp), new FloatRange(0.7f, 0.8f), new FloatRange(1f, 1.1f));
        PriceLabel(go.Transform, animator, reward);
        go.AddComponent<ConsumableAreaPostAdLocker>().consumableArea = area;
        go.SetActive(true);
        return area;
    }

    /// <summary>
    /// The height is local to the parent, so these discs move and scale with the pulse node.
    /// </summary>
    private static MeshRenderer Flat(Transform parent, string name, Mesh mesh, float height, Color color)
    {
        var node = ModelKit.Node(name, parent, new Vector3(0f, height, 0f));
        var r = node.GameObject.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.color = color;
        r.unlit = true;
        return r;
    }

    private static void PriceLabel(Transform area, ArenaAreaAnimator animator, IconKind reward)
    {
        var canvas = Ui.WorldCanvas("Price", new Vector2(250f, 96f));
        canvas.GameObject.GetComponent<Canvas>()!.worldScaling = WorldCanvasScaling.ConstantPixelSize;
        canvas.Transform.SetParent(area, false);
        // Places the label 2.35 units from the centre along Z, clear of the ring's edge at 1.45.
        canvas.Transform.LocalPosition = new Vector3(0f, 0.3f, Radius + 0.9f);
        var back = Ui.Fill("Back", canvas);
        Ui.Image(back, new Color(0.1f, 0.06f, 0.04f, 0.82f), cornerRadius: 22f);

        var icon = Ui.Rect("Reward", back, new Vector2(0f, 0.5f), new Vector2(44f, 6f), new Vector2(62f, 62f));
        Ui.Image(icon, Color.Hex("#ffe6b8")).sprite = IconFactory.Get(reward);

        // Shares its anchor and offset with the tick below, so one can take the other's place
        // without moving the layout.
        var price = Ui.Rect("Price", back, Ui.Center, new Vector2(30f, 6f), new Vector2(170f, 70f));
        var skull = Ui.Rect("Skull", price, new Vector2(0f, 0.5f), new Vector2(26f, 0f), new Vector2(44f, 44f));
        Ui.Image(skull, Color.Hex("#f3ead2")).sprite = IconFactory.Get(IconKind.Skull);
        var amount = Ui.Label(price, "", 48f, Color.Hex("#ffe27a"), new Vector2(0f, 0.5f), new Vector2(108f, 0f), new Vector2(120f, 60f), TextAnchor.MiddleLeft);
        amount.bold = true;
        amount.outline = true;
        amount.outlineWidth = 2f;

        var track = Ui.Rect("Bar", back, new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(210f, 12f));
        Ui.Image(track, new Color(0f, 0f, 0f, 0.6f), cornerRadius: 6f);
        var barFill = RectTransform.Create("Fill", track);
        barFill.Stretch();
        var bar = Ui.Image(barFill, Color.Hex("#ffb526"), cornerRadius: 6f);
        bar.type = ImageType.Filled;
        bar.fillAmount = 0f;

        var done = Ui.Rect("Bought", back, Ui.Center, new Vector2(30f, 6f), new Vector2(70f, 70f));
        Ui.Image(done, RingMax).sprite = IconFactory.Get(IconKind.Check);
        // Hidden at first; the animator receives it and the price container as separate objects to
        // swap.
        done.GameObject.SetActive(false);

        // Parented to the canvas rather than the back plate and anchored to the top edge, so the
        // arrow floats 30 units above the board.
        var ready = Ui.Rect("Affordable", canvas, new Vector2(0.5f, 1f), new Vector2(0f, 30f), new Vector2(44f, 44f));
        Ui.Image(ready, Color.Hex("#7dff9a")).sprite = IconFactory.Get(IconKind.ArrowDown);
        var readyView = ready.GameObject.AddComponent<UIView>();
        readyView.showAnimation = UIAnimation.Fade(0.15f);
        readyView.hideAnimation = UIAnimation.Fade(0.15f);
        readyView.startVisible = false;

        animator.remainingRequirementTxt = amount;
        animator.fillBar = bar;
        animator.requirementContainer = price.GameObject;
        animator.maxLevelContainer = done.GameObject;
        animator.fulfillmentIndicator = readyView;
    }
}
