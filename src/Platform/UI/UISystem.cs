/*
 * Keeps the enabled canvases and turns them into overlay draw commands once per frame. OnRender
 * walks each root canvas with Visit, which lays out an element, records its commands and pointer
 * targets in a DrawGroup, then descends to its children. SortGroups fills the draw order, and the
 * groups' commands are copied to the frame in that order. Raycast and RaycastAll read the same
 * groups backwards, so they answer for the last rendered frame. LayoutNow runs the layout half of
 * the walk alone, and OnAnimate advances the fades and view animations.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Lays out and draws the enabled canvases every frame, after the 3D view: world-space canvases
/// first (by sorting order, farthest first), then screen-overlay canvases by sorting order (a
/// nested canvas with override sorting takes its own place), each tree parents before children
/// and siblings in order. Layout runs top-down as part of the same walk: size fitters, anchors,
/// layout groups. The walk also records the pointer targets for the <see cref="EventSystem"/>.
/// A UI that does not change allocates nothing per frame. Also runs the tint fades and the
/// show/hide animations, and keeps the text metrics and the procedural icons of the run.
/// </summary>
public sealed class UISystem : EngineSystem
{
    private readonly List<Canvas> canvases = [];
    // Room for the fades and view animations of a busy screen from the start: edge bubbles and
    // pop-ups all animating at once for the first time would grow these in the middle of play.
    private readonly List<Graphic> fading = new(64);
    private readonly List<UIView> animating = new(64);
    /// <summary>
    /// Only the first groupCount entries belong to the last walk; later ones are left from frames
    /// with more groups and are overwritten when the list fills again.
    /// </summary>
    private readonly List<DrawGroup> groups = [];
    /// <summary>
    /// One context serves the whole walk: Begin points it at the next element, so what a graphic
    /// reads from it holds only during its own Populate call.
    /// </summary>
    private readonly UIDrawContext ctx = new();
    /// <summary>
    /// Indices into groups, bottom-most first. SortGroups sorts these instead of moving the groups
    /// themselves.
    /// </summary>
    private int[] order = [];
    private int groupCount;
    private int nextRegistration;

    public override int Order => 2000;

    internal TextMetrics Metrics { get; } = new();

    internal Dictionary<(IconKind Kind, int Size), Sprite> Icons { get; } = [];

    /// <summary>Canvases enabled now.</summary>
    public int CanvasCount => canvases.Count;

    /// <summary>Draw commands the UI added to the last frame.</summary>
    public int LastCommandCount { get; private set; }

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c))
        {
            return;
        }

        c.RegistrationIndex = nextRegistration++;
        canvases.Add(c);

        // Each canvas draws into a group of its own, made as it comes: its commands' room then
        // grows once, for it. A pool of world canvases (floating numbers) showing more at once
        // than ever before would otherwise build groups, or grow another canvas's, mid-frame.
        c.DrawGroup ??= new DrawGroup();
        groups.EnsureCapacity(canvases.Count);
        if (order.Length < canvases.Count)
        {
            order = new int[Math.Max(canvases.Count, order.Length * 2)];
        }
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    /// <summary>
    /// FadeSlot holds the graphic's index in the fading list and is negative when it is not listed,
    /// so membership needs no search. Any change to the list must keep the two in step.
    /// </summary>
    internal void AddFading(Graphic g)
    {
        if (g.FadeSlot >= 0)
        {
            return;
        }

        g.FadeSlot = fading.Count;
        fading.Add(g);
    }

    internal void RemoveFading(Graphic g)
    {
        var slot = g.FadeSlot;
        // The slot is believed only if the list really holds this graphic there; otherwise a stale
        // slot would remove some other graphic's fade.
        if (slot < 0 || slot >= fading.Count || !ReferenceEquals(fading[slot], g))
        {
            g.FadeSlot = -1;
            return;
        }

        var last = fading.Count - 1;
        // The last entry fills the gap, which avoids shifting the list. Removing slot 1 of 4 moves
        // the graphic from slot 3 to slot 1, updates its FadeSlot to 1, then drops index 3. The
        // order of the list is therefore not kept.
        if (slot != last)
        {
            fading[slot] = fading[last];
            fading[slot].FadeSlot = slot;
        }

        fading.RemoveAt(last);
        g.FadeSlot = -1;
    }

    internal void AddAnimating(UIView v)
    {
        // A view that starts again while still listed stays in once, so it is not advanced twice
        // in a frame.
        if (!animating.Contains(v))
        {
            animating.Add(v);
        }
    }

    /// <summary>Runs the layout of <paramref name="rt"/>'s subtree now.</summary>
    internal void LayoutNow(RectTransform rt)
    {
        // A root canvas takes its size from RootSize rather than from a parent, so its own
        // transform is driven first and only its subtree is laid out against that size.
        if (rt.canvas is { } c && c.IsRoot)
        {
            var scale = c.ScaleFactor;
            c.DriveRootTransform(scale);
            LayoutOnly(rt, c.RootSize(rt), Vector2.Zero, true);
            return;
        }

        var parent = rt.Parent;
        // With no parent to measure against, the raw size delta serves as the size, and the
        // element's own fitters and placement are skipped.
        if (parent is null)
        {
            LayoutOnly(rt, rt.SizeDeltaRaw, Vector2.Zero, true);
            return;
        }

        // Ancestors are not laid out here: the parent's size is computed as it stands and used as
        // the base for this element.
        LayoutOnly(rt, parent.ComputeSize(), parent.PivotRaw, false);
    }

    protected internal override void OnAnimate(float deltaTime)
    {
        // Runs backwards because RemoveFading moves the last entry into the freed slot: that entry
        // has already had its turn, so none is skipped.
        for (var i = fading.Count - 1; i >= 0; i--)
        {
            // The list can shrink by more than one entry during a step, which would leave i past
            // its end.
            if (i >= fading.Count)
            {
                continue;
            }

            var g = fading[i];
            if (!g.IsAlive)
            {
                RemoveFading(g);
                continue;
            }

            g.AdvanceFade();
            if (!g.Fading)
            {
                RemoveFading(g);
            }
        }

        // The count is taken up front, so a view added by another view's Advance gets its first
        // step next frame. Finished views are removed in a second pass, which keeps the indices
        // steady during this one.
        var count = animating.Count;
        for (var i = 0; i < count && i < animating.Count; i++)
        {
            var v = animating[i];
            if (v.IsAlive)
            {
                v.Advance();
            }
        }

        for (var i = animating.Count - 1; i >= 0; i--)
        {
            var v = animating[i];
            if (!v.IsAlive || !v.IsAnimating)
            {
                animating.RemoveAt(i);
            }
        }
    }

    protected internal override void OnRender(RenderFrame frame)
    {
        groupCount = 0;
        var width = Screen.Width;
        var height = Screen.Height;
        ctx.ScreenWidth = width;
        ctx.ScreenHeight = height;
        Camera? camera = null;
        var cameraLooked = false;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            // Nested canvases are skipped here because Visit reaches them through their root;
            // starting from them too would draw them twice.
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot)
            {
                continue;
            }

            var rt = canvas.RectTransform;
            var scale = canvas.ScaleFactor;
            // The main camera is looked up at most once per frame, and only if a world-space
            // canvas needs it. The flag is separate from the reference so that a missing camera is
            // not searched for again.
            if (canvas.renderMode == RenderMode.WorldSpace && !cameraLooked)
            {
                camera = Camera.Main;
                cameraLooked = true;
            }

            if (canvas.renderMode == RenderMode.ScreenSpaceOverlay)
            {
                canvas.DriveRootTransform(scale);
            }

            if (!canvas.TryGetRootMatrix(rt, scale, camera, out var m, out var depth))
            {
                // Behind the camera: keep the layout current, draw nothing.
                LayoutOnly(rt, canvas.RootSize(rt), Vector2.Zero, true);
                continue;
            }

            // The root starts with full opacity, raycasts allowed and no clip; Visit narrows these
            // on the way down.
            var group = NewGroup(canvas, canvas, depth);
            var size = canvas.RootSize(rt);
            Visit(rt, size, Vector2.Zero, m, 1f, true, group, false, default, true);
        }

        SortGroups();
        var before = frame.Overlay.Count;
        for (var k = 0; k < groupCount; k++)
        {
            var cmds = groups[order[k]].Commands.Items;
            for (var i = 0; i < cmds.Length; i++)
            {
                frame.Overlay.Add(cmds[i]);
            }
        }

        LastCommandCount = frame.Overlay.Count - before;
    }

    /// <summary>
    /// Empties every group held, not just those of the last walk. With groupCount at 0, raycasts
    /// find nothing until the next render.
    /// </summary>
    protected internal override void OnSceneUnloading(Scene scene)
    {
        for (var i = 0; i < groups.Count; i++)
        {
            groups[i].Clear();
        }

        groupCount = 0;
    }

    /// <summary>The topmost pointer target at a screen point, as last drawn.</summary>
    internal RaycastResult Raycast(Vector2 screen)
    {
        // Draw order is bottom to top, so both loops run backwards and the first hit is the
        // topmost. Inside a group, children are recorded after their parents and so win over them.
        for (var k = groupCount - 1; k >= 0; k--)
        {
            var g = groups[order[k]];
            if (!RaycastsEnabled(g))
            {
                continue;
            }

            var targets = g.Targets.Items;
            for (var i = targets.Length - 1; i >= 0; i--)
            {
                if (Hit(in targets[i], screen))
                {
                    var graphic = targets[i].Graphic;
                    return new RaycastResult(graphic.GameObject, graphic, g.Canvas, screen, g.SortingOrder);
                }
            }
        }

        return default;
    }

    /// <summary>
    /// Same walk as Raycast without stopping at the first hit. Hits are appended topmost first, and
    /// what the list already holds is kept.
    /// </summary>
    internal void RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        for (var k = groupCount - 1; k >= 0; k--)
        {
            var g = groups[order[k]];
            if (!RaycastsEnabled(g))
            {
                continue;
            }

            var targets = g.Targets.Items;
            for (var i = targets.Length - 1; i >= 0; i--)
            {
                if (Hit(in targets[i], screen))
                {
                    var graphic = targets[i].Graphic;
                    results.Add(new RaycastResult(graphic.GameObject, graphic, g.Canvas, screen, g.SortingOrder));
                }
            }
        }
    }

    /// <summary>
    /// A canvas without a GraphicRaycaster counts as enabled; only a present but disabled one
    /// blocks hits. A nested canvas with its own group needs both the root's raycaster and its own
    /// to allow them.
    /// </summary>
    private static bool RaycastsEnabled(DrawGroup g)
    {
        if (!g.Root.IsAlive || !g.Root.IsActiveAndEnabled)
        {
            return false;
        }

        var raycaster = g.Root.GetComponent<GraphicRaycaster>();
        if (raycaster is not null && !raycaster.Enabled)
        {
            return false;
        }

        if (!ReferenceEquals(g.Canvas, g.Root))
        {
            var own = g.Canvas.GetComponent<GraphicRaycaster>();
            if (own is not null && !own.Enabled)
            {
                return false;
            }
        }

        return true;
    }

    private static bool Hit(in RaycastEntry e, Vector2 screen)
    {
        var g = e.Graphic;
        // The entry dates from the last render, so the graphic's present state is checked again:
        // it may have been destroyed, disabled or made click-through since.
        if (!g.IsAlive || !g.IsActiveAndEnabled || !g.raycastTarget)
        {
            return false;
        }

        if (e.HasClip && !e.Clip.Contains(screen))
        {
            return false;
        }

        // The clip is in screen pixels but the rectangle is in local units, so the point is mapped
        // back through the inverse matrix before the rectangle and the graphic's own shape test.
        var local = Vector2.Transform(screen, e.Inverse);
        return e.Rect.Contains(local) && g.HitTest(e.Rect, local);
    }

    private void Visit(RectTransform rt, Vector2 parentSize, Vector2 parentPivot, in Matrix3x2 parentMatrix, float parentAlpha, bool parentBlocks, DrawGroup group, bool hasClip, RectF clip, bool isRoot)
    {
        Vector2 size;
        Matrix3x2 m;
        if (isRoot)
        {
            size = parentSize;
            m = parentMatrix;
        }
        else
        {
            // Layout has to come first, since LocalMatrix depends on where the element has just
            // been placed. Vectors are rows here, so the local matrix stands on the left and is
            // applied before the parent's.
            size = LayoutSelf(rt, parentSize, parentPivot);
            m = rt.LocalMatrix() * parentMatrix;
        }

        var alpha = parentAlpha;
        var blocks = parentBlocks;
        if (rt.canvasGroup is { } cg)
        {
            // Nested groups multiply: 0.5 inside 0.5 gives 0.25. A group that ignores its parents
            // starts afresh and gives 0.5, and can also accept raycasts that a parent blocks.
            if (cg.ignoreParentGroups)
            {
                alpha = cg.EffectiveAlpha;
                blocks = cg.EffectiveBlocksRaycasts;
            }
            else
            {
                alpha *= cg.EffectiveAlpha;
                blocks &= cg.EffectiveBlocksRaycasts;
            }
        }

        // A nested canvas with its own sorting draws into a group of its own, under the clip it inherits.
        var nestedClip = false;
        if (!isRoot && rt.canvas is { overrideSorting: true } nested)
        {
            group = NewGroup(nested, group.Root, group.Depth);
            // The new group has its own command list, which lacks the PushClip issued in the
            // parent's list, so the inherited clip is pushed again here.
            if (hasClip)
            {
                group.Commands.Add(new Draw2D { Kind = Draw2DKind.PushClip, Rect = clip });
                nestedClip = true;
            }
        }

        // Runs before the children are visited, so that what it sets on them is used when each
        // lays itself out.
        rt.layoutGroup?.Apply(rt, size);
        var pivot = rt.PivotRaw;
        // The pivot is the local origin: a 100 by 40 element with pivot (0.5, 0) spans x -50..50
        // and y 0..40.
        var rect = new UIRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

        var masked = false;
        // Pushed before the element's own graphic, so the mask cuts that as well as the children.
        // The clip is already intersected with the inherited one, and a rotated mask clips to its
        // upright screen box.
        if (rt.rectMask is not null)
        {
            ctx.Begin(group.Commands, m, rect, alpha, hasClip, clip);
            var box = ctx.ToScreen(rect);
            clip = hasClip ? clip.Intersect(box) : box;
            hasClip = true;
            masked = true;
            group.Commands.Add(new Draw2D { Kind = Draw2DKind.PushClip, Rect = clip });
        }

        if (rt.graphic is { } graphic)
        {
            if (alpha > 0f)
            {
                ctx.Begin(group.Commands, m, rect, alpha, hasClip, clip);
                graphic.Populate(ctx);
            }

            // Does not depend on alpha, so a fully transparent graphic can still take the pointer.
            // A matrix without an inverse, such as one with zero scale, yields no target.
            if (graphic.raycastTarget && blocks && Matrix3x2.Invert(m, out var inverse))
            {
                group.Targets.Add(new RaycastEntry { Graphic = graphic, Inverse = inverse, Rect = rect, HasClip = hasClip, Clip = clip });
            }
        }

        var children = rt.Transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var crt = child.GameObject.GetComponent<RectTransform>();
            // A child without a RectTransform ends the walk on that branch, even if elements lie
            // deeper in it.
            if (crt is null)
            {
                continue;
            }

            Visit(crt, size, pivot, m, alpha, blocks, group, hasClip, clip, false);
        }

        // Each push made above is matched by one pop in the same group, the inner mask first; a
        // missing pop would leave the clip on whatever is drawn next.
        if (masked)
        {
            group.Commands.Add(new Draw2D { Kind = Draw2DKind.PopClip });
        }

        if (nestedClip)
        {
            group.Commands.Add(new Draw2D { Kind = Draw2DKind.PopClip });
        }
    }

    /// <summary>Fitters, then the transform's place for the parent's size; returns the element's size.</summary>
    private static Vector2 LayoutSelf(RectTransform rt, Vector2 parentSize, Vector2 parentPivot)
    {
        // The order matters: fitters act before Place, and the size is read last so that it
        // includes what they changed.
        rt.Sync();
        rt.sizeFitter?.Apply(rt, parentSize);
        rt.aspectFitter?.Apply(rt, parentSize);
        rt.Place(parentSize, parentPivot);
        return rt.SizeIn(parentSize);
    }

    /// <summary>
    /// Repeats the layout steps of Visit without drawing or recording targets. Both must keep the
    /// same order of steps, or an element's layout would differ between LayoutNow and the next
    /// render.
    /// </summary>
    private static void LayoutOnly(RectTransform rt, Vector2 parentSize, Vector2 parentPivot, bool isRoot)
    {
        var size = isRoot ? parentSize : LayoutSelf(rt, parentSize, parentPivot);
        rt.layoutGroup?.Apply(rt, size);
        var children = rt.Transform.children;
        var pivot = rt.PivotRaw;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var crt = child.GameObject.GetComponent<RectTransform>();
            if (crt is not null)
            {
                LayoutOnly(crt, size, pivot, false);
            }
        }
    }

    /// <summary>
    /// Takes the next slot for this walk and reuses the canvas's own group, emptied of last frame's
    /// content. The layer comes from the root canvas, so a nested canvas stays among world or
    /// overlay canvases with it, while the sorting order is its own.
    /// </summary>
    private DrawGroup NewGroup(Canvas canvas, Canvas root, float depth)
    {
        var g = canvas.DrawGroup ??= new DrawGroup();
        if (groupCount == groups.Count)
        {
            groups.Add(g);
        }
        else
        {
            groups[groupCount] = g;
        }

        g.Clear();
        g.Canvas = canvas;
        g.Root = root;
        g.Layer = root.renderMode == RenderMode.WorldSpace ? 0 : 1;
        g.SortingOrder = canvas.sortingOrder;
        g.Depth = depth;
        g.WalkIndex = groupCount;
        groupCount++;
        return g;
    }

    private void SortGroups()
    {
        if (order.Length < groupCount)
        {
            order = new int[Math.Max(groupCount, order.Length * 2)];
        }

        for (var i = 0; i < groupCount; i++)
        {
            order[i] = i;
        }

        // Insertion sort: stable, allocation-free, near-linear for the mostly sorted orders of consecutive frames.
        for (var i = 1; i < groupCount; i++)
        {
            var key = order[i];
            var j = i - 1;
            // Before is strict, so equal groups keep their walk order: sorting orders 5, 0, 5 in
            // one layer give the indices 1, 0, 2.
            while (j >= 0 && Before(groups[key], groups[order[j]]))
            {
                order[j + 1] = order[j];
                j--;
            }

            order[j + 1] = key;
        }
    }

    /// <summary>
    /// Compares layer, then sorting order, then depth for world canvases alone, where the larger
    /// depth is drawn first: 10 goes before 3. A tie returns false, which the stable sort relies
    /// on.
    /// </summary>
    private static bool Before(DrawGroup a, DrawGroup b)
    {
        if (a.Layer != b.Layer)
        {
            return a.Layer < b.Layer;
        }

        if (a.SortingOrder != b.SortingOrder)
        {
            return a.SortingOrder < b.SortingOrder;
        }

        if (a.Layer == 0 && a.Depth != b.Depth)
        {
            return a.Depth > b.Depth;
        }

        return false;
    }

    /// <summary>
    /// What a pointer test needs, as it was when the element was visited: Inverse maps screen to
    /// local space, Rect is local and Clip is in screen pixels, meaningful only when HasClip is
    /// set.
    /// </summary>
    internal struct RaycastEntry
    {
        public Graphic Graphic;
        public Matrix3x2 Inverse;
        public UIRect Rect;
        public bool HasClip;
        public RectF Clip;
    }

    /// <summary>
    /// The commands and pointer targets of one canvas for one frame, with its sort keys. The canvas
    /// keeps the object between frames, so the buffers are reused.
    /// </summary>
    internal sealed class DrawGroup
    {
        public Canvas Canvas = null!;
        public Canvas Root = null!;
        public int Layer;
        public int SortingOrder;
        public float Depth;
        public int WalkIndex;

        // Room for an outlined label (eight outline passes and its face) with its backing.
        public RenderBuffer<Draw2D> Commands { get; } = new(32);

        public RenderBuffer<RaycastEntry> Targets { get; } = new(8);

        public void Clear()
        {
            Commands.Clear();
            Targets.Clear();
        }
    }
}
