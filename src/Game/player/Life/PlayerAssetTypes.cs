using Engine.Assets;

/// <summary>Names the player's data-asset types so JSON assets can say what they are with "$type".</summary>
public static class PlayerAssetTypes
{
    public static void Register(ResourceRegistry registry)
    {
        registry.RegisterType<PlayableCharacter>(nameof(PlayableCharacter));
        registry.RegisterType<CharacterIntroTimeline>(nameof(CharacterIntroTimeline));
    }
}
