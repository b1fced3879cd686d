using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public enum RectAxis
{
    Horizontal,
    Vertical,
}

public enum RectEdge
{
    Left,
    Right,
    Top,
    Bottom,
}

/// <summary>
/// The rectangle of a UI element, the companion of its <see cref="Engine.Transform"/>. The UI tree is
/// the transform hierarchy: a child's rectangle is placed inside its parent's by anchors
/// (fractions of the parent's rectangle), a pivot (fraction of its own rectangle) and offsets.
///
/// Coordinates: anchors, pivots and anchored positions are Y-up, like the usual engines:
/// anchor (0, 0) is the parent's bottom-left corner, (1, 1) its top-right, and a positive
/// anchored Y moves up. Units are canvas units (reference pixels; the canvas scaler maps them
/// to screen pixels). The "world" space of a screen-overlay canvas is the screen in pixels with
/// the origin at the bottom-left and Y up, so <see cref="Position"/> and
/// <see cref="GetWorldCorners"/> read that way; the drawn commands and the pointer use the
/// screen with the origin at the top-left and Y down, which <see cref="ScreenPosition"/> and
/// <see cref="GetScreenRect"/> report (convert with <see cref="RectTransformUtility"/>).
///
/// The transform's local position always holds the pivot's place relative to the parent's pivot;
/// the element keeps it in step with <see cref="AnchoredPosition"/>: moving the transform from
/// outside (tweens, motions) moves the anchored position by as much, and a parent that changes
/// size moves the transform so the anchored position holds. Local scale and the rotation about
/// Z apply to the element and its children.
/// </summary>
public sealed class RectTransform : Component
{
    [SerializeField]
    private Vector2 anchorMin = new(0.5f, 0.5f);
    [SerializeField]
    private Vector2 anchorMax = new(0.5f, 0.5f);
    [SerializeField]
    private Vector2 pivot = new(0.5f, 0.5f);
    [SerializeField]
    private Vector2 anchoredPosition;
    [SerializeField]
    private Vector2 sizeDelta = new(100f, 100f);
    [SerializeField]
    private Vector2 writtenLocal;
    [SerializeField]
    private bool synced;

    private Transform? parentKey;
    private RectTransform? parentRect;

    // Components on the same object that the UI passes look at, registered while enabled.
    internal Graphic? graphic;
    internal LayoutGroup? layoutGroup;
    internal ContentSizeFitter? sizeFitter;
    internal LayoutElement? layoutElement;
    internal CanvasGroup? canvasGroup;
    internal RectMask2D? rectMask;
    internal Canvas? canvas;
    internal AspectRatioFitter? aspectFitter;

    /// <summary>Offset and scale the show/hide animations lay over the element (not stored in the transform).</summary>
    internal Vector2 animOffset;
    internal Vector2 animScale = Vector2.One;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            Sync();
            anchorMin = value;
            WriteTransform();
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            Sync();
            anchorMax = value;
            WriteTransform();
        }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            Sync();
            pivot = value;
            WriteTransform();
        }
    }

    /// <summary>The pivot's offset from the anchor reference point, canvas units, Y up.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return anchoredPosition;
        }
        set
        {
            Sync();
            anchoredPosition = value;
            WriteTransform();
        }
    }

    /// <summary>The size beyond what the anchors span: the plain size when both anchors coincide.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            Sync();
            sizeDelta = value;
            WriteTransform();
        }
    }

    /// <summary>The bottom-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get
        {
            Sync();
            return anchoredPosition - sizeDelta * pivot;
        }
        set
        {
            Sync();
            var offset = value - (anchoredPosition - sizeDelta * pivot);
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            WriteTransform();
        }
    }

    /// <summary>The top-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get
        {
            Sync();
            return anchoredPosition + sizeDelta * (Vector2.One - pivot);
        }
        set
        {
            Sync();
            var offset = value - (anchoredPosition + sizeDelta * (Vector2.One - pivot));
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            WriteTransform();
        }
    }

    /// <summary>The rectangle in local space around the pivot (canvas units, Y up).</summary>
    public UIRect Rect
    {
        get
        {
            var size = ComputeSize();
            return new UIRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public float Width => ComputeSize().X;

    public float Height => ComputeSize().Y;

    /// <summary>World position of the pivot (screen-overlay canvases: screen pixels, origin bottom-left, Y up).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>
    /// Where the pivot is drawn, in screen pixels with the origin at the top-left and Y down (the
    /// space of <see cref="Input.Pointer.Position"/> and <c>Camera.WorldToScreenPoint</c>),
    /// including any running show/hide animation. Setting it moves the element there.
    /// </summary>
    public Vector2 ScreenPosition
    {
        get => TryGetScreenMatrix(out var m) ? m.Translation : Vector2.Zero;
        set
        {
            var parent = Parent;
            if (parent is null || !parent.TryGetScreenMatrix(out var pm) || !Matrix3x2.Invert(pm, out var inverse))
            {
                return;
            }

            var local = Vector2.Transform(value, inverse) - animOffset;
            var lp = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(local.X, local.Y, lp.Z);
            Sync();
        }
    }

    /// <summary>The parent element's rectangle, or null at the top of a UI tree.</summary>
    public RectTransform? Parent
    {
        get
        {
            var p = Transform.Parent;
            if (!ReferenceEquals(p, parentKey) || (parentRect is not null && !parentRect.IsAlive))
            {
                parentKey = p;
                parentRect = p?.GameObject.GetComponent<RectTransform>();
            }

            return parentRect;
        }
    }

    /// <summary>The nearest enabled canvas on this object or above it.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var rt = this; rt is not null; rt = rt.Parent)
            {
                if (rt.canvas is not null)
                {
                    return rt.canvas;
                }
            }

            return null;
        }
    }

    /// <summary>Makes a new UI element with a rectangle, as a child of <paramref name="parent"/> (keeping local values).</summary>
    public static RectTransform Create(string name, RectTransform? parent = null)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        if (parent is not null)
        {
            go.Transform.SetParent(parent.Transform, false);
        }

        return rt;
    }

    /// <summary>The rectangle of <paramref name="go"/>, added when it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>Sets anchors, size and position in one go (fewer transform writes than four setters).</summary>
    public void Set(Vector2 newAnchorMin, Vector2 newAnchorMax, Vector2 newPivot, Vector2 newAnchoredPosition, Vector2 newSizeDelta)
    {
        Sync();
        anchorMin = newAnchorMin;
        anchorMax = newAnchorMax;
        pivot = newPivot;
        anchoredPosition = newAnchoredPosition;
        sizeDelta = newSizeDelta;
        WriteTransform();
    }

    /// <summary>Anchors to the parent's corners with the given insets (left/bottom, right/top), filling it.</summary>
    public void Stretch(Vector2 insetMin = default, Vector2 insetMax = default)
    {
        Sync();
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = -(insetMin + insetMax);
        anchoredPosition = insetMin + sizeDelta * pivot;
        WriteTransform();
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        Sync();
        var parentSize = Parent?.ComputeSize() ?? Vector2.Zero;
        var i = (int)axis;
        var span = i == 0 ? anchorMax.X - anchorMin.X : anchorMax.Y - anchorMin.Y;
        var ps = i == 0 ? parentSize.X : parentSize.Y;
        if (i == 0)
        {
            sizeDelta.X = size - ps * span;
        }
        else
        {
            sizeDelta.Y = size - ps * span;
        }

        WriteTransform();
    }

    /// <summary>Pins the element to one edge of its parent at an inset, with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        Sync();
        var vertical = edge is RectEdge.Top or RectEdge.Bottom;
        var end = edge is RectEdge.Top or RectEdge.Right;
        var a = end ? 1f : 0f;
        if (vertical)
        {
            anchorMin.Y = a;
            anchorMax.Y = a;
            sizeDelta.Y = size;
            anchoredPosition.Y = end ? -inset - size * (1f - pivot.Y) : inset + size * pivot.Y;
        }
        else
        {
            anchorMin.X = a;
            anchorMax.X = a;
            sizeDelta.X = size;
            anchoredPosition.X = end ? -inset - size * (1f - pivot.X) : inset + size * pivot.X;
        }

        WriteTransform();
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("four corners are needed", nameof(corners));
        }

        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    /// <summary>The four corners as drawn, in screen pixels (origin top-left, Y down): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("four corners are needed", nameof(corners));
        }

        if (!TryGetScreenMatrix(out var m))
        {
            corners[..4].Clear();
            return;
        }

        var r = Rect;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>The axis-aligned box around the element as drawn, in screen pixels (origin top-left, Y down).</summary>
    public RectF GetScreenRect()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetScreenCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// The map from this element's local space (canvas units around its pivot, Y up) to screen
    /// pixels (Y down), computed now from the tree. False when the element is not under a canvas
    /// (or its world-space canvas is behind the camera).
    /// </summary>
    public bool TryGetScreenMatrix(out Matrix3x2 matrix)
    {
        if (canvas is { } c && c.IsRoot)
        {
            return c.TryGetRootMatrix(this, out matrix);
        }

        var parent = Parent;
        if (parent is null || !parent.TryGetScreenMatrix(out var pm))
        {
            matrix = Matrix3x2.Identity;
            return false;
        }

        Sync();
        matrix = LocalMatrix() * pm;
        return true;
    }

    /// <summary>Size from the anchors and the parent's size, computed now up the tree.</summary>
    internal Vector2 ComputeSize()
    {
        if (canvas is { } c && c.IsRoot)
        {
            return c.RootSize(this);
        }

        var parent = Parent;
        if (parent is null)
        {
            return sizeDelta;
        }

        return SizeIn(parent.ComputeSize());
    }

    internal Vector2 SizeIn(Vector2 parentSize) => parentSize * (anchorMax - anchorMin) + sizeDelta;

    /// <summary>Local map: own space (around the pivot) to the parent's space (around its pivot).</summary>
    internal Matrix3x2 LocalMatrix()
    {
        var t = Transform;
        var lp = t.LocalPosition;
        var ls = t.LocalScale;
        var rot = t.LocalRotation;
        var sx = ls.X * animScale.X;
        var sy = ls.Y * animScale.Y;
        var tx = lp.X + animOffset.X;
        var ty = lp.Y + animOffset.Y;
        if (rot.Z == 0f || rot == Quaternion.Identity)
        {
            return new Matrix3x2(sx, 0f, 0f, sy, tx, ty);
        }

        var angle = 2f * MathF.Atan2(rot.Z, rot.W);
        var cos = MathF.Cos(angle);
        var sin = MathF.Sin(angle);
        return new Matrix3x2(sx * cos, sx * sin, -sy * sin, sy * cos, tx, ty);
    }

    /// <summary>Takes over moves made to the transform from outside since the last write.</summary>
    internal void Sync()
    {
        var lp = Transform.LocalPosition;
        if (!synced)
        {
            synced = true;
            writtenLocal = new Vector2(lp.X, lp.Y);
            return;
        }

        if (lp.X != writtenLocal.X || lp.Y != writtenLocal.Y)
        {
            anchoredPosition.X += lp.X - writtenLocal.X;
            anchoredPosition.Y += lp.Y - writtenLocal.Y;
            writtenLocal = new Vector2(lp.X, lp.Y);
        }
    }

    /// <summary>Writes the pivot's place for the current values into the transform, computing the parent's size now.</summary>
    private void WriteTransform()
    {
        var parent = Parent;
        if (parent is null || (canvas is { } c && c.IsRoot))
        {
            return;
        }

        Place(parent.ComputeSize(), parent.pivot);
    }

    /// <summary>Writes the pivot's place for a parent of the given size and pivot (only when it changed).</summary>
    internal void Place(Vector2 parentSize, Vector2 parentPivot)
    {
        var want = -parentPivot * parentSize + (anchorMin + (anchorMax - anchorMin) * pivot) * parentSize + anchoredPosition;
        var lp = Transform.LocalPosition;
        if (lp.X != want.X || lp.Y != want.Y)
        {
            Transform.LocalPosition = new Vector3(want.X, want.Y, lp.Z);
        }

        writtenLocal = want;
        synced = true;
    }

    /// <summary>Values a layout controller drives (written without taking outside moves into account twice).</summary>
    internal void SetDriven(Vector2 newAnchorMin, Vector2 newAnchorMax, Vector2 newAnchoredPosition, Vector2 newSizeDelta, Vector2 parentSize, Vector2 parentPivot)
    {
        Sync();
        anchorMin = newAnchorMin;
        anchorMax = newAnchorMax;
        anchoredPosition = newAnchoredPosition;
        sizeDelta = newSizeDelta;
        Place(parentSize, parentPivot);
    }

    /// <summary>Sets the size along one axis for a parent of known size (layout fitters).</summary>
    internal void SetDrivenSize(int axis, float size, Vector2 parentSize)
    {
        if (axis == 0)
        {
            sizeDelta.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        }
        else
        {
            sizeDelta.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        }
    }

    /// <summary>Sets the anchors directly for a parent of known size (safe area fitting, slider fills).</summary>
    internal void SetDrivenAnchors(Vector2 newAnchorMin, Vector2 newAnchorMax)
    {
        Sync();
        anchorMin = newAnchorMin;
        anchorMax = newAnchorMax;
    }

    internal Vector2 PivotRaw => pivot;

    internal Vector2 SizeDeltaRaw => sizeDelta;

    internal Vector2 AnchorMinRaw => anchorMin;

    internal Vector2 AnchorMaxRaw => anchorMax;
}
