/// <summary>
/// The publisher's analytics on the desktop: level events go to the analytics journal. There is
/// no consent dialog, as nothing leaves the machine; the debugger overlay is the recent-events list.
/// </summary>
public sealed class DesktopPublisherSdk(AnalyticsJournal journal) : IPublisherSdk
{
    public bool IsConsentActive => false;

    public bool DebuggerShown => RecentEventsOverlay.IsShown;

    /// <summary>
    /// The interface calls for this event, but consent never opens here, so the empty accessors
    /// accept handlers and keep none of them.
    /// </summary>
    public event Action? ConsentOpened
    {
        add { }
        remove { }
    }

    public event Action? ConsentClosed
    {
        add { }
        remove { }
    }

    public void GameStarted() => journal.Record("publisher", "game_start");

    public void LevelStarted(LevelEventData data) => Level("level_start", data);

    public void LevelCompleted(LevelEventData data) => Level("level_complete", data);

    public void LevelFailed(LevelEventData data) => Level("level_fail", data);

    public void LevelRestarted(LevelEventData data) => Level("level_restart", data);

    public void ShowDebugger(bool ignoreInstallMode) => RecentEventsOverlay.Show(journal);

    public void HideDebugger() => RecentEventsOverlay.Hide();

    /// <summary>
    /// The four level events share this path and differ only in name. Level, attempt and the
    /// mission fields are written each time, while the others are left out when null, so a reader
    /// must allow for missing keys.
    /// </summary>
    private void Level(string name, LevelEventData data)
    {
        var fields = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["level"] = data.LevelNumber,
            ["attempt"] = data.Attempt,
            ["missionType"] = data.MissionType,
            ["missionName"] = data.MissionName,
        };
        // The pattern tests only for null, so a score of 0 is still written, as is a tutorial flag
        // of false below.
        if (data.Score is { } score)
        {
            fields["score"] = score;
        }

        if (data.IsTutorial is { } tutorial)
        {
            fields["tutorial"] = tutorial;
        }

        if (data.LevelCollections is not null)
        {
            fields["collections"] = data.LevelCollections;
        }

        if (data.Reward is not null)
        {
            fields["reward"] = data.Reward;
        }

        if (data.AdditionalData is not null)
        {
            fields["additional"] = data.AdditionalData;
        }

        // The fields go in as data, not attributes, so the journal keeps numbers and nested values
        // in their JSON types.
        journal.Record("publisher", name, null, fields);
    }
}
