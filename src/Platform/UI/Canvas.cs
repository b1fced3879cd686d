using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over the 3D view in screen space, filling the window.</summary>
    ScreenSpaceOverlay,
    /// <summary>Placed in the 3D world (health bars, floating numbers); drawn in screen space at its projected pivot.</summary>
    WorldSpace,
}

public enum WorldCanvasScaling
{
    /// <summary>One canvas unit is <see cref="Canvas.ScaleFactor"/> pixels at <see cref="Canvas.referenceDistance"/>, fewer farther away.</summary>
    ShrinkWithDistance,
    /// <summary>The same size on screen at any distance.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of a UI tree (or a nested part of one). Screen-overlay canvases are drawn after the
/// 3D view in ascending <see cref="sortingOrder"/>; world-space canvases are drawn before all of
/// them, farthest first. A nested canvas draws with its parent unless <see cref="overrideSorting"/>
/// is set, in which case it takes its own place in the order. The root canvas's rectangle always
/// covers the window: its size is the window size divided by the scale factor.
///
/// A world-space canvas keeps its transform in the world: its pivot is projected through the
/// main camera and its contents are drawn flat, facing the screen, at
/// <see cref="Canvas.ScaleFactor"/> pixels per canvas unit times <see cref="worldPixelScale"/>
/// (times <see cref="referenceDistance"/> / depth when shrinking with distance). Its own
/// transform's scale and rotation are ignored for drawing; its size is its size delta.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    public bool overrideSorting;
    public WorldCanvasScaling worldScaling = WorldCanvasScaling.ShrinkWithDistance;
    public float referenceDistance = 10f;
    public float worldPixelScale = 1f;

    internal int RegistrationIndex { get; set; }

    /// <summary>What the canvas drew last, kept with it so that its room is grown once.</summary>
    internal UISystem.DrawGroup? DrawGroup { get; set; }

    /// <summary>No enabled canvas above it.</summary>
    public bool IsRoot
    {
        get
        {
            for (var p = Transform.Parent; p is not null; p = p.Parent)
            {
                var c = p.GameObject.GetComponent<Canvas>();
                if (c is not null && c.IsActiveAndEnabled)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>The topmost enabled canvas of this tree.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var p = Transform.Parent; p is not null; p = p.Parent)
            {
                var c = p.GameObject.GetComponent<Canvas>();
                if (c is not null && c.IsActiveAndEnabled)
                {
                    root = c;
                }
            }

            return root;
        }
    }

    /// <summary>Screen pixels per canvas unit, from the root canvas's scaler (1 without one).</summary>
    public float ScaleFactor
    {
        get
        {
            var root = IsRoot ? this : RootCanvas;
            var scaler = root.GetComponent<CanvasScaler>();
            if (scaler is not null && scaler.Enabled)
            {
                return scaler.ComputeScaleFactor(Screen.Width, Screen.Height);
            }

            return root.renderMode == RenderMode.WorldSpace ? CanvasScaler.ReferenceScale(Screen.Width, Screen.Height) : 1f;
        }
    }

    /// <summary>The area the canvas covers in screen pixels (origin top-left): the window for overlay canvases.</summary>
    public RectF PixelRect
    {
        get
        {
            var root = IsRoot ? this : RootCanvas;
            return root.renderMode == RenderMode.ScreenSpaceOverlay ? new RectF(0f, 0f, Screen.Width, Screen.Height) : root.RectTransform.GetScreenRect();
        }
    }

    internal Vector2 RootSize(RectTransform rt)
    {
        if (renderMode == RenderMode.WorldSpace)
        {
            return rt.SizeDeltaRaw;
        }

        var s = MathF.Max(1e-4f, ScaleFactor);
        return new Vector2(Screen.Width / s, Screen.Height / s);
    }

    /// <summary>Map from the root rectangle's local space to screen pixels (Y down).</summary>
    internal bool TryGetRootMatrix(RectTransform rt, out Matrix3x2 matrix)
    {
        var s = ScaleFactor;
        return TryGetRootMatrix(rt, s, Camera.Main, out matrix, out _);
    }

    internal bool TryGetRootMatrix(RectTransform rt, float scale, Camera? camera, out Matrix3x2 matrix, out float depth)
    {
        Vector2 origin;
        depth = 0f;
        if (renderMode == RenderMode.ScreenSpaceOverlay)
        {
            var p = rt.PivotRaw;
            origin = new Vector2(p.X * Screen.Width, (1f - p.Y) * Screen.Height);
        }
        else
        {
            if (camera is null)
            {
                matrix = Matrix3x2.Identity;
                return false;
            }

            var sp = camera.WorldToScreenPoint(rt.Transform.Position);
            if (sp.Z <= camera.nearClip)
            {
                matrix = Matrix3x2.Identity;
                return false;
            }

            depth = sp.Z;
            origin = new Vector2(sp.X, sp.Y);
            scale *= worldPixelScale;
            if (worldScaling == WorldCanvasScaling.ShrinkWithDistance && !camera.orthographic)
            {
                scale *= referenceDistance / sp.Z;
            }
        }

        var a = rt.animScale;
        var o = rt.animOffset;
        matrix = new Matrix3x2(scale * a.X, 0f, 0f, -scale * a.Y, origin.X + o.X * scale, origin.Y - o.Y * scale);
        return true;
    }

    /// <summary>Places a root overlay canvas's transform so world positions below it are screen pixels (Y up).</summary>
    internal void DriveRootTransform(float scale)
    {
        if (renderMode != RenderMode.ScreenSpaceOverlay)
        {
            return;
        }

        var rt = RectTransform;
        var p = rt.PivotRaw;
        var t = Transform;
        var want = new Vector3(p.X * Screen.Width, p.Y * Screen.Height, 0f);
        if (t.Parent is null)
        {
            if (t.LocalPosition != want)
            {
                t.LocalPosition = want;
            }
        }
        else if (Vector3.DistanceSquared(t.Position, want) > 1e-6f)
        {
            t.Position = want;
        }

        var scaleVec = new Vector3(scale, scale, 1f);
        if (t.LocalScale != scaleVec)
        {
            t.LocalScale = scaleVec;
        }

        if (t.LocalRotation != Quaternion.Identity)
        {
            t.LocalRotation = Quaternion.Identity;
        }

        var size = RootSize(rt);
        if (rt.SizeDeltaRaw != size)
        {
            rt.SetDrivenSize(0, size.X, Vector2.Zero);
            rt.SetDrivenSize(1, size.Y, Vector2.Zero);
        }
    }

    protected override void OnEnable()
    {
        RectTransform.canvas = this;
        UI.AddCanvas(this);
        EngineRuntime.Current.GetOrAddSystem<EventSystem>();
        if (IsRoot)
        {
            DriveRootTransform(ScaleFactor);
        }
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(RectTransform.canvas, this))
        {
            RectTransform.canvas = null;
        }

        UI.RemoveCanvas(this);
    }
}

public enum CanvasScaleMode
{
    /// <summary>A fixed <see cref="CanvasScaler.scaleFactor"/>.</summary>
    ConstantPixelSize,
    /// <summary>Scales the reference resolution to the window.</summary>
    ScaleWithScreenSize,
}

public enum ScreenMatchMode
{
    /// <summary>Blend between matching the width (0) and the height (1), logarithmically.</summary>
    MatchWidthOrHeight,
    /// <summary>The whole reference resolution stays visible (the smaller ratio).</summary>
    Expand,
    /// <summary>The reference resolution fills the window, cropping (the larger ratio).</summary>
    Shrink,
}

/// <summary>
/// Gives its canvas a scale factor from the window size: with the default reference resolution
/// of 1080 x 1920 and <see cref="matchWidthOrHeight"/> m, the factor is
/// 2^lerp(log2(width / 1080), log2(height / 1920), m).
/// </summary>
public sealed class CanvasScaler : UIBehaviour
{
    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1080f, 1920f);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    public float matchWidthOrHeight = 0.5f;
    /// <summary>The factor in <see cref="CanvasScaleMode.ConstantPixelSize"/> mode.</summary>
    public float scaleFactor = 1f;
    /// <summary>Sprite texels per canvas unit times a sprite's own pixels per unit: 100 means one texel per unit.</summary>
    public float referencePixelsPerUnit = 100f;

    /// <summary>The factor the default reference (1080 x 1920, halfway between width and height) gives.</summary>
    public static float ReferenceScale(float width, float height) => Compute(width, height, new Vector2(1080f, 1920f), ScreenMatchMode.MatchWidthOrHeight, 0.5f);

    public float ComputeScaleFactor(float width, float height)
    {
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return scaleFactor;
        }

        return Compute(width, height, referenceResolution, screenMatchMode, matchWidthOrHeight);
    }

    private static float Compute(float width, float height, Vector2 reference, ScreenMatchMode mode, float match)
    {
        if (width <= 0f || height <= 0f || reference.X <= 0f || reference.Y <= 0f)
        {
            return 1f;
        }

        var rx = width / reference.X;
        var ry = height / reference.Y;
        return mode switch
        {
            ScreenMatchMode.Expand => MathF.Min(rx, ry),
            ScreenMatchMode.Shrink => MathF.Max(rx, ry),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(rx), MathF.Log2(ry), Math.Clamp(match, 0f, 1f))),
        };
    }
}

/// <summary>Lets a canvas receive pointer events; disable it to make the canvas ignore the pointer (a canvas without one receives them).</summary>
public sealed class GraphicRaycaster : UIBehaviour
{
}

/// <summary>
/// Applies to its element and everything below: <see cref="alpha"/> multiplies their opacity,
/// <see cref="interactable"/> off disables the controls, <see cref="blocksRaycasts"/> off lets the
/// pointer pass through their graphics. <see cref="ignoreParentGroups"/> stops the groups above
/// from applying.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>Opacity a show/hide animation lays over <see cref="alpha"/>.</summary>
    internal float viewAlpha = 1f;

    /// <summary>Set while a show/hide element is hidden or hiding: no pointer input, no interaction.</summary>
    internal bool viewHidden;

    internal float EffectiveAlpha => alpha * viewAlpha;

    internal bool EffectiveInteractable => interactable && !viewHidden;

    internal bool EffectiveBlocksRaycasts => blocksRaycasts && !viewHidden;

    /// <summary>Whether the groups at and above <paramref name="rt"/> let its controls be used.</summary>
    public static bool AllowsInteraction(RectTransform rt)
    {
        for (var node = rt; node is not null; node = node.Parent)
        {
            var g = node.canvasGroup;
            if (g is null)
            {
                continue;
            }

            if (!g.EffectiveInteractable)
            {
                return false;
            }

            if (g.ignoreParentGroups)
            {
                return true;
            }
        }

        return true;
    }

    protected override void OnEnable() => RectTransform.canvasGroup = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(RectTransform.canvasGroup, this))
        {
            RectTransform.canvasGroup = null;
        }
    }
}

/// <summary>Clips the drawing of its element's children (and their pointer hits) to its rectangle.</summary>
public sealed class RectMask2D : UIBehaviour
{
    protected override void OnEnable() => RectTransform.rectMask = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(RectTransform.rectMask, this))
        {
            RectTransform.rectMask = null;
        }
    }
}
