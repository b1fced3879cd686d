/*
 * The timer's end calls Activate, and activation holds the weapon before trying to field a robot.
 * The robot comes from the pool inactive, is placed and turned while off, and is switched on last.
 * Its OnExploded event closes the loop by returning it to the pool and letting the weapon go.
 * isSpiderAlive and spawnedSpider change together, so a second robot is refused while one is out.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using VelkinKit;

/// <summary>
/// Places one spider robot beside the player when its countdown ends; the weapon is held while
/// the robot lives and counts down again once it has exploded.
/// </summary>
public sealed class SpiderRobotSpawner : SecondaryWeapon
{
    public const float SpawnDistance = 2f;
    public const float NavSampleDistance = 10f;
    public const int NavAreaMask = 8;

    public DynamicPool<SpiderRobot> spiderRobotsPool = new();

    private bool isSpiderAlive;
    private Transform? playerTransform;
    private SpiderRobot? spawnedSpider;
    private Action<SpiderRobot>? explodedListener;

    public bool IsSpiderAlive => isSpiderAlive;

    public SpiderRobot? SpawnedSpider => spawnedSpider;

    protected override void Awake()
    {
        base.Awake();
        if (!spiderRobotsPool.IsInitialized)
        {
            spiderRobotsPool.Initialize();
        }
    }

    protected override void OnInitialize() =>
        playerTransform = LevelManager.PlayerMotor.Alive() ? LevelManager.PlayerMotor!.Transform : playerHealthy?.Transform;

    protected override void OnUnlock()
    {
    }

    protected override void OnTimerFinish() => Activate();

    protected override void OnActivate()
    {
        Hold();
        Spawn();
    }

    private void Spawn()
    {
        if (isSpiderAlive || playerTransform is null)
        {
            return;
        }

        var d = Rand.InsideUnitCircle();
        // A draw almost at the centre has no usable direction and normalizing zero gives NaN, so
        // +X stands in for it.
        d = d.LengthSquared() < 1e-8f ? Vector2.UnitX : Vector2.Normalize(d);
        var player = playerTransform.Position;
        // The circle's Y becomes world Z: d = (0.6, 0.8) puts the robot 1.2 along X and 1.6 along
        // Z, 2 units away at the player's height.
        var at = new Vector3(player.X + (SpawnDistance * d.X), player.Y, player.Z + (SpawnDistance * d.Y));
        // When no point is found within range, the unsnapped position is used as it is.
        if (NavMesh.SamplePosition(at, out var hit, NavSampleDistance, NavAreaMask))
        {
            at = hit.Position;
        }

        var robot = spiderRobotsPool.RequestUnit(null, activateUnit: false, forceUnparent: true);
        if (robot is null)
        {
            // No robot to send: the weapon must not stay held for one that never came.
            Release();
            return;
        }

        // Measured after snapping, so the robot faces away from the player from where it really
        // stands; height is dropped to keep it upright.
        var away = at - player;
        away.Y = 0f;
        robot.Transform.Position = at;
        if (away.LengthSquared() > 1e-6f)
        {
            robot.Transform.Rotation = QuaternionUtil.LookRotation(Vector3.Normalize(away), Vector3.UnitY);
        }

        explodedListener ??= OnSpiderExploded;
        robot.OnExploded += explodedListener;
        spawnedSpider = robot;
        isSpiderAlive = true;
        // Switched on only after the listener and state are set, so an explosion at any later
        // moment is handled.
        robot.GameObject.SetActive(true);
    }

    private void OnSpiderExploded(SpiderRobot robot)
    {
        robot.OnExploded -= explodedListener;
        spiderRobotsPool.ReleaseUnit(robot, reparent: true);
        isSpiderAlive = false;
        spawnedSpider = null;
        // A dead player's weapon stays held.
        if (playerHealthy is null || !playerHealthy.IsDead())
        {
            Release();
        }
    }
}
