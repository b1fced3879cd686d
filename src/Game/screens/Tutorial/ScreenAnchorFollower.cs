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
            rt.ScreenPosition = RectTransformUtility.WorldToScreenPoint(camera, target.Position + offset);
        }
    }
}
