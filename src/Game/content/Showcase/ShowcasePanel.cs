/*
 * Builds the showcase's canvas once and connects its controls straight to the crowd through
 * listeners. Build lays out the title bar and the bottom panel, then fills the left half with a
 * button, a toggle and a slider and the right half with the feature list. Row methods create one
 * control each and return it, leaving the wiring to Build. All of them place their parts through
 * Rect, Stretch and Label, and rows inside layout groups get their height from Preferred.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace SkullSiege.Content;

/// <summary>
/// The showcase's screen UI: a title bar at the top and a control panel on a blurred backdrop at
/// the bottom with a button, a toggle, a slider and a scroll view of what the scene shows.
/// </summary>
internal static class ShowcasePanel
{
    private static readonly Color Ink = Color.Hex("#fff4df");
    private static readonly Color Dim = Color.Hex("#e6d2b5");
    private static readonly Color Accent = Color.Hex("#f0a23a");
    private static readonly Color Well = new(0.08f, 0.06f, 0.05f, 0.45f);

    /// <summary>
    /// Each entry becomes one row of the scroll list, in this order; the tint is a hex colour
    /// applied to the icon.
    /// </summary>
    private static readonly (IconKind Icon, string Tint, string Text)[] Features =
    [
        (IconKind.Skull, "#fff4df", "200 个敌人绕开障碍追击玩家"),
        (IconKind.Gem, "#6fd8ff", "共享流场导航，互相分开不重叠"),
        (IconKind.Heart, "#ff5f6d", "踩上发光地板，触发器立即闪亮"),
        (IconKind.Coin, "#ffcc4d", "点击地面，放出一串金色火花"),
        (IconKind.Lock, "#d9c7a8", "按钮、开关、滑块与滚动列表"),
        (IconKind.RedSkull, "#ff6b5a", "模糊半透明背景与中文字体"),
        (IconKind.Lightning, "#ffe066", "物理网格：查询只看附近的格子"),
        (IconKind.Shield, "#8fb8ff", "每个敌人都带一个触发器"),
    ];

    /// <summary>
    /// Reads the crowd's current speed for the slider, and the listeners keep the crowd referenced
    /// for as long as the controls exist.
    /// </summary>
    public static void Build(ShowcaseCrowd crowd, ShowcasePlayer player)
    {
        var canvasGo = new GameObject("Showcase UI");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        canvasGo.AddComponent<CanvasScaler>();
        var root = canvas.RectTransform;

        TitleBar(root);
        // Anchored across the bottom edge, so the width of -60 means 60 less than the parent, 30
        // on each side, while 660 is the real height.
        var panel = Rect(root, "Panel", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(-60f, 660f));
        var backdrop = panel.GameObject.AddComponent<BlurredBackdrop>();
        backdrop.color = Color.Hex("#8d7f70");
        backdrop.cornerRadius = 40f;
        var shade = Stretch(panel, "Shade").GameObject.AddComponent<Image>();
        // A dark, half-transparent layer over the blur keeps the cream text readable over bright
        // scenery.
        shade.color = new Color(0.12f, 0.09f, 0.06f, 0.35f);
        shade.cornerRadius = 40f;
        // The shade covers the whole panel, so it lets touches through to the backdrop.
        shade.raycastTarget = false;

        Label(panel, "Heading", "控制面板", 52f, Ink, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -30f), 70f, TextAnchor.MiddleCenter, bold: true);
        Label(panel, "Hint", "拖动鼠标或按 WASD 移动 · 点击地面放出火花", 32f, Dim, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -96f), 44f, TextAnchor.MiddleCenter);

        // Fills the left half from 40 to 10 short of the middle. Of the panel's 660 units of
        // height it uses 460, from 40 to 500 above the bottom, which leaves the top 160 for
        // heading and hint.
        var controls = Rect(panel, "Controls", new Vector2(0f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, 0.5f), new Vector2(40f, -60f), new Vector2(-50f, -200f));
        var column = controls.GameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 26f;
        column.childForceExpandHeight = false;
        column.childAlignment = TextAnchor.MiddleCenter;

        var button = ButtonRow(controls, "敌人散开");
        button.OnClick.AddListener(crowd.Scatter);

        var toggle = ToggleRow(controls, "敌人追击");
        // The toggle is created in the on state, which matches the crowd's initial chasing state,
        // so nothing is sent until the player changes it.
        toggle.OnValueChanged.AddListener(on => crowd.Chasing = on);

        var (slider, readout) = SliderRow(controls, "速度");
        slider.minValue = 1f;
        slider.maxValue = 6f;
        // The range is set first, so that the value is placed within 1 to 6 and not within the
        // slider's default range. The listener is added only afterwards, so this assignment does
        // not write back to the crowd; the readout is therefore filled by hand once.
        slider.Value = crowd.Speed;
        readout.text = Format(crowd.Speed);
        slider.OnValueChanged.AddListener(v =>
        {
            crowd.Speed = v;
            readout.text = Format(v);
        });

        // Mirrors the controls column in the right half, with the same height; the two columns end
        // up 20 units apart.
        var list = Rect(panel, "Features", new Vector2(0.5f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(-40f, -60f), new Vector2(-50f, -200f));
        ScrollList(list);
        _ = player;
    }

    /// <summary>
    /// The invariant culture keeps a dot as the decimal mark on every system: 3.2 gives "3.2 米/秒"
    /// and 3 gives "3.0 米/秒".
    /// </summary>
    private static string Format(float speed) => speed.ToString("0.0", CultureInfo.InvariantCulture) + " 米/秒";

    private static void TitleBar(RectTransform root)
    {
        var bar = Rect(root, "Title", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(-60f, 150f));
        var backdrop = bar.GameObject.AddComponent<BlurredBackdrop>();
        backdrop.color = Color.Hex("#8d7f70");
        backdrop.cornerRadius = 36f;
        // The title bar has no controls, so touches on it pass through to the scene.
        backdrop.raycastTarget = false;
        var skull = Rect(bar, "Skull", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(100f, 100f)).GameObject.AddComponent<Image>();
        skull.sprite = IconFactory.Get(IconKind.Skull, 128);
        skull.raycastTarget = false;
        // The inset of 150 clears the skull, which covers 30 to 130 from the left edge; Label
        // turns it into a text start at 160.
        Label(bar, "Name", "骷髅围城", 64f, Ink, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(150f, 22f), 80f, TextAnchor.MiddleLeft, bold: true, inset: 150f);
        Label(bar, "Tag", "引擎展示场景", 34f, Accent, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(150f, -36f), 44f, TextAnchor.MiddleLeft, inset: 150f);
    }

    private static Button ButtonRow(RectTransform parent, string text)
    {
        var rt = RectTransform.Create("Button", parent);
        // Width is left at zero because the parent's vertical layout group sets it; the height
        // matches the layout element below.
        rt.SizeDelta = new Vector2(0f, 104f);
        Preferred(rt, 104f);
        var image = rt.GameObject.AddComponent<Image>();
        image.color = Accent;
        image.cornerRadius = 52f;
        var button = rt.GameObject.AddComponent<Button>();
        // Channels above 1 brighten the face beyond its own colour while the pointer is over it.
        button.colors.highlightedColor = new Color(1.08f, 1.08f, 1.08f);
        button.colors.pressedColor = new Color(0.8f, 0.75f, 0.7f);
        Label(rt, "Label", text, 42f, Color.Hex("#3a2210"), Vector2.Zero, Vector2.One, Vector2.Zero, 0f, TextAnchor.MiddleCenter, bold: true, stretch: true);
        return button;
    }

    private static Toggle ToggleRow(RectTransform parent, string text)
    {
        var rt = RectTransform.Create("Toggle", parent);
        rt.SizeDelta = new Vector2(0f, 84f);
        Preferred(rt, 84f);
        // An invisible image over the whole row gives the toggle a touch surface, so the caption
        // works as well as the box.
        var hit = rt.GameObject.AddComponent<Image>();
        hit.color = Color.Clear;
        var box = Rect(rt, "Box", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(72f, 72f)).GameObject.AddComponent<Image>();
        box.color = Well;
        box.cornerRadius = 18f;
        var check = Rect(box.RectTransform, "Check", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56f, 56f)).GameObject.AddComponent<Image>();
        check.sprite = IconFactory.Get(IconKind.Check, 64);
        check.color = Accent;
        Label(rt, "Label", text, 40f, Ink, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(100f, 0f), 0f, TextAnchor.MiddleLeft, stretch: true, inset: 100f);
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.targetGraphic = box;
        // The toggle shows this graphic while on and hides it while off.
        toggle.graphic = check;
        toggle.SetIsOnWithoutNotify(true);
        return toggle;
    }

    /// <summary>
    /// Returns the readout along with the slider, because its text depends on the value and is
    /// updated by the caller; it is empty until then.
    /// </summary>
    private static (Slider Slider, TextLabel Readout) SliderRow(RectTransform parent, string text)
    {
        var rt = RectTransform.Create("Slider Row", parent);
        rt.SizeDelta = new Vector2(0f, 120f);
        Preferred(rt, 120f);
        Label(rt, "Label", text, 38f, Ink, new Vector2(0f, 1f), new Vector2(0.5f, 1f), new Vector2(10f, -22f), 48f, TextAnchor.MiddleLeft);
        var readout = Label(rt, "Value", "", 34f, Dim, new Vector2(0.5f, 1f), new Vector2(1f, 1f), new Vector2(-10f, -22f), 48f, TextAnchor.MiddleRight);

        // Being 40 narrower than the row leaves 20 on each side, room for the handle to overhang
        // at both ends.
        var track = Rect(rt, "Track", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(-40f, 44f));
        var trackImage = track.GameObject.AddComponent<Image>();
        trackImage.color = Well;
        trackImage.cornerRadius = 22f;
        var fillArea = Stretch(track, "Fill Area");
        var fill = Stretch(fillArea, "Fill");
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.color = Accent;
        fillImage.cornerRadius = 22f;
        fillImage.raycastTarget = false;
        var handleArea = Stretch(track, "Handle Area");
        var handle = Rect(handleArea, "Handle", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 20f));
        var handleImage = handle.GameObject.AddComponent<Image>();
        handleImage.color = Ink;
        handleImage.cornerRadius = 32f;
        // The slider sits on the track and moves the fill and the handle inside their stretched
        // parent areas, so both must have their own parent rectangle.
        var slider = track.GameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.targetGraphic = handleImage;
        return (slider, readout);
    }

    /// <summary>
    /// Nests three levels: the area draws the background, the viewport clips, and the content holds
    /// the rows and is moved by the scroll rect.
    /// </summary>
    private static void ScrollList(RectTransform area)
    {
        var well = area.GameObject.AddComponent<Image>();
        well.color = Well;
        well.cornerRadius = 24f;
        var viewport = Stretch(area, "Viewport", new Vector2(10f, 10f), new Vector2(10f, 10f));
        viewport.GameObject.AddComponent<RectMask2D>();
        // Anchor and pivot lie at the top, so the content grows downwards from the first row. Its
        // height starts at zero and comes from the size fitter.
        var content = Rect(viewport, "Content", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 6f;
        column.padding = new Padding(8f, 8f, 8f, 8f);
        column.childForceExpandHeight = false;
        // Eight rows of 92, seven gaps of 6 and padding of 16 make 794 units, more than the
        // viewport's 440, so the list scrolls.
        content.GameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        for (var i = 0; i < Features.Length; i++)
        {
            var (icon, tint, text) = Features[i];
            var row = RectTransform.Create("Row", content);
            Preferred(row, 92f);
            var bg = row.GameObject.AddComponent<Image>();
            // Even rows get a faint light band and odd rows none, which keeps neighbouring lines
            // apart.
            bg.color = (i & 1) == 0 ? new Color(1f, 1f, 1f, 0.06f) : Color.Clear;
            bg.cornerRadius = 14f;
            var image = Rect(row, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(58f, 58f)).GameObject.AddComponent<Image>();
            image.sprite = IconFactory.Get(icon, 64);
            image.color = Color.Hex(tint);
            image.raycastTarget = false;
            // The icon ends at 66, so the inset of 78 leaves 12 before the text.
            var label = Label(row, "Text", text, 28f, Ink, Vector2.Zero, Vector2.One, Vector2.Zero, 0f, TextAnchor.MiddleLeft, stretch: true, inset: 78f);
            // Label sets overflow by default; long feature lines have to wrap, or they would run
            // out of the row and be clipped.
            label.horizontalOverflow = HorizontalWrapMode.Wrap;
        }

        var scroll = area.GameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
    }

    /// <summary>
    /// Minimum equals preferred height, so a layout group cannot squeeze the row when space is
    /// short.
    /// </summary>
    private static void Preferred(RectTransform rt, float height)
    {
        var e = rt.GameObject.AddComponent<LayoutElement>();
        e.preferredHeight = height;
        e.minHeight = height;
    }

    /// <summary>
    /// The meaning of size depends on the anchors: where they coincide it is the real length, where
    /// they differ it is added to the span between them, so a negative value shrinks the rectangle.
    /// </summary>
    private static RectTransform Rect(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Set(anchorMin, anchorMax, pivot, position, size);
        return rt;
    }

    /// <summary>
    /// Fills the parent less the insets: insetMin counts from the left and bottom, insetMax from
    /// the right and top. The defaults fill it completely.
    /// </summary>
    private static RectTransform Stretch(RectTransform parent, string name, Vector2 insetMin = default, Vector2 insetMax = default)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Stretch(insetMin, insetMax);
        return rt;
    }

    /// <summary>
    /// With stretch set, the label fills the parent apart from a left inset, and the anchors,
    /// position and height arguments are ignored. Otherwise those arguments place it.
    /// </summary>
    private static TextLabel Label(RectTransform parent, string name, string text, float size, Color color, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, float height, TextAnchor alignment, bool bold = false, bool stretch = false, float inset = 0f)
    {
        RectTransform rt;
        if (stretch)
        {
            rt = Stretch(parent, name, new Vector2(inset, 0f), Vector2.Zero);
        }
        else
        {
            // The width is the anchor span less the inset and a further 20, so text keeps clear of
            // the edges.
            rt = Rect(parent, name, anchorMin, anchorMax, new Vector2(0.5f, 0.5f), position, new Vector2(-inset - 20f, height));
            if (inset > 0f)
            {
                // The pivot is central, so removing the inset from the width takes half from each
                // side; moving by half the offset puts all of it on the left. With a parent 1000
                // wide and an inset and X of 150, the width is 830 and the centre 575, so the text
                // runs from 160 to 990.
                rt.AnchoredPosition = new Vector2(position.X * 0.5f, position.Y);
            }
        }

        var label = rt.GameObject.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.bold = bold;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        return label;
    }
}
