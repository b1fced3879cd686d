using Engine.Assets;

/// <summary>
/// The stats of one kind of enemy (walker, runner, brute, swooper), kept as a data asset so the
/// level builders and the balancing share one source.
/// </summary>
public sealed class EnemyKind : DataAsset
{
    public int maxHealth = 30;
    public int defense;
    public float movementSpeed = 3f;
    public float pushBackResistance;
    public int attackDamage = 10;
    public float sqrAttackDistance = 2f;
    public float sqrSendDamageDistance = 2f;
    public float attackCooldown = 2f;
    public float firstAttackDelay = 0.25f;

    /// <summary>Attack swing length in seconds; the blow lands at <see cref="hitTime"/> of it.</summary>
    public float attackLength = 0.9f;
    public float hitTime = 0.5f;

    public bool isFlying;

    /// <summary>Height of a hovering model above the enemy's root.</summary>
    public float hoverHeight = 2.5f;

    /// <summary>Root height at the bottom of a swoop.</summary>
    public float attackY = -2f;

    public float bodyRadius = 0.4f;
    public float bodyHeight = 1.8f;

    /// <summary>Height of the point hits, damage numbers and the wave-end camera aim at.</summary>
    public float damageTargetHeight = 1.2f;

    public float moveAnimationSpeed = 1f;
    /// <summary>The stock controllers have one death fall and no index to choose it by.</summary>
    public int deathAnimationsCount;
}
