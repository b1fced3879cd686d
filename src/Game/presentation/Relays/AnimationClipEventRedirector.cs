using Engine;
using Engine.UI;

namespace VelkinKit;

/// <summary>
/// Turns the named events of animation clips ("Event1" to "Event10") into ordinary events that
/// level data and code can listen to. Sits on the animated model's object.
/// </summary>
public sealed class AnimationClipEventRedirector : Component
{
    private readonly Dictionary<string, UIEvent> eventsDic = new(StringComparer.Ordinal);

    public AnimationClipEventRedirector()
    {
        eventsDic["Event1"] = OnEvent1;
        eventsDic["Event2"] = OnEvent2;
        eventsDic["Event3"] = OnEvent3;
        eventsDic["Event4"] = OnEvent4;
        eventsDic["Event5"] = OnEvent5;
        eventsDic["Event6"] = OnEvent6;
        eventsDic["Event7"] = OnEvent7;
        eventsDic["Event8"] = OnEvent8;
        eventsDic["Event9"] = OnEvent9;
        eventsDic["Event10"] = OnEvent10;
    }

    public UIEvent OnEvent1 { get; } = new();

    public UIEvent OnEvent2 { get; } = new();

    public UIEvent OnEvent3 { get; } = new();

    public UIEvent OnEvent4 { get; } = new();

    public UIEvent OnEvent5 { get; } = new();

    public UIEvent OnEvent6 { get; } = new();

    public UIEvent OnEvent7 { get; } = new();

    public UIEvent OnEvent8 { get; } = new();

    public UIEvent OnEvent9 { get; } = new();

    public UIEvent OnEvent10 { get; } = new();

    /// <summary>The event raised by the clip event of that name; none for an unknown name.</summary>
    public UIEvent? GetEvent(string eventName) =>
        eventName is not null && eventsDic.TryGetValue(eventName, out var ev) ? ev : null;

    public void Event1() => OnEvent1.Invoke();

    public void Event2() => OnEvent2.Invoke();

    public void Event3() => OnEvent3.Invoke();

    public void Event4() => OnEvent4.Invoke();

    public void Event5() => OnEvent5.Invoke();

    public void Event6() => OnEvent6.Invoke();

    public void Event7() => OnEvent7.Invoke();

    public void Event8() => OnEvent8.Invoke();

    public void Event9() => OnEvent9.Invoke();

    public void Event10() => OnEvent10.Invoke();
}
