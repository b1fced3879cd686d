using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace VUvedarUvorAdi;

/// <summary>Keeps a UI rectangle over a point of the world, so a tutorial hand can point at things on the ground.</summary>
public sealed class ScreenAnchorFollower : Component
{
    public Transform? target;
    public Vector3 offset;
    public Camera? cam;

    /// <summary>Pixels kept from the screen's edges, so a point out of view is pointed at from the nearest edge.</summary>
    public float edgeMargin = 60f;

    protected override void LateUpdate()
    {
        var camera = cam is not null && cam.Alive() ? cam : Camera.Main;
        if (target is null || !target.GameObject.Alive() || camera is null)
        {
            return;
        }

        var rt = GetComponent<RectTransform>();
        if (rt is not null)
        {
            var p = RectTransformUtility.WorldToScreenPoint(camera, target.Position + offset);
            var m = MathF.Min(edgeMargin, MathF.Min(Screen.Width, Screen.Height) * 0.25f);
            rt.ScreenPosition = new Vector2(Math.Clamp(p.X, m, Screen.Width - m), Math.Clamp(p.Y, m, Screen.Height - m));
        }
    }
}
