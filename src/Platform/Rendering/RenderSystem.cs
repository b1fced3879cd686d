using System.Numerics;

namespace Engine.Rendering;

/// <summary>Collects what the enabled cameras, lights, renderers and shadows show into the frame.</summary>
public sealed class RenderSystem : EngineSystem
{
    /// <summary>See <see cref="Screen.SafeAreaInsets"/>.</summary>
    internal System.Numerics.Vector4 SafeAreaInsets { get; set; }

    // Each entry keeps its transform beside it: the frame walks thousands of them, and going
    // through the component to its object to its transform is two more misses per entry.
    private readonly PackedList<MeshRenderer, NoData> renderers = new();
    private readonly PackedList<CullGroup, CullGroup.Sphere> groups = new();
    private readonly PackedList<BlobShadow, BlobShadow.Settings> shadows = new();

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
            // Groups are listed while they have members, whether or not they are enabled.
            if (group.Members.Count == 0)
            {
                group.Slot = groups.Add(group, group.Listing(groups));
            }

            r.Slot = group.Members.Add(r, default);
            return;
        }

        r.Slot = renderers.Add(r, default);
    }

    internal void RemoveRenderer(MeshRenderer r)
    {
        if (r.Group is { } group)
        {
            Remove(group.Members, r, r.Slot, static (x, slot) => x.Slot = slot);
            if (group.Members.Count == 0)
            {
                group.Unlisting();
                Remove(groups, group, group.Slot, static (x, slot) => x.Slot = slot);
            }

            return;
        }

        Remove(renderers, r, r.Slot, static (x, slot) => x.Slot = slot);
    }

    internal void AddShadow(BlobShadow s)
    {
        s.Slot = shadows.Add(s, s.Current);
        s.Listed = shadows;
    }

    internal void RemoveShadow(BlobShadow s)
    {
        Remove(shadows, s, s.Slot, static (x, slot) => x.Slot = slot);
        s.Listed = null;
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
            AddDraw(frame, loose[i].Item, loose[i].Transform, cull, culler);
        }

        var listed = groups.Entries;
        for (var g = 0; g < listed.Length; g++)
        {
            ref var entry = ref listed[g];
            if (cull && entry.Data.Enabled && !entry.Data.SeenBy(culler, frameNumber, entry.Transform))
            {
                continue;
            }

            var members = entry.Item.Members.Entries;
            for (var i = 0; i < members.Length; i++)
            {
                AddDraw(frame, members[i].Item, members[i].Transform, cull, culler);
            }
        }

        var blobs = shadows.Entries;
        for (var i = 0; i < blobs.Length; i++)
        {
            ref readonly var s = ref blobs[i].Data;
            var p = blobs[i].Transform.PeekPosition();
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

    private static void AddDraw(RenderFrame frame, MeshRenderer r, Transform transform, bool cull, in ViewCuller culler)
    {
        var world = transform.LocalToWorldMatrix;

        // Run-time meshes may be reshaped at any time without a bound to go by: always drawn.
        if (cull && r.mesh is null && !culler.Sees(world.Translation, ViewCuller.PrimitiveRadius(r.shape) * ViewCuller.MaxScale(world)))
        {
            return;
        }

        frame.Meshes.Add(new MeshDraw
        {
            World = world,
            Shape = r.shape,
            Mesh = r.mesh,
            Color = r.color,
            Overlay = r.EffectiveOverlay,
            Unlit = r.unlit,
        });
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
}
