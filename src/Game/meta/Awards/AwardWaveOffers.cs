using Engine;

/// <summary>
/// When a choice is offered: after each cleared wave but the last (the level is ending then),
/// a short beat after the wave's cinematic so the menu does not cut the slow motion.
/// </summary>
public sealed class AwardWaveOffers : Component
{
    public EnemiesHandler? handler;
    public AwardsManager? awardsManager;
    public int awardsCount = 3;
    public float delay = 1.2f;

    /// <summary>Waves whose end offers nothing (the first wave is short and a choice there is noise).</summary>
    public int firstOfferWave = 1;

    private readonly Action<int> waveCompleted;
    private int pendingWave;

    public AwardWaveOffers()
    {
        waveCompleted = OnWaveCompleted;
    }

    public void Offer() => awardsManager?.DisplayRandomAwards(awardsCount);

    protected override void OnEnable()
    {
        if (handler is not null)
        {
            handler.OnWaveCompleted += waveCompleted;
        }
    }

    protected override void OnDisable()
    {
        if (handler is not null)
        {
            handler.OnWaveCompleted -= waveCompleted;
        }

        CancelInvoke();
    }

    private void OnWaveCompleted(int wave)
    {
        if (handler is null || wave < firstOfferWave || IsLastWave(wave))
        {
            return;
        }

        pendingWave = wave;
        Invoke(nameof(OfferPending), delay);
    }

    private bool IsLastWave(int wave) => handler!.GetWavesCount() > 0 && wave >= handler.GetWavesCount();

    private void OfferPending()
    {
        if (pendingWave > 0 && handler is not null && !handler.IsComplete)
        {
            pendingWave = 0;
            Offer();
        }
    }
}
