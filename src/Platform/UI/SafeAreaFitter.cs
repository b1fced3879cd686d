using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Anchors its element to the part of the canvas inside <see cref="Screen.SafeArea"/> (free of
/// notches and system bars), refitting whenever the window or the safe area changes. Put it
/// on a full-screen child of the canvas; its offsets are cleared.
/// </summary>
public sealed class SafeAreaFitter : UIBehaviour
{
    private RectF lastArea;
    private Vector2 lastScreen;

    /// <summary>Fits now.</summary>
    public void Apply()
    {
        var area = Screen.SafeArea;
        var w = (float)Screen.Width;
        var h = (float)Screen.Height;
        lastArea = area;
        lastScreen = new Vector2(w, h);
        if (w <= 0f || h <= 0f)
        {
            return;
        }

        // Safe area is top-left based (Y down); anchors are bottom-left based (Y up).
        var min = new Vector2(area.X / w, (h - area.Bottom) / h);
        var max = new Vector2(area.Right / w, (h - area.Y) / h);
        var rt = RectTransform;
        rt.Set(min, max, rt.PivotRaw, Vector2.Zero, Vector2.Zero);
    }

    /// <summary>Anchors of the safe area for a canvas of pixel size (<paramref name="canvasWidth"/>, <paramref name="canvasHeight"/>).</summary>
    public static (Vector2 Min, Vector2 Max) AnchorsFor(RectF safeArea, float canvasWidth, float canvasHeight) =>
        (new Vector2(safeArea.X / canvasWidth, (canvasHeight - safeArea.Bottom) / canvasHeight),
         new Vector2(safeArea.Right / canvasWidth, (canvasHeight - safeArea.Y) / canvasHeight));

    protected override void OnEnable() => Apply();

    protected override void LateUpdate()
    {
        if (Screen.SafeArea != lastArea || lastScreen.X != Screen.Width || lastScreen.Y != Screen.Height)
        {
            Apply();
        }
    }
}

/// <summary>
/// Conversions between the pointer's screen space (pixels, origin top-left, Y down) and UI
/// elements' local spaces (canvas units around the pivot, Y up).
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The point of the element's local space drawn at <paramref name="screenPoint"/>.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rt, Vector2 screenPoint, out Vector2 localPoint)
    {
        if (!rt.TryGetScreenMatrix(out var m) || !Matrix3x2.Invert(m, out var inverse))
        {
            localPoint = Vector2.Zero;
            return false;
        }

        localPoint = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    /// <summary>Whether the element as drawn covers <paramref name="screenPoint"/>.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rt, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rt, screenPoint, out var local) && rt.Rect.Contains(local);

    /// <summary>A screen point (Y down) as a position in a screen-overlay canvas's world space (Y up).</summary>
    public static Vector3 ScreenToOverlayWorld(Vector2 screenPoint) => new(screenPoint.X, Screen.Height - screenPoint.Y, 0f);

    /// <summary>A position in a screen-overlay canvas's world space (Y up) as a screen point (Y down).</summary>
    public static Vector2 OverlayWorldToScreen(Vector3 world) => new(world.X, Screen.Height - world.Y);

    /// <summary>Where a world point appears on the screen (Y down), through a camera.</summary>
    public static Vector2 WorldToScreenPoint(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
