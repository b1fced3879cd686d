using Engine;

namespace VelkinKit.ZTweeners;

/// <summary>The global host of tweens that name no player of their own. It has no behaviour.</summary>
public sealed class ZTweenPlayer : Component
{
}
