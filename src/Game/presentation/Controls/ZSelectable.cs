using Engine.UI;
using VelkinKit.ZTweeners;

namespace VelkinKit.UI;

/// <summary>A selectable control whose content is nudged to a set offset in each visual state.</summary>
public class ZSelectable : Selectable
{
    public bool m_NodgeContent;
    public RectTransform? m_Content;
    public NodgeBlock m_NodgeBlock = new();

    private ZTweenVector3? nodgeTween;

    protected override void DoStateTransition(SelectionState newState, bool instant)
    {
        base.DoStateTransition(newState, instant);
        nodgeTween = ContentNodge.Apply(nodgeTween, m_NodgeContent, m_Content, m_NodgeBlock, newState, instant, this);
    }
}
