/// <summary>The publisher's level analytics, consent dialog and debugger overlay.</summary>
public interface IPublisherSdk
{
    void GameStarted();

    void LevelStarted(LevelEventData data);

    void LevelCompleted(LevelEventData data);

    void LevelFailed(LevelEventData data);

    void LevelRestarted(LevelEventData data);

    void ShowDebugger(bool ignoreInstallMode);

    void HideDebugger();

    /// <summary>Whether the consent dialog is up.</summary>
    bool IsConsentActive { get; }

    event Action? ConsentOpened;

    event Action? ConsentClosed;
}

/// <summary>What a level event carries to the publisher.</summary>
public sealed record LevelEventData
{
    public int LevelNumber { get; init; }

    public int Attempt { get; init; } = 1;

    public int? Score { get; init; }

    public IReadOnlyDictionary<string, int>? LevelCollections { get; init; }

    public string MissionType { get; init; } = "Level";

    public string MissionName { get; init; } = "Level";

    public IReadOnlyDictionary<string, object>? AdditionalData { get; init; }

    public bool? IsTutorial { get; init; }

    public IReadOnlyDictionary<string, int>? Reward { get; init; }
}
