using Engine;

namespace Platform.Tests.Animation;

/// <summary>Records each animation event with the frame it came in.</summary>
internal sealed class FrameLog : Component
{
    public List<string> Calls { get; } = [];

    public void Begin() => Calls.Add($"{Time.FrameCount}:Begin");

    public void Ping() => Calls.Add($"{Time.FrameCount}:Ping");

    public void Hit() => Calls.Add($"{Time.FrameCount}:Hit");

    public void AttackEnd() => Calls.Add($"{Time.FrameCount}:AttackEnd");
}
