using System.Numerics;

namespace Engine.Rendering;

/// <summary>Collects what the enabled cameras, lights, renderers and shadows show into the frame.</summary>
public sealed class RenderSystem : EngineSystem
{
    /// <summary>See <see cref="Screen.SafeAreaInsets"/>.</summary>
    internal System.Numerics.Vector4 SafeAreaInsets { get; set; }

    // Each entry keeps its transform beside it: the frame walks thousands of them, and going
    // through the component to its object to its transform is two more misses per entry.
    private readonly PackedList<MeshRenderer, MeshRenderer.Look> renderers = new();
    private readonly PackedList<CullGroup, CullGroup.Sphere> groups = new();
    private readonly PackedList<BlobShadow, BlobShadow.Settings> shadows = new();

    // Each watched shadow's transform version, by the shadow's slot, written by the transform as
    // it changes: a shadow under a model out of view is left out by what was learned of its
    // transform before, without reading the transform again while it stays the same.
    private int[] shadowVersions = new int[16];

    // How far ahead the passes over the lists ask for an entry's transform: the transforms of a
    // crowd lie scattered over the heap, and one by one each test would mostly wait on memory.
    private const int Ahead = 16;

    // The groups found in view this frame, by their place in the list, and where the centre of
    // each one's sphere was found.
    private int[] drawnGroups = new int[256];
    private Vector3[] drawnCenters = new Vector3[256];

    // What each frame's group pass learned, by a group's note id, for the shadows beneath the
    // group: most of a crowd's shadows lie under models out of view, and with these notes they
    // are left out without their transforms being worked out.
    private GroupNote[] notes = new GroupNote[16];

    private int[] freeNotes = new int[16];
    private int freeNoteCount;
    private int noteCount;

    public override int Order => 1000;

    public List<Camera> Cameras { get; } = [];

    public List<DirectionalLight> Lights { get; } = [];

    public List<OverlayLabel> Labels { get; } = [];

    public SceneEnvironment? Environment { get; set; }

    public int RendererCount
    {
        get
        {
            var count = renderers.Count;
            for (var i = 0; i < groups.Count; i++)
            {
                count += groups.Entries[i].Item.Members.Count;
            }

            return count;
        }
    }

    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (var i = 0; i < Cameras.Count; i++)
            {
                var c = Cameras[i];
                var tagged = c.CompareTag(Camera.MainCameraTag);
                if (best is null || (tagged && !best.CompareTag(Camera.MainCameraTag)) || (tagged == best.CompareTag(Camera.MainCameraTag) && c.depth > best.depth))
                {
                    best = c;
                }
            }

            return best;
        }
    }

    internal void AddRenderer(MeshRenderer r)
    {
        if (r.Group is { } group)
        {
            Hold(group);

            // Groups are listed while they have members, whether or not they are enabled.
            if (group.Members.Count == 0)
            {
                group.Slot = groups.Add(group, group.Listing(groups));
            }

            r.Slot = group.Members.Add(r, r.Current);
            r.Listed = group.Members;
            group.Parts.Invalidate(group.Members.Count);
            return;
        }

        r.Slot = renderers.Add(r, r.Current);
        r.Listed = renderers;
    }

    internal void RemoveRenderer(MeshRenderer r)
    {
        if (r.Group is { } group)
        {
            Remove(group.Members, r, r.Slot, static (x, slot) => x.Slot = slot);
            r.Listed = null;
            group.Parts.Invalidate(group.Members.Count);
            if (group.Members.Count == 0)
            {
                group.Unlisting();
                Remove(groups, group, group.Slot, static (x, slot) => x.Slot = slot);
            }

            Release(group);
            return;
        }

        Remove(renderers, r, r.Slot, static (x, slot) => x.Slot = slot);
        r.Listed = null;
    }

    internal void AddShadow(BlobShadow s)
    {
        if (s.Group is { } group)
        {
            Hold(group);
            notes[group.NoteId].Shadows++;
        }

        s.Slot = shadows.Add(s, s.Current);
        s.Listed = shadows;
        WatchShadow(s.Slot);
    }

    internal void RemoveShadow(BlobShadow s)
    {
        var slot = s.Slot;
        var last = shadows.Count - 1;
        if (slot >= 0 && slot <= last)
        {
            ref var entry = ref shadows.Entries[slot];
            if (entry.Data.Watched && ReferenceEquals(entry.Transform.VersionSink, shadowVersions))
            {
                entry.Transform.VersionSink = null;
            }
        }

        Remove(shadows, s, slot, static (x, slot) => x.Slot = slot);
        s.Listed = null;
        if (slot >= 0 && slot < last)
        {
            // The last shadow moved into the hole: its transform writes there from now on.
            ref var moved = ref shadows.Entries[slot];
            if (moved.Data.Watched)
            {
                moved.Transform.VersionSlot = slot;
                shadowVersions[slot] = shadowVersions[last];
            }
        }

        if (s.Group is { } group)
        {
            notes[group.NoteId].Shadows--;
            Release(group);
        }
    }

    /// <summary>Has the shadow's transform write its version here, unless something watches it already.</summary>
    private void WatchShadow(int slot)
    {
        var list = shadows.Entries;
        if (shadowVersions.Length < list.Length)
        {
            var grown = new int[Math.Max(list.Length, shadowVersions.Length * 2)];
            shadowVersions.AsSpan().CopyTo(grown);
            for (var i = 0; i < list.Length; i++)
            {
                if (list[i].Data.Watched)
                {
                    list[i].Transform.VersionSink = grown;
                }
            }

            shadowVersions = grown;
        }

        ref var entry = ref list[slot];
        if (entry.Transform.TryWatchVersion(shadowVersions, slot))
        {
            entry.Data.Watched = true;
        }
    }

    private void Hold(CullGroup group)
    {
        if (group.Users++ > 0)
        {
            return;
        }

        int id;
        if (freeNoteCount > 0)
        {
            id = freeNotes[--freeNoteCount];
        }
        else
        {
            if (noteCount == notes.Length)
            {
                Array.Resize(ref notes, notes.Length * 2);
            }

            id = noteCount++;
        }

        notes[id] = new GroupNote { HiddenFrame = -1, PlacedFrame = -1 };
        group.NoteId = id;
    }

    private void Release(CullGroup group)
    {
        if (--group.Users > 0)
        {
            return;
        }

        if (freeNoteCount == freeNotes.Length)
        {
            Array.Resize(ref freeNotes, freeNotes.Length * 2);
        }

        freeNotes[freeNoteCount++] = group.NoteId;
        notes[group.NoteId] = default;
        group.NoteId = -1;
    }

    protected internal override void OnRender(RenderFrame frame)
    {
        var camera = MainCamera;
        var cull = false;
        var frameNumber = EngineRuntime.Current.Time.FrameCount;
        var culler = default(ViewCuller);
        if (camera is not null)
        {
            frame.HasCamera = true;
            frame.Camera = camera.View;
            cull = EngineRuntime.Current.Graphics is not null;
            if (cull)
            {
                culler = new ViewCuller(frame.Camera, camera.Aspect);
            }
        }

        var env = EnvironmentSettings.Default;
        if (Environment is { } e)
        {
            env.SkyColor = e.skyColor;
            env.AmbientColor = e.ambientColor;
            env.FogEnabled = e.fog;
            env.FogColor = e.fogColor;
            env.FogStart = e.fogStart;
            env.FogEnd = e.fogEnd;
        }

        if (Lights.Count > 0)
        {
            var sun = Lights[0];
            env.LightDirection = sun.Transform.Forward;
            env.LightColor = sun.color;
            env.LightIntensity = sun.intensity;
        }

        frame.Environment = env;

        var loose = renderers.Entries;
        for (var i = 0; i < loose.Length; i++)
        {
            if (i + Ahead < loose.Length)
            {
                PrefetchPlacement(loose[i + Ahead].Transform);
            }

            AddDraw(frame, loose[i].Data, loose[i].Transform.LocalToWorldMatrix, cull, culler, default, -1f);
        }

        // The spheres first, in one tight pass over the list, then the models in view.
        var listed = groups.Entries;
        if (drawnGroups.Length < listed.Length)
        {
            drawnGroups = new int[Math.Max(listed.Length, drawnGroups.Length * 2)];
            drawnCenters = new Vector3[drawnGroups.Length];
        }

        var drawnCount = 0;
        var stretches = default(ParentStretch);
        for (var g = 0; g < listed.Length; g++)
        {
            if (cull && g + Ahead < listed.Length)
            {
                PrefetchPlacement(listed[g + Ahead].Transform);
            }

            ref var entry = ref listed[g];
            var tested = false;
            var root = default(Vector3);
            if (cull && entry.Data.Enabled && !entry.Data.SeenBy(culler, frameNumber, entry.Transform, out tested, out root))
            {
                ref var note = ref notes[entry.Data.NoteId];
                if (tested && note.Shadows > 0)
                {
                    note.Note(entry.Transform, root, frameNumber, ref stretches);
                }

                continue;
            }

            // A centre not looked up this frame (no test, or the answer was already known) is
            // marked unknown, and the model's parts are then tested one by one.
            drawnCenters[drawnCount] = tested ? root + entry.Data.Center : new Vector3(float.NaN);
            drawnGroups[drawnCount++] = g;
        }

        // Each model's parts are fetched while the one before it is drawn; what leads to them (the
        // group, its lists and their arrays) a step further ahead each.
        if (drawnCount > 0)
        {
            listed[drawnGroups[0]].Item.Parts.Prefetch();
        }

        for (var d = 0; d < drawnCount; d++)
        {
            if (d + 3 < drawnCount)
            {
                Prefetch.Object(listed[drawnGroups[d + 3]].Item);
            }

            if (d + 2 < drawnCount)
            {
                ref readonly var soon = ref listed[drawnGroups[d + 2]];
                Prefetch.Object(soon.Item.Members);
                Prefetch.Object(soon.Item.Parts);

                // The root is rebuilt as its parts are brought up to date: its local values and
                // the world values it writes reach into the fourth line.
                Prefetch.Lines(soon.Transform, 4);
            }

            if (d + 1 < drawnCount)
            {
                var after = listed[drawnGroups[d + 1]].Item;
                after.Members.PrefetchEntries();
                after.Parts.PrefetchArrays();
            }

            ref var entry = ref listed[drawnGroups[d]];
            var members = entry.Item.Members.Entries;
            var parts = entry.Item.Parts;
            var following = d + 1 < drawnCount ? listed[drawnGroups[d + 1]].Item : null;
            parts.Update(entry.Transform, members, following?.Parts);

            // Where the root now is, kept for a shadow on it, which then need not read its
            // transform again: the position a look at the transform would give after this update.
            ref var placed = ref notes[entry.Data.NoteId];
            if (placed.Shadows > 0)
            {
                placed.Place(entry.Transform, parts.WorldOf(0).Translation, frameNumber);
            }

            // Parts this near the sphere's centre are in view without their own test. Only
            // primitives are tested (a mesh of a model in view is drawn): the reach is worked out
            // at the first of them, and not at all for a model made of meshes.
            var center = drawnCenters[d];
            var near = -1f;
            var reachKnown = !cull;
            for (var i = 0; i < members.Length; i++)
            {
                if (!reachKnown && members[i].Data.Mesh is null)
                {
                    var reach = culler.Reach(center);
                    near = reach > 0f ? reach * reach : -1f;
                    reachKnown = true;
                }

                var node = parts.NodeOf(i);
                if (node >= 0)
                {
                    AddDraw(frame, members[i].Data, parts.WorldOf(node), cull, culler, center, near);
                }
                else
                {
                    AddDraw(frame, members[i].Data, members[i].Transform.LocalToWorldMatrix, cull, culler, center, near);
                }
            }
        }

        var blobs = shadows.Entries;
        var versions = shadowVersions.AsSpan(0, blobs.Length);
        for (var i = 0; i < blobs.Length; i++)
        {
            if (cull && i + Ahead < blobs.Length)
            {
                // A shadow on the object of a model looked at this frame is placed (or left out)
                // without a look at its transform, and so is one further down whose place is known.
                ref readonly var ahead = ref blobs[i + Ahead];
                ref readonly var next = ref ahead.Data;
                if (next.GroupNote < 0 || !notes[next.GroupNote].Spares(ahead.Transform, next, versions[i + Ahead], frameNumber))
                {
                    PrefetchPlacement(ahead.Transform);
                }
            }

            ref var s = ref blobs[i].Data;
            Vector3 p;
            if (s.GroupNote >= 0)
            {
                ref readonly var note = ref notes[s.GroupNote];
                if (note.HiddenFrame == frameNumber && note.Hides(culler, blobs[i].Transform, ref s, versions[i]))
                {
                    continue;
                }

                p = note.PlacedFrame == frameNumber && ReferenceEquals(blobs[i].Transform, note.Root) ? note.Position : blobs[i].Transform.PeekPosition();
            }
            else
            {
                p = blobs[i].Transform.PeekPosition();
            }

            var lift = MathF.Max(0f, p.Y - s.GroundHeight);
            var fade = 1f / (1f + lift * 0.5f);
            if (cull && !culler.Sees(new Vector3(p.X, s.GroundHeight, p.Z), s.Radius * (1f + lift * 0.15f)))
            {
                continue;
            }

            frame.Shadows.Add(new ShadowBlob
            {
                Position = new Vector3(p.X, s.GroundHeight + 0.02f, p.Z),
                Radius = s.Radius * (1f + lift * 0.15f),
                Opacity = s.Opacity * fade,
            });
        }

        AddLabels(frame);
    }

    /// <summary>
    /// Asks for a transform's first three cache lines: a look at its position reads its world
    /// matrix, which lies past the two that <see cref="Prefetch.Object"/> asks for.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void PrefetchPlacement(Transform t) => Prefetch.Lines(t, 3);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void AddDraw(RenderFrame frame, in MeshRenderer.Look r, in Matrix4x4 world, bool cull, in ViewCuller culler, Vector3 center, float nearSquared)
    {
        // Run-time meshes may be reshaped at any time without a bound to go by: always drawn.
        if (cull && r.Mesh is null && !Seen(r.Shape, world, culler, center, nearSquared))
        {
            return;
        }

        // Filled in place: a crowd in view makes thousands of these, each twice the size of its matrix.
        ref var draw = ref frame.Meshes.AddSlot();
        draw.World = world;
        draw.Shape = r.Shape;

        // Mostly the same mesh (none) as the old frame's draw in this slot: the store, and the
        // write barrier a reference stored into the heap pays, are then left out.
        if (!ReferenceEquals(draw.Mesh, r.Mesh))
        {
            draw.Mesh = r.Mesh;
        }

        draw.Color = r.Color;
        draw.Overlay = r.Overlay;
        draw.Unlit = r.Unlit;
    }

    /// <summary>
    /// Whether a primitive part passes <see cref="ViewCuller.Sees"/> with the bound its matrix
    /// gives it, found the cheap way where that gives the same answer: a part within
    /// <paramref name="nearSquared"/> of <paramref name="center"/>, where
    /// <see cref="ViewCuller.Reach"/> found everything in view, is seen whatever its bound, for
    /// the test only grows kinder with the radius. A matrix that holds a NaN fails the test,
    /// and is left to it.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool Seen(PrimitiveShape shape, in Matrix4x4 world, in ViewCuller culler, Vector3 center, float nearSquared)
    {
        var squaredScale = ViewCuller.MaxSquaredScale(world);
        var dx = world.M41 - center.X;
        var dy = world.M42 - center.Y;
        var dz = world.M43 - center.Z;
        if ((dx * dx) + (dy * dy) + (dz * dz) <= nearSquared && !float.IsNaN(squaredScale))
        {
            return true;
        }

        return culler.SeesScaled(world.Translation, ViewCuller.PrimitiveRadius(shape), squaredScale);
    }

    private void AddLabels(RenderFrame frame)
    {
        var graphics = EngineRuntime.Current.Graphics;
        if (graphics is null || Labels.Count == 0)
        {
            return;
        }

        var scale = MathF.Min(graphics.ScreenWidth / 1080f, graphics.ScreenHeight / 1920f);
        for (var i = 0; i < Labels.Count; i++)
        {
            var l = Labels[i];
            var size = l.fontSize * scale;
            var measured = graphics.MeasureText(l.text, size);
            var x = l.position.X * scale - (l.centered ? measured.X * 0.5f : 0f);
            var y = l.position.Y * scale - measured.Y * 0.5f;
            if (l.shadow)
            {
                frame.Overlay.Add(new Draw2D { Kind = Draw2DKind.Text, Rect = new RectF(x + size * 0.05f, y + size * 0.05f, measured.X, measured.Y), Color = new Color(0f, 0f, 0f, 0.6f * l.color.A), Param = size, Text = l.text });
            }

            frame.Overlay.Add(new Draw2D { Kind = Draw2DKind.Text, Rect = new RectF(x, y, measured.X, measured.Y), Color = l.color, Param = size, Text = l.text });
        }
    }

    private static void Remove<T, TData>(PackedList<T, TData> list, T item, int slot, Action<T, int> setSlot)
        where T : Component
        where TData : struct
    {
        if (list.RemoveAt(slot) is { } moved)
        {
            setSlot(moved, slot);
        }

        setSlot(item, -1);
    }

    /// <summary>
    /// The last parent's stretch bound, for the group pass: a crowd's roots mostly share a few
    /// holders, whose matrices need not be read and summed again for every member.
    /// </summary>
    private struct ParentStretch
    {
        private Transform? parent;
        private long stamp;
        private float value;

        public float Of(Transform p)
        {
            var now = p.PlacementStamp;
            if (!ReferenceEquals(p, parent) || now != stamp)
            {
                var m = p.LocalToWorldMatrix;
                value = MathF.Sqrt((m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13) + (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23) + (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33));
                parent = p;
                stamp = now;
            }

            return value;
        }
    }

    /// <summary>
    /// Where a group's root was found this frame, and whether the group is out of view, with what
    /// its shadows need to be placed or left out too.
    /// </summary>
    private struct GroupNote
    {
        public int HiddenFrame;

        /// <summary>
        /// The frame the group was drawn in, with <see cref="Position"/> taken from the model's
        /// parts after they were brought up to date (for a group out of view, where the sphere
        /// test found the root, <see cref="HiddenFrame"/>).
        /// </summary>
        public int PlacedFrame;
        public int Shadows;
        public Transform? Root;
        public Vector3 Position;

        /// <summary>Bound on how far the root's matrix stretches a vector.</summary>
        public float Stretch;

        public void Place(Transform root, Vector3 position, int frame)
        {
            PlacedFrame = frame;
            Keep(root, position);
        }

        public void Note(Transform root, Vector3 position, int frame, ref ParentStretch stretches)
        {
            HiddenFrame = frame;
            Keep(root, position);

            // A rotation scaled by the local scale, times the parent's matrix: the largest local
            // scale times a bound on the parent's largest stretch (the root of its squares' sum).
            var scale = root.LocalScale;
            var stretch = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            if (root.Parent is { } parent)
            {
                stretch *= stretches.Of(parent);
            }

            Stretch = stretch;
        }

        private void Keep(Transform root, Vector3 position)
        {
            // The same root most frames: leaving the reference alone spares its write barrier.
            if (!ReferenceEquals(Root, root))
            {
                Root = root;
            }

            Position = position;
        }

        /// <summary>Whether the shadow's pass this frame reads nothing of its transform that it has not read before.</summary>
        public readonly bool Spares(Transform shadow, in BlobShadow.Settings s, int version, int frame)
        {
            if ((PlacedFrame == frame || HiddenFrame == frame) && ReferenceEquals(shadow, Root))
            {
                return true;
            }

            return HiddenFrame == frame && s.Known && s.Watched && version == s.SeenVersion;
        }

        /// <summary>
        /// Whether a shadow on the root or on a child of it is out of view for sure: its disc is
        /// tested as a sphere that holds it wherever the child's offset can put it. A shadow
        /// near the edge is left to its own exact test.
        /// </summary>
        /// <remarks>
        /// Where the shadow lies from the root is kept in <paramref name="s"/> and learned again
        /// only when <paramref name="version"/> (what its transform wrote, when watched) moved on.
        /// </remarks>
        public readonly bool Hides(in ViewCuller culler, Transform shadow, ref BlobShadow.Settings s, int version)
        {
            // A shadow on the root itself (a character's) lies where the root is, however it
            // moved: nothing of its transform is read.
            var onRoot = ReferenceEquals(shadow, Root);
            if (!onRoot)
            {
                if (!s.Watched || !s.Known || version != s.SeenVersion)
                {
                    s.SeenVersion = shadow.LocalVersion;
                    s.Kind = ReferenceEquals(shadow.Parent, Root) ? (byte)1 : (byte)2;
                    s.Offset = s.Kind == 1 ? shadow.LocalPosition.Length() : 0f;
                    s.Known = true;
                }

                if (s.Kind == 2)
                {
                    return false;
                }
            }

            var reach = onRoot ? 0f : s.Offset * Stretch;

            if (!(s.Radius >= 0f) || !float.IsFinite(reach))
            {
                return false;
            }

            // The margins cover rounding between this sum and the matrix the transform builds.
            reach = (reach * 1.001f) + 0.01f;
            var lift = MathF.Max(0f, Position.Y + reach - s.GroundHeight);
            var radius = reach + (s.Radius * (1f + (lift * 0.15f)));
            return !culler.Sees(new Vector3(Position.X, s.GroundHeight, Position.Z), radius);
        }
    }
}
