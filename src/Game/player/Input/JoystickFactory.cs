/*
 * Builds the tree of canvas root, base and knob in code and hands the parts to a Joystick
 * component on the root. No sizes or anchors are set here, since Joystick works them out in its
 * Start.
 */
using Engine;
using Engine.UI;

namespace VelkinKit;

/// <summary>Builds the level's floating joystick: its own overlay canvas, a translucent base and a knob.</summary>
public static class JoystickFactory
{
    public const int CanvasSortingOrder = 50;

    public static Joystick Create(string name = "Joystick")
    {
        var root = new GameObject(name);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = CanvasSortingOrder;
        root.AddComponent<CanvasScaler>();
        var rootRT = RectTransform.Of(root);

        var baseRT = RectTransform.Create("Base", rootRT);
        var baseImage = baseRT.GameObject.AddComponent<Image>();
        baseImage.color = new Color(1f, 1f, 1f, 0.22f);
        baseImage.cornerRadius = 10000f;
        // Neither graphic is a raycast target, so the joystick does not count as UI under the
        // pointer.
        baseImage.raycastTarget = false;

        var stickRT = RectTransform.Create("Stick", baseRT);
        var stickImage = stickRT.GameObject.AddComponent<Image>();
        stickImage.color = new Color(1f, 1f, 1f, 0.7f);
        stickImage.cornerRadius = 10000f;
        stickImage.raycastTarget = false;

        // Added to the root rather than the base, because Joystick switches the base object off
        // between presses.
        var joystick = root.AddComponent<Joystick>();
        joystick.myCanvas = canvas;
        joystick.joystickRT = baseRT;
        joystick.stickRT = stickRT;
        return joystick;
    }
}
