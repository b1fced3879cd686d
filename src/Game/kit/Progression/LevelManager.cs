using Engine;
using Engine.Rendering;

/// <summary>
/// One per level scene; its statics are how every other part reaches the level's camera,
/// player and shaker.
/// </summary>
public sealed partial class LevelManager : Component
{
    public const string MainCanvasTag = "MainCanvas";

    public static LevelManager? Instance { get; private set; }

    public static Camera? MainCamera { get; private set; }

    /// <summary>The player's health (set with the player motor).</summary>
    public static VelkinKit.Healthy? PlayerHealthy { get; set; }

    public static List<GameObject> GameplayCanvases { get; } = [];

    public static void ResetStatics()
    {
        Instance = null;
        MainCamera = null;
        PlayerHealthy = null;
        GameplayCanvases.Clear();
        ResetPlayerStatics();
    }

    protected override void Awake()
    {
        Instance = this;
        MainCamera = Camera.Main;
        GameplayCanvases.Clear();
        GameObject.FindGameObjectsWithTag(MainCanvasTag, GameplayCanvases);
        FindPlayer();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            ResetStatics();
        }
    }

    static partial void ResetPlayerStatics();

    partial void FindPlayer();
}
