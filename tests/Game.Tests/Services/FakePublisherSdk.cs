/*
 * Records each game, level and debugger call in order, as a kind with its level data or null, for
 * tests to read back. Consent is separate: opening or closing it flips a flag and raises the
 * matching event without adding to the record.
 */
namespace Game.Tests.Services;

/// <summary>A publisher that records what it was told.</summary>
public sealed class FakePublisherSdk : IPublisherSdk
{
    public readonly List<(string Kind, LevelEventData? Data)> Calls = [];

    public bool IsConsentActive { get; set; }

    public event Action? ConsentOpened;

    public event Action? ConsentClosed;

    public void OpenConsent()
    {
        // The flag changes before the event is raised, so a handler reading IsConsentActive sees
        // the new state.
        IsConsentActive = true;
        ConsentOpened?.Invoke();
    }

    public void CloseConsent()
    {
        IsConsentActive = false;
        ConsentClosed?.Invoke();
    }

    public void GameStarted() => Calls.Add(("game_start", null));

    public void LevelStarted(LevelEventData data) => Calls.Add(("level_start", data));

    public void LevelCompleted(LevelEventData data) => Calls.Add(("level_complete", data));

    public void LevelFailed(LevelEventData data) => Calls.Add(("level_fail", data));

    public void LevelRestarted(LevelEventData data) => Calls.Add(("level_restart", data));

    public void ShowDebugger(bool ignoreInstallMode) => Calls.Add(("debugger_show", null));

    public void HideDebugger() => Calls.Add(("debugger_hide", null));
}
