using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// Points edge bubbles at the nearest living enemies that are out of view, so the last
/// stragglers of a wave can be found. Re-chosen a few times a second from the handler's
/// sorted registry; the bubbles follow their enemies in between.
/// </summary>
public class EnemyPositionIndicators : Component
{
    public PositionIndicatiorManager? indicatorManager;
    public PositionIndicatorType bubbleType = PositionIndicatorType.Circle;
    public Sprite? enemyIcon;
    public int maxIndicators = 4;
    /// <summary>How many of the nearest enemies are looked at each time.</summary>
    public int scanLimit = 64;
    public float refreshInterval = 0.2f;
    /// <summary>Enemies whose bubbles would sit closer than this share of the screen height share one bubble.</summary>
    public float clusterShare = 0.08f;

    private readonly HashSet<GameObject> shown = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<GameObject> chosen = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> dropped = [];
    private System.Numerics.Vector2[] chosenPoints = [];
    private float nextRefresh;

    public int ShownCount => shown.Count;

    public bool IsPointingAt(GameObject enemy) => shown.Contains(enemy);

    protected override void Awake() => indicatorManager ??= FindObjectOfType<PositionIndicatiorManager>();

    protected override void OnDisable() => DropAll();

    protected override void Update()
    {
        if (indicatorManager is null || Time.GameTime < nextRefresh)
        {
            return;
        }

        nextRefresh = Time.GameTime + refreshInterval;
        Choose();
        dropped.Clear();
        foreach (var go in shown)
        {
            if (!chosen.Contains(go))
            {
                dropped.Add(go);
            }
        }

        for (var i = 0; i < dropped.Count; i++)
        {
            // A released or destroyed enemy is still the key of its bubble.
            shown.Remove(dropped[i]);
            indicatorManager.DeactivateIndicator(dropped[i]);
        }

        foreach (var go in chosen)
        {
            if (shown.Add(go))
            {
                indicatorManager.ActivateIndicator(go, enemyIcon, go.Transform, bubbleType);
            }
        }
    }

    private void Choose()
    {
        chosen.Clear();
        var cam = Camera.Main;
        if (cam is null)
        {
            return;
        }

        var units = EnemiesHandler.SpawnedUnits;
        float width = Screen.Width;
        float height = Screen.Height;
        var count = Math.Min(units.Count, scanLimit);
        if (chosenPoints.Length < maxIndicators)
        {
            chosenPoints = new System.Numerics.Vector2[maxIndicators];
        }

        var cluster = clusterShare * height;
        var sqrCluster = cluster * cluster;
        for (var i = 0; i < count && chosen.Count < maxIndicators; i++)
        {
            var enemy = units[i];
            if (!enemy.Alive() || !enemy.GameObject.ActiveInHierarchy || enemy.GetHealthyTarget() is { } h && h.IsDead())
            {
                continue;
            }

            var s = cam.WorldToScreenPoint(enemy.Transform.Position);
            if (s.Z > 0f && s.X > 0f && s.Y > 0f && s.X < width && s.Y < height)
            {
                continue;
            }

            // A pack off screen gets one bubble, for its nearest member. Packs are told apart where
            // their bubbles would sit, on the screen's edge: two enemies far apart off the same
            // side would otherwise stack their bubbles on one spot.
            var towards = PositionIndicatorBubble.ScreenPointTowards(cam, enemy.Transform.Position);
            var point = new System.Numerics.Vector2(Math.Clamp(towards.X, 0f, width), Math.Clamp(towards.Y, 0f, height));
            var near = false;
            for (var c = 0; c < chosen.Count && !near; c++)
            {
                near = System.Numerics.Vector2.DistanceSquared(chosenPoints[c], point) < sqrCluster;
            }

            if (!near)
            {
                chosenPoints[chosen.Count] = point;
                chosen.Add(enemy.GameObject);
            }
        }
    }

    private void DropAll()
    {
        if (indicatorManager is not null && indicatorManager.Alive())
        {
            foreach (var go in shown)
            {
                indicatorManager.DeactivateIndicator(go);
            }
        }

        shown.Clear();
        chosen.Clear();
    }
}
