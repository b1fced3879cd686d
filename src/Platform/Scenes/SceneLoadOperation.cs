namespace Engine;

/// <summary>
/// A scene load in progress. <see cref="Progress"/> climbs to 0.9 while the load prepares and
/// holds there until <see cref="AllowSceneActivation"/> is true; the scene is then switched in
/// at the start of the next frame and progress becomes 1.
/// </summary>
public sealed class SceneLoadOperation : CustomYieldInstruction
{
    internal SceneLoadOperation(int buildIndex, bool immediate)
    {
        BuildIndex = buildIndex;
        Immediate = immediate;
        if (immediate)
        {
            Progress = 0.9f;
        }
    }

    public int BuildIndex { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    internal bool Immediate { get; }

    internal bool ReadyToActivate => Progress >= 0.9f && AllowSceneActivation;

    /// <summary>Raised once the new scene is active and its objects are awake.</summary>
    public event Action<SceneLoadOperation>? Completed;

    public override bool KeepWaiting => !IsDone;

    internal void Finish()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
