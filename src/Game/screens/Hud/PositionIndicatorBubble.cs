using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// A bubble at the screen edge that points at a target out of view: hidden while the target
/// is on screen, clamped inside the screen and turned towards the target while it is not.
/// </summary>
public class PositionIndicatorBubble : Component
{
    /// <summary>Lift above the target, as a share of the screen height.</summary>
    public const float Lift = 0.03f;

    public RectTransform? arrowRT;
    public Image? iconImg;

    protected RectTransform? rectTransform;
    protected Camera? cam;
    protected UIView? bubbleUIEG;
    protected Vector3 targetPos;
    protected Transform? targetTransform;
    protected bool activated;
    protected float minX;
    protected float maxX;
    protected float minY;
    protected float maxY;

    public bool IsActivated => activated;

    public bool IsShown => bubbleUIEG is not null && bubbleUIEG.IsVisible;

    public Transform? TargetTransform => targetTransform;

    public Vector3 TargetPosition => targetPos;

    public void ShowIndicator()
    {
        if (bubbleUIEG is not null && !bubbleUIEG.IsVisible)
        {
            bubbleUIEG.Show();
        }
    }

    /// <summary>Hides the bubble; <paramref name="onHideComplete"/> runs once it is hidden (at once when it already is).</summary>
    public void HideIndicator(Action? onHideComplete)
    {
        if (bubbleUIEG is null)
        {
            onHideComplete?.Invoke();
            return;
        }

        bubbleUIEG.Hide(false, onHideComplete);
    }

    public void Activate() => activated = true;

    public void Deactivate(Action? onDeactivated)
    {
        activated = false;
        HideIndicator(onDeactivated);
    }

    public void SetBubbleData(Sprite? icon, Vector3 pos)
    {
        SetIcon(icon);
        targetTransform = null;
        targetPos = pos;
    }

    public void SetBubbleData(Sprite? icon, Transform trans)
    {
        SetIcon(icon);
        targetTransform = trans;
    }

    protected override void Awake()
    {
        rectTransform = GetComponent<RectTransform>();
        bubbleUIEG = GetComponent<UIView>();
        cam = Camera.Main;
    }

    protected override void LateUpdate()
    {
        if (!activated || rectTransform is null)
        {
            return;
        }

        if (cam is null || !cam.IsAlive)
        {
            cam = Camera.Main;
            if (cam is null)
            {
                return;
            }
        }

        var p = targetTransform is not null && targetTransform.GameObject.Alive() ? targetTransform.Position : targetPos;
        var s = ScreenPointTowards(cam, p);
        float width = Screen.Width;
        float height = Screen.Height;
        var k = rectTransform.Canvas?.RootCanvas.ScaleFactor ?? 1f;
        var pivot = rectTransform.Pivot;
        var size = rectTransform.SizeDelta;

        // Screen space here runs top-down, so the part above the pivot bounds the top edge.
        minX = k * pivot.X * size.X;
        maxX = width - (k * (1f - pivot.X) * size.X);
        minY = k * (1f - pivot.Y) * size.Y;
        maxY = height - (k * pivot.Y * size.Y);

        var x = s.X;
        var y = s.Y - (k * height * Lift);
        if (x <= 0f || y <= 0f || x >= width || y >= height)
        {
            ShowIndicator();
        }
        else
        {
            HideIndicator(null);
        }

        var placed = new Vector2(Math.Clamp(x, minX, MathF.Max(minX, maxX)), Math.Clamp(y, minY, MathF.Max(minY, maxY)));
        rectTransform.ScreenPosition = placed;
        if (arrowRT is not null)
        {
            // The arrow's up axis points from the target to the bubble; its head sits on the
            // opposite side, towards the target. Screen y runs down, the canvas's up.
            var away = new Vector2(placed.X - s.X, s.Y - placed.Y);
            if (away.LengthSquared() > 1e-4f)
            {
                var angle = MathF.Atan2(-away.X, away.Y);
                arrowRT.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            }
        }
    }

    /// <summary>
    /// Where <paramref name="p"/> lies on the screen, for a bubble pointing at it. A point behind
    /// the camera is brought just in front of the camera plane first, so it projects to the side
    /// it lies on instead of mirroring through the centre.
    /// </summary>
    internal static Vector3 ScreenPointTowards(Camera cam, Vector3 p)
    {
        var c = cam.Transform.Position;
        var f = cam.Transform.Forward;
        var depth = Vector3.Dot(p - c, f);
        if (depth < 0f)
        {
            p += f * (-depth + 0.1f);
        }

        return cam.WorldToScreenPoint(p);
    }

    private void SetIcon(Sprite? icon)
    {
        if (iconImg is not null)
        {
            iconImg.sprite = icon;
        }
    }
}
