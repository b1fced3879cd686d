using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Platform.Tests.UI;

/// <summary>Small builders for UI tests: at the default 1080 x 1920 window one canvas unit is one pixel.</summary>
internal static class UIFixture
{
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>A centre-anchored element at an offset from the parent's centre (Y up).</summary>
    public static RectTransform Rect(RectTransform parent, string name, Vector2 offset, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.SizeDelta = size;
        rt.AnchoredPosition = offset;
        return rt;
    }

    public static Image Panel(RectTransform parent, string name, Vector2 offset, Vector2 size)
    {
        var rt = Rect(parent, name, offset, size);
        return rt.GameObject.AddComponent<Image>();
    }

    /// <summary>Screen point (Y down) of a canvas point given relative to the screen centre with Y up.</summary>
    public static Vector2 Screen(float x, float y) => new(540f + x, 960f - y);

    public static void Click(HeadlessHost host, Vector2 at)
    {
        host.Input.PointerDown(at);
        host.RunFrames(1);
        host.Input.PointerUp();
        host.RunFrames(1);
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> frames and releases there.</summary>
    public static void Drag(HeadlessHost host, Vector2 from, Vector2 to, int steps, bool release = true)
    {
        host.Input.PointerDown(from);
        host.RunFrames(1);
        for (var i = 1; i <= steps; i++)
        {
            host.Input.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            host.RunFrames(1);
        }

        if (release)
        {
            host.Input.PointerUp();
            host.RunFrames(1);
        }
    }

    public static List<Draw2D> Overlay(HeadlessHost host)
    {
        var list = new List<Draw2D>();
        foreach (var d in host.Graphics.LastFrame!.Overlay.Items)
        {
            list.Add(d);
        }

        return list;
    }

    public static void AssertRect(RectF expected, RectF actual, float tolerance = 0.01f)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
