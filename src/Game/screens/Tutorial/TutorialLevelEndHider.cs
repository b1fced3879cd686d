using Engine;
using VelkinKit;

namespace VUvedarUvorAdi;

/// <summary>
/// Takes the tutorial's dimming, hand and text off the screen when the level ends, so they do
/// not sit over the result screen; the saved step stays, and the next play resumes there.
/// </summary>
public sealed class TutorialLevelEndHider : Component
{
    /// <summary>The tutorial's canvases, switched off for the rest of the level.</summary>
    public GameObject[] canvases = [];

    private Action? handler;

    protected override void OnEnable()
    {
        handler ??= HideAll;
        ProgressManager.OnLevelCompleted += handler;
        ProgressManager.OnLevelFailed += handler;
    }

    protected override void OnDisable()
    {
        ProgressManager.OnLevelCompleted -= handler;
        ProgressManager.OnLevelFailed -= handler;
    }

    public void HideAll()
    {
        // The lifted objects go back under the result screen; a step still waiting may yet
        // finish and save, but nothing of the tutorial shows again in this level.
        Highlighter.Instance?.ClearHighlightedList();
        for (var i = 0; i < canvases.Length; i++)
        {
            if (canvases[i].Alive())
            {
                canvases[i].SetActive(false);
            }
        }
    }
}
