namespace Engine.Animation;

/// <summary>
/// A component beside an <see cref="Animator"/> that places look-at targets. Called in every
/// animation pass after the motion is evaluated and before the pose is written; look-at weights
/// start each such pass at zero, so a handler that sets none turns look-at off for that pass.
/// </summary>
public interface IAnimatorIKHandler
{
    void OnAnimatorIK(int layerIndex);
}
