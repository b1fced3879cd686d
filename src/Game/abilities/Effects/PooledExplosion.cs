using Engine;

/// <summary>Gives a launcher arm's explosion effect back to the arm's pool once it has played.</summary>
public sealed class PooledExplosion : Component
{
    public LauncherArm? owner;
    public float lifetime = 1.4f;

    private float releaseTime;

    protected override void OnEnable() => releaseTime = Time.GameTime + lifetime;

    protected override void Update()
    {
        if (Time.GameTime < releaseTime)
        {
            return;
        }

        if (owner is not null && owner.IsAlive)
        {
            owner.ReleaseExplosion(GameObject);
        }

        // One that never came from the pool simply goes out.
        if (GameObject.ActiveSelf)
        {
            GameObject.SetActive(false);
        }
    }
}
