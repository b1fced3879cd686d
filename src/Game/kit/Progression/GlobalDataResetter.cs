/*
 * Ties sets of saved values to the outcome of a run, resetting the matching set when a progress
 * event arrives. Between level start and level end it also listens to the player's health and
 * mirrors death or revival into a stored flag. Awake reads that flag on the next launch, so a run
 * closed while the player was dead still gets its failed-level reset.
 */
using Engine;
using VelkinKit;

/// <summary>
/// Lives for the whole run and resets designated saved values when a level fails, completes,
/// is quit or the game loads. A run that ended with the player dead counts as a failed level
/// at the next start.
/// </summary>
public sealed class GlobalDataResetter : Component
{
    public const string PlayerDeathKey = "PLAYER_DEATH";

    public ResettableAsset[] resetOnLevelFailedData = [];
    public ResettableAsset[] resetOnLevelCompletedData = [];
    public ResettableAsset[] resetOnLevelQuitData = [];
    public ResettableAsset[] resetOnGameLoadedData = [];

    private Healthy? playerHealthy;
    private bool playerDeath;

    public bool PlayerDeath => playerDeath;

    protected override void Awake()
    {
        playerDeath = Prefs.GetInt(PlayerDeathKey, 0) == 1;
        if (playerDeath)
        {
            Reset(resetOnLevelFailedData);
            // Cleared once the failed-level reset has run, or each later launch would repeat it.
            SetDeath(false);
        }

        Reset(resetOnGameLoadedData);
    }

    protected override void OnEnable()
    {
        ProgressManager.OnLevelStarted += LevelStarted;
        ProgressManager.OnLevelCompleted += LevelCompleted;
        ProgressManager.OnLevelReplayed += LevelReplayedOrReset;
        ProgressManager.OnLevelQuit += LevelQuit;
        ProgressManager.OnResetLevelData += LevelReplayedOrReset;
    }

    protected override void OnDisable()
    {
        ProgressManager.OnLevelStarted -= LevelStarted;
        ProgressManager.OnLevelCompleted -= LevelCompleted;
        ProgressManager.OnLevelReplayed -= LevelReplayedOrReset;
        ProgressManager.OnLevelQuit -= LevelQuit;
        ProgressManager.OnResetLevelData -= LevelReplayedOrReset;
    }

    private static void Reset(ResettableAsset[] assets)
    {
        foreach (var asset in assets)
        {
            // Empty slots in the array are skipped.
            asset?.ResetData();
        }
    }

    private void LevelStarted()
    {
        playerHealthy = LevelManager.PlayerHealthy;
        if (playerHealthy is not null)
        {
            // A player whose saved health is already zero at start dies without OnDeath, so that
            // death does not set the flag.
            playerHealthy.OnDeath += PlayerDied;
            playerHealthy.OnRevive += PlayerRevived;
        }
    }

    private void LevelReplayedOrReset()
    {
        // Unsubscribing comes before the next level start subscribes again; otherwise a player
        // object that is kept would call these handlers twice.
        DetachFromPlayer();
        Reset(resetOnLevelFailedData);
    }

    private void LevelCompleted()
    {
        DetachFromPlayer();
        Reset(resetOnLevelCompletedData);
    }

    private void LevelQuit()
    {
        DetachFromPlayer();
        Reset(resetOnLevelQuitData);
    }

    private void DetachFromPlayer()
    {
        if (playerHealthy.Alive())
        {
            playerHealthy!.OnDeath -= PlayerDied;
            playerHealthy.OnRevive -= PlayerRevived;
        }
    }

    private void PlayerDied() => SetDeath(true);

    private void PlayerRevived() => SetDeath(false);

    private void SetDeath(bool dead)
    {
        playerDeath = dead;
        Prefs.SetInt(PlayerDeathKey, dead ? 1 : 0);
        // A revival is not flushed at once; only its preference value changes here.
        if (dead)
        {
            // The death must survive the app being closed right now.
            Prefs.Save();
        }
    }
}
