namespace Engine.Cameras;

/// <summary>
/// A component beside a <see cref="VirtualCamera"/> that takes part in its update: it is called
/// after every stage with the camera state and may rewrite it (pin the height after the body
/// stage, keep the camera inside the arena, ...). Enabled extensions run in the order of the
/// object's components, before the camera's <see cref="VirtualCamera.PostPipeline"/> event.
/// </summary>
public abstract class CameraExtension : Component
{
    /// <summary>The virtual camera on the same object, if any.</summary>
    public VirtualCamera? VirtualCamera => GetComponent<VirtualCamera>();

    protected abstract void PostPipelineStage(VirtualCamera camera, CameraStage stage, ref CameraState state, float deltaTime);

    internal void RunPostPipelineStage(VirtualCamera camera, CameraStage stage, ref CameraState state, float deltaTime) =>
        PostPipelineStage(camera, stage, ref state, deltaTime);
}
