using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Input;
using Engine.Navigation;
using Engine.Storage;
using SkullSiege;
using SkullSiege.Content;
using SkullSiege.Simulation;
using VelkinKit;
using VelkinKit.SceneManagement;

namespace Bench;

/// <summary>
/// Area 1 as the game builds it (arena, cameras, level services, the gunslinger with his gun,
/// the pooled enemy kinds with their models and animators, the level HUD), started through the
/// game's own start-up, with a crowd of <c>n</c> living enemies kept at its size: the kiting
/// pilot steers the gunslinger, his gun shoots the nearest, a stand-in for the secondary weapons
/// kills a hundredth of the crowd a second, and the dead lie, sink and come back from their pools.
/// The wave table is replaced by <see cref="BenchWaves"/>, which counts its crowd into an
/// endless wave so a kill never ends it.
/// </summary>
public static class LevelArena
{
    private const string SceneName = "BenchLevel";

    /// <summary>
    /// The scene list the start-up expects, with the bench level in the first level's place.
    /// Each <paramref name="play"/> number scatters the crowd and rolls the game's dice its own way.
    /// </summary>
    public static IReadOnlyList<SceneDefinition> Scenes(int n, int play = 0) =>
    [
        new(ProgressManager.SplashSceneName, _ => { }),
        new("Home", _ => { }),
        new(SceneName, _ => Build(n, play)),
    ];

    /// <summary>Clears the statics of a previous run and points the registry at the game's assets.</summary>
    public static void Prepare(int play = 0)
    {
        Prefs.Store = new PreferencesStore(null);
        VelkinSettings.Clear();
        ProgressManager.ResetStatics();
        VelkinDebugger.settings = null;
        VelkinSceneManager.activeTransitions.Clear();
        TimeMachine.RemoveAllTimeScaleControls();
        GlobalManagers.ResetStatics();
        GameManager.ResetStatics();
        SFXPlayer.ResetStatics();
        LevelManager.ResetStatics();
        CinematicManager.ResetStatics();
        DOrozezuro.GlobalCamMan.ResetStatics();
        PlayerHaptics.ResetStatics();
        EnemiesHandler.ResetStatics();
        ServicesStartup.ResetStatics();
        Resources.Registry = new ResourceRegistry(Path.Combine(AppContext.BaseDirectory, "assets"));
        Rand.Seed(4242 + play);
    }

    /// <summary>Starts the game straight into the bench level and steps until the crowd is out.</summary>
    public static void Start(Func<bool> frame)
    {
        GameStartup.Run(1);
        for (var i = 0; i < 600 && BenchWaves.Current is null; i++)
        {
            frame();
        }

        if (BenchWaves.Current is null)
        {
            throw new InvalidOperationException("the bench level never loaded");
        }
    }

    private static void Build(int n, int play)
    {
        var arena = ArenaBuilder.Build(1);
        var layout = new GameObject("Level Layout").AddComponent<LevelLayout>();
        layout.Center = arena.Bounds.Center with { Y = 0f };
        layout.HalfSize = MathF.Min(ArenaLayout.HalfWidth, ArenaLayout.HalfDepth);

        var camera = CameraRig.Build(arena);
        var level = LevelKit.Build(camera.Camera);
        level.Manager.joystick = JoystickFactory.Create();

        var player = PlayerBuilder.Build(arena.PlayerStart.Position);
        camera.Follow(player.Transform);

        // He must outlive the bench: health enough for hours of hits, so the hit reactions still run.
        var health = player.GetComponent<Healthy>()!;
        health.maxHealth = 1_000_000_000;
        health.tieWithLevel = false;
        health.Reset();

        // The area's own pools; the scripted waves over them are replaced by the endless crowd.
        var scripted = EnemyPools.BuildWaves(1, arena.SpawnPoints);
        var pools = scripted.pools;
        scripted.GameObject.SetActive(false);

        var go = new GameObject("Bench Waves");
        go.SetActive(false);
        var waves = go.AddComponent<BenchWaves>();
        waves.pools = pools;
        waves.playOnStart = false;
        waves.expSF = scripted.expSF;
        waves.expPerEnemy = scripted.expPerEnemy;
        waves.waveCompletedCam = camera.WaveCompletedCamera;
        waves.target = n;
        waves.seed = 99 + play;
        go.SetActive(true);
        HudLevelParts.Add(waves, player);
    }

    /// <summary>The kiting pilot of the headless simulations, fed to the scripted input each frame.</summary>
    public sealed class Pilot(ScriptedInput input)
    {
        private KitingPilot? pilot;

        public void Steer()
        {
            if (LevelManager.PlayerMotor.Alive())
            {
                pilot ??= new KitingPilot(LevelLayout.Current?.Center ?? Vector3.Zero, (LevelLayout.Current?.HalfSize ?? 12f) * 0.55f);
                pilot.Steer(input);
            }
        }
    }
}

/// <summary>
/// An endless wave that keeps <see cref="target"/> enemies alive: every kill is replaced from
/// the pools at a random walkable place away from the player, and the shots of the secondary
/// weapons are stood in for by a steady kill of a hundredth of the crowd a second.
/// </summary>
public sealed class BenchWaves : EnemiesHandler
{
    private const float Keep = 7f;

    public int target;
    public int seed = 99;
    private readonly List<(DynamicPool<Enemy> Pool, List<Enemy> Units)> waking = [];
    private int next;
    private int startFrame;
    private float budget;
    private Rng rng = new(99);

    public static BenchWaves? Current { get; private set; }

    public int Kills { get; private set; }

    public void SpawnOne()
    {
        var index = next++ % pools.Length;
        var unit = pools[index].RequestUnit(null, false);
        if (unit is null)
        {
            return;
        }

        var player = LevelManager.PlayerHealthy?.Transform.Position ?? Vector3.Zero;
        var at = player;
        for (var tries = 0; tries < 8 && Vector3.DistanceSquared(at, player) < Keep * Keep; tries++)
        {
            var guess = new Vector3(rng.Range(-ArenaLayout.HalfWidth, ArenaLayout.HalfWidth), 0f, rng.Range(-ArenaLayout.HalfDepth, ArenaLayout.HalfDepth));
            if (NavMesh.SamplePosition(guess, out var hit, 3f, NavMesh.AllAreas))
            {
                at = hit.Position;
            }
        }

        spawnedCounter += 1;
        spawnedTotal += 1;
        RegisterSpawnedUnit(unit, at, index, 0);
    }

    protected override void Awake()
    {
        base.Awake();
        Current = this;
        rng = new Rng(seed);
    }

    /// <summary>The crowd comes out once the handler has woken (waking clears the registry).</summary>
    protected override void Start()
    {
        base.Start();
        startFrame = Time.FrameCount;

        // Spare units for the dead lying in the field, so no pool grows while measuring.
        var perKind = (target / pools.Length) + (target / 8) + 8;
        for (var i = 0; i < pools.Length; i++)
        {
            pools[i].ExpandPool(Math.Max(0, perKind - pools[i].AvailableCount));
            WakeAll(pools[i]);
        }

        for (var i = 0; i < target; i++)
        {
            SpawnOne();
        }

    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }

        base.OnDestroy();
    }

    protected override void Update()
    {
        base.Update();
        if (waking.Count > 0 && Time.FrameCount > startFrame + 1)
        {
            PutBackWoken();
        }

        var units = SpawnedUnits;
        budget += Time.DeltaTime * MathF.Max(2f, target / 100f);
        while (budget >= 1f && units.Count > 0)
        {
            budget -= 1f;
            units[0].GetHealthyTarget()!.TakeDamage(9_999, true);
            Kills++;
        }

        while (units.Count < target && SpawnOne(units.Count))
        {
        }
    }

    /// <summary>
    /// Brings every spare unit out for one frame far off the field, as a long play would have:
    /// a unit's first waking and start build its caches, which steady play no longer pays for.
    /// </summary>
    private void WakeAll(DynamicPool<Enemy> pool)
    {
        var units = pool.RequestUnits(pool.AvailableCount, null, false);
        for (var i = 0; i < units.Count; i++)
        {
            units[i].Transform.Position = new Vector3(0f, -50f, 0f);
            units[i].GameObject.SetActive(true);
        }

        waking.Add((pool, units));
    }

    private void PutBackWoken()
    {
        for (var i = 0; i < waking.Count; i++)
        {
            var (pool, units) = waking[i];
            for (var u = 0; u < units.Count; u++)
            {
                units[u].GameObject.SetActive(false);
            }

            pool.ReleaseUnits(units, true);
        }

        waking.Clear();
    }

    private bool SpawnOne(int before)
    {
        SpawnOne();
        return SpawnedUnits.Count > before;
    }
}
