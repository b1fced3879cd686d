using Engine.UI;

namespace DOrozezuro;

/// <summary>One tab: its page and the button that opens it.</summary>
[Serializable]
public sealed class Tab
{
    public UIView? tabUIE;
    public TabButton? tabButton;
}
