namespace Engine;

/// <summary>
/// While a scope is open, new objects are made as templates (in no scene, never running), so a
/// template can be built with the same code that builds scene objects:
/// <c>using (TemplateScope.Open()) { ... }</c>. Scopes nest; one thread's scopes never leak into another's.
/// </summary>
public readonly struct TemplateScope : IDisposable
{
    [ThreadStatic]
    private static int depth;

    public static bool IsOpen => depth > 0;

    public static TemplateScope Open()
    {
        depth++;
        return default;
    }

    public void Dispose()
    {
        if (depth > 0)
        {
            depth--;
        }
    }

    internal static Scene? SceneForNewObjects() => depth > 0 ? null : EngineRuntime.Current.Scenes.ActiveSceneForNewObjects;
}
