using Engine.Input;
using Engine.Rendering;

namespace Engine;

/// <summary>What a host gives the runtime it creates.</summary>
public sealed class EngineOptions
{
    public IReadOnlyList<SceneDefinition> Scenes { get; init; } = [];

    public IInputSource? Input { get; init; }

    public IGraphicsBackend? Graphics { get; init; }

    public AppInfo App { get; init; } = new();

    /// <summary>
    /// When true, an exception thrown by a component hook is rethrown at the end of the frame
    /// (tests want failures loud); otherwise it is logged and the frame goes on.
    /// </summary>
    public bool RethrowComponentErrors { get; init; }
}
