using Engine.Assets;

/// <summary>
/// Names the characters' data-asset types, teaches the asset reader lists of templates (a
/// character's weapons) and registers the code-built rigs and home-screen models the character
/// assets point at.
/// </summary>
public static class CharacterAssetTypes
{
    public static void Register(ResourceRegistry registry)
    {
        registry.RegisterType<PlayableCharactersContainer>(nameof(PlayableCharactersContainer));
        registry.AddConverter(new GameObjectListJsonConverter(registry));
        registry.AddConverter(new SFXClipJsonConverter());
        SkullSiege.Content.CharacterRigs.Register(registry);
        SkullSiege.Content.CharacterDisplays.Register(registry);
    }
}
