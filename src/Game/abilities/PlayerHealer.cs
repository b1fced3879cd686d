using Engine;
using Engine.Effects;
using VelkinKit;

/// <summary>
/// Heals the player at the end of each cooldown while hurt. At full health it waits for the
/// next hit and then counts one full cooldown before healing.
/// </summary>
public sealed class PlayerHealer : SecondaryWeapon
{
    /// <summary>Health given per heal (its whole part).</summary>
    public ScriptableFloat? healAmountSF;
    public ParticleSystem? healingVFX;

    private bool isListeningToPlayerHealth;
    private Transform? playerTransform;
    private Action<float>? hitListener;

    public bool IsWaitingForHit => isListeningToPlayerHealth;

    protected override void OnInitialize()
    {
        playerTransform = playerHealthy?.Transform;
        if (healingVFX is not null && playerTransform is not null)
        {
            healingVFX.Transform.SetParent(playerTransform, worldPositionStays: false);
        }
    }

    protected override void OnUnlock()
    {
    }

    protected override void OnActivate()
    {
        if (playerHealthy is not null && healAmountSF is not null)
        {
            playerHealthy.Heal((int)healAmountSF.GetValue());
        }

        if (healingVFX is not null && !healingVFX.IsPlaying)
        {
            healingVFX.GameObject.SetActive(true);
            healingVFX.Play();
        }

        RestartTimer();
    }

    protected override void OnTimerFinish()
    {
        if (playerHealthy is not null && playerHealthy.GetCurHealthNormalized() < 1f)
        {
            Activate();
            return;
        }

        // Several finishes while already waiting must not stack listeners.
        if (!isListeningToPlayerHealth && playerHealthy is not null)
        {
            isListeningToPlayerHealth = true;
            hitListener ??= OnPlayerHit;
            playerHealthy.OnHit += hitListener;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        StopListening();
    }

    private void OnPlayerHit(float damage)
    {
        StopListening();

        // A hit that lands after a lock (the fatal one, or one after the level is won) must not
        // start a countdown on a weapon that is not working.
        if (isUnlocked)
        {
            RestartTimer();
        }
    }

    private void StopListening()
    {
        if (isListeningToPlayerHealth && playerHealthy is not null)
        {
            playerHealthy.OnHit -= hitListener;
        }

        isListeningToPlayerHealth = false;
    }
}
