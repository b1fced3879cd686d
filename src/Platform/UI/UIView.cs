using System.Numerics;

namespace Engine.UI;

/// <summary>Fading as part of a show or hide: to (hide) or from (show) <see cref="alpha"/>.</summary>
[Serializable]
public sealed class UIFadePart
{
    public bool enabled;
    /// <summary>Opacity at the hidden end.</summary>
    public float alpha;
    public float duration = 0.25f;
    public float delay;
    public UIEase ease = UIEase.OutQuad;
}

/// <summary>Scaling as part of a show or hide: to (hide) or from (show) <see cref="scale"/>.</summary>
[Serializable]
public sealed class UIScalePart
{
    public bool enabled;
    /// <summary>Scale at the hidden end.</summary>
    public Vector2 scale = new(0.8f, 0.8f);
    public float duration = 0.3f;
    public float delay;
    public UIEase ease = UIEase.OutBack;
}

public enum SlideEdge
{
    /// <summary>Off the canvas's left edge.</summary>
    Left,
    Right,
    Top,
    Bottom,
    /// <summary>By <see cref="UISlidePart.offset"/>.</summary>
    Custom,
}

/// <summary>Sliding as part of a show or hide: to (hide) or from (show) an edge of the canvas or an offset.</summary>
[Serializable]
public sealed class UISlidePart
{
    public bool enabled;
    public SlideEdge edge = SlideEdge.Bottom;
    /// <summary>Offset at the hidden end for <see cref="SlideEdge.Custom"/>, canvas units, Y up.</summary>
    public Vector2 offset = new(0f, -200f);
    public float duration = 0.3f;
    public float delay;
    public UIEase ease = UIEase.OutCubic;
}

/// <summary>One direction of a show/hide element: any mix of fade, scale and slide, each with its own timing.</summary>
[Serializable]
public sealed class UIAnimation
{
    public UIFadePart fade = new();
    public UIScalePart scale = new();
    public UISlidePart slide = new();

    /// <summary>Longest delay plus duration of the enabled parts.</summary>
    public float Duration
    {
        get
        {
            var d = 0f;
            if (fade.enabled)
            {
                d = MathF.Max(d, fade.delay + fade.duration);
            }

            if (scale.enabled)
            {
                d = MathF.Max(d, scale.delay + scale.duration);
            }

            if (slide.enabled)
            {
                d = MathF.Max(d, slide.delay + slide.duration);
            }

            return MathF.Max(0f, d);
        }
    }

    /// <summary>A popup's entrance: fade in over 0.2 s and grow from 85 % with a slight overshoot over 0.3 s.</summary>
    public static UIAnimation PopIn() => new()
    {
        fade = new UIFadePart { enabled = true, duration = 0.2f, ease = UIEase.OutQuad },
        scale = new UIScalePart { enabled = true, scale = new Vector2(0.85f), duration = 0.3f, ease = UIEase.OutBack },
    };

    /// <summary>A popup's exit: fade out and shrink to 90 % over 0.2 s.</summary>
    public static UIAnimation PopOut() => new()
    {
        fade = new UIFadePart { enabled = true, duration = 0.2f, ease = UIEase.InQuad },
        scale = new UIScalePart { enabled = true, scale = new Vector2(0.9f), duration = 0.2f, ease = UIEase.InQuad },
    };

    /// <summary>A plain fade over <paramref name="duration"/> seconds.</summary>
    public static UIAnimation Fade(float duration) => new()
    {
        fade = new UIFadePart { enabled = true, duration = duration, ease = UIEase.Linear },
    };

    /// <summary>A slide from or to an edge, with a fade.</summary>
    public static UIAnimation Slide(SlideEdge edge, float duration, UIEase ease = UIEase.OutCubic) => new()
    {
        fade = new UIFadePart { enabled = true, duration = duration, ease = UIEase.Linear },
        slide = new UISlidePart { enabled = true, edge = edge, duration = duration, ease = ease },
    };
}

/// <summary>
/// A UI panel that shows and hides with an animation (popups, banners, buttons): fade (through
/// a <see cref="CanvasGroup"/> it adds), scale and slide, each with a duration, a delay and an
/// easing. Animations lay their offset and scale over the element without changing its transform,
/// run on unscaled time by default (a popup animates while the game is paused), and can be
/// interrupted: the new animation starts from where the element is. While hidden or hiding the
/// element takes no pointer input. <see cref="OnHidden"/> is raised once the hiding duration has
/// passed (at once for an immediate hide), <see cref="OnShown"/> likewise. An element whose
/// object is deactivated mid-animation jumps to the end and raises its end event.
/// </summary>
public sealed class UIView : UIBehaviour
{
    public UIAnimation showAnimation = UIAnimation.PopIn();
    public UIAnimation hideAnimation = UIAnimation.PopOut();
    /// <summary>Visible (else hidden) when the element first wakes.</summary>
    public bool startVisible = true;
    /// <summary>Deactivate the object once hidden (and activate it again to show).</summary>
    public bool deactivateWhenHidden;
    public bool useUnscaledTime = true;

    private bool initialized;
    private Phase phase;
    private double startTime;
    private float fromAlpha;
    private Vector2 fromScale;
    private Vector2 fromOffset;
    private CanvasGroup? group;
    private Action? pendingShown;
    private Action? pendingHidden;

    private enum Phase
    {
        None,
        Showing,
        Hiding,
    }

    public event Action? OnShowStarted;

    public event Action? OnShown;

    public event Action? OnHideStarted;

    public event Action? OnHidden;

    /// <summary>Shown or showing.</summary>
    public bool IsVisible { get; private set; }

    public bool IsAnimating => phase != Phase.None;

    public bool IsShowing => phase == Phase.Showing;

    public bool IsHiding => phase == Phase.Hiding;

    public float ShowingDuration => showAnimation.Duration;

    public float HidingDuration => hideAnimation.Duration;

    public void Show(bool instant = false) => ChangeVisibility(true, instant);

    public void Hide(bool instant = false) => ChangeVisibility(false, instant);

    /// <summary>Shows, and calls <paramref name="onShown"/> once when showing has finished (at once when already shown).</summary>
    public void Show(bool instant, Action? onShown)
    {
        Show(instant);
        if (onShown is null)
        {
            return;
        }

        if (IsVisible && phase == Phase.None)
        {
            onShown();
        }
        else
        {
            pendingShown += onShown;
        }
    }

    /// <summary>Hides, and calls <paramref name="onHidden"/> once when hiding has finished (at once when already hidden).</summary>
    public void Hide(bool instant, Action? onHidden)
    {
        Hide(instant);
        if (onHidden is null)
        {
            return;
        }

        if (!IsVisible && phase == Phase.None)
        {
            onHidden();
        }
        else
        {
            pendingHidden += onHidden;
        }
    }

    public void SwitchVisibility(bool instant = false) => ChangeVisibility(!IsVisible, instant);

    public void ChangeVisibility(bool visible, bool instant)
    {
        EnsureInitialized();
        if (visible)
        {
            if (IsVisible)
            {
                if (instant && phase == Phase.Showing)
                {
                    FinishShow();
                }

                return;
            }

            IsVisible = true;
            var g = Group;
            g.viewHidden = false;
            if (!GameObject.ActiveSelf)
            {
                GameObject.SetActive(true);
            }

            OnShowStarted?.Invoke();
            if (instant || ShowingDuration <= 0f || !GameObject.ActiveInHierarchy)
            {
                FinishShow();
                return;
            }

            CaptureFrom(showAnimation, showing: true);
            Begin(Phase.Showing);
            return;
        }

        if (!IsVisible)
        {
            if (instant && phase == Phase.Hiding)
            {
                FinishHide();
            }

            return;
        }

        IsVisible = false;
        Group.viewHidden = true;
        OnHideStarted?.Invoke();
        if (instant || HidingDuration <= 0f || !GameObject.ActiveInHierarchy)
        {
            FinishHide();
            return;
        }

        CaptureFrom(hideAnimation, showing: false);
        Begin(Phase.Hiding);
    }

    internal void Advance()
    {
        if (phase == Phase.None)
        {
            return;
        }

        var elapsed = (float)(Now() - startTime);
        if (phase == Phase.Showing)
        {
            if (elapsed >= ShowingDuration)
            {
                FinishShow();
                return;
            }

            Apply(showAnimation, elapsed, showing: true);
        }
        else
        {
            if (elapsed >= HidingDuration)
            {
                FinishHide();
                return;
            }

            Apply(hideAnimation, elapsed, showing: false);
        }
    }

    protected override void Awake() => EnsureInitialized();

    protected override void OnDisable()
    {
        if (phase == Phase.Showing)
        {
            FinishShow();
        }
        else if (phase == Phase.Hiding)
        {
            FinishHide();
        }
    }

    private CanvasGroup Group
    {
        get
        {
            if (group is null || !group.IsAlive)
            {
                group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
            }

            return group;
        }
    }

    private void EnsureInitialized()
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
        IsVisible = startVisible;
        var g = Group;
        var rt = RectTransform;
        rt.animOffset = Vector2.Zero;
        rt.animScale = Vector2.One;
        if (startVisible)
        {
            g.viewAlpha = 1f;
            g.viewHidden = false;
        }
        else
        {
            g.viewAlpha = 0f;
            g.viewHidden = true;
            if (deactivateWhenHidden && GameObject.ActiveSelf)
            {
                GameObject.SetActive(false);
            }
        }
    }

    private double Now() => useUnscaledTime ? Time.UnscaledTime : Time.GameTime;

    private void Begin(Phase p)
    {
        phase = p;
        startTime = Now();
        UI.AddAnimating(this);
    }

    private void CaptureFrom(UIAnimation anim, bool showing)
    {
        var g = Group;
        var rt = RectTransform;
        if (showing && phase == Phase.None)
        {
            // From fully hidden: start at the show animation's hidden end.
            fromAlpha = anim.fade.enabled ? anim.fade.alpha : 1f;
            fromScale = anim.scale.enabled ? anim.scale.scale : Vector2.One;
            fromOffset = anim.slide.enabled ? SlideOffset(anim.slide) : Vector2.Zero;
        }
        else
        {
            fromAlpha = showing && !anim.fade.enabled ? 1f : g.viewAlpha;
            fromScale = showing && !anim.scale.enabled ? Vector2.One : rt.animScale;
            fromOffset = showing && !anim.slide.enabled ? Vector2.Zero : rt.animOffset;
        }

        Apply(anim, 0f, showing);
    }

    private void Apply(UIAnimation anim, float elapsed, bool showing)
    {
        var g = Group;
        var rt = RectTransform;
        if (anim.fade.enabled)
        {
            var e = Progress(anim.fade.delay, anim.fade.duration, anim.fade.ease, elapsed);
            var to = showing ? 1f : anim.fade.alpha;
            g.viewAlpha = Math.Clamp(float.Lerp(fromAlpha, to, e), 0f, 1f);
        }
        else if (showing)
        {
            g.viewAlpha = 1f;
        }

        if (anim.scale.enabled)
        {
            var e = Progress(anim.scale.delay, anim.scale.duration, anim.scale.ease, elapsed);
            var to = showing ? Vector2.One : anim.scale.scale;
            rt.animScale = fromScale + (to - fromScale) * e;
        }
        else if (showing)
        {
            rt.animScale = Vector2.One;
        }

        if (anim.slide.enabled)
        {
            var e = Progress(anim.slide.delay, anim.slide.duration, anim.slide.ease, elapsed);
            var to = showing ? Vector2.Zero : SlideOffset(anim.slide);
            rt.animOffset = fromOffset + (to - fromOffset) * e;
        }
        else if (showing)
        {
            rt.animOffset = Vector2.Zero;
        }
    }

    private static float Progress(float delay, float duration, UIEase ease, float elapsed)
    {
        if (elapsed <= delay)
        {
            return 0f;
        }

        return duration <= 0f ? 1f : UIEasing.Evaluate(ease, (elapsed - delay) / duration);
    }

    private Vector2 SlideOffset(UISlidePart slide)
    {
        if (slide.edge == SlideEdge.Custom)
        {
            return slide.offset;
        }

        var canvas = RectTransform.Canvas;
        var size = canvas is null ? new Vector2(1080f, 1920f) : canvas.RootCanvas.RectTransform.ComputeSize();
        return slide.edge switch
        {
            SlideEdge.Left => new Vector2(-size.X, 0f),
            SlideEdge.Right => new Vector2(size.X, 0f),
            SlideEdge.Top => new Vector2(0f, size.Y),
            _ => new Vector2(0f, -size.Y),
        };
    }

    private void FinishShow()
    {
        phase = Phase.None;
        var g = Group;
        g.viewAlpha = 1f;
        g.viewHidden = false;
        var rt = RectTransform;
        rt.animScale = Vector2.One;
        rt.animOffset = Vector2.Zero;
        OnShown?.Invoke();
        var callback = pendingShown;
        pendingShown = null;
        callback?.Invoke();
    }

    private void FinishHide()
    {
        phase = Phase.None;
        var g = Group;
        g.viewAlpha = 0f;
        g.viewHidden = true;
        var rt = RectTransform;
        if (hideAnimation.scale.enabled)
        {
            rt.animScale = hideAnimation.scale.scale;
        }

        if (hideAnimation.slide.enabled)
        {
            rt.animOffset = SlideOffset(hideAnimation.slide);
        }

        OnHidden?.Invoke();
        var callback = pendingHidden;
        pendingHidden = null;
        callback?.Invoke();
        if (deactivateWhenHidden && !IsVisible && GameObject.ActiveSelf)
        {
            GameObject.SetActive(false);
        }
    }
}
