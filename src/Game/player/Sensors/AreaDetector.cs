/*
 * Scans a physics sphere every detectionRate seconds of game time, raises OnUpdate with the result
 * and keeps it readable through getters until the next scan. Awake sizes the array, so a later
 * change to detectionMaxCount has no effect. Listeners and getters share that one array, which the
 * next scan overwrites, so callers must copy what they want to keep.
 */
using Engine;
using Engine.Physics;
using Engine.UI;

namespace VelkinKit;

/// <summary>Lists the colliders within a sphere at a fixed rate, into one array made once.</summary>
public sealed class AreaDetector : Component
{
    public float detectionRate = 0.5f;
    public float detectionRadius = 5f;
    public Transform? detectionCenter;
    public int detectionMaxCount = 50;
    public LayerMask detectionLayers = Physics.AllLayers;
    public bool activeByDefault = true;

    private Collider[] detectedColliders = [];
    private int detectedCollidersCount;
    private float nextDetectionTime;
    private bool isActive;

    /// <summary>Raised after each detection with the array and how many of its slots are fresh (the rest are stale).</summary>
    public UIEvent<(Collider[] Colliders, int Count)> OnUpdate { get; } = new();

    protected override void Awake()
    {
        isActive = activeByDefault;
        detectedColliders = new Collider[Math.Max(0, detectionMaxCount)];
        nextDetectionTime = Time.GameTime + detectionRate;
    }

    protected override void Update()
    {
        if (!isActive || Time.GameTime < nextDetectionTime)
        {
            return;
        }

        var center = detectionCenter is not null && detectionCenter.GameObject.Alive() ? detectionCenter.Position : Transform.Position;
        detectedCollidersCount = detectedColliders.Length == 0 ? 0 : Physics.OverlapSphereNonAlloc(center, detectionRadius, detectedColliders, detectionLayers);
        // Counted from now rather than from the due time, so late scans are not made up: one due
        // at 1.0 that runs at 1.2 puts the next at 1.7.
        nextDetectionTime = Time.GameTime + detectionRate;
        OnUpdate.Invoke((detectedColliders, detectedCollidersCount));
    }

    public void Activate() => isActive = true;

    public void Deactivate() => isActive = false;

    /// <summary>
    /// Only makes the scan due; it runs in the next Update, or waits for Activate while inactive.
    /// </summary>
    public void ForceDetect() => nextDetectionTime = Time.GameTime - 1f;

    public Collider[] GetDetectedColliders() => detectedColliders;

    public int GetDetectedCollidersCount() => detectedCollidersCount;

    public bool IsActive() => isActive;
}
