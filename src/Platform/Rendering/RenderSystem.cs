using System.Numerics;

namespace Engine.Rendering;

/// <summary>Collects what the enabled cameras, lights, renderers and shadows show into the frame.</summary>
public sealed class RenderSystem : EngineSystem
{
    /// <summary>See <see cref="Screen.SafeAreaInsets"/>.</summary>
    internal System.Numerics.Vector4 SafeAreaInsets { get; set; }

    private readonly List<MeshRenderer> renderers = [];
    private readonly List<BlobShadow> shadows = [];

    public override int Order => 1000;

    public List<Camera> Cameras { get; } = [];

    public List<DirectionalLight> Lights { get; } = [];

    public List<OverlayLabel> Labels { get; } = [];

    public SceneEnvironment? Environment { get; set; }

    public int RendererCount => renderers.Count;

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
        r.Slot = renderers.Count;
        renderers.Add(r);
    }

    internal void RemoveRenderer(MeshRenderer r)
    {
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
        if (camera is not null)
        {
            frame.HasCamera = true;
            frame.Camera = camera.View;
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
            var r = renderers[i];
            frame.Meshes.Add(new MeshDraw
            {
                World = r.Transform.LocalToWorldMatrix,
                Shape = r.shape,
                Mesh = r.mesh,
                Color = r.color,
                Overlay = r.EffectiveOverlay,
                Unlit = r.unlit,
            });
        }

        for (var i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            var p = s.Transform.Position;
            var lift = MathF.Max(0f, p.Y - s.groundHeight);
            var fade = 1f / (1f + lift * 0.5f);
            frame.Shadows.Add(new ShadowBlob
            {
                Position = new Vector3(p.X, s.groundHeight + 0.02f, p.Z),
                Radius = s.radius * (1f + lift * 0.15f),
                Opacity = s.opacity * fade,
            });
        }

        AddLabels(frame);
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
