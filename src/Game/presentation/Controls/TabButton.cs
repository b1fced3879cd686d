using Engine.UI;

namespace DOrozezuro;

/// <summary>The button that opens a tab of a <see cref="TabGroup"/>.</summary>
public class TabButton : Button
{
}
