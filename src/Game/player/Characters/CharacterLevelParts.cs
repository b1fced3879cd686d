using Engine;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>
/// Dresses a level's built player as the selected character: rig, animation, weapons, pain and
/// death sounds. The player keeps its own weapon and damage points, moved onto the new rig.
/// </summary>
public static class CharacterLevelParts
{
    public const string ContainerPath = "Characters/PlayableCharacters";
    public const string RigHolderName = "Rig";

    /// <summary>
    /// Swaps the player's model and weapons for the selected character's (before the player's first
    /// frame, so the attacker equips the new weapon when it starts). Returns the character worn.
    /// </summary>
    public static PlayableCharacter? ApplySelected(GameObject player, PlayableCharactersContainer? container = null)
    {
        container ??= Resources.Load<PlayableCharactersContainer>(ContainerPath);
        if (container is null)
        {
            Log.Error("No playable characters; the player keeps the model it was built with.");
            return null;
        }

        GiveDefaultSounds(container);
        CharacterPortraits.Fill(container);
        var skinner = player.GetComponent<PlayerSkinner>() ?? player.AddComponent<PlayerSkinner>();
        var refs = player.GetComponent<PlayableCharacterReferences>();
        skinner.playableCharactersContainer = container;
        skinner.rigHolder = RigHolder(player.Transform);
        skinner.animator = player.GetComponent<Engine.Animation.Animator>();
        skinner.weaponHoldingPoint = refs?.weaponHoldingPoint;
        skinner.damagePoint = refs?.damagePoint;
        skinner.characterAttacker = player.GetComponent<CharacterAttacker>();
        var character = skinner.Dress();
        if (character is null)
        {
            return null;
        }

        if (player.GetComponent<PlayerHitReactor>() is { } reactor)
        {
            reactor.character = character;
            reactor.playerCharactersContainer = container;
        }

        return character;
    }

    /// <summary>
    /// The character assets name no sounds (sound descriptions are not read from data files):
    /// a character without its own pain and death sounds gets the game's common ones.
    /// </summary>
    public static void GiveDefaultSounds(PlayableCharactersContainer container)
    {
        for (var i = 0; i < container.characters.Count; i++)
        {
            var c = container.characters[i];
            if (c.hitSFX.Length == 0)
            {
                c.hitSFX = [SoundOf(Engine.Audio.SoundLibrary.Hit)];
            }

            c.deathSFX ??= SoundOf(Engine.Audio.SoundLibrary.Death);
        }
    }

    private static SFXClip SoundOf(string name) => new() { clip = Engine.Audio.SoundLibrary.Get(name) };

    /// <summary>
    /// The node the rig lives under. A player built with its model straight under the root gets
    /// one, with that model moved into it, so swapping the rig leaves the rest of the player alone.
    /// </summary>
    private static Transform RigHolder(Transform player)
    {
        for (var i = 0; i < player.ChildCount; i++)
        {
            if (player.GetChild(i).GameObject.Name == RigHolderName)
            {
                return player.GetChild(i);
            }
        }

        var holder = new GameObject(RigHolderName).Transform;
        holder.SetParent(player, false);
        for (var i = player.ChildCount - 1; i >= 0; i--)
        {
            var child = player.GetChild(i);
            if (child.GameObject.Name == Engine.Animation.CharacterRig.ModelName)
            {
                child.SetParent(holder, false);
            }
        }

        return holder;
    }
}
