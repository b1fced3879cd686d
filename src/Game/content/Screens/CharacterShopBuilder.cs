/*
 * Builds the character shop and wires it to the components that run it. Display comes first: it
 * makes the turntable controller that Build then takes as an argument and links to the shop's
 * view. Build creates the canvas while inactive, adds CharacterShopWindow for opening and closing
 * and CharacterSelectionScreen for buying and selecting, and lets private helpers lay out each
 * region. Those helpers either set the screen's fields directly or return what Build stores there.
 * The opening button lives in the home screen's main UI rather than on the shop canvas, so it
 * exists independently of the shop's visibility.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>
/// The home screen's character shop: a button under the settings gear opens it; the model on
/// the turntable stays in view between the header and the buy / select / selected button, and a
/// row of cards along the foot shows every character with its price, lock or check mark.
/// </summary>
public static class CharacterShopBuilder
{
    public const int SortingOrder = 100;
    /// <summary>
    /// Resource path of the ScriptableFloat that Build gives to the selection screen.
    /// </summary>
    public const string DirectedCharacterPath = "Characters/DirectedCharacter";
    public const string OpenCaption = "角色";
    public const string TitleText = "角色";
    public const string BuyCaption = "购买";
    public const string SelectCaption = "选择";
    public const string SelectedCaption = "已选择";
    /// <summary>
    /// Measured from the top right corner of the main UI: 40 in from the right and 175 down.
    /// </summary>
    public static readonly Vector2 OpenButtonPosition = new(-40f, -175f);
    public static readonly Vector2 CardSize = new(225f, 330f);

    /// <summary>
    /// The keys are matched exactly, including case. NameLabel copies the pairs into the label's
    /// own table, so a new character needs an entry here to get a Chinese name there.
    /// </summary>
    public static readonly Dictionary<string, string> DisplayNames = new(StringComparer.Ordinal)
    {
        ["Gunslinger"] = "枪手",
        ["Hunter"] = "猎人",
        ["Witch"] = "女巫",
        ["Barbarian"] = "野蛮人",
    };

    private static readonly Color Highlight = Color.Hex("#e0342b");

    /// <summary>The model on the turntable where the selected character stands, and what shows it.</summary>
    public static HomeCharacterController Display(PlayableCharactersContainer? container, Vector3 position, float yaw, float scale)
    {
        var go = new GameObject("Character Display");
        // Switched off while the fields are filled, so the controller wakes with its container and
        // spawn point in place.
        go.SetActive(false);
        go.Transform.Position = position;
        go.Transform.Rotation = QuaternionUtil.Euler(0f, yaw, 0f);
        go.Transform.LocalScale = new Vector3(scale, scale, scale);
        var display = go.AddComponent<HomeCharacterController>();
        display.charactersContainer = container;
        // The display's own transform serves as the spawn point, and it is also the transform that
        // dragging on the turn area rotates.
        display.spawnPoint = go.Transform;
        go.SetActive(true);
        return display;
    }

    /// <summary>The shop on its own canvas, and its opening button in the home screen's main UI.</summary>
    public static CharacterSelectionScreen Build(RectTransform main, UIView mainView, HomeScreen home, HomeCharacterController display, PlayableCharactersContainer? container, Currency? redSkulls)
    {
        var canvas = Ui.Canvas("Character Shop", SortingOrder);

        // Inactive while it is put together, so every part wakes with its fields in place.
        canvas.GameObject.SetActive(false);
        var safe = Ui.Fill("Safe Area", canvas);
        safe.GameObject.AddComponent<SafeAreaFitter>();
        var window = Ui.Fill("Window", safe);
        var view = Ui.FadeView(window, 0.25f, startVisible: false, hideDuration: 0.2f);
        // The same view is shared by the display, the shop window and the selection screen, so all
        // three refer to one shown or hidden state.
        display.shopUIEG = view;

        var shop = canvas.GameObject.AddComponent<CharacterShopWindow>();
        shop.shopUIEG = view;
        shop.mainUIEG = mainView;
        shop.homeScreen = home;

        var screen = canvas.GameObject.AddComponent<CharacterSelectionScreen>();
        screen.myUIEG = view;
        screen.charactersContainer = container;
        screen.homeCharacterController = display;
        screen.redSkulls = redSkulls;
        // A failed load leaves the field null and the shop is still built.
        screen.directedCharacterSF = Resources.TryLoad<ScriptableFloat>(DirectedCharacterPath, out var directed, out _) ? directed : null;

        Header(window, shop, redSkulls);
        NameLabel(window, display);
        TurnArea(window, display);
        ActionButtons(window, screen);
        // One card for each character in the container; a null container gives an empty array and
        // a bare panel.
        screen.characterSlots = Cards(window, container?.characters.Count ?? 0);
        // The returned view is the badge on the opening button, not the button itself.
        screen.btnHighlighter = OpenButton(main, shop, container);

        // Activated only after the helpers have filled the fields, and hidden right after, so the
        // canvas is live while the shop starts out closed.
        canvas.GameObject.SetActive(true);
        view.Hide(true);
        return screen;
    }

    private static void Header(RectTransform window, CharacterShopWindow shop, Currency? redSkulls)
    {
        var pill = Ui.Rect("Red Skulls", window, new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(330f, 110f));
        Ui.Image(pill, new Color(0.12f, 0.06f, 0.03f, 0.78f), cornerRadius: 55f);
        // Made before the skull, so the dark disc lies behind it; the skull, 96 against 124,
        // leaves a rim of the disc showing.
        ScreensUi.Icon(pill, IconKind.Circle, new Vector2(0f, 0.5f), new Vector2(-6f, 0f), 124f, Color.Hex("#5a3420"), "Badge");
        ScreensUi.Icon(pill, IconKind.RedSkull, new Vector2(0f, 0.5f), new Vector2(8f, 0f), 96f, Color.White);
        // The "0" is only the starting text; CurrencyCounter below is given both this label and
        // the currency.
        var amount = Ui.Label(pill, "0", 58f, ScreensUi.Cream, new Vector2(0f, 0.5f), new Vector2(140f, 2f), new Vector2(180f, 80f), TextAnchor.MiddleLeft);
        amount.bold = true;
        var counter = pill.GameObject.AddComponent<CurrencyCounter>();
        counter.valueSF = redSkulls;
        counter.amountTXT = amount;

        var banner = Ui.Rect("Title", window, new Vector2(0.5f, 1f), new Vector2(0f, -185f), new Vector2(420f, 120f));
        Ui.Image(banner, ScreensUi.Orange, cornerRadius: 40f);
        var title = Ui.Label(banner, TitleText, 72f, ScreensUi.Cream, Ui.Center, new Vector2(0f, 2f), new Vector2(400f, 110f));
        title.bold = true;
        title.outline = true;
        title.outlineColor = ScreensUi.Darker(ScreensUi.Orange, 0.45f);

        var close = ScreensUi.IconButton(window, "Close", IconKind.Close, new Vector2(1f, 1f), new Vector2(-40f, -30f), 130f, Color.Hex("#c4452f"));
        // Closing goes through the shop window, the counterpart of the Open call bound in
        // OpenButton.
        close.OnClick.AddListener(shop.Close);
    }

    private static void NameLabel(RectTransform window, HomeCharacterController display)
    {
        // Created empty, because the text depends on the character on display;
        // DisplayedCharacterName gets the display, this label and the name table.
        var label = Ui.Label(window, "", 84f, ScreensUi.Gold, new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(800f, 120f));
        label.bold = true;
        label.outline = true;
        label.outlineColor = Color.Hex("#2a1206");
        label.outlineWidth = 5f;
        var name = label.GameObject.AddComponent<DisplayedCharacterName>();
        name.display = display;
        name.nameTXT = label;
        foreach (var (key, value) in DisplayNames)
        {
            // Assigning by key replaces an entry that is already there, where Add would throw on a
            // duplicate.
            name.names[key] = value;
        }
    }

    // An invisible pad over the model: dragging on it turns the character around.
    private static void TurnArea(RectTransform window, HomeCharacterController display)
    {
        var pad = Ui.Rect("Turn Area", window, new Vector2(0.5f, 0f), new Vector2(0f, 880f), new Vector2(900f, 600f));
        // Fully transparent, yet still a raycast target; without that flag the pad would receive
        // no drags.
        Ui.Image(pad, new Color(0f, 0f, 0f, 0f), raycastTarget: true);
        var rotator = pad.GameObject.AddComponent<CharacterRotator>();
        // Turns the transform that Display set up, so the pad needs no knowledge of which
        // character stands there.
        rotator._character = display.spawnPoint;
        rotator._rotationSpeed = 12f;
    }

    private static void ActionButtons(RectTransform window, CharacterSelectionScreen screen)
    {
        var holder = Ui.Rect("Actions", window, new Vector2(0.5f, 0f), new Vector2(0f, 690f), new Vector2(560f, 170f));

        // The buy, select and selected buttons share one place and size, so only one of them
        // should be active at a time. The selection screen holds all three objects in order to
        // switch between them.
        var buy = ScreensUi.Button(holder, "", Ui.Center, Vector2.Zero, new Vector2(540f, 160f), ScreensUi.Green);
        buy.GameObject.Name = "Purchase";
        // The caption, skull and price are laid out by hand on the button's face, which is why the
        // button is created with an empty caption.
        var face = buy.GetComponent<RectTransform>()!;
        var caption = Ui.Label(face, BuyCaption, 64f, ScreensUi.Cream, Ui.Center, new Vector2(-110f, 2f), new Vector2(220f, 100f));
        caption.bold = true;
        caption.outline = true;
        caption.outlineColor = ScreensUi.Darker(ScreensUi.Green, 0.45f);
        ScreensUi.Icon(face, IconKind.RedSkull, Ui.Center, new Vector2(40f, 0f), 84f, Color.White);
        var cost = Ui.Label(face, "0", 64f, ScreensUi.Cream, Ui.Center, new Vector2(150f, 2f), new Vector2(160f, 100f), TextAnchor.MiddleLeft);
        cost.bold = true;
        cost.outline = true;
        cost.outlineColor = ScreensUi.Darker(ScreensUi.Green, 0.45f);
        // The index is read when the button is clicked, not when it is built, so the purchase
        // applies to the character on display at that moment.
        buy.OnClick.AddListener(() => screen.PurchaseCharacter(screen.displayedCharacterIndex));
        var pulse = buy.GameObject.AddComponent<ScaleToScaleMotion>();
        // The pulse does not start by itself when the button appears; the screen receives it as
        // purchaseSTSMotion to play when wanted.
        pulse.playOnEnable = false;
        // Unscaled time keeps the pulse running even when the game's time scale is 0.
        pulse.useUnscaledTime = true;
        pulse.scaleB = new Vector3(1.08f, 1.08f, 1f);
        pulse.cycleDuration = 0.45f;
        screen.purchaseButton = buy.GameObject;
        screen.purchaseSTSMotion = pulse;
        screen.purchaseCostTXT = cost;

        var select = ScreensUi.Button(holder, SelectCaption, Ui.Center, Vector2.Zero, new Vector2(540f, 160f), ScreensUi.Orange, IconKind.Check, 64f);
        // Reads the displayed index at the click, like the purchase above.
        select.OnClick.AddListener(() => screen.SelectCharacter(screen.displayedCharacterIndex));
        screen.selectButton = select.GameObject;

        // Only states that the character is already chosen, so it has no click listener.
        var selected = ScreensUi.Button(holder, SelectedCaption, Ui.Center, Vector2.Zero, new Vector2(540f, 160f), ScreensUi.Grey, IconKind.Check, 64f);
        screen.selectedButton = selected.GameObject;

        // Leaves the selected button as the one active at first, so the three do not overlap
        // before the screen picks one.
        buy.GameObject.SetActive(false);
        select.GameObject.SetActive(false);
    }

    private static CharacterSlot[] Cards(RectTransform window, int count)
    {
        var panel = ScreensUi.Frame("Characters", window, new Vector2(0.5f, 0f), new Vector2(0f, 180f), new Vector2(1040f, 460f), radius: 50f);
        // The slots keep the order of the container's characters, so slots[i] belongs to character
        // i.
        var slots = new CharacterSlot[count];
        // A card's width plus a gap of 20, which makes 245 from one centre to the next.
        var step = CardSize.X + 20f;
        for (var i = 0; i < count; i++)
        {
            // Centres the row on the panel: four cards land at -367.5, -122.5, 122.5 and 367.5,
            // spanning 960 of the panel's 1040. A fifth card would need 1205 and stick out, so the
            // card size or gap would have to shrink.
            var x = (i - ((count - 1) * 0.5f)) * step;
            slots[i] = Card(panel, i, new Vector2(x, 0f));
        }

        return slots;
    }

    private static CharacterSlot Card(RectTransform panel, int index, Vector2 position)
    {
        // The index only names the object, counting from 1; the slot itself is not told its number
        // here.
        var card = Ui.Rect("Card " + (index + 1), panel, Ui.Center, position, CardSize);
        var slot = card.GameObject.AddComponent<CharacterSlot>();

        // Created first so it lies behind the rim and face. Being 22 larger than the card, it
        // shows as a gold border 11 wide on each side.
        var frame = Ui.Rect("Displayed Frame", card, Ui.Center, Vector2.Zero, CardSize + new Vector2(22f, 22f));
        Ui.Image(frame, ScreensUi.Gold, cornerRadius: 40f);
        slot.selectedFrame = frame.GameObject;

        var rim = Ui.Fill("Rim", card);
        Ui.Image(rim, ScreensUi.PanelEdge, cornerRadius: 34f);
        var face = Ui.Fill("Face", card);
        face.Stretch(new Vector2(7f, 7f), new Vector2(7f, 7f));
        // The face takes the pointer for the whole card and is also the graphic the button below
        // uses as its target.
        var faceImage = Ui.Image(face, ScreensUi.PanelInner, cornerRadius: 28f, raycastTarget: true);
        ScreensUi.Icon(card, IconKind.SoftCircle, Ui.Center, new Vector2(0f, 40f), 210f, new Color(1f, 0.8f, 0.5f, 0.16f), "Glow");

        // Made without a picture; the image is handed to the slot as its portrait, and preserving
        // the aspect keeps it from being stretched to the square.
        slot.portrait = Ui.Image(Ui.Rect("Portrait", card, Ui.Center, new Vector2(0f, 40f), new Vector2(190f, 190f)), Color.White);
        slot.portrait.preserveAspect = true;

        var price = Ui.Rect("Price", card, new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(200f, 70f));
        Ui.Image(price, new Color(0f, 0f, 0f, 0.35f), cornerRadius: 30f);
        ScreensUi.Icon(price, IconKind.RedSkull, new Vector2(0f, 0.5f), new Vector2(40f, 0f), 52f, Color.White);
        slot.priceTXT = Ui.Label(price, "0", 46f, ScreensUi.Cream, Ui.Center, new Vector2(28f, 1f), new Vector2(130f, 64f));
        slot.priceTXT.bold = true;
        // The whole price pill is handed over, so the slot can show or hide background, skull and
        // number together.
        slot.purchaseContent = price.GameObject;

        var locked = Ui.Rect("Locked", card, Ui.Center, new Vector2(0f, 40f), new Vector2(120f, 120f));
        Ui.Image(locked, new Color(0.1f, 0.06f, 0.04f, 0.75f), cornerRadius: 60f);
        ScreensUi.Icon(locked, IconKind.Lock, Ui.Center, Vector2.Zero, 72f, ScreensUi.Cream);
        slot.lockedContent = locked.GameObject;

        var check = Ui.Rect("Check", card, new Vector2(1f, 1f), new Vector2(-4f, -4f), new Vector2(76f, 76f));
        Ui.Image(check, ScreensUi.Green, cornerRadius: 38f);
        ScreensUi.Icon(check, IconKind.Check, Ui.Center, Vector2.Zero, 48f, Color.White);
        slot.selectedCheckMark = check.GameObject;

        var button = card.GameObject.AddComponent<Button>();
        button.targetGraphic = faceImage;
        // A tap on the card only displays the character; buying and selecting are left to the
        // action buttons.
        button.OnClick.AddListener(slot.DisplayCharacter);

        // The frame, check mark and price start hidden while the lock stays visible, so a card
        // looks locked until its slot is updated.
        frame.GameObject.SetActive(false);
        check.GameObject.SetActive(false);
        price.GameObject.SetActive(false);
        return slot;
    }

    /// <summary>The home screen's button that opens the shop, with the selected character on it and the badge that says one can be bought.</summary>
    private static UIView OpenButton(RectTransform main, CharacterShopWindow shop, PlayableCharactersContainer? container)
    {
        var rt = Ui.Rect("Characters Button", main, new Vector2(1f, 1f), OpenButtonPosition, new Vector2(200f, 200f));
        // Made before the face and portrait, so it is drawn beneath them as the button's dark
        // base.
        var baseRt = Ui.Fill("Base", rt);
        baseRt.Stretch(new Vector2(0f, -10f), new Vector2(0f, 10f));
        Ui.Image(baseRt, new Color(0.06f, 0.03f, 0.02f, 0.7f), cornerRadius: 44f);
        var face = Ui.Image(Ui.Fill("Face", rt), Color.Hex("#4a2c1c"), cornerRadius: 44f, raycastTarget: true);
        var portrait = Ui.Image(Ui.Rect("Portrait", rt, new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(130f, 130f)), Color.White);
        portrait.preserveAspect = true;
        // Given the container and the image, so the button's picture is handled apart from the
        // shop's own screen.
        var follow = rt.GameObject.AddComponent<SelectedCharacterPortrait>();
        follow.charactersContainer = container;
        follow.portrait = portrait;
        var caption = Ui.Label(rt, OpenCaption, 44f, ScreensUi.Cream, new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(190f, 56f));
        caption.bold = true;
        var button = rt.GameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.OnClick.AddListener(shop.Open);

        // Pushed 14 past the top right corner, so the badge overhangs the button's edge.
        var badge = Ui.Rect("Can Buy", rt, new Vector2(1f, 1f), new Vector2(14f, 14f), new Vector2(64f, 64f));
        Ui.Image(badge, Highlight, cornerRadius: 32f);
        var mark = Ui.Label(badge, "!", 48f, Color.White, Ui.Center, new Vector2(0f, 2f), new Vector2(60f, 60f));
        mark.bold = true;
        // The view sits on the badge alone, so showing or hiding it leaves the button untouched.
        // It starts hidden, and Build passes it to the selection screen as btnHighlighter.
        var highlight = badge.GameObject.AddComponent<UIView>();
        highlight.startVisible = false;
        return highlight;
    }
}
