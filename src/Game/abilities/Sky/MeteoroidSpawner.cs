using System.Collections;
using System.Numerics;
using Engine;
using Engine.Navigation;
using VelkinKit;

/// <summary>
/// Drops a shower of meteoroids from above the player onto points round the player. The weapon
/// waits, held, for an enemy to aim at, and restarts its countdown once every rock has landed.
/// </summary>
public sealed class MeteoroidSpawner : SecondaryWeapon
{
    public const float ShowerShakeStrength = 0.5f;
    public const float NavSampleDistance = 10f;
    public const int NavAreaMask = 8;

    /// <summary>Meteoroids per shower (rounded).</summary>
    public ScriptableFloat? spawnCount;
    public float spawnRadius = 3f;
    public float spawnHeight = 10f;
    public DynamicPool<Meteoroid> meteoroidPool = new();
    public SFXClip? spawnSFX;

    private Transform? playerTransform;
    private Routine? activationEnum;
    private int intactMeteoroids;
    private Meteoroid? spawnedMeteor;
    private Vector3 spawnPos;
    private Vector2 randomPointOnCircle;
    private Action<Meteoroid>? impactListener;
    private Action<Meteoroid>? explosionListener;

    public int IntactMeteoroids => intactMeteoroids;

    public Meteoroid? LastSpawned => spawnedMeteor;

    public bool IsWaitingForEnemy => activationEnum is not null;

    protected override void Awake()
    {
        base.Awake();
        if (!meteoroidPool.IsInitialized)
        {
            meteoroidPool.Initialize();
        }
    }

    protected override void OnInitialize() => playerTransform = PlayerTransform();

    protected override void OnUnlock()
    {
    }

    protected override void OnTimerFinish()
    {
        Hold();
        StopRoutine(activationEnum);
        activationEnum = StartRoutine(ActivateWhenEnemySpawned());
    }

    protected override void OnActivate()
    {
        Hold();
        Shower();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        activationEnum = null;
    }

    private IEnumerator ActivateWhenEnemySpawned()
    {
        while (EnemiesHandler.SpawnedUnits.Count == 0)
        {
            yield return null;
        }

        activationEnum = null;

        // A weapon locked while it waited (the player died, the level ended) must not wake up:
        // activating a locked weapon unlocks it.
        if (isUnlocked)
        {
            Activate();
        }
    }

    private void Shower()
    {
        LevelManager.cameraShaker?.ShakeCam(ShowerShakeStrength);
        if (spawnSFX?.GetClip() is not null)
        {
            SFXPlayer.Play(spawnSFX);
        }

        // A shower of none lands nothing, so nothing ever releases the weapon: it stays held
        // until the count is raised and a later purchase or revive starts it again.
        intactMeteoroids = (int)MathF.Round(spawnCount is null ? 0f : spawnCount.GetValue(), MidpointRounding.ToEven);
        if (intactMeteoroids <= 0)
        {
            return;
        }

        playerTransform ??= PlayerTransform();
        if (playerTransform is null)
        {
            intactMeteoroids = 0;
            return;
        }

        impactListener ??= OnMeteoroidImpact;
        explosionListener ??= OnMeteoroidExplosion;
        var player = playerTransform.Position;
        var start = player + new Vector3(0f, spawnHeight, 0f);
        var planned = intactMeteoroids;
        for (var i = 0; i < planned; i++)
        {
            randomPointOnCircle = Direction() * spawnRadius;
            spawnPos = new Vector3(player.X + randomPointOnCircle.X, player.Y, player.Z + randomPointOnCircle.Y);
            if (NavMesh.SamplePosition(spawnPos, out var hit, NavSampleDistance, NavAreaMask))
            {
                spawnPos = hit.Position;
            }

            var meteor = meteoroidPool.RequestUnit(null, activateUnit: false, forceUnparent: true);
            if (meteor is null)
            {
                // A full pool drops fewer rocks; the ones that never fell must not hold the weapon forever.
                intactMeteoroids--;
                continue;
            }

            spawnedMeteor = meteor;
            meteor.Transform.Position = start;
            meteor.GameObject.SetActive(true);
            meteor.OnImpact += impactListener;
            meteor.OnExplosion += explosionListener;
            meteor.SetTarget(spawnPos, 0f, true);
        }

        if (intactMeteoroids <= 0)
        {
            ReleaseIfAlive();
        }
    }

    private void OnMeteoroidImpact(Meteoroid meteor)
    {
        meteor.OnImpact -= impactListener;
        intactMeteoroids--;
        if (intactMeteoroids <= 0)
        {
            ReleaseIfAlive();
        }
    }

    private void OnMeteoroidExplosion(Meteoroid meteor)
    {
        meteor.OnExplosion -= explosionListener;
        meteoroidPool.ReleaseUnit(meteor, reparent: true);
    }

    private void ReleaseIfAlive()
    {
        if (playerHealthy is null || !playerHealthy.IsDead())
        {
            Release();
        }
    }

    private static Vector2 Direction()
    {
        var d = Rand.InsideUnitCircle();
        return d.LengthSquared() < 1e-8f ? Vector2.UnitX : Vector2.Normalize(d);
    }

    private Transform? PlayerTransform() =>
        LevelManager.PlayerMotor.Alive() ? LevelManager.PlayerMotor!.Transform : playerHealthy.Alive() ? playerHealthy!.Transform : null;
}
