namespace Engine.Cameras;

/// <summary>
/// Keeps the enabled virtual cameras and brains of a runtime and, in the camera phase of each
/// frame (after the late per-frame hooks), lets every brain place its real camera.
/// </summary>
public sealed class CameraSystem : EngineSystem
{
    private readonly List<VirtualCamera> virtualCameras = [];
    private readonly List<CameraBrain> brains = [];
    private long stamps;

    /// <summary>Early in the camera phase, so later systems see the final camera placement.</summary>
    public override int Order => -500;

    public int VirtualCameraCount => virtualCameras.Count;

    public int BrainCount => brains.Count;

    /// <summary>
    /// The camera a brain shows now: the enabled virtual camera with the highest priority, and
    /// among equals the one enabled (or prioritised) last; none when no virtual camera is enabled.
    /// </summary>
    public VirtualCamera? FindLiveCamera()
    {
        VirtualCamera? best = null;
        for (var i = 0; i < virtualCameras.Count; i++)
        {
            var c = virtualCameras[i];
            if (best is null || c.priority > best.priority || (c.priority == best.priority && c.ActivationStamp > best.ActivationStamp))
            {
                best = c;
            }
        }

        return best;
    }

    internal void Add(VirtualCamera camera)
    {
        Stamp(camera);
        if (!virtualCameras.Contains(camera))
        {
            virtualCameras.Add(camera);
        }
    }

    internal void Remove(VirtualCamera camera) => virtualCameras.Remove(camera);

    internal void Stamp(VirtualCamera camera) => camera.ActivationStamp = ++stamps;

    internal void Add(CameraBrain brain)
    {
        if (!brains.Contains(brain))
        {
            brains.Add(brain);
        }
    }

    internal void Remove(CameraBrain brain) => brains.Remove(brain);

    protected internal override void OnCameras()
    {
        if (brains.Count == 0)
        {
            return;
        }

        var live = FindLiveCamera();
        var frame = Time.FrameCount;
        for (var i = 0; i < brains.Count; i++)
        {
            brains[i].UpdateCamera(live, frame);
        }
    }
}
