using Engine.Cameras;

namespace VelkinKit;

/// <summary>Pins the level camera's height after it has positioned itself; aim and noise are untouched.</summary>
public class LockCameraY : CameraExtension
{
#pragma warning disable SA1307, IDE1006 // The designer-facing name of the pinned height.
    public float m_YPosition = 10f;
#pragma warning restore SA1307, IDE1006

    protected override void PostPipelineStage(VirtualCamera camera, CameraStage stage, ref CameraState state, float deltaTime)
    {
        if (stage == CameraStage.Body)
        {
            state.RawPosition.Y = m_YPosition;
        }
    }
}
