namespace Engine.UI;

/// <summary>Base of the UI components: each lives on an object with a <see cref="UI.RectTransform"/> (added when missing).</summary>
public abstract class UIBehaviour : Component
{
    private RectTransform? rectTransform;

    public RectTransform RectTransform
    {
        get
        {
            if (rectTransform is null || !rectTransform.IsAlive)
            {
                rectTransform = RectTransform.Of(GameObject);
            }

            return rectTransform;
        }
    }

    /// <summary>The UI system of this run (created on first use).</summary>
    protected static UISystem UI => EngineRuntime.Current.GetOrAddSystem<UISystem>();
}
