using Engine;

/// <summary>
/// Sits on an enemy model's animator object (a child of the enemy) and passes the attack
/// animation's events on to the enemy: "SendAttackDamage" or "Hit" at the blow, "EndAttack" or
/// "AttackEnd" at the end, "OnAttack" and "OnAttackEnd" around a hovering enemy's swoop.
/// </summary>
public sealed class EnemyAnimationEvents : Component
{
    public Enemy? enemy;

    private FlyingEnemy? flying;

    public void SendAttackDamage() => enemy?.SendAttackDamage();

    public void Hit() => enemy?.SendAttackDamage();

    public void EndAttack() => enemy?.EndAttack();

    public void AttackEnd() => enemy?.EndAttack();

    public void OnAttack() => Flying()?.OnAttack();

    public void OnAttackEnd() => Flying()?.OnAttackEnd();

    private FlyingEnemy? Flying() => flying ??= enemy?.GetComponent<FlyingEnemy>();
}
