using System.Collections;
using Engine;

/// <summary>
/// Wears one skin: a copy of a template found by name in a folder of the loadable resources,
/// the name saved under objectID + "_SKIN" (or the default) chosen when it starts.
/// </summary>
public class ObjectSkinner : Component
{
    public const string SavedKeySuffix = "_SKIN";

    public bool controlledByGroup;
    public string objectID = "";
    public string skinsPath = "";
    public string defaultSkin = "";
    public Transform? skinHolder;
    public GameObject? curSkinGO;
    public bool autoLoadSavedSkin;

    public event Action? OnSkinChanged;

    /// <summary>The skin name saved for an object, or its default.</summary>
    public static string SavedSkinName(string objectID, string defaultSkin) => Prefs.GetString(objectID + SavedKeySuffix, defaultSkin);

    public static string TemplatePath(string skinsPath, string name) => skinsPath + "/" + name;

    public GameObject? CurrentSkin() => curSkinGO.Alive() ? curSkinGO : null;

    public void LoadSkin(string name, bool immediate = true)
    {
        if (!immediate)
        {
            StartRoutine(LoadingSkin(name));
            return;
        }

        var template = Resources.Load<GameObject>(TemplatePath(skinsPath, name));
        if (template is null)
        {
            // Keep wearing what we wear rather than nothing.
            Log.Warning($"Skin '{name}' of '{objectID}' was not found in '{skinsPath}'.");
            return;
        }

        ApplySkin(template);
    }

    /// <summary>Replaces the worn skin by a copy of <paramref name="template"/>, named exactly as the template.</summary>
    public void ApplySkin(GameObject template)
    {
        ClearSkin();
        var copy = Instantiate(template, skinHolder ?? Transform);
        copy.Name = template.Name;
        curSkinGO = copy;
        OnSkinChanged?.Invoke();
    }

    public void ClearSkin()
    {
        if (curSkinGO.Alive())
        {
            Destroy(curSkinGO);
        }

        curSkinGO = null;
    }

    protected override void Start()
    {
        if (!controlledByGroup && autoLoadSavedSkin)
        {
            LoadSkin(SavedSkinName(objectID, defaultSkin), false);
        }
    }

    private IEnumerator LoadingSkin(string name)
    {
        if (CurrentSkin() is { } worn && worn.Name == name)
        {
            Log.Info("No need to load the skin again.");
            yield break;
        }

        var request = Resources.LoadAsync<GameObject>(TemplatePath(skinsPath, name));
        while (!request.IsDone)
        {
            yield return null;
        }

        if (request.Asset is { } template)
        {
            ApplySkin(template);
        }
    }
}
