/*
 * Asks the scene's PositionIndicatiorManager for a bubble for targetGO and hands it back on
 * request. Awake looks the manager up, and until it has been found Show and Hide do nothing;
 * enabling and disabling call them only as the flags allow. The manager keys its bubbles by
 * target, so a second Show with the same bubbleType while one is held changes nothing.
 */
using Engine;
using Engine.UI;

/// <summary>Gives its target an off-screen bubble while enabled (areas, crates).</summary>
public class PositionIndicatorAssigner : Component
{
    public GameObject? targetGO;
    public Sprite? targetIcon;
    public PositionIndicatorType bubbleType;
    public bool showOnStart = true;
    /// <summary>Point at where the target was when shown, instead of following it.</summary>
    public bool isStatic = true;
    /// <summary>
    /// When false, the bubble outlasts the disabling of this component until Hide or the manager
    /// releases it.
    /// </summary>
    public bool hideBubbleOnDisable;

    protected PositionIndicatiorManager? indicatorManager;

    public void Show()
    {
        if (indicatorManager is null || targetGO is null)
        {
            return;
        }

        if (isStatic)
        {
            indicatorManager.ActivateIndicator(targetGO, targetIcon, targetGO.Transform.Position, bubbleType);
        }
        else
        {
            indicatorManager.ActivateIndicator(targetGO, targetIcon, targetGO.Transform, bubbleType);
        }
    }

    public void Hide()
    {
        if (indicatorManager is not null && targetGO is not null)
        {
            indicatorManager.DeactivateIndicator(targetGO);
        }
    }

    protected override void Awake() => indicatorManager = FindObjectOfType<PositionIndicatiorManager>();

    protected override void OnEnable()
    {
        if (showOnStart)
        {
            Show();
        }
    }

    protected override void OnDisable()
    {
        if (hideBubbleOnDisable)
        {
            Hide();
        }
    }
}
