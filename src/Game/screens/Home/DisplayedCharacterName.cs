using Engine;
using Engine.UI;

/// <summary>Writes the name of the character on the turntable, in the game's language, whenever another steps on.</summary>
public sealed class DisplayedCharacterName : Component
{
    public HomeCharacterController? display;
    public TextLabel? nameTXT;

    /// <summary>Shown names by the characters' data names; a name not listed is shown as it is.</summary>
    public Dictionary<string, string> names = new(StringComparer.Ordinal);

    private PlayableCharacter? shown;

    protected override void Update()
    {
        var current = display?.displayedCharacterData;
        if (ReferenceEquals(current, shown) || nameTXT is null)
        {
            return;
        }

        shown = current;
        var name = current?.GetName() ?? "";
        nameTXT.text = names.TryGetValue(name, out var local) ? local : name;
    }
}
