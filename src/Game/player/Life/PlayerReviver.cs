using Engine;
using Engine.Animation;
using VelkinKit;

/// <summary>Brings the player back after death a limited number of times per level, briefly immune.</summary>
public class PlayerReviver : Component
{
    public int revivesCount = 1;
    public float immunityDuration = 5f;
    public Animator? characterAnimator;

    protected int remainingRevives;
    protected Healthy? playerHealthy;

    private Action? deathListener;

    public int RemainingRevives => remainingRevives;

    public bool CanRevive() => remainingRevives > 0;

    /// <summary>Stands the character up, full health and immune for a while. The caller checks <see cref="CanRevive"/>.</summary>
    public void Revive()
    {
        remainingRevives--;
        if (characterAnimator is not null)
        {
            characterAnimator.Rebind();
            characterAnimator.Update(0f);
        }

        if (playerHealthy is null)
        {
            return;
        }

        playerHealthy.BecomeImmuneToDamage(immunityDuration);
        playerHealthy.Respawn();
    }

    protected override void Awake()
    {
        playerHealthy = GetComponent<Healthy>();
        remainingRevives = revivesCount;
    }

    protected override void OnEnable()
    {
        if (playerHealthy is not null)
        {
            deathListener ??= OnPlayerDeath;
            playerHealthy.OnDeath += deathListener;
        }
    }

    protected override void OnDisable()
    {
        if (playerHealthy is not null)
        {
            playerHealthy.OnDeath -= deathListener;
        }
    }

    private void OnPlayerDeath()
    {
    }
}
