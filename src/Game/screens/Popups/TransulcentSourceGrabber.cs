using Engine;

/// <summary>Keeps the blur source of the loaded scenes for the kept popups' backdrops.</summary>
public static class TransulcentSourceGrabber
{
    private static bool listening;

    public static event Action? OnSourceUpdated;

    public static BlurSource? BlurSource { get; private set; }

    /// <summary>Before the first scene loads: take the source now and again after every scene load.</summary>
    public static void Initialize()
    {
        UpdateSource();
        if (!listening)
        {
            SceneManager.SceneLoaded += SceneLoaded;
            listening = true;
        }
    }

    public static void UpdateSource()
    {
        BlurSource = EngineObject.FindObjectOfType<BlurSource>();
        OnSourceUpdated?.Invoke();
    }

    public static void ResetStatics()
    {
        if (listening && EngineRuntime.HasCurrent)
        {
            SceneManager.SceneLoaded -= SceneLoaded;
        }

        listening = false;
        BlurSource = null;
        OnSourceUpdated = null;
    }

    private static void SceneLoaded(Scene scene) => UpdateSource();
}
