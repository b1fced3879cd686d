using System.Collections;
using System.Numerics;
using Engine;
using VelkinKit;

/// <summary>
/// Rewards the player after an advert closed mid-level: a short immunity while enemies are
/// about, and after an interstitial some loot at the player's feet with a reward text.
/// </summary>
public sealed class AdRewarder : Component
{
    public const float ImmunityDuration = 5f;

    /// <summary>Whether the level's wave handler has living enemies; set by the enemies side of the game.</summary>
    public static Func<bool>? EnemiesPresent { get; set; }

    public IAdRewardLoot? interstitialLootDropper;
    public GameObject? adRewardText;
    public IAdRewardMotion? adRewardTextSTS;
    public IAdRewardShowHide? adRewardTextSMC;
    public float adRewardTextDuration = 2f;
    public Healthy? playerHealthy;
    public bool listenOnEnable;

    private Routine? textRoutine;

    public void OnInterHidden()
    {
        GuardPlayer();
        interstitialLootDropper?.DropLoot();
        StopRoutine(textRoutine);
        textRoutine = StartRoutine(ShowRewardText());
    }

    public void OnRVHidden() => GuardPlayer();

    protected override void Start()
    {
        playerHealthy = LevelManager.PlayerHealthy ?? playerHealthy;
        if (playerHealthy is not null)
        {
            interstitialLootDropper?.SetCustomSpawner(playerHealthy.Transform);
        }
    }

    protected override void OnDisable() => listenOnEnable = true;

    private void GuardPlayer()
    {
        if (playerHealthy is not null && EnemiesPresent?.Invoke() == true)
        {
            playerHealthy.BecomeImmuneToDamage(ImmunityDuration);
        }
    }

    private IEnumerator ShowRewardText()
    {
        if (adRewardText is null || playerHealthy is null)
        {
            yield break;
        }

        var player = playerHealthy.Transform;
        var t = adRewardText.Transform;
        t.Position = new Vector3(player.Position.X, t.Position.Y, player.Position.Z);
        t.SetParent(player, true);
        adRewardText.SetActive(true);
        adRewardTextSMC?.Hide(true);
        adRewardTextSMC?.Show(false);
        adRewardTextSTS?.Play();
        yield return Yielders.GetWaitForSeconds(adRewardTextDuration);
        adRewardTextSTS?.Stop();
        adRewardTextSMC?.Hide(false);
        textRoutine = null;
    }
}
