using Engine;

namespace VelkinKit;

/// <summary>Lets a pooled scene object return itself (effects and animations call <see cref="Release"/>).</summary>
public sealed class PoolUnit : Component
{
    private GlobalPools? globalPools;

    public void Release() => (globalPools ?? GlobalPools.Instance)?.ReleaseSceneObjectUnit(GameObject);

    protected override void Start() => globalPools = GlobalPools.Instance;
}
