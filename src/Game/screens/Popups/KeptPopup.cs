/*
 * Gives the popup controllers one persistent instance: each passes its template path and its
 * previous result to Create, which builds a new copy only when that result is no longer alive.
 */
using Engine;

/// <summary>Copies a popup template from the resources once and keeps the copy for the whole run.</summary>
internal static class KeptPopup
{
    public static T? Create<T>(string templatePath, T? existing)
        where T : Component
    {
        if (existing.Alive())
        {
            return existing;
        }

        var template = Resources.Load<GameObject>(templatePath);
        if (template is null)
        {
            Log.Error("Popup template '" + templatePath + "' is missing; its window will not open.");
            return null;
        }

        var copy = EngineObject.Instantiate(template);
        EngineObject.DontDestroyOnLoad(copy);
        // The component may sit on the copy's root or on a child, even an inactive one.
        var popup = copy.GetComponent<T>() ?? copy.GetComponentInChildren<T>(includeInactive: true);
        if (popup is null)
        {
            Log.Error("Popup template '" + templatePath + "' has no " + typeof(T).Name + ".");
        }

        return popup;
    }
}
