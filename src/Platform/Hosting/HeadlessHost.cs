using Engine.Input;

namespace Engine;

/// <summary>
/// Runs the engine without a window at a fixed frame time: tests, simulations and benchmarks
/// step frames and read state. The same frame loop as the desktop.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(IReadOnlyList<SceneDefinition>? scenes = null, float frameTime = 1f / 60f, AppInfo? app = null, bool rethrowComponentErrors = true)
    {
        FrameTime = frameTime;
        Graphics = new HeadlessGraphics();
        Runtime = new EngineRuntime(new EngineOptions
        {
            Scenes = scenes ?? [],
            Input = Input,
            Graphics = Graphics,
            App = app ?? new AppInfo(),
            RethrowComponentErrors = rethrowComponentErrors,
        });
    }

    public EngineRuntime Runtime { get; }

    public ScriptedInput Input { get; } = new();

    public HeadlessGraphics Graphics { get; }

    /// <summary>Wall-clock seconds each frame pretends to take.</summary>
    public float FrameTime { get; set; }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Frame(FrameTime);
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of wall-clock time have passed.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until the condition holds (checked before each frame); false when it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        Runtime.MakeCurrent();
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Runtime.Frame(FrameTime);
        }

        return condition();
    }

    public void Dispose() => Runtime.Dispose();
}
