/*
 * A mine's life runs as a chain of routines that starts afresh at each enable. Deploy grows the
 * mesh, pauses, starts the enemy check and then waits out the expiry time; the check, on a hit,
 * stops Deploy and starts Fuse, which calls OnExplode. Subclasses override OnExplode and must end
 * in Finish, at once or later, because the base version does nothing and only Finish returns an
 * exploded mine to its spawner. The routine fields let one stage cancel another, and OnDisable
 * clears them with the flags so that a reused mine starts clean.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using VelkinKit;

/// <summary>
/// A pooled mine: pops up, waits for an enemy to step on it, and after a short fuse explodes.
/// A mine nobody steps on expires after <see cref="releaseAfter"/> seconds.
/// </summary>
public class Trap : Component
{
    public const float DeployDuration = 0.25f;
    public const float DeployPause = 0.25f;
    public const int BufferSize = 50;

    public Transform? mesh;
    public float releaseAfter = 10f;
    public float detectionRadius = 0.25f;
    public float detectionFrequency = 0.25f;
    public int targetLayerMask = 1 << EnemyTemplate.EnemyLayer;
    public float explodingDuration = 0.5f;
    public float baseExplosionSize = 5f;
    public ScriptableFloat? addedExplosionSizeSF;
    public SFXClip? LandMineSpawnSFX;

    protected bool isDeploying;
    protected bool isExploding;
    protected TrapSpawner? trapSpawner;
    protected Collider[] explosionAffectedColliders = new Collider[BufferSize];
    protected int affectedCollidersCount;

    /// <summary>
    /// One slot is enough, since the check only asks whether anyone is there.
    /// </summary>
    private readonly Collider[] detectionBuffer = new Collider[1];
    private Routine? deployingEnum;
    private Routine? explodingEnum;
    private Routine? checkingNearbyEnemies;
    private Vector3 meshScale = Vector3.One;
    private bool meshScaleKnown;

    public event Action? OnIntialized;

    public event Action? OnExploded;

    public bool IsDeploying => isDeploying;

    public bool IsExploding => isExploding;

    public TrapSpawner? Spawner => trapSpawner;

    /// <summary>The blast radius: the base plus its upgrade.</summary>
    public float ExplosionRadius => baseExplosionSize + (addedExplosionSizeSF?.GetValue() ?? 0f);

    /// <summary>Sets the owner once; later calls keep the first.</summary>
    public virtual void SetTrapSpawner(TrapSpawner spawner) => trapSpawner ??= spawner;

    protected override void OnEnable()
    {
        // Read on the first enable only: a mine disabled while popping up keeps a shrunken mesh,
        // and reading that again would make it smaller for good.
        if (mesh is not null && !meshScaleKnown)
        {
            meshScale = mesh.LocalScale;
            meshScaleKnown = true;
        }

        deployingEnum = StartRoutine(Deploy());
        if (LandMineSpawnSFX?.GetClip() is not null)
        {
            SFXPlayer.Play(LandMineSpawnSFX);
        }

        OnIntialized?.Invoke();
    }

    protected override void OnDisable()
    {
        isDeploying = false;
        isExploding = false;

        // The routines ended with the object.
        deployingEnum = null;
        explodingEnum = null;
        checkingNearbyEnemies = null;
    }

    protected virtual void OnExplode()
    {
    }

    /// <summary>The end of a blast: the mine goes back to its spawner.</summary>
    protected void Finish()
    {
        // Cleared before the event, so listeners already see the mine as no longer exploding.
        isExploding = false;
        OnExploded?.Invoke();
        trapSpawner?.ReleaseUnit(this);
    }

    /// <summary>
    /// With the default ratio 0.25 and range 0.5 to 3, radius 5 gives 1.25 and radius 20 is capped
    /// at 3. The inner Max matters because Math.Clamp throws when its maximum is below its minimum.
    /// </summary>
    protected static float ClampedScale(float radius, float ratio, FloatRange range) => Math.Clamp(radius * ratio, range.Min, Math.Max(range.Min, range.Max));

    protected int Overlap(float radius)
    {
        // The buffer bounds a blast to 50 colliders, and only entries below the returned count
        // belong to this query.
        affectedCollidersCount = Physics.OverlapSphereNonAlloc(Transform.Position, radius, explosionAffectedColliders, targetLayerMask);
        return affectedCollidersCount;
    }

    private IEnumerator Deploy()
    {
        isDeploying = true;
        var start = Time.GameTime;
        while (Time.GameTime - start < DeployDuration)
        {
            // Growth is linear: 0.1 s into the 0.25 s the mesh stands at 0.4 of its full scale.
            SetMeshScale(MathUtil.Clamp01((Time.GameTime - start) / DeployDuration));
            yield return null;
        }

        SetMeshScale(1f);
        yield return Yielders.GetWaitForSeconds(DeployPause);
        isDeploying = false;
        Stop(ref checkingNearbyEnemies);
        checkingNearbyEnemies = StartRoutine(CheckNearbyEnemies());
        // Expiry counts from arming, while the check runs alongside; with the defaults an
        // untouched mine lasts about 0.25 + 0.25 + 10 = 10.5 s.
        yield return Yielders.GetWaitForSeconds(releaseAfter);
        deployingEnum = null;
        Stop(ref checkingNearbyEnemies);
        trapSpawner?.ReleaseUnit(this);
    }

    private IEnumerator CheckNearbyEnemies()
    {
        // The first look comes without a wait, the next ones every detectionFrequency seconds, so
        // an enemy that crosses between two looks goes unnoticed.
        while (Physics.OverlapSphereNonAlloc(Transform.Position, detectionRadius, detectionBuffer, targetLayerMask) == 0)
        {
            yield return Yielders.GetWaitForSeconds(detectionFrequency);
        }

        detectionBuffer[0] = null!;
        checkingNearbyEnemies = null;
        // Ends the expiry wait, which could otherwise release the mine while its fuse burns.
        Stop(ref deployingEnum);
        isExploding = true;
        Stop(ref explodingEnum);
        explodingEnum = StartRoutine(Fuse());
    }

    private IEnumerator Fuse()
    {
        yield return Yielders.GetWaitForSeconds(explodingDuration);
        explodingEnum = null;
        OnExplode();
    }

    private void SetMeshScale(float t)
    {
        if (mesh is not null)
        {
            mesh.LocalScale = meshScale * t;
        }
    }

    private void Stop(ref Routine? routine)
    {
        if (routine is not null)
        {
            StopRoutine(routine);
            routine = null;
        }
    }
}
