using System.Numerics;
using Engine;
using Engine.Rendering;

namespace DOrozezuro;

/// <summary>
/// A rectangle in the world for a <see cref="ZCamera"/> to show: centred on the object, as wide as
/// its local scale x and as high as its local scale y, facing (its forward) where the camera goes.
/// </summary>
public class ZCameraView : Component
{
    public ZCamera.CoveringType coveringType = ZCamera.CoveringType.Envelope;
    public ZCamera.Pivot pivot = ZCamera.Pivot.Center;
    public float distanceFromCam = 5f;

    public float Width => Transform.LocalScale.X;

    public float Height => Transform.LocalScale.Y;

    public ZCamera.CoveringType CoveringType() => coveringType;

    public ZCamera.Pivot Pivot() => pivot;

    /// <summary>Editor tooling: places the view in front of the main camera so it exactly fills its sight.</summary>
    public void AlignWithMainCamera()
    {
        var cam = Camera.Main;
        if (cam is null)
        {
            return;
        }

        var ct = cam.Transform;
        var height = 2f * distanceFromCam * MathF.Tan(cam.fieldOfView * 0.5f * MathUtil.Deg2Rad);
        Transform.Position = ct.Position + ct.Forward * distanceFromCam;
        Transform.Rotation = QuaternionUtil.LookRotation(-ct.Forward, ct.Up);
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(height * cam.Aspect, height, scale.Z);
    }

    /// <summary>Editor tooling: the main camera's view-fitting camera covers this view at once.</summary>
    public void AlignCameraWithView() => Camera.Main?.GetComponent<ZCamera>()?.CoverViewEditor(this);
}
