/*
 * Swaps the handler's target in OnEnable and undoes it in OnDisable, with previousBar carrying the
 * replaced counter between the two.
 */
using Engine;

/// <summary>Points the red-skull gain animation at this screen's counter while the screen is on, and back when it goes.</summary>
public sealed class ConsumableAnimationHandlerBarAssigner : Component
{
    public bool assignInLevelsOnly;
    public ScriptableFloatUIText? redSkullsBar;
    public ScriptableFloatUIText? previousBar;

    protected override void OnEnable()
    {
        var handler = ConsumableAnimationHandler.Instance;
        if (handler is null || (assignInLevelsOnly && LevelManager.Instance is null))
        {
            return;
        }

        // Its own bar is not remembered as the previous one, or disabling would restore the same
        // bar.
        if (handler.GetRedSkullsBar() is { } current && !ReferenceEquals(current, redSkullsBar))
        {
            previousBar = current;
        }

        handler.SetRedSkullsBar(redSkullsBar);
    }

    protected override void OnDisable()
    {
        var handler = ConsumableAnimationHandler.Instance;
        // Restores only while the handler still points here, so another screen's later choice
        // stands.
        if (handler is not null && previousBar is not null && ReferenceEquals(handler.GetRedSkullsBar(), redSkullsBar))
        {
            handler.SetRedSkullsBar(previousBar.Alive() ? previousBar : null);
            previousBar = null;
        }
    }
}
