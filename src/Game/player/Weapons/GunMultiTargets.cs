using Engine;

/// <summary>
/// A gun that spreads one attack over several nearby enemies: the nearest at once, the next
/// ones a little later each, then further passes over the same enemies until the attack has
/// fired its number of shots.
/// </summary>
public class GunMultiTargets : Gun
{
    public int shootingTargetsCount = 1;
    public float shootingTargetsDelay;
    public float singleTargetDelay;

    protected HealthyTarget?[] curTargets = [];

    // Shots still waiting from the current attack, by game time. Kept here rather than as
    // routines so that a new attack cancels exactly these and nothing else the weapon runs.
    private readonly List<PendingShot> pendingShots = [];

    /// <summary>Shots of the current attack not fired yet.</summary>
    public int PendingShotCount => pendingShots.Count;

    protected override void Awake()
    {
        base.Awake();
        curTargets = new HealthyTarget?[Math.Max(1, shootingTargetsCount)];
        pendingShots.Capacity = Math.Max(1, shootingTargetsCount);
    }

    protected override int ShotsPerAttack => Math.Max(1, shootingTargetsCount);

    protected override void OnDisable()
    {
        base.OnDisable();
        pendingShots.Clear();
    }

    protected override void Update()
    {
        base.Update();
        FireDueShots();
    }

    protected override void Attack()
    {
        base.Attack();
        pendingShots.Clear();
        var units = EnemiesHandler.SpawnedUnits;
        if (shootingTargetsCount < 2 || units.Count == 0)
        {
            return;
        }

        var sqrDistances = EnemiesHandler.UnitsSqrDistances;
        var chosen = 0;
        curTargets[chosen++] = ClosestTargetHealth;
        for (var i = 1; i < units.Count && chosen < shootingTargetsCount; i++)
        {
            if (!sqrDistances.TryGetValue(units[i], out var sqrDistance) || !(sqrDistance < attackSqrDistance))
            {
                break;
            }

            curTargets[chosen++] = units[i].GetHealthyTarget();
        }

        var now = Time.GameTime;
        for (var k = 1; k < chosen; k++)
        {
            Schedule(now, shootingTargetsDelay * k, curTargets[k]);
        }

        var shots = chosen;
        for (var pass = 1; shots < shootingTargetsCount; pass++)
        {
            for (var k = 0; k < chosen && shots < shootingTargetsCount; k++)
            {
                Schedule(now, singleTargetDelay * pass + shootingTargetsDelay * k, curTargets[k]);
                shots++;
            }
        }

        FireDueShots();
    }

    private void Schedule(float now, float delay, HealthyTarget? target)
    {
        if (delay <= 0.001f)
        {
            delay = 0f;
        }

        pendingShots.Add(new PendingShot(now + delay, target));
    }

    private void FireDueShots()
    {
        if (pendingShots.Count == 0)
        {
            return;
        }

        var now = Time.GameTime;
        for (var i = 0; i < pendingShots.Count;)
        {
            var shot = pendingShots[i];
            if (shot.Time > now)
            {
                i++;
                continue;
            }

            pendingShots.RemoveAt(i);
            Fire(shot.Target);
        }
    }

    private readonly record struct PendingShot(float Time, HealthyTarget? Target);
}
