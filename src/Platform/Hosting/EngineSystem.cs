using Engine.Rendering;

namespace Engine;

/// <summary>
/// A run-wide engine service that takes part in the frame: physics, navigation, animation,
/// audio, UI, rendering. Systems run in ascending <see cref="Order"/> within each phase.
/// </summary>
public abstract class EngineSystem
{
    public virtual int Order => 0;

    /// <summary>Start of the frame, after input was read and before any physics step.</summary>
    protected internal virtual void OnFrameStart()
    {
    }

    /// <summary>One physics step, after the components' physics-step hooks.</summary>
    protected internal virtual void OnFixedStep(float step)
    {
    }

    /// <summary>After per-frame hooks, routines and delayed calls: animation and effects.</summary>
    protected internal virtual void OnAnimate(float deltaTime)
    {
    }

    /// <summary>After the late per-frame hooks: cameras take their final placement.</summary>
    protected internal virtual void OnCameras()
    {
    }

    /// <summary>Adds what this system draws to the frame.</summary>
    protected internal virtual void OnRender(RenderFrame frame)
    {
    }

    /// <summary>After drawing and the end-of-frame routines.</summary>
    protected internal virtual void OnFrameEnd()
    {
    }

    /// <summary>A scene is about to be replaced by another.</summary>
    protected internal virtual void OnSceneUnloading(Scene scene)
    {
    }

    protected internal virtual void OnShutdown()
    {
    }
}
