using Engine;
using Engine.UI;
using VelkinKit;

/// <summary>
/// Hands out off-screen bubbles from two pools (round squares and circles), one per target and
/// look, and takes them back once hidden; all of them go back when the level is completed.
/// </summary>
public class PositionIndicatiorManager : Component
{
    public DynamicPool<GameObject> indicatorSquarePool = new();
    public DynamicPool<GameObject> indicatorCirclePool = new();

    protected readonly Dictionary<GameObject, GameObject> indicatorsSquareDic = new(ReferenceEqualityComparer.Instance);
    protected readonly Dictionary<GameObject, GameObject> indicatorsCircleDic = new(ReferenceEqualityComparer.Instance);

    private readonly Dictionary<GameObject, Action> releases = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> keysBuffer = [];
    private Action? levelCompletedListener;

    public int ActiveCount => indicatorsSquareDic.Count + indicatorsCircleDic.Count;

    public bool HasIndicator(GameObject go) => indicatorsSquareDic.ContainsKey(go) || indicatorsCircleDic.ContainsKey(go);

    public PositionIndicatorBubble? GetBubble(GameObject go) =>
        (indicatorsSquareDic.TryGetValue(go, out var b) || indicatorsCircleDic.TryGetValue(go, out b)) ? b.GetComponent<PositionIndicatorBubble>() : null;

    /// <summary>A bubble pointing at a fixed world point.</summary>
    public void ActivateIndicator(GameObject go, Sprite? icon, System.Numerics.Vector3 pos, PositionIndicatorType type)
    {
        if (Take(go, type) is { } bubble)
        {
            bubble.SetBubbleData(icon, pos);
            bubble.Activate();
        }
    }

    /// <summary>A bubble following a moving target.</summary>
    public void ActivateIndicator(GameObject go, Sprite? icon, Transform trans, PositionIndicatorType type)
    {
        if (Take(go, type) is { } bubble)
        {
            bubble.SetBubbleData(icon, trans);
            bubble.Activate();
        }
    }

    public void DeactivateIndicator(GameObject go)
    {
        if (!Release(indicatorsSquareDic, indicatorSquarePool, go))
        {
            Release(indicatorsCircleDic, indicatorCirclePool, go);
        }
    }

    public void DeactivateAllIndicator()
    {
        ReleaseAll(indicatorsSquareDic, indicatorSquarePool);
        ReleaseAll(indicatorsCircleDic, indicatorCirclePool);
    }

    protected override void Awake()
    {
        indicatorCirclePool.Initialize();
        indicatorSquarePool.Initialize();
    }

    // Once the whole canvas is built and awake, so the pooled bubbles can wake too.
    protected override void Start()
    {
        PrepareReleases(indicatorCirclePool, indicatorsCircleDic);
        PrepareReleases(indicatorSquarePool, indicatorsSquareDic);
    }

    /// <summary>Wakes the pooled bubbles and makes their ways back and the room in the maps now, not at their first use mid-play.</summary>
    private void PrepareReleases(DynamicPool<GameObject> pool, Dictionary<GameObject, GameObject> map)
    {
        pool.Reserve(pool.CurPoolMaxSize);
        var units = pool.pool;
        map.EnsureCapacity(units.Count);
        releases.EnsureCapacity(releases.Count + units.Count);
        for (var i = 0; i < units.Count; i++)
        {
            releases.TryAdd(units[i], ReleaseInto(pool, units[i]));
        }
    }

    protected override void OnEnable()
    {
        levelCompletedListener ??= DeactivateAllIndicator;
        ProgressManager.OnLevelCompleted += levelCompletedListener;
    }

    protected override void OnDisable() => ProgressManager.OnLevelCompleted -= levelCompletedListener;

    private PositionIndicatorBubble? Take(GameObject go, PositionIndicatorType type)
    {
        var (map, pool) = type switch
        {
            PositionIndicatorType.RoundSquare => (indicatorsSquareDic, indicatorSquarePool),
            PositionIndicatorType.Circle => (indicatorsCircleDic, indicatorCirclePool),
            _ => (null, null),
        };
        if (map is null || pool is null || map.ContainsKey(go))
        {
            return null;
        }

        var unit = pool.RequestUnit(null, true, false);
        if (unit?.GetComponent<PositionIndicatorBubble>() is not { } bubble)
        {
            if (unit is not null)
            {
                pool.ReleaseUnit(unit, true);
            }

            return null;
        }

        map[go] = unit;
        return bubble;
    }

    private bool Release(Dictionary<GameObject, GameObject> map, DynamicPool<GameObject> pool, GameObject go)
    {
        if (!map.Remove(go, out var unit))
        {
            return false;
        }

        if (!releases.TryGetValue(unit, out var release))
        {
            release = ReleaseInto(pool, unit);
            releases[unit] = release;
        }

        if (unit.GetComponent<PositionIndicatorBubble>() is { } bubble)
        {
            bubble.Deactivate(release);
        }
        else
        {
            release();
        }

        return true;
    }

    // Its own method so the captured pair is only made for a bubble seen the first time: a lambda
    // written inline in Release would make its capture on every call, cached or not.
    private static Action ReleaseInto(DynamicPool<GameObject> pool, GameObject unit) => () => pool.ReleaseUnit(unit, true);

    private void ReleaseAll(Dictionary<GameObject, GameObject> map, DynamicPool<GameObject> pool)
    {
        keysBuffer.Clear();
        foreach (var key in map.Keys)
        {
            keysBuffer.Add(key);
        }

        for (var i = 0; i < keysBuffer.Count; i++)
        {
            Release(map, pool, keysBuffer[i]);
        }

        keysBuffer.Clear();
    }
}
