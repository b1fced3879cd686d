using System.Numerics;

namespace Engine.Rendering;

/// <summary>Collects what the enabled cameras, lights, renderers and shadows show into the frame.</summary>
public sealed class RenderSystem : EngineSystem
{
    /// <summary>See <see cref="Screen.SafeAreaInsets"/>.</summary>
    internal System.Numerics.Vector4 SafeAreaInsets { get; set; }

    private readonly List<MeshRenderer> renderers = [];
    private readonly List<CullGroup> groups = [];
    private readonly List<BlobShadow> shadows = [];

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
                count += groups[i].Members.Count;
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
                group.Slot = groups.Count;
                groups.Add(group);
            }

            r.Slot = group.Members.Count;
            group.Members.Add(r);
            return;
        }

        r.Slot = renderers.Count;
        renderers.Add(r);
    }

    internal void RemoveRenderer(MeshRenderer r)
    {
        if (r.Group is { } group)
        {
            SwapRemove(group.Members, r.Slot, static (x, slot) => x.Slot = slot);
            r.Slot = -1;
            if (group.Members.Count == 0)
            {
                SwapRemove(groups, group.Slot, static (x, slot) => x.Slot = slot);
                group.Slot = -1;
            }

            return;
        }

        SwapRemove(renderers, r.Slot, static (x, slot) => x.Slot = slot);
        r.Slot = -1;
    }

    internal void AddShadow(BlobShadow s)
    {
        s.Slot = shadows.Count;
        shadows.Add(s);
    }

    internal void RemoveShadow(BlobShadow s)
    {
        SwapRemove(shadows, s.Slot, static (x, slot) => x.Slot = slot);
        s.Slot = -1;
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

        for (var i = 0; i < renderers.Count; i++)
        {
            AddDraw(frame, renderers[i], cull, culler);
        }

        for (var g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            if (cull && group.Enabled && !group.SeenBy(culler, frameNumber))
            {
                continue;
            }

            var members = group.Members;
            for (var i = 0; i < members.Count; i++)
            {
                AddDraw(frame, members[i], cull, culler);
            }
        }

        for (var i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            var p = s.Transform.Position;
            var lift = MathF.Max(0f, p.Y - s.groundHeight);
            var fade = 1f / (1f + lift * 0.5f);
            if (cull && !culler.Sees(new Vector3(p.X, s.groundHeight, p.Z), s.radius * (1f + lift * 0.15f)))
            {
                continue;
            }

            frame.Shadows.Add(new ShadowBlob
            {
                Position = new Vector3(p.X, s.groundHeight + 0.02f, p.Z),
                Radius = s.radius * (1f + lift * 0.15f),
                Opacity = s.opacity * fade,
            });
        }

        AddLabels(frame);
    }

    private static void AddDraw(RenderFrame frame, MeshRenderer r, bool cull, in ViewCuller culler)
    {
        var world = r.Transform.LocalToWorldMatrix;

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

    private static void SwapRemove<T>(List<T> list, int slot, Action<T, int> setSlot)
    {
        if (slot < 0 || slot >= list.Count)
        {
            return;
        }

        var last = list.Count - 1;
        if (slot != last)
        {
            list[slot] = list[last];
            setSlot(list[slot], slot);
        }

        list.RemoveAt(last);
    }
}
