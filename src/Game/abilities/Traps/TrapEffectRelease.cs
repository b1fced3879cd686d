/*
 * Each enable sets a fresh deadline in game time, and the first update past it returns the effect
 * to its living electric owner, or to the global pools when there is none.
 */
using Engine;
using VelkinKit;

/// <summary>Gives a mine's blast effect back to its pool once it has played.</summary>
public sealed class TrapEffectRelease : Component
{
    public ElectricTrapSpawner? electricOwner;
    public float lifetime = 1.2f;

    private float releaseTime;

    protected override void OnEnable() => releaseTime = Time.GameTime + lifetime;

    protected override void Update()
    {
        if (Time.GameTime < releaseTime)
        {
            return;
        }

        if (electricOwner is not null && electricOwner.IsAlive)
        {
            electricOwner.ReleaseElectricExplosionVFX(GameObject);
        }
        else
        {
            GlobalPools.Instance?.ReleaseSceneObjectUnit(GameObject);
        }

        // An effect still active after its release would be released again on the next update.
        if (GameObject.ActiveSelf)
        {
            GameObject.SetActive(false);
        }
    }
}
