using System.Numerics;
using Engine;
using Engine.Navigation;
using VelkinKit;

/// <summary>
/// Drops a mine under the player each time its cooldown ends, up to <see cref="maxCount"/>
/// lying at once; with the maximum out it holds until one of them is gone.
/// </summary>
public class TrapSpawner : SecondaryWeapon
{
    /// <summary>Mines lie on the trap ground (navigation area 3) only.</summary>
    public const int TrapAreaMask = 8;
    public const float PlacementSearchDistance = 25f;

    public int maxCount = 5;
    public DynamicPool<Trap> trapsPool = new();

    protected int curTrapsCount;
    protected Transform? playerTransform;
    protected Trap? spawnedTrap;

    private bool lastSpawnPlaced;

    public int CurTrapsCount => curTrapsCount;

    public Trap? SpawnedTrap => spawnedTrap;

    public void SpawnTrap()
    {
        lastSpawnPlaced = false;
        var trap = trapsPool.RequestUnit(null, true, false);
        if (trap is null)
        {
            return;
        }

        lastSpawnPlaced = true;

        spawnedTrap = trap;
        trap.SetTrapSpawner(this);
        if (playerTransform is null)
        {
            return;
        }

        trap.Transform.Forward = playerTransform.Forward;
        trap.Transform.Position = PlacementFor(playerTransform.Position);
    }

    /// <summary>Called by a mine once it has expired or finished exploding.</summary>
    public void ReleaseUnit(Trap trap)
    {
        // A mine released twice (a late routine after the level's reset) must not count twice.
        if (!trapsPool.GetAllTakenUnits().Contains(trap))
        {
            return;
        }

        trapsPool.ReleaseUnit(trap, true);
        curTrapsCount = Math.Max(0, curTrapsCount - 1);
        if (onHold)
        {
            Release();
        }
    }

    /// <summary>
    /// The nearest point of the trap ground; an arena without it takes any walkable point, and
    /// with no walkable point near the mine goes down at the player's feet.
    /// </summary>
    public static Vector3 PlacementFor(Vector3 playerPosition)
    {
        if (NavMesh.SamplePosition(playerPosition, out var hit, PlacementSearchDistance, TrapAreaMask))
        {
            return hit.Position;
        }

        if (NavMesh.SamplePosition(playerPosition, out hit, PlacementSearchDistance, NavMesh.AllAreas))
        {
            return hit.Position;
        }

        return playerPosition;
    }

    protected override void Awake()
    {
        base.Awake();
        trapsPool.Initialize();
    }

    protected override void OnInitialize() => playerTransform = LevelManager.PlayerMotor?.Transform;

    protected override void OnUnlock()
    {
    }

    protected override void OnTimerFinish() => Activate();

    protected override void OnActivate()
    {
        SpawnTrap();

        // Only a mine that went down comes back to lower the count; counting one the pool could
        // not give would hold the spawner for good.
        if (lastSpawnPlaced)
        {
            curTrapsCount++;
        }

        if (curTrapsCount >= maxCount)
        {
            Hold();
        }
    }
}
