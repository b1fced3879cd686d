/*
 * Loads one skin template by name and hands it to each living skinner in the array, so the
 * template is requested once for the whole group. Start can trigger this with the saved skin's
 * name, and other code can call LoadSkin.
 */
using System.Collections;
using Engine;

/// <summary>Dresses several skinners with the same skin at once (the parts of one model that change together).</summary>
public class GroupObjectSkinner : Component
{
    public ObjectSkinner[] objectSkinners = [];
    public string objectID = "";
    public string skinsPath = "";
    public string defaultSkin = "";
    public bool autoLoadSavedSkin;

    public event Action? OnSkinChanged;

    /// <summary>The first skinner's skin.</summary>
    public GameObject? CurrentSkin() => objectSkinners.Length > 0 && objectSkinners[0] is { } first ? first.CurrentSkin() : null;

    public void LoadSkin(string name) => StartRoutine(LoadingSkin(name));

    protected override void Start()
    {
        if (autoLoadSavedSkin)
        {
            LoadSkin(ObjectSkinner.SavedSkinName(objectID, defaultSkin));
        }
    }

    private IEnumerator LoadingSkin(string name)
    {
        // Only the first skinner is asked, so it stands for the whole group; on a match the others
        // are left as they are and OnSkinChanged is not raised.
        if (CurrentSkin() is { } worn && worn.Name == name)
        {
            Log.Info("No need to load the skin again.");
            yield break;
        }

        var request = Resources.LoadAsync<GameObject>(ObjectSkinner.TemplatePath(skinsPath, name));
        while (!request.IsDone)
        {
            yield return null;
        }

        if (request.Asset is not { } template)
        {
            Log.Info("Couldn't load the skin.");
            yield break;
        }

        for (var i = 0; i < objectSkinners.Length; i++)
        {
            // Tested after the wait, because a skinner can be destroyed while the template loads.
            if (objectSkinners[i].Alive())
            {
                objectSkinners[i].ApplySkin(template);
            }
        }

        OnSkinChanged?.Invoke();
    }
}
