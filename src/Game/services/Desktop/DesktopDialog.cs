/*
 * Shows one modal message at a time and holds the game's time scale at zero while it is up. Show
 * closes any dialog already open, builds the new one and then takes the time control. Both buttons
 * end in Close, which releases that control and destroys the object, and Confirm also runs the
 * caller's action. Current and the time control id are shared by all dialogs, so only the current
 * one may release them.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using VelkinKit;

/// <summary>A modal message over a blurred backdrop with one or two buttons; the game waits under it.</summary>
public sealed class DesktopDialog : Component
{
    public const string TimeControllerId = "DesktopDialog";

    private Action? onConfirm;
    /// <summary>
    /// Makes Close run once: it destroys the object, and OnDestroy calls Close again.
    /// </summary>
    private bool closed;

    public static DesktopDialog? Current { get; private set; }

    public Button? ConfirmButton { get; private set; }

    public Button? CancelButton { get; private set; }

    public string Title { get; private set; } = "";

    public static void ResetStatics() => Current = null;

    /// <summary>Shows the dialog, replacing one already up; <paramref name="cancelText"/> null gives a single button.</summary>
    public static DesktopDialog Show(string title, string body, string confirmText, string? cancelText, Action? onConfirm)
    {
        // The old dialog is closed while it is still Current, so it removes its own time control
        // before the new one sets the same id below.
        if (Current.Alive())
        {
            Current!.Close();
        }

        var rt = DesktopUI.Stretch("Desktop Dialog", DesktopUI.Root);
        var dialog = rt.GameObject.AddComponent<DesktopDialog>();
        dialog.Title = title;
        dialog.onConfirm = onConfirm;
        dialog.Build(rt, title, body, confirmText, cancelText);
        Current = dialog;
        TimeMachine.SetTimeScale(TimeControllerId, 0f);
        return dialog;
    }

    public void Confirm()
    {
        var action = onConfirm;
        // Closing first means the action runs with time released and Current cleared. If the
        // action shows another dialog, this Close cannot take it down.
        Close();
        action?.Invoke();
    }

    public void Close()
    {
        if (closed)
        {
            return;
        }

        closed = true;
        // A dialog that is no longer Current must leave the time control alone, as it may belong
        // to a newer one.
        if (ReferenceEquals(Current, this))
        {
            Current = null;
            TimeMachine.RemoveTimeScaleControl(TimeControllerId);
        }

        if (GameObject.Alive())
        {
            Destroy(GameObject);
        }
    }

    protected override void OnDestroy() => Close();

    private void Build(RectTransform rt, string title, string body, string confirmText, string? cancelText)
    {
        DesktopUI.Stretch("Backdrop", rt).GameObject.AddComponent<BlurredBackdrop>().color = new Color(0.85f, 0.8f, 0.9f, 1f);
        DesktopUI.Stretch("Dim", rt).GameObject.AddComponent<Image>().color = new Color(0.06f, 0.03f, 0.09f, 0.5f);

        var bodyLabelWidth = 760f;
        // The body label is made before the card because its measured height decides the card's
        // size. It moves into the card further down.
        var probe = DesktopUI.Label("Body", rt, body, Vector2.Zero, new Vector2(bodyLabelWidth, 100f), 38f, DesktopUI.Muted, TextAnchor.UpperLeft);
        probe.lineSpacing = 1.25f;
        // The body height is kept between 80 and 900. For text 300 high the card is 660, the title
        // centre is at 250, the body centre at 30 and the buttons at -235, all measured from the
        // card's centre.
        var bodyHeight = MathF.Min(900f, MathF.Max(80f, probe.GetPreferredHeight(bodyLabelWidth)));
        var cardHeight = bodyHeight + 360f;

        // The edge is 16 larger than the card in both directions, which leaves a border of 8 on
        // each side, and its corner radius is 8 larger to match.
        DesktopUI.Panel("Card Edge", rt, Vector2.Zero, new Vector2(876f, cardHeight + 16f), DesktopUI.CardEdge, 52f);
        var card = DesktopUI.Panel("Card", rt, Vector2.Zero, new Vector2(860f, cardHeight), DesktopUI.Card, 44f).RectTransform;
        DesktopUI.Label("Title", card, title, new Vector2(0f, cardHeight * 0.5f - 80f), new Vector2(760f, 80f), 56f, DesktopUI.Ink);

        probe.Transform.SetParent(card.Transform, false);
        probe.RectTransform.SizeDelta = new Vector2(bodyLabelWidth, bodyHeight);
        probe.RectTransform.AnchoredPosition = new Vector2(0f, cardHeight * 0.5f - 150f - bodyHeight * 0.5f);

        var buttonsY = -cardHeight * 0.5f + 95f;
        if (cancelText is null)
        {
            ConfirmButton = DesktopUI.Button("Confirm", card, confirmText, new Vector2(0f, buttonsY), new Vector2(420f, 104f), DesktopUI.Accent, DesktopUI.Card);
        }
        else
        {
            CancelButton = DesktopUI.Button("Cancel", card, cancelText, new Vector2(-200f, buttonsY), new Vector2(340f, 104f), new Color(1f, 1f, 1f, 0.14f), DesktopUI.Ink);
            CancelButton.OnClick.AddListener(Close);
            ConfirmButton = DesktopUI.Button("Confirm", card, confirmText, new Vector2(200f, buttonsY), new Vector2(340f, 104f), DesktopUI.Accent, DesktopUI.Card);
        }

        ConfirmButton.OnClick.AddListener(Confirm);
    }
}
