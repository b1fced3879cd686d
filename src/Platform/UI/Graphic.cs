using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Something a UI element draws: an image, a label, a backdrop. One graphic per object. Its
/// <see cref="color"/> is multiplied by a tint that controls fade (<see cref="CrossFadeColor"/>,
/// used by the colour-tint transitions of controls) and by the alpha of the canvas groups above.
/// With <see cref="raycastTarget"/> it catches the pointer for its object and the objects above it.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    private Color tint = Color.White;
    private Color fadeFrom;
    private Color fadeTo;
    private double fadeStart;
    private float fadeDuration;
    private bool fadeUnscaled;

    internal bool Fading { get; private set; }

    internal int FadeSlot { get; set; } = -1;

    /// <summary>The tint the current cross-fade has reached (white when none ran).</summary>
    public Color TintColor => tint;

    /// <summary>Fades the tint to <paramref name="target"/> (its alpha too when <paramref name="useAlpha"/>) over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha = true)
    {
        if (!useAlpha)
        {
            target = target.WithAlpha(tint.A);
        }

        StartFade(target, duration, ignoreTimeScale);
    }

    /// <summary>Fades only the tint's alpha.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        StartFade(tint.WithAlpha(alpha), duration, ignoreTimeScale);

    /// <summary>Makes the element's size the graphic's natural size (images: the sprite; labels: the text).</summary>
    public virtual void SetNativeSize()
    {
    }

    /// <summary>Adds this graphic's drawing to the frame; the context maps the element's local space to the screen.</summary>
    protected internal abstract void Populate(UIDrawContext ctx);

    /// <summary>Whether a point in local space (Y up, around the pivot) hits the graphic; the rectangle by default.</summary>
    protected internal virtual bool HitTest(UIRect rect, System.Numerics.Vector2 local) => rect.Contains(local);

    internal Color TintedColor(Color baseColor) => baseColor * tint;

    internal void AdvanceFade()
    {
        var now = fadeUnscaled ? Time.UnscaledTime : Time.GameTime;
        var t = fadeDuration <= 0f ? 1f : (float)((now - fadeStart) / fadeDuration);
        if (t >= 1f)
        {
            tint = fadeTo;
            Fading = false;
            return;
        }

        tint = Color.Lerp(fadeFrom, fadeTo, t);
    }

    protected override void OnEnable()
    {
        RectTransform.graphic = this;
        if (Fading)
        {
            UI.AddFading(this);
        }
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(RectTransform.graphic, this))
        {
            RectTransform.graphic = null;
        }

        UI.RemoveFading(this);
    }

    private void StartFade(Color target, float duration, bool ignoreTimeScale)
    {
        if (duration <= 0f || !IsActiveAndEnabled)
        {
            tint = target;
            Fading = false;
            if (EngineRuntime.HasCurrent)
            {
                UI.RemoveFading(this);
            }

            return;
        }

        fadeFrom = tint;
        fadeTo = target;
        fadeUnscaled = ignoreTimeScale;
        fadeStart = ignoreTimeScale ? Time.UnscaledTime : Time.GameTime;
        fadeDuration = duration;
        Fading = true;
        UI.AddFading(this);
    }
}
