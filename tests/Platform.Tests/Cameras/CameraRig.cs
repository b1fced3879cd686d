using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Rendering;

namespace Platform.Tests.Cameras;

/// <summary>A headless world with a real camera and its brain, and helpers to add virtual cameras.</summary>
internal sealed class CameraRig : IDisposable
{
    public CameraRig(float frameTime = 0.02f)
    {
        Host = new HeadlessHost(frameTime: frameTime);
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera = go.AddComponent<Camera>();
        Brain = go.AddComponent<CameraBrain>();
        Brain.defaultBlend = CameraBlendDefinition.Cut;
    }

    public HeadlessHost Host { get; }

    public Camera Camera { get; }

    public CameraBrain Brain { get; }

    public Vector3 Position => Camera.Transform.Position;

    /// <summary>A virtual camera that stays where it is put (no body, no aim).</summary>
    public VirtualCamera Fixed(string name, Vector3 position, int priority = 10, float fieldOfView = 60f, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var cam = go.AddComponent<VirtualCamera>();
        cam.priority = priority;
        cam.body = CameraBody.None;
        cam.aim = CameraAim.None;
        cam.fieldOfView = fieldOfView;
        return cam;
    }

    /// <summary>A virtual camera following a new target object at an offset.</summary>
    public (VirtualCamera Cam, Transform Target) Following(Vector3 offset, Vector3 damping, Vector3 targetPosition = default)
    {
        var target = new GameObject("target").Transform;
        target.Position = targetPosition;
        var cam = new GameObject("follow cam").AddComponent<VirtualCamera>();
        cam.follow = target;
        cam.followOffset = offset;
        cam.damping = damping;
        cam.aim = CameraAim.None;
        return (cam, target);
    }

    public void Dispose() => Host.Dispose();
}
