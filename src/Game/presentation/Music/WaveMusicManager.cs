using System.Collections;
using Engine;
using Engine.Audio;

namespace VelkinKit;

/// <summary>
/// Drives the level's music from its waves: an intro into a light loop, a heavy loop from a set
/// wave on, the music turned down between waves and back up when the next one comes, silence
/// when the player dies.
/// </summary>
public sealed class WaveMusicManager : Component
{
    /// <summary>How fast the music comes back up when a wave's enemies start coming.</summary>
    private const float WaveStartFadeIn = 0.15f;

    public int waveNumberToPlayHeavyAt;
    public float fadeInDuration = 0.25f;
    public float fadeOutDuration = 0.25f;
    public float stopFadeOutDuration = 0.25f;

    /// <summary>The music volume between waves.</summary>
    public float volumeDecreaseAmount = 0.25f;
    public AudioClip? introLightClip;
    public AudioClip? lightLoopClip;
    public AudioClip? heavyLoopClip;
    public bool isPlayingHeavy;
    public bool listenToWaveStart = true;
    public bool listenToWaveCompletion = true;
    public Healthy? playerHealthy;
    public EnemiesHandler? enemiesHandler;

    private Routine? lightRoutine;
    private bool listening;
    private bool started;

    public void PlayHeavy()
    {
        // The light routine would otherwise bring the light loop back over the heavy one when
        // the intro's length has passed.
        StopLight();
        isPlayingHeavy = true;
        MusicPlayer.Play(heavyLoopClip, 1f, fadeInDuration, fadeOutDuration, true, true);
    }

    public void PlayLight()
    {
        StopLight();
        lightRoutine = StartRoutine(PlayingLight());
    }

    public void LowerVolume() => MusicPlayer.FadeToVolume(volumeDecreaseAmount, stopFadeOutDuration, 0f);

    protected override void Start()
    {
        enemiesHandler ??= EnemiesHandler.BaseInstance;
        playerHealthy ??= LevelManager.PlayerHealthy;
        started = true;
        var waveNumber = enemiesHandler is null ? 1 : enemiesHandler.CurrentWaveNumber;
        if (waveNumber < waveNumberToPlayHeavyAt)
        {
            PlayLight();
        }
        else
        {
            PlayHeavy();
        }

        StartListening();
    }

    protected override void OnEnable()
    {
        if (started)
        {
            StartListening();
        }
    }

    protected override void OnDisable()
    {
        lightRoutine = null;
        if (!listening)
        {
            return;
        }

        listening = false;
        if (playerHealthy is not null)
        {
            playerHealthy.OnDeath -= OnPlayerDeath;
            playerHealthy.OnRevive -= OnPlayerRevive;
        }

        if (enemiesHandler is not null)
        {
            enemiesHandler.OnWaveCompletedTimer -= OnNextWaveStarted;
            enemiesHandler.OnWaveCompleted -= OnWaveCompleted;
        }
    }

    private void StartListening()
    {
        if (listening)
        {
            return;
        }

        listening = true;
        if (playerHealthy is not null)
        {
            playerHealthy.OnDeath += OnPlayerDeath;
            playerHealthy.OnRevive += OnPlayerRevive;
        }

        if (enemiesHandler is not null)
        {
            if (listenToWaveStart)
            {
                enemiesHandler.OnWaveCompletedTimer += OnNextWaveStarted;
            }

            if (listenToWaveCompletion)
            {
                enemiesHandler.OnWaveCompleted += OnWaveCompleted;
            }
        }
    }

    private void OnNextWaveStarted(int waveNumber)
    {
        MusicPlayer.FadeInVolume(WaveStartFadeIn, 0f);
        if (!isPlayingHeavy && waveNumber >= waveNumberToPlayHeavyAt)
        {
            PlayHeavy();
        }
    }

    private void OnWaveCompleted(int waveNumber) => LowerVolume();

    private void OnPlayerDeath()
    {
        // A pending light loop must not start over the silence after death.
        StopLight();
        MusicPlayer.Stop(0f);
    }

    private void OnPlayerRevive()
    {
        if (isPlayingHeavy)
        {
            PlayHeavy();
        }
        else
        {
            PlayLight();
        }
    }

    private void StopLight()
    {
        StopRoutine(lightRoutine);
        lightRoutine = null;
    }

    private IEnumerator PlayingLight()
    {
        MusicPlayer.Play(introLightClip, 1f, fadeInDuration, fadeOutDuration, false, true);
        yield return Yielders.GetWaitForSecondsRealtime(introLightClip?.Length ?? 0f);
        MusicPlayer.Play(lightLoopClip, 1f, 0f, fadeOutDuration, false, true);
        lightRoutine = null;
    }
}
