using Engine;
using Engine.Effects;
using VelkinKit;

/// <summary>
/// A trap spawner whose mines shock the enemies that survive their blast. The shocks of all its
/// mines are kept here, so a second mine leaves an enemy that is already shocked alone.
/// </summary>
public sealed class ElectricTrapSpawner : TrapSpawner
{
    public DynamicPool<ParticleSystem> shockVFXPool = new();
    public DynamicPool<GameObject> electricExplosionVFXPool = new();

    public readonly Dictionary<Enemy, Routine?> ShockingEnemiesEnumDic = new(ReferenceEqualityComparer.Instance);
    public readonly Dictionary<Enemy, ParticleSystem> spawnedShockVFXDic = new(ReferenceEqualityComparer.Instance);

    public DynamicPool<ParticleSystem> GetShockVFXPool() => shockVFXPool;

    public DynamicPool<GameObject> GetElectricExplosionVFXPool() => electricExplosionVFXPool;

    public bool IsShocking(Enemy enemy) => ShockingEnemiesEnumDic.TryGetValue(enemy, out var routine) && routine is not null;

    public void ReleaseShockVFX(ParticleSystem vfx) => shockVFXPool.ReleaseUnit(vfx, true);

    public void ReleaseElectricExplosionVFX(GameObject vfx) => electricExplosionVFXPool.ReleaseUnit(vfx, true);

    protected override void Awake()
    {
        base.Awake();
        shockVFXPool.Initialize();
        electricExplosionVFXPool.Initialize();
    }
}
