using System.Collections;
using Engine;
using Engine.UI;
using VelkinKit.ZTweeners;

namespace VelkinKit.UI;

/// <summary>The kit's button: a click sound, and content nudged per visual state.</summary>
public class ZButton : Button
{
    public bool m_NodgeContent;
    public RectTransform? m_Content;
    public NodgeBlock m_NodgeBlock = new();
    public SFXClip? m_OnClickSFX;

    private ZTweenVector3? nodgeTween;
    private Routine? submitRoutine;

    /// <summary>Clicks from code: raises the click and plays its sound, when active and interactable.</summary>
    public override void Press()
    {
        if (!IsActive() || !IsInteractable())
        {
            return;
        }

        OnClick.Invoke();
        if (m_OnClickSFX is not null && m_OnClickSFX.Clip is not null)
        {
            SFXPlayer.Play(m_OnClickSFX);
        }
    }

    /// <summary>Keyboard or controller submit: a press, shown as a brief pressed look.</summary>
    public void OnSubmit()
    {
        Press();
        if (!IsActive() || !IsInteractable())
        {
            return;
        }

        DoStateTransition(SelectionState.Pressed, false);
        StopRoutine(submitRoutine);
        submitRoutine = StartRoutine(FinishingSubmit());
    }

    protected override void DoStateTransition(SelectionState newState, bool instant)
    {
        base.DoStateTransition(newState, instant);
        nodgeTween = ContentNodge.Apply(nodgeTween, m_NodgeContent, m_Content, m_NodgeBlock, newState, instant, this);
    }

    private IEnumerator FinishingSubmit()
    {
        var end = Time.UnscaledTime + colors.fadeDuration;
        while (Time.UnscaledTime < end)
        {
            yield return null;
        }

        submitRoutine = null;
        ShowCurrentState(false);
    }
}
