using Engine.Assets;

/// <summary>A character's intro sequence as the level intro and end screen need it: how long it runs.</summary>
public class CharacterIntroTimeline : DataAsset
{
    public float duration = 2f;
}
