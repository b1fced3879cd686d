namespace Engine;

/// <summary>The scene list and scene loading. A load always takes effect at the start of the next frame.</summary>
public static class SceneManager
{
    public static int SceneCount => Registry.Count;

    public static Scene ActiveScene => Registry.Active;

    /// <summary>Raised after a scene was switched in and its objects woke, before they start.</summary>
    public static event Action<Scene>? SceneLoaded
    {
        add => Registry.Loaded += value;
        remove => Registry.Loaded -= value;
    }

    private static SceneRegistry Registry => EngineRuntime.Current.Scenes;

    public static string GetSceneName(int buildIndex) => Registry.Definition(buildIndex).Name;

    /// <summary>Index of a scene in the list by name, -1 when absent.</summary>
    public static int GetSceneIndex(string name) => Registry.IndexOf(name);

    public static void LoadScene(int buildIndex) => Registry.Request(buildIndex, immediate: true);

    public static void LoadScene(string name) => Registry.Request(name, immediate: true);

    public static SceneLoadOperation? LoadSceneAsync(int buildIndex) => Registry.Request(buildIndex, immediate: false);

    public static SceneLoadOperation? LoadSceneAsync(string name) => Registry.Request(name, immediate: false);
}
