/*
 * Builds the result screen as one long routine whose waits set its pace. ConstructScreen first
 * settles the banner and all panel states, hides everything at once, then reveals banner,
 * character card, weapon card and buttons in turn, waiting for each progress animation to end.
 * What is shown through ShowAndKeep or registered with Keep lands in curVisibleScreenElements,
 * which CloseScreen later hides. Saved preferences carry the skull count last shown and the intros
 * already played from one screen to the next.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Storage;
using VelkinKit;

public partial class LevelEndScreen
{
    /// <summary>
    /// Delays at or below this are skipped, so a zero delay does not cost a wait.
    /// </summary>
    private const float Epsilon = 0.001f;

    /// <summary>
    /// Canvases the intro switched off, held until the same ones are switched on again.
    /// </summary>
    private readonly List<GameObject> hiddenCanvases = [];

    /// <summary>Builds the screen: banner, character progress, award progress, then the buttons.</summary>
    public IEnumerator ConstructScreen()
    {
        IsConstructing = true;
        var delay = playerWon ? showWinScreenDelay : showLoseScreenDelay;
        if (delay > Epsilon)
        {
            yield return new WaitForSeconds(delay);
        }

        Log.Info(playerWon ? "Level end screen: the level was won." : "Level end screen: the level was lost.");
        if (playerWon)
        {
            AD.OpenPlaque(ADData.game_win);
            // Loot is gathered before the progress values below are read, so it has to stay ahead
            // of them.
            if (player?.GetComponent<Player>()?.GetLootCollector() is IAutoCollectLoot collector)
            {
                collector.CollectAutoCollectLoot();
            }

            yield return new WaitForSeconds(1.25f);
        }
        else if (NetServe.isOppoChanel)
        {
            AD.OpenPlaque(ADData.game_fail);
        }

        screenFaderTween?.Stop();
        if (screenCanvasGroup is not null)
        {
            screenCanvasGroup.alpha = 1f;
        }

        // Emptied before SetBanner and the reveals, so nothing from an earlier build is hidden or
        // skipped as a duplicate.
        curVisibleScreenElements.Clear();
        SetBanner();
        myUIEG?.Show();
        UpdateTranslucentSource();

        UpdateNextCharacter();
        var nextCharacterAvailable = nextCharacter is not null && !nextCharacter.IsUnlocked();
        var purchasable = false;
        // Counts as displayed when there is no next character, since there is nothing to
        // introduce.
        var introDisplayed = nextCharacter is null || Prefs.GetInt(IntroKey(nextCharacter), 0) == 1;

        var newWeapon = UpdateNewWeapon(out var lastUnlockedWeaponXP);
        UpdateNewlyUnlockedAwards(1);
        // On a loss SetBanner has just looked up the reviver, so this check must follow it.
        var revive = reviver is not null && reviver.CanRevive();

        nextCharacterPartition?.SetActive(nextCharacterAvailable);
        if (nextCharacterAvailable)
        {
            var shown = Prefs.GetInt(RedSkullsKey, 0);
            var cost = Cost(nextCharacter!);
            // Compares the count shown last time, not the one held now. With a cost of 50, 30
            // shown and 60 held, this screen still animates 30 to 50; the next one finds 50 saved
            // and goes straight to the unlocked panel.
            purchasable = shown >= cost;
            if (!purchasable)
            {
                ShowPrice(shown, cost);
                nextCharacterProgressUIE?.Show(true);
                nextCharacterUnlockedUIE?.Hide(true);
            }
            else
            {
                nextCharacterProgressUIE?.Hide(true);
                nextCharacterUnlockedUIE?.Show(true);
            }

            if (nextCharacterPortrait is not null)
            {
                nextCharacterPortrait.sprite = nextCharacter!.GetPortrait();
            }
        }

        nextWeaponPartition?.SetActive(newWeapon);
        if (newWeapon)
        {
            nextWeaponUnlockedUIE?.Hide(true);
            for (var k = 0; k < newUpgradeIcons.Length; k++)
            {
                // Icons get their sprites now but stay hidden; WeaponProgressAnimation reveals
                // each one after its award has been presented.
                newUpgradeIcons[k].GameObject.SetActive(false);
                if (k < newlyUnlockedAwards.Count)
                {
                    newUpgradeIcons[k].sprite = newlyUnlockedAwards[k].GetIcon();
                }
            }

            nextWeaponProgressUIE?.Show(true);
            if (nextWeaponPortrait is not null)
            {
                nextWeaponPortrait.sprite = nextWeapon?.Award?.GetIcon();
            }
        }

        reviveAndNextPartition?.SetActive(revive || playerWon);
        SetButtonsInteractable(true);
        // Every element starts hidden, so the reveals below begin from the same state whatever an
        // earlier build left.
        deathBannerUIE?.Hide(true);
        nextCharacterPartitionUIE?.Hide(true);
        nextWeaponPartitionUIE?.Hide(true);
        newUpgradePartitionUIE?.Hide(true);
        reviveUIE?.Hide(true);
        homeButtonUIE?.Hide(true);
        nextUIE?.Hide(true);
        highScoreUIE?.Hide(true);
        ShowAndKeep(deathBannerUIE);
        yield return new WaitForSeconds(1f);

        // The extra half second is left out when a progress card follows, because that branch has
        // waits of its own.
        if (!(nextCharacterAvailable && !purchasable))
        {
            yield return new WaitForSeconds(0.5f);
        }

        if (nextCharacterAvailable)
        {
            if (purchasable)
            {
                ShowAndKeep(nextCharacterPartitionUIE);
            }
            else
            {
                var wave = enemiesHandler?.CurrentWaveNumber ?? 1;
                // The intro is skipped if already played, or when the player lost in the first
                // wave. In the second case its key stays unset, so a later result screen can still
                // play it. Without a wave handler the wave counts as 1.
                if (introDisplayed || (wave <= 1 && !playerWon))
                {
                    yield return new WaitForSeconds(0.5f);
                }
                else
                {
                    Log.Info("Display intro.");
                    yield return new WaitForSeconds(1f);
                    yield return PlayingIntro(nextCharacter!);
                }

                ShowAndKeep(nextCharacterPartitionUIE);
                yield return new WaitForSeconds(0.5f);
                // Yielding the routine holds the weapon card and buttons back until the bar has
                // finished.
                yield return CharacterProgressAnimation();
            }
        }

        if (newWeapon)
        {
            ShowAndKeep(nextWeaponPartitionUIE);
            yield return WeaponProgressAnimation(lastUnlockedWeaponXP);
        }

        ShowButtons(revive);
        IsConstructing = false;
    }

    /// <summary>
    /// The key holds the character's name, so renaming a character makes its intro play again.
    /// </summary>
    private static string IntroKey(PlayableCharacter character) => CharacterIntroKeyPrefix + character.GetName();

    /// <summary>
    /// A character without a price costs 0, which makes it purchasable at once.
    /// </summary>
    private static int Cost(PlayableCharacter character) => MathUtil.RoundToInt(character.GetPrice()?.GetChangeAmount() ?? 0f);

    /// <summary>
    /// Picks text and colour by outcome: won, lost in a mode other than 0, or lost in mode 0. Only
    /// the last also fills the separate high score text, which ShowButtons reveals under the same
    /// mode check.
    /// </summary>
    private void SetBanner()
    {
        if (playerWon)
        {
            SetBannerText(WonText, bannerWinColor);
            return;
        }

        reviver = player?.GetComponent<PlayerReviver>();
        if (MathUtil.RoundToInt(gameMode?.GetValue() ?? 0f) != 0)
        {
            var text = BestPrefix + (enemiesHandler?.CurrentWaveNumber ?? 0).ToString(CultureInfo.InvariantCulture) + WavesSuffix;
            if (enemiesHandler is IEndlessHighScore scores && scores.IsNewHighScoreAchieved())
            {
                text += NewRecordSuffix;
            }

            SetBannerText(text, bannerNightmareColor);
            return;
        }

        SetBannerText(FailedText, bannerDeathColor);
        if (highScoreTXT is not null && enemiesHandler is WavesHandler waves)
        {
            // The best wave is saved when the level fails, before this screen is built.
            var best = Math.Max(MathUtil.RoundToInt(waves.GetHighScore(0)), waves.CurrentWaveNumber);
            highScoreTXT.text = BestPrefix + best.ToString(CultureInfo.InvariantCulture) + WavesSuffix;
        }
    }

    private void SetBannerText(string text, Color color)
    {
        if (bannerTXT is not null)
        {
            bannerTXT.text = text;
            bannerTXT.color = color;
        }
    }

    /// <summary>
    /// A win offers next and home, a loss with a revive offers revive first and home later, and any
    /// other loss offers home at once.
    /// </summary>
    private void ShowButtons(bool revive)
    {
        var scripted = MathUtil.RoundToInt(gameMode?.GetValue() ?? 0f) == 0;
        if (playerWon)
        {
            ShowAndKeep(nextUIE);
            homeButtonUIE?.Show();
        }
        else if (revive)
        {
            reviveUIE?.Show();
            if (scripted)
            {
                ShowAndKeep(highScoreUIE);
            }

            if (homeButtonUIE is not null)
            {
                // Runs as its own routine, so construction ends without waiting for the home
                // button. Stopping all routines also cancels this late reveal.
                StartRoutine(ShowUIEAfter(homeButtonUIE, restartWithReviveDelay + 0.1f));
            }

            Keep(reviveUIE);
        }
        else
        {
            if (scripted)
            {
                ShowAndKeep(highScoreUIE);
            }

            homeButtonUIE?.Show();
        }

        // Registered even when still waiting to appear, so CloseScreen covers it in each branch.
        Keep(homeButtonUIE);
        if (msg is not null)
        {
            AD.OpenMSGRect(msg);
        }
    }

    /// <summary>The next character's introduction, played with the level's camera and gameplay screens put away.</summary>
    private IEnumerator PlayingIntro(PlayableCharacter character)
    {
        // Kept in a local because the same camera must be switched on again after the waits.
        var camera = LevelManager.MainCamera ?? Engine.Rendering.Camera.Main;
        camera?.GameObject.SetActive(false);
        var intro = character.GetIntroGO() is { } template ? Instantiate(template) : null;
        SetGameplayCanvases(false);
        yield return Fade(0f);
        yield return new WaitForSeconds(character.GetIntroTimeLine()?.duration ?? 0f);
        camera?.GameObject.SetActive(true);
        yield return Fade(1f);
        yield return new WaitForSeconds(0.6f);
        SetGameplayCanvases(true);
        if (intro is not null)
        {
            Destroy(intro);
        }

        // Written only once the intro has run through, so one cut short is played again.
        Prefs.SetInt(IntroKey(character), 1);
        yield return new WaitForSeconds(0.5f);
    }

    /// <summary>
    /// Starts from the current alpha and waits as long as the tween runs; without a tween it ends
    /// at once and leaves the alpha alone.
    /// </summary>
    private IEnumerator Fade(float to)
    {
        var from = screenCanvasGroup?.alpha ?? 1f;
        if (screenFaderTween is null)
        {
            yield break;
        }

        screenFaderTween.Construct(from, to, 0.5f, this);
        screenFaderTween.Play();
        yield return new WaitForSeconds(0.5f);
    }

    private void SetGameplayCanvases(bool active)
    {
        // Hiding gathers a fresh list; showing reuses it, so exactly the canvases switched off
        // come back. Showing gathers only when that list is empty.
        if (!active || hiddenCanvases.Count == 0)
        {
            // The level manager's list, or the tagged canvases when it was gathered before they existed.
            hiddenCanvases.Clear();
            hiddenCanvases.AddRange(LevelManager.GameplayCanvases);
            if (hiddenCanvases.Count == 0)
            {
                GameObject.FindGameObjectsWithTag(LevelManager.MainCanvasTag, hiddenCanvases);
            }
        }

        for (var i = 0; i < hiddenCanvases.Count; i++)
        {
            // A canvas may have been destroyed while the intro played.
            if (hiddenCanvases[i].Alive())
            {
                hiddenCanvases[i].SetActive(active);
            }
        }

        if (active)
        {
            hiddenCanvases.Clear();
        }
    }

    private void ShowAndKeep(Engine.UI.UIView? element)
    {
        if (element is null)
        {
            return;
        }

        element.Show();
        Keep(element);
    }

    private void Keep(Engine.UI.UIView? element)
    {
        // An element is registered once, however often it is shown, so closing hides it once.
        if (element is not null && !curVisibleScreenElements.Contains(element))
        {
            curVisibleScreenElements.Add(element);
        }
    }
}
