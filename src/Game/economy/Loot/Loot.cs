/*
 * Runs a scene pick-up through one cycle: activated, taken, flown into its collector, paid out,
 * reset. A trigger contact on the player layer goes through AssignCollector to CollectorInRange,
 * which the base leaves empty and LootAutoPickup answers by starting the Flight routine with
 * Collect as its arrival callback. The isCollectible flag gates the start of a flight, and
 * collected ensures a single payout per cycle. Both are cleared by ResetCollectible, which runs on
 * Awake and on each disable, so a re-enabled object needs SetActivation(true) before it can be
 * taken again.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using VelkinKit;

/// <summary>
/// The kit's stand-alone collectible, placed in a scene rather than dropped: it turns in place,
/// and once a collector takes it, flies into it and hands over its value.
/// </summary>
public abstract class Loot : Component
{
    /// <summary>
    /// When false, the object stays uncollectible until other code calls SetActivation(true).
    /// </summary>
    public bool activatedOnStart;
    public FloatChange floatChange = new();
    public Transform? graphicHolder;
    public float rotationSpeed = 20f;
    public Vector3 collectorOffset = new(0f, 2f, 0f);
    public SFXClip? collectionSFX;
    public float collectingDuration = 0.65f;

    protected GlobalPools? globalPools;
    protected Collider? collectibleCollider;
    protected bool isCollectible;
    protected Vector3 initialLocalScale = Vector3.One;
    protected bool collected;
    protected Routine? moveToCollectorIE;
    protected Vector3 restingPoint;

    private readonly EasingType flightEasing = new(MotionType.EaseInBack, new EasingEquationsParameters(new EaseInOutBackParameters(4f)));

    public event Action? OnCollectAnimationStarted;

    public event Action? OnCollected;

    public event Action? OnDiscarded;

    public bool AllowEvents { get; set; } = true;

    public bool IsCollectible() => isCollectible;

    public void SetRestingPoint(Vector3 targetPos) => restingPoint = targetPos;

    public Vector3 GetRestingPoint() => restingPoint;

    public void AssignCollector(Transform collector) => CollectorInRange(collector);

    public void UnAssignCollector(Transform collector) => CollectorOutOfRange(collector);

    public virtual void CollectorInRange(Transform collector)
    {
    }

    public virtual void CollectorOutOfRange(Transform collector)
    {
    }

    public abstract void Collect();

    public virtual void Discard()
    {
        Hide();
        OnDiscarded?.Invoke();
    }

    public virtual void ResetCollectible()
    {
        GameObject.Layer = DroppedLootHandler.IdleLayer;
        isCollectible = false;
        collected = false;
        if (graphicHolder is not null)
        {
            graphicHolder.LocalScale = initialLocalScale;
        }

        if (collectibleCollider is not null)
        {
            collectibleCollider.Enabled = true;
        }
    }

    public virtual void SetActivation(bool activated)
    {
        // Only activation cycles the collider. Deactivating leaves it as it is, so a collider that
        // LootAutoPickup switched off stays off during the flight.
        isCollectible = activated;
        GameObject.Layer = DroppedLootHandler.CollectibleLayer;
        if (activated && collectibleCollider is not null)
        {
            collectibleCollider.Enabled = false;
            collectibleCollider.Enabled = true;
        }
    }

    public void MoveToCollector(Transform collector, Action? onReached)
    {
        OnCollectAnimationStarted?.Invoke();
        // Ends any earlier flight or ScaleIn, and must come before StartRoutine or it would stop
        // the new flight as well.
        StopAllRoutines();
        moveToCollectorIE = StartRoutine(Flight(collector, onReached));
        SetActivation(false);
    }

    /// <summary>
    /// Hides the graphic (scale 0, not 1: a collected pick-up must not pop back to full size at
    /// the collector); it is shown again at its recorded scale when the collectible resets.
    /// </summary>
    public void Hide()
    {
        if (graphicHolder is not null)
        {
            graphicHolder.LocalScale = Vector3.Zero;
        }
    }

    /// <summary>
    /// Grows the object's own transform from zero to the scale it has at the time of the call;
    /// graphicHolder is not touched.
    /// </summary>
    public void Show() => StartRoutine(ScaleIn(Transform.LocalScale));

    protected void RaiseCollected()
    {
        // AllowEvents silences OnCollected only; the animation and discard events go out
        // regardless.
        if (AllowEvents)
        {
            OnCollected?.Invoke();
        }
    }

    protected override void Awake()
    {
        globalPools = GlobalPools.Instance ?? FindObjectOfType<GlobalPools>();
        collectibleCollider = GetComponent<Collider>();
        if (graphicHolder is not null)
        {
            // Must be recorded before ResetCollectible below, which writes this value back to the
            // graphic.
            initialLocalScale = graphicHolder.LocalScale;
        }

        ResetCollectible();
    }

    protected override void Start()
    {
        if (activatedOnStart)
        {
            SetActivation(true);
        }

        // The position on the first frame replaces any resting point set earlier.
        restingPoint = Transform.Position;
    }

    protected override void Update()
    {
        // The graphic keeps turning during the flight, since collected is set only on arrival.
        if (!collected && graphicHolder is not null)
        {
            graphicHolder.Rotate(new Vector3(0f, rotationSpeed * Time.DeltaTime, 0f));
        }
    }

    protected override void OnDisable() => ResetCollectible();

    /// <summary>The player walking into the pick-up's trigger is its collector.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer == HealthyTarget.PlayerLayer)
        {
            AssignCollector(other.Transform);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Layer == HealthyTarget.PlayerLayer)
        {
            UnAssignCollector(other.Transform);
        }
    }

    private IEnumerator Flight(Transform collector, Action? onReached)
    {
        var t = Transform;
        var start = t.Position;
        var startScale = graphicHolder?.LocalScale ?? Vector3.One;
        var played = false;
        var elapsed = 0f;
        while (elapsed < collectingDuration)
        {
            var k = elapsed / collectingDuration;
            // Read again each frame, so the flight follows a moving collector.
            var target = collector.Position + collectorOffset;
            // Shrinks over the last tenth of the flight: at k = 0.95 the factor is 1 - 0.05 * 10 =
            // 0.5.
            if (k > 0.9f && graphicHolder is not null)
            {
                graphicHolder.LocalScale = startScale * MathF.Max(0f, 1f - ((k - 0.9f) * 10f));
            }

            var e = flightEasing.Evaluate(k);
            // EaseInBack dips below zero early on, which pulls the object backwards in X and Z.
            // The clamp stops it sinking too: from height 0.5 to 2, e = -0.1 gives 0.35, held at
            // 0.5. With a target below the start, the height stays at start.Y until the final
            // snap.
            var y = MathUtil.Clamp(start.Y + (e * (target.Y - start.Y)), start.Y, MathF.Max(start.Y, target.Y));
            t.Position = new Vector3(start.X + (e * (target.X - start.X)), y, start.Z + (e * (target.Z - start.Z)));
            if (!played && e > 0.75f)
            {
                played = true;
                if (collectionSFX?.GetClip() is not null)
                {
                    SFXPlayer.Play(collectionSFX);
                }
            }

            yield return null;
            elapsed += Time.DeltaTime;
        }

        // The loop can end short of k = 1, so the end position is set exactly. A zero duration
        // skips the loop and its division altogether.
        t.Position = collector.Position + collectorOffset;
        moveToCollectorIE = null;
        onReached?.Invoke();
    }

    private IEnumerator ScaleIn(Vector3 scale)
    {
        var elapsed = 0f;
        while (elapsed < 0.2f)
        {
            // Starts at zero and grows linearly: 0.1 seconds in, the object is at half of the
            // given scale.
            Transform.LocalScale = scale * (elapsed / 0.2f);
            yield return null;
            elapsed += Time.DeltaTime;
        }

        Transform.LocalScale = scale;
    }
}

/// <summary>A stand-alone collectible that flies in by itself as soon as a collector comes within range.</summary>
public class LootAutoPickup : Loot
{
    public string collectVFXID = "";

    private Action? collect;

    public override void CollectorInRange(Transform collector)
    {
        if (collected || !isCollectible)
        {
            return;
        }

        if (collectibleCollider is not null)
        {
            // Together with MoveToCollector clearing isCollectible, this keeps a second contact
            // from restarting the flight.
            collectibleCollider.Enabled = false;
        }

        collect ??= Collect;
        MoveToCollector(collector, collect);
    }

    public override void Collect()
    {
        if (collected)
        {
            return;
        }

        // Set before the payout and the event, so a handler that calls Collect again gets nothing.
        collected = true;
        // An empty ID, or no unit from the pool, skips only the effect; the value is still paid.
        if (collectVFXID.Length > 0 && globalPools?.RequestSceneObjectUnit(collectVFXID) is { } vfx)
        {
            vfx.Transform.Position = Transform.Position;
        }

        Hide();
        floatChange.type?.Add(floatChange.amount, false);
        RaiseCollected();
    }
}
