/*
 * Plays one level headless and boils it down to a one-line summary. Run seeds the random numbers,
 * subscribes to the level's outcome, starts the game and then loops: advance one frame, attach to
 * the current enemies handler and player, run the optional hook, let the pilot set the stick. The
 * event handlers fill the counters and the outcome, and a set outcome ends the loop. Counters and
 * outcome are not reset between runs, so use one object per run and dispose it afterwards.
 */
using System.Globalization;
using Engine;
using SkullSiege.Content;
using VelkinKit;

namespace SkullSiege.Simulation;

/// <summary>What one simulated play of a level came to.</summary>
public sealed record SimulationSummary(int Level, int Seed, bool Completed, int WavesCleared, int WavesTotal, float GameSeconds, int Kills, int DamageTaken)
{
    /// <summary>
    /// The invariant culture keeps the decimal point a dot on every machine, so the line can be
    /// parsed and compared.
    /// </summary>
    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "simulate level={0} seed={1} result={2} waves={3}/{4} time={5:0.0} kills={6} damage_taken={7}",
        Level, Seed, Completed ? "completed" : "failed", WavesCleared, WavesTotal, GameSeconds, Kills, DamageTaken);
}

/// <summary>
/// Plays one level headless at full speed with the kiting pilot, from the real start-up and
/// scene list, and watches the level's own events. The same seed plays the same game.
/// </summary>
public sealed class LevelSimulation : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly int level;
    private readonly int seed;
    private int wavesCleared;
    private int kills;
    private int damageTaken;
    /// <summary>
    /// Null while the level is undecided, which keeps the frame loop going; true or false once an
    /// outcome event has arrived.
    /// </summary>
    private bool? completed;
    private EnemiesHandler? watchedHandler;
    private VelkinKit.Healthy? watchedPlayer;

    public LevelSimulation(int level, int seed)
    {
        this.level = level;
        this.seed = seed;
        Host = new HeadlessHost(GameScenes.All, FrameTime);
    }

    public HeadlessHost Host { get; }

    /// <summary>Optional extra work each frame before the pilot steers (tests use it to inspect).</summary>
    public Action? EveryFrame { get; set; }

    /// <summary>Runs until the level is completed or failed, or <paramref name="maxGameSeconds"/> pass.</summary>
    public SimulationSummary Run(float maxGameSeconds = 3600f)
    {
        // Seeded before start-up, so random draws made while the game starts also follow from the
        // seed.
        Rand.Seed(seed);

        // A balancing run never stops for a sponsor break.
        ServicesStartup.LaunchOptions = new DesktopChannelOptions { Ads = DesktopAdsMode.Skip };
        // Subscribed before start-up so that no outcome is missed, and removed in the finally
        // block, since the events would otherwise keep this object referenced after the run.
        ProgressManager.OnLevelCompleted += Completed;
        ProgressManager.OnLevelFailed += Failed;
        try
        {
            GameStartup.Run(level);
            KitingPilot? pilot = null;
            // The limit is counted in frames, not wall time: 60 game seconds come to about 3600
            // frames, however fast they run.
            var frames = (int)(maxGameSeconds / FrameTime);
            for (var i = 0; i < frames && completed is null; i++)
            {
                Host.RunFrames(1);
                Watch();
                EveryFrame?.Invoke();
                if (LevelManager.PlayerMotor.Alive())
                {
                    // Made once, when a living player first appears, because the arena's centre
                    // and size are read here and then kept.
                    pilot ??= new KitingPilot(ArenaCenter(), ArenaOrbit());
                    pilot.Steer(Host.Input);
                }
            }
        }
        finally
        {
            ProgressManager.OnLevelCompleted -= Completed;
            ProgressManager.OnLevelFailed -= Failed;
            Unwatch();
        }

        var total = WavesHandler.Instance is { } waves ? waves.waves.Length : 0;
        // An undecided outcome is not equal to true, so a run that hits the time limit is reported
        // as failed.
        return new SimulationSummary(level, seed, completed == true, wavesCleared, total, Time.GameTime, kills, damageTaken);
    }

    public void Dispose()
    {
        Unwatch();
        Host.Dispose();
    }

    private static System.Numerics.Vector3 ArenaCenter() => LevelLayout.Current?.Center ?? System.Numerics.Vector3.Zero;

    /// <summary>
    /// Orbits at 55% of the arena's half size; without a layout the fallback of 12 gives a radius
    /// of 6.6.
    /// </summary>
    private static float ArenaOrbit() => (LevelLayout.Current?.HalfSize ?? 12f) * 0.55f;

    private void Watch()
    {
        var handler = EnemiesHandler.BaseInstance;
        if (!ReferenceEquals(handler, watchedHandler) && handler.Alive())
        {
            // Unwatch lets go of the player as well as the old handler; the player check below
            // then subscribes to the player again in the same call.
            Unwatch();
            watchedHandler = handler;
            handler!.OnWaveCompleted += WaveCompleted;
            handler.OnEnemyDeath += EnemyDied;
        }

        var player = LevelManager.PlayerHealthy;
        if (!ReferenceEquals(player, watchedPlayer) && player.Alive())
        {
            if (watchedPlayer is not null)
            {
                watchedPlayer.OnHit -= PlayerHit;
            }

            watchedPlayer = player;
            player!.OnHit += PlayerHit;
        }
    }

    private void Unwatch()
    {
        if (watchedHandler is not null)
        {
            watchedHandler.OnWaveCompleted -= WaveCompleted;
            watchedHandler.OnEnemyDeath -= EnemyDied;
            watchedHandler = null;
        }

        if (watchedPlayer is not null)
        {
            watchedPlayer.OnHit -= PlayerHit;
            watchedPlayer = null;
        }
    }

    private void WaveCompleted(int wave) => wavesCleared++;

    private void EnemyDied(Enemy enemy) => kills++;

    /// <summary>
    /// The fraction of each hit is cut off before adding, so hits of 2.7 and 0.9 add 2 in total.
    /// </summary>
    private void PlayerHit(float damage) => damageTaken += (int)damage;

    private void Completed() => completed = true;

    private void Failed() => completed = false;
}
