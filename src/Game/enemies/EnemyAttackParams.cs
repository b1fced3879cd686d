/// <summary>One attack profile for a group of enemies, in the order of the enemy's own fields.</summary>
[Serializable]
public class EnemyAttackParams
{
    public int AttackDamage = 10;
    public float SqrAttackDistance = 2f;
    public float SqrSendDamageDistance = 2f;
    public float AttackCooldown = 2f;
    public float FirstAttackDelay = 0.25f;
}
