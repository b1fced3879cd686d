using Engine;
using Engine.Effects;
using VelkinKit;

/// <summary>A one-shot effect from a scene-object pool: plays when taken out and goes back by itself.</summary>
public sealed class PooledEffect : Component
{
    public float lifetime = 1f;
    public ParticleSystem? particles;

    private float releaseAt;

    protected override void OnEnable()
    {
        releaseAt = Time.GameTime + lifetime;
        particles?.Clear();
        particles?.Play();
    }

    protected override void Update()
    {
        if (Time.GameTime < releaseAt)
        {
            return;
        }

        releaseAt = float.PositiveInfinity;
        if (GlobalPools.Instance is { } pools && pools.Alive())
        {
            pools.ReleaseSceneObjectUnit(GameObject);
        }
        else
        {
            GameObject.SetActive(false);
        }
    }
}
