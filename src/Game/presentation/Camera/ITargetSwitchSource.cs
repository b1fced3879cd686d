using Engine;

namespace VelkinKit;

/// <summary>Something beside the player that reports the target it switched to (the attacker), or none.</summary>
public interface ITargetSwitchSource
{
    event Action<GameObject?>? OnSwitchTarget;
}
