using System.Collections;
using Engine;
using Engine.UI;

namespace VelkinKit;

/// <summary>
/// The level's cinematic look: the gameplay canvases fade out (on real time, so slow motion does
/// not slow the fade) while the letterbox bars come in, and back again.
/// </summary>
public class CinematicManager : Component
{
    public const float FadeDuration = 0.5f;

    public UIView? cinematicBarsUIEG;

    protected readonly List<CanvasGroup> mainCanvasGroups = [];
    protected Routine? changingMainCanvasesVisilibityEnum;

    private readonly List<GameObject> tagged = [];
    private Action<Scene>? sceneLoadedListener;
    private float fadeTarget = 1f;

    public static CinematicManager? Instance { get; private set; }

    public IReadOnlyList<CanvasGroup> MainCanvasGroups => mainCanvasGroups;

    public static void ResetStatics() => Instance = null;

    public void Activate()
    {
        ChangeMainCanvasesVisibility(0f);
        cinematicBarsUIEG?.ChangeVisibility(true, false);
    }

    public void Deactivate()
    {
        ChangeMainCanvasesVisibility(1f);
        cinematicBarsUIEG?.ChangeVisibility(false, false);
    }

    /// <summary>Fades every gameplay canvas from the first one's opacity to alpha over half a second of real time.</summary>
    public void ChangeMainCanvasesVisibility(float alpha)
    {
        changingMainCanvasesVisilibityEnum?.Stop();
        changingMainCanvasesVisilibityEnum = null;
        PruneDestroyed();

        // No gameplay canvas (none tagged, or all gone): nothing to fade.
        if (mainCanvasGroups.Count == 0)
        {
            return;
        }

        if (!GameObject.ActiveInHierarchy)
        {
            SetAll(alpha);
            return;
        }

        fadeTarget = alpha;
        changingMainCanvasesVisilibityEnum = StartRoutine(Fading(mainCanvasGroups[0].alpha, alpha));
    }

    /// <summary>Collects the canvas groups of every scene object tagged as a gameplay canvas.</summary>
    public void CollectMainCanvases()
    {
        mainCanvasGroups.Clear();
        tagged.Clear();
        GameObject.FindGameObjectsWithTag(LevelManager.MainCanvasTag, tagged);
        for (var i = 0; i < tagged.Count; i++)
        {
            var group = tagged[i].GetComponent<CanvasGroup>();
            if (group is not null)
            {
                mainCanvasGroups.Add(group);
            }
        }

        tagged.Clear();
    }

    protected override void Awake()
    {
        if (Instance.Alive())
        {
            return;
        }

        Instance = this;
        CollectMainCanvases();
        sceneLoadedListener ??= OnSceneLoaded;
        SceneManager.SceneLoaded += sceneLoadedListener;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }

        SceneManager.SceneLoaded -= sceneLoadedListener;
        Instance = null;
    }

    protected override void OnDisable()
    {
        // A fade cut short by deactivation lands where it was going.
        if (changingMainCanvasesVisilibityEnum is not null)
        {
            changingMainCanvasesVisilibityEnum = null;
            SetAll(fadeTarget);
        }
    }

    private void OnSceneLoaded(Scene scene) => CollectMainCanvases();

    private IEnumerator Fading(float from, float to)
    {
        var start = Time.UnscaledTime;
        while (true)
        {
            var t = (Time.UnscaledTime - start) / FadeDuration;
            if (t >= 1f)
            {
                break;
            }

            SetAll(MathUtil.LerpUnclamped(from, to, t));
            yield return null;
        }

        SetAll(to);
        changingMainCanvasesVisilibityEnum = null;
    }

    private void SetAll(float alpha)
    {
        for (var i = 0; i < mainCanvasGroups.Count; i++)
        {
            var group = mainCanvasGroups[i];
            if (group.IsAlive)
            {
                group.alpha = alpha;
            }
        }
    }

    private void PruneDestroyed()
    {
        for (var i = mainCanvasGroups.Count - 1; i >= 0; i--)
        {
            if (!mainCanvasGroups[i].IsAlive)
            {
                mainCanvasGroups.RemoveAt(i);
            }
        }
    }
}
