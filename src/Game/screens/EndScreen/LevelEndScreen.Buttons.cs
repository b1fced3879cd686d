/*
 * Handles the result screen's buttons: reviving, replaying, going to the next level, going home
 * and unlocking the next character. Replay, Next and Home stop the screen's routines, repair a
 * fallen player's saved health, hand over to ProgressManager and then close the screen. Revive
 * skips the repair and passes through a video first, whose outcome picks between Revive and
 * OnReviveRVFailed.
 */
using Engine;
using VelkinKit;

public partial class LevelEndScreen
{
    public const string ReviveVideoPlacement = "level_fail_mfzs";

    private Action? reviveSucceeded;
    private Action? reviveFailed;

    /// <summary>
    /// Locks revive and replay while the video is pending, so neither can be pressed again before
    /// its result; a failure unlocks both.
    /// </summary>
    public void RequestRevive()
    {
        SetInteractable(reviveBTN, false);
        SetInteractable(replayBTN, false);
        reviveSucceeded ??= Revive;
        reviveFailed ??= OnReviveRVFailed;
        AD.OpenVideo(ReviveVideoPlacement, reviveSucceeded, reviveFailed, reviveFailed);
    }

    public void OnReviveRVFailed()
    {
        SetInteractable(reviveBTN, true);
        SetInteractable(replayBTN, true);
    }

    public void Revive()
    {
        StopAllRoutines();
        // A stopped ConstructScreen never reaches its own last line, so the flag is cleared here.
        IsConstructing = false;
        // Failing closed the opened level, so its number is put back before the player is revived.
        ProgressManager.OpenedLevelNumber = ProgressManager.LastOpenedLevelNumber;
        reviver?.Revive();
        CloseScreen();
    }

    public void Replay()
    {
        StopAllRoutines();
        IsConstructing = false;
        // Must come before the level is loaded, or the new run would read the saved 0.
        ForgetFallenHealth();
        ProgressManager.ReplayCurrentLevel();
        CloseScreen();
    }

    public void Next()
    {
        StopAllRoutines();
        IsConstructing = false;
        ForgetFallenHealth();
        ProgressManager.LoadNextLevel();
        CloseScreen();
    }

    public void Home()
    {
        // ConstructScreen opens this plaque on a loss when the flag is set, so here it is opened
        // only when it is not.
        if (!NetServe.isOppoChanel)
        {
            AD.OpenPlaque(ADData.game_fail);
        }

        StopAllRoutines();
        IsConstructing = false;
        ForgetFallenHealth();
        ProgressManager.QuitCurrentLevel(homeSceneIndex);
        CloseScreen();
    }

    public void UnlockNewCharacter()
    {
        var characters = charactersContainer?.GetCharacters();
        if (unlockNewCharacterDirectorSF is not null && characters is not null && nextCharacter is not null)
        {
            for (var i = 0; i < characters.Count; i++)
            {
                // The character's position in the list is what gets stored, so the list's order
                // matters.
                if (ReferenceEquals(characters[i], nextCharacter))
                {
                    unlockNewCharacterDirectorSF.Set(i, false);
                    break;
                }
            }
        }

        Home();
    }

    public void CloseScreen()
    {
        SetButtonsInteractable(false);
        AD.CloseMSG();
        myUIEG?.Hide();
        // Hides what Keep registered; the list is emptied by the next ConstructScreen.
        for (var i = 0; i < curVisibleScreenElements.Count; i++)
        {
            curVisibleScreenElements[i].Hide();
        }
    }

    /// <summary>
    /// A fallen player's saved health is 0; left in place, the level opened next would start
    /// with a dead player whose waves never come.
    /// </summary>
    private void ForgetFallenHealth()
    {
        var health = player?.GetComponent<Healthy>() ?? LevelManager.PlayerHealthy;
        if (health is null || !health.IsDead() || string.IsNullOrWhiteSpace(health.id))
        {
            return;
        }

        // The health was saved under the level being played; failing it has already closed
        // the opened level, so the key is built from the last opened one.
        var level = health.tieWithLevel ? ProgressManager.LastOpenedLevelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" : "";
        // With level 7 and id "hp", a level-tied key starts "7_hp"; an untied one starts "hp".
        Prefs.SetInt(level + health.id + Healthy.SavedKeySuffix, health.MaxHealth);
    }

    private static void SetInteractable(Engine.UI.Selectable? button, bool on)
    {
        if (button is not null)
        {
            button.Interactable = on;
        }
    }

    private void SetButtonsInteractable(bool on)
    {
        SetInteractable(reviveBTN, on);
        SetInteractable(nextBTN, on);
        SetInteractable(replayBTN, on);
        SetInteractable(homeBTN, on);
        SetInteractable(unlockNewCharacterBTN, on);
    }
}
