/*
 * Recolours the banner each time its UIView starts to show. Bind supplies the screen and images,
 * Awake finds the view on the same object, and OnEnable and OnDisable add and remove Dress as its
 * listener.
 */
using Engine;
using Engine.UI;

/// <summary>Dresses the result banner for its outcome: a trophy for a cleared area, a skull for a fall.</summary>
public sealed class EndBannerLook : Component
{
    public LevelEndScreen? screen;
    public Image? medalIcon;
    public Image[] tinted = [];

    private UIView? view;
    private Action? showListener;

    public void Bind(LevelEndScreen endScreen, Image icon, params Image[] accents)
    {
        screen = endScreen;
        medalIcon = icon;
        tinted = accents;
    }

    protected override void Awake() => view = GetComponent<UIView>();

    protected override void OnEnable()
    {
        if (view is not null)
        {
            // One stored delegate serves both the subscription and its removal, so re-enabling
            // does not stack listeners.
            showListener ??= Dress;
            view.OnShowStarted += showListener;
        }
    }

    protected override void OnDisable()
    {
        if (view is not null)
        {
            view.OnShowStarted -= showListener;
        }
    }

    private void Dress()
    {
        if (screen is null)
        {
            return;
        }

        // Follows the colour the banner text has at that moment, or white when there is no text.
        var color = screen.bannerTXT?.color ?? Color.White;
        if (medalIcon is not null)
        {
            medalIcon.sprite = IconFactory.Get(screen.PlayerWon ? IconKind.Trophy : IconKind.Skull, 128);
            medalIcon.color = color;
        }

        for (var i = 0; i < tinted.Length; i++)
        {
            tinted[i].color = color;
        }
    }
}
