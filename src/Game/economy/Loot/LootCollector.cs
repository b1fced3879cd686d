/*
 * Turns loot objects into saved value by flying them into the player. Trigger contacts and the two
 * sweeps all lead to MoveToCollector, which registers the object in flying and starts a Flight
 * routine; on arrival CollectLoot removes the entry, returns the object to its pool and applies
 * its value. That dictionary is the shared record of what is taken but unpaid, and it keeps an
 * object from being flown or paid twice. The routines run on this component, so OnDisable pays
 * whatever is still registered. Player death and level completion switch the trigger collider off,
 * and a revive switches it on.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using VelkinKit;

/// <summary>
/// The player's pick-up trigger: collectible loot that comes within its radius flies into the
/// player and pays its value on arrival. At the end of a won level it gathers, in one sweep,
/// every object of the kinds marked for it.
/// </summary>
public class LootCollector : Component, IAutoCollectLoot
{
    /// <summary>Extra flight time of a sweep, so a screenful of loot arrives as a stream rather than at once.</summary>
    public const float BulkExtraDuration = 0.75f;

    public float collectingDuration = 0.45f;
    public Vector3 collectorOffset = new(0f, 1f, 0f);
    public CapsuleCollider? collectorCollider;
    public Transform? collectPoint;
    public EasingType normalCollectionEasing = new(MotionType.EaseIn, new EasingEquationsParameters(new EaseInOutParameters(2)));
    public EasingType bulkCollectionEasing = new(MotionType.EaseInOut, new EasingEquationsParameters(new EaseInOutParameters(2)));
    public float defaultRadius;
    public Healthy? collectorHealthy;

    /// <summary>
    /// Keyed by object identity, whatever equality GameObject itself defines.
    /// </summary>
    private readonly Dictionary<GameObject, LootData> flying = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> landBuffer = [];
    private GlobalPools? globalPools;
    private Action<GameObject, LootData>? collectAction;
    private Action? deathHandler;
    private Action? reviveHandler;
    private Action? completedHandler;
    private bool started;
    private bool listening;

    /// <summary>Raised after each object's value is applied.</summary>
    public event Action? OnCollected;

    /// <summary>Objects on their way into the collector.</summary>
    public int FlyingCount => flying.Count;

    public void SetColliderRadius(float radius)
    {
        if (collectorCollider is not null)
        {
            collectorCollider.radius = radius;
        }
    }

    /// <summary>
    /// Start overwrites defaultRadius with the collider's own radius, so a reset returns to the
    /// size the collider had then.
    /// </summary>
    public void ResetColliderRadius() => SetColliderRadius(defaultRadius);

    /// <summary>Arrival of one object: back to its pool, then its value is applied.</summary>
    public void CollectLoot(GameObject loot, LootData data)
    {
        // Removed first, so that if a handler below disables the collector, PayUnfinishedFlights
        // does not pay this object again.
        flying.Remove(loot);
        globalPools ??= GlobalPools.Instance;
        // Without a live pool the object is not returned, but its value is still applied.
        if (globalPools.Alive())
        {
            globalPools!.ReleaseLootUnit(loot);
        }

        loot.Layer = DroppedLootHandler.IdleLayer;
        data.ApplyChange();
        OnCollected?.Invoke();
    }

    /// <summary>Gathers every object of the kinds collected at the end of a won level, on the ground or in the air.</summary>
    public void CollectAutoCollectLoot()
    {
        globalPools ??= GlobalPools.Instance;
        if (globalPools is null)
        {
            return;
        }

        var kinds = DroppedLootHandler.GetAllAutoCollectLootData();
        for (var k = 0; k < kinds.Count; k++)
        {
            var pool = globalPools.GetLootPool(kinds[k].PoolID);
            if (pool is null)
            {
                continue;
            }

            var taken = pool.GetAllTakenUnits();
            for (var i = 0; i < taken.Count; i++)
            {
                SweepOne(taken[i]);
            }
        }
    }

    /// <summary>Gathers the given objects (the collect-everything advert).</summary>
    public void CollectLoot(List<GameObject> autoCollectLoot)
    {
        for (var i = 0; i < autoCollectLoot.Count; i++)
        {
            SweepOne(autoCollectLoot[i]);
        }
    }

    /// <summary>Starts the flight of one object into the collector; the kind's collected event goes out at once.</summary>
    public void MoveToCollector(GameObject loot, LootData data, EasingType easing, float additionalDuration, Action<GameObject, LootData> onReached)
    {
        // Registration comes before the routine starts, so arrival always finds an entry to
        // remove. An object already in flight is refused here, with no second routine or event.
        if (!flying.TryAdd(loot, data))
        {
            return;
        }

        // With the default durations a normal pick-up takes 0.45 seconds and a swept one 0.45 +
        // 0.75 = 1.2 seconds.
        StartRoutine(Flight(loot, data, easing, collectingDuration + additionalDuration, onReached));
        data.RaiseCollected();
    }

    protected override void Awake() => collectorCollider ??= GetComponent<CapsuleCollider>();

    protected override void OnEnable()
    {
        // The first enable comes before Start has settled which Healthy to use, so Start
        // subscribes that time and this method on later enables.
        if (started)
        {
            Listen();
        }
    }

    protected override void Start()
    {
        globalPools = GlobalPools.Instance;
        // The level's player takes precedence over a Healthy assigned in the scene, which serves
        // only as a fallback.
        collectorHealthy = LevelManager.PlayerHealthy ?? collectorHealthy;
        collectPoint ??= collectorHealthy?.Transform ?? Transform;
        defaultRadius = collectorCollider?.radius ?? 0f;
        started = true;
        Listen();
    }

    protected override void OnDisable()
    {
        // Runs before the listening check, so taken loot is paid even if no handlers were
        // attached.
        PayUnfinishedFlights();
        if (!listening)
        {
            return;
        }

        listening = false;
        if (collectorHealthy is not null)
        {
            collectorHealthy.OnDeath -= deathHandler;
            collectorHealthy.OnRevive -= reviveHandler;
        }

        ProgressManager.OnLevelCompleted -= completedHandler;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var loot = other.GameObject;
        if (loot.Layer != DroppedLootHandler.CollectibleLayer)
        {
            return;
        }

        // Leaving the collectible layer at once makes further contacts fail the check above, even
        // for an object that turns out to have no record.
        loot.Layer = DroppedLootHandler.IdleLayer;
        var record = DroppedLootHandler.GetLootGOData(loot);
        if (record is null)
        {
            return;
        }

        DroppedLootHandler.StopThrow(loot);
        collectAction ??= CollectLoot;
        MoveToCollector(loot, record.lootData, normalCollectionEasing, 0f, collectAction);
    }

    private void Listen()
    {
        if (listening)
        {
            return;
        }

        listening = true;
        // The delegates are kept in fields because unsubscribing in OnDisable needs the same
        // instances that were added here.
        deathHandler ??= () => SetColliderEnabled(false);
        reviveHandler ??= () => SetColliderEnabled(true);
        completedHandler ??= () => SetColliderEnabled(false);
        if (collectorHealthy is not null)
        {
            collectorHealthy.OnDeath += deathHandler;
            collectorHealthy.OnRevive += reviveHandler;
        }

        ProgressManager.OnLevelCompleted += completedHandler;
    }

    /// <summary>Loot already taken is the player's: a flight cut short by the collector switching off still pays.</summary>
    private void PayUnfinishedFlights()
    {
        if (flying.Count == 0)
        {
            return;
        }

        // CollectLoot removes entries and its handlers may change flying too, so the keys are
        // copied first and each one is looked up again before it is paid.
        landBuffer.Clear();
        landBuffer.AddRange(flying.Keys);
        for (var i = 0; i < landBuffer.Count; i++)
        {
            if (flying.TryGetValue(landBuffer[i], out var data))
            {
                // Pays directly, without the arrival effect or the rest of the movement.
                CollectLoot(landBuffer[i], data);
            }
        }

        landBuffer.Clear();
    }

    private void SetColliderEnabled(bool on)
    {
        if (collectorCollider is not null)
        {
            collectorCollider.Enabled = on;
        }
    }

    /// <summary>
    /// Unlike a trigger contact, a sweep does not check the layer, so loot that is not yet
    /// collectible is gathered too. Inactive objects and those without a record are passed over.
    /// </summary>
    private void SweepOne(GameObject loot)
    {
        // One already on its way keeps its flight: it must be paid and pooled only once.
        if (flying.ContainsKey(loot) || !loot.ActiveInHierarchy || DroppedLootHandler.GetLootGOData(loot) is not { } record)
        {
            return;
        }

        loot.Layer = DroppedLootHandler.IdleLayer;
        DroppedLootHandler.StopThrow(loot);
        collectAction ??= CollectLoot;
        MoveToCollector(loot, record.lootData, bulkCollectionEasing, BulkExtraDuration, collectAction);
    }

    private IEnumerator Flight(GameObject loot, LootData data, EasingType easing, float duration, Action<GameObject, LootData> onReached)
    {
        var t = loot.Transform;
        var start = t.Position;
        var startScale = t.LocalScale;
        var soundPlayed = false;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            var k = elapsed / duration;
            // Recomputed each frame to follow the player as they move.
            var target = Target();
            if (k > 0.9f)
            {
                // Over the last tenth the scale falls to zero: at k = 0.96 the factor is 1 - 0.06
                // * 10 = 0.4.
                t.LocalScale = startScale * MathF.Max(0f, 1f - ((k - 0.9f) * 10f));
            }

            var e = easing.Evaluate(k);
            var y = start.Y + (e * (target.Y - start.Y));
            // For a target above the start, this keeps the height between the two even if the
            // easing overshoots: from 0.2 to 1, e = 1.1 gives 1.08, held at 1.
            if (y < start.Y)
            {
                y = start.Y;
            }
            else if (y > target.Y)
            {
                y = target.Y;
            }

            t.Position = new Vector3(start.X + (e * (target.X - start.X)), y, start.Z + (e * (target.Z - start.Z)));
            if (!soundPlayed && e > 0.75f)
            {
                // Set even when there is no clip, so the lookup happens once per flight.
                soundPlayed = true;
                if (data.CollectionSFX?.GetClip() is not null)
                {
                    SFXPlayer.Play(data.CollectionSFX);
                }
            }

            yield return null;
            elapsed += Time.DeltaTime;
        }

        var end = Target();
        t.LocalScale = Vector3.Zero;
        t.Position = end;
        // The effect and final placement come before onReached, which hands the object back to its
        // pool.
        ShowCollectEffect(data, end);
        onReached(loot, data);
    }

    private Vector3 Target() => (collectPoint ?? Transform).Position + collectorOffset;

    private void ShowCollectEffect(LootData data, Vector3 at)
    {
        if (string.IsNullOrEmpty(data.CollectVFXID))
        {
            return;
        }

        globalPools ??= GlobalPools.Instance;
        if (globalPools?.RequestSceneObjectUnit(data.CollectVFXID) is not { } vfx)
        {
            return;
        }

        // Placed at the arrival point first, then attached to the player so that it moves along
        // with them.
        vfx.Transform.Position = at;
        if (collectorHealthy is not null)
        {
            vfx.Transform.SetParent(collectorHealthy.Transform, true);
        }
    }
}
