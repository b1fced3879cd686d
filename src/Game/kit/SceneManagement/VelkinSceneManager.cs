/*
 * Sends scene loads through Load, which has the transition at the head of activeTransitions cover
 * the screen, requests the scene, then uncovers. Without a live transition the request runs at
 * once. Initialize needs the settings registry filled first; it empties the list and registers the
 * default template if the settings name one. Registering puts a copy at the head, and
 * unregistering that copy hands the role to the next in the list.
 */
using System.Globalization;
using Engine;

namespace VelkinKit.SceneManagement;

/// <summary>The kit's one way to change scenes, through the active screen transition when there is one.</summary>
public static class VelkinSceneManager
{
    private const string Tag = "Scene Manager";

    public static SceneManagerSettings? settings;

    /// <summary>Registered transitions; the first is the active one.</summary>
    public static readonly List<SceneTransition> activeTransitions = [];

    public static void Initialize()
    {
        activeTransitions.Clear();
        settings = VelkinSettings.GetSettings<SceneManagerSettings>();
        if (settings?.DefaultTransition is { } template)
        {
            RegisterSceneTransition(template);
        }
    }

    public static void LoadScene(int sceneBuildIndex) => Load(() => SceneManager.LoadScene(sceneBuildIndex));

    public static void LoadScene(string sceneName) => Load(() => SceneManager.LoadScene(sceneName));

    /// <summary>Copies a transition template, keeps it across loads and makes it the active transition.</summary>
    public static SceneTransition? RegisterSceneTransition(GameObject? transitionTemplate)
    {
        if (transitionTemplate is null)
        {
            VelkinDebugger.Log(Tag, "The transition you're attempting to register is null.", LogType.Error);
            return null;
        }

        // Checked on the template before copying, so a rejected object leaves no stray copy and
        // the lookup on the copy can rely on finding the component.
        if (transitionTemplate.GetComponent<SceneTransition>() is null)
        {
            VelkinDebugger.Log(Tag, $"The object you're attempting to register ({transitionTemplate.Name}) has no scene transition component.", LogType.Error, transitionTemplate);
            return null;
        }

        var copy = EngineObject.Instantiate(transitionTemplate);
        EngineObject.DontDestroyOnLoad(copy);
        var transition = copy.GetComponent<SceneTransition>()!;
        // Inserting at 0 makes the newest transition active and moves the earlier ones back a
        // place.
        activeTransitions.Insert(0, transition);
        return transition;
    }

    public static void UnregisterSceneTransition(SceneTransition transition)
    {
        var index = activeTransitions.IndexOf(transition);
        if (index < 0)
        {
            VelkinDebugger.Log(Tag, "The transition you're trying to unregister isn't in the active transitions list.", LogType.Info);
            return;
        }

        UnregisterSceneTransition(index);
    }

    public static void UnregisterSceneTransition(int transitionIndex)
    {
        if (transitionIndex >= 0 && transitionIndex < activeTransitions.Count)
        {
            // Must come before RemoveAt, which shifts the later entries down so that this index
            // would point at another transition or past the end.
            EngineObject.Destroy(activeTransitions[transitionIndex]);
            activeTransitions.RemoveAt(transitionIndex);
            VelkinDebugger.Log(Tag, string.Format(CultureInfo.InvariantCulture, "Unregistered transitoin (index: {0}).", transitionIndex), LogType.Verbose);
            return;
        }

        VelkinDebugger.Log(Tag, string.Format(CultureInfo.InvariantCulture, "The index of the transition you're trying to unregister ({0}) isn't in the range of the active transitions list (count: {1}).", transitionIndex, activeTransitions.Count), LogType.Info);
    }

    public static SceneTransition? GetActiveTransition() => activeTransitions.Count > 0 ? activeTransitions[0] : null;

    private static void Load(Action request)
    {
        var transition = GetActiveTransition();
        if (transition.Alive())
        {
            // An animated transition calls back later, so LoadScene can return before the scene is
            // even requested; callers must not expect the new scene to be active by then.
            transition!.In(() =>
            {
                request();
                transition.Out();
            });
            return;
        }

        request();
    }
}
