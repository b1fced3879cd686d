using Engine;
using Engine.UI;
using VelkinKit.ZTweeners;

namespace VelkinKit.UI;

/// <summary>Moves a UI rectangle onto one of several places (rectangles), taking their size, with an eased tween.</summary>
public class RectToRect : Component
{
    public RectTransform[] rectsPlaces = [];
    public EasingType easingType = new(MotionType.EaseInOut, new EasingEquationsParameters());
    public float duration = 1f;
    public bool useUnscaledTime;

    /// <summary>The place taken at start; outside the places means none.</summary>
    public int defaultPlace;
    // Each copy of a template sets itself up again.
    [NonSerialized]
    public bool initialized;

    protected RectTransform? myRT;
    protected ZTweenRect myTween = new();

    public void Initialize()
    {
        myRT = GetComponent<RectTransform>();
        if (myRT is not null)
        {
            // Centre anchors keep the rectangle's own size whatever its parent does.
            var position = myRT.Transform.Position;
            var size = new System.Numerics.Vector2(myRT.Width, myRT.Height);
            var centre = new System.Numerics.Vector2(0.5f, 0.5f);
            myRT.AnchorMin = centre;
            myRT.AnchorMax = centre;
            myRT.SizeDelta = size;
            myRT.Transform.Position = position;
        }

        initialized = true;
    }

    public void GoToRect(int rectIndex) => GoToRect(rectIndex, duration);

    /// <summary>Goes to place <paramref name="rectIndex"/>; an index outside the places does nothing.</summary>
    public void GoToRect(int rectIndex, float customDuration)
    {
        if (rectIndex < 0 || rectIndex >= rectsPlaces.Length)
        {
            return;
        }

        GoToRect(rectsPlaces[rectIndex], customDuration);
    }

    public void GoToRect(RectTransform? targetRect, float customDuration)
    {
        if (!initialized)
        {
            Initialize();
        }

        if (!targetRect.Alive() || !myRT.Alive())
        {
            return;
        }

        myTween.easingType = easingType;
        myTween.useUnscaledTime = useUnscaledTime;
        myRT!.ZTweenAdaptRect(myTween, targetRect!, customDuration, this);
        myTween.easingType = easingType;
        myTween.useUnscaledTime = useUnscaledTime;
    }

    protected override void Start()
    {
        if (!initialized)
        {
            Initialize();
        }

        if (defaultPlace >= 0 && defaultPlace < rectsPlaces.Length)
        {
            GoToRect(defaultPlace, 0f);
        }
    }

    protected override void OnDisable()
    {
        if (myTween.IsPlaying)
        {
            myTween.Stop();
        }
    }
}
