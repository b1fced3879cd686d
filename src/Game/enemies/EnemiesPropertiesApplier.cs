using Engine;

/// <summary>Gives every enemy under this object one randomly chosen attack profile per scene load.</summary>
public sealed class EnemiesPropertiesApplier : Component
{
    public EnemyAttackParams[] attackParamsGroups = [];

    private int groupIndex = -1;

    public int GroupIndex => groupIndex;

    protected override void Awake()
    {
        if (attackParamsGroups.Length == 0)
        {
            return;
        }

        groupIndex = Rand.Range(0, attackParamsGroups.Length);
        var p = attackParamsGroups[groupIndex];
        var children = Transform.ChildCount;
        for (var i = 0; i < children; i++)
        {
            var child = Transform.GetChild(i);
            var enemy = child.GameObject.GetComponent<Enemy>();
            if (enemy is null)
            {
                // Level data is expected to hold only enemies here; a stray child must not stop the rest.
                Log.Warning("'" + child.GameObject.Name + "' under an enemies properties applier has no enemy.");
                continue;
            }

            enemy.SetAttackingParams(p.AttackDamage, p.SqrAttackDistance, p.SqrSendDamageDistance, p.AttackCooldown, p.FirstAttackDelay);
        }
    }
}
