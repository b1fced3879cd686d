using Engine;
using Engine.UI;

namespace VUvedarUvorAdi;

/// <summary>The tutorial's text bubble, moved to one of a few preset places on the screen.</summary>
public sealed class GuideBox : Component
{
    public UIView? boxUIE;
    public TextLabel? guideTXT;
    public RectTransform[] positions = [];

    public static GuideBox? Instance { get; private set; }

    public static void ResetStatics() => Instance = null;

    protected override void Awake()
    {
        if (Instance is null || !Instance.Alive())
        {
            Instance = this;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void ShowGuide(string text, int positionIndex)
    {
        if (boxUIE is null)
        {
            return;
        }

        // A step naming a place the box does not have keeps the box where it is.
        if (positionIndex >= 0 && positionIndex < positions.Length && positions[positionIndex] is { } place && place.Alive())
        {
            RectTransform.Of(boxUIE.GameObject).ScreenPosition = place.ScreenPosition;
        }

        if (guideTXT is not null)
        {
            guideTXT.text = text;
        }

        boxUIE.Show();
    }

    public void HideGuide() => boxUIE?.Hide();
}
