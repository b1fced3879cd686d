using Engine;

namespace VelkinKit;

/// <summary>
/// The group of managers created once at start-up from the "GlobalManagers" template and kept
/// across scene changes. A copy placed in a scene removes itself when the group already exists.
/// </summary>
public sealed class GlobalManagers : Component
{
    public const string TemplatePath = "GlobalManagers";
    private const string LogTag = "Global Managers";

    public static GlobalManagers? Instance { get; private set; }

    public static GlobalManagersSettings? settings;

    public static void SpawnManagers()
    {
        settings = VelkinSettings.GetSettings<GlobalManagersSettings>();
        if (settings is null || !settings.Enabled)
        {
            return;
        }

        var template = Resources.Load<GameObject>(TemplatePath);
        if (template is null)
        {
            VelkinDebugger.Log(LogTag, "No global managers group was found. Provide a template named \"GlobalManagers\" among the app's resources with the GlobalManagers component on it, holding as children all the managers that should be present in all scenes.", LogType.Warning);
            return;
        }

        if (template.GetComponent<GlobalManagers>() is null)
        {
            VelkinDebugger.Log(LogTag, "The \"GlobalManagers\" template has no GlobalManagers component. Add it to avoid duplicates of managers already present in the first scene.", LogType.Warning, template);
        }

        var copy = Instantiate(template);
        Instance = copy.GetComponent<GlobalManagers>();
        DontDestroyOnLoad(copy);
    }

    /// <summary>Forgets the live group (a new run in the same process, tests).</summary>
    public static void ResetStatics() => Instance = null;

    protected override void Awake()
    {
        if (Instance.Alive() && !ReferenceEquals(Instance, this))
        {
            Destroy(GameObject);
        }
    }
}
