/*
 * Checks that a player made by PlayerBuilder ends up with the rig and weapon of the selected
 * character. A test opens a CharacterWorld, takes its character container, and where needed sets
 * the selection and the held weapon index before CharacterLevelParts.ApplySelected uses them.
 * Frames must then run before CharacterAttacker.HeldWeapon is read. Descendants walks the player's
 * hierarchy so that leftover rigs or weapons show up as a second match.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using SkullSiege.Content;
using VelkinKit;
using LogLevel = Engine.LogLevel;

namespace Game.Tests.Characters;

public class PlayerDressingTests
{
    [Fact]
    public void The_game_has_four_characters_in_order_and_only_the_gunslinger_is_owned_at_first()
    {
        using var world = new CharacterWorld();
        var container = CharacterWorld.Container();
        Assert.Equal(["Gunslinger", "Hunter", "Witch", "Barbarian"], container.characters.Select(c => c.characterName));
        Assert.Equal([true, false, false, false], container.characters.Select(c => c.IsUnlocked()));
        // Skip(1) leaves out the Gunslinger, who is owned from the start; the other three need a
        // positive price in a Currency.
        Assert.All(container.characters.Skip(1), c => Assert.True(c.GetPrice()!.amount > 0f && c.GetPrice()!.type is Currency));
        Assert.Equal(0, container.GetSelectedCharacterIndex());
        // Order matters here, because the held weapon index picks from this list: 0 gives Gun, 1
        // gives GunMultiTargets.
        Assert.Equal([typeof(Gun), typeof(GunMultiTargets)], container.characters[0].weaponTemplates.Select(t => t.GetComponent<Weapon>()!.GetType()));
        Assert.IsType<Crossbow>(Assert.Single(container.characters[1].weaponTemplates).GetComponent<Weapon>());
        Assert.IsType<Staff>(Assert.Single(container.characters[2].weaponTemplates).GetComponent<Weapon>());
        Assert.IsType<MeleeWeapon>(Assert.Single(container.characters[3].weaponTemplates).GetComponent<Weapon>());
        Assert.All(container.characters, c => Assert.NotNull(c.GetPlayableRig()?.GetComponent<PlayableCharacterReferences>()?.weaponHoldingPoint));
    }

    /// <summary>
    /// The weapon column is the character's first template, since this test leaves the held weapon
    /// index alone. That is why the Gunslinger row expects Gun although he has two templates.
    /// </summary>
    [Theory]
    [InlineData(0, "Gunslinger", typeof(Gun))]
    [InlineData(1, "Hunter", typeof(Crossbow))]
    [InlineData(2, "Witch", typeof(Staff))]
    [InlineData(3, "Barbarian", typeof(MeleeWeapon))]
    public void A_level_player_wears_the_selected_rig_and_fights_with_its_weapon(int selected, string name, Type weapon)
    {
        using var world = new CharacterWorld();
        var container = CharacterWorld.Container();
        container.SetSelectedCharacterIndex(selected);
        var player = PlayerBuilder.Build(Vector3.Zero);
        var healthy = player.GetComponent<Healthy>()!;
        // The damage point and the hand are remembered before dressing, so the later Same checks
        // prove that these very objects were moved onto the rig and not replaced by new ones.
        var damagePoint = healthy.damageTarget;
        var refs = player.GetComponent<PlayableCharacterReferences>()!;
        var hand = refs.weaponHoldingPoint!;

        var worn = CharacterLevelParts.ApplySelected(player);
        world.Host.RunFrames(3);

        Assert.Equal(name, worn!.characterName);
        Assert.Same(worn, player.GetComponent<PlayerHitReactor>()!.character);
        var attacker = player.GetComponent<CharacterAttacker>()!;
        Assert.IsType(weapon, attacker.HeldWeapon);

        // One rig, under the rig holder, with the player's own points moved onto its hand and chest.
        var rigHolder = player.Transform.Find(CharacterLevelParts.RigHolderName)!;
        // A transform counts as a rig when it has a "Body" under it. ToList fixes the result
        // before Single demands exactly one, so a second rig left on the player would fail here.
        var rigs = Descendants(player.Transform).Where(t => t.Find("Body") is not null).ToList();
        Assert.Same(rigHolder, Assert.Single(rigs).Parent);
        Assert.Same(hand, attacker.HeldWeapon!.Transform.Parent);
        Assert.True(hand.IsChildOf(rigHolder));
        Assert.Same(damagePoint, healthy.damageTarget);
        Assert.True(damagePoint!.IsChildOf(rigHolder));
        // A zero local position means the weapon point sits exactly on its new parent, with no
        // offset kept from its old place.
        Assert.Equal(Vector3.Zero, hand.LocalPosition);

        var rig = player.GetComponent<Animator>()!.Rig!;
        Assert.True(rig.HasPart(RigPart.ArmR) && rig.HasPart(RigPart.Head));
        Assert.True(rig.GetPart(RigPart.Head)!.IsChildOf(rigHolder));
        Assert.True(player.GetComponent<Animator>()!.HasParameter("Aiming Weapon"));
    }

    [Fact]
    public void A_selection_outside_the_list_dresses_the_first_character_and_a_held_weapon_index_too_high_is_brought_back()
    {
        using var world = new CharacterWorld();
        var container = CharacterWorld.Container();
        // Four characters give valid indices 0 to 3, so 7 must fall back to index 0 and log a
        // warning.
        container.SetSelectedCharacterIndex(7);
        var held = Resources.Load<ScriptableFloat>(WeaponTemplates.HeldWeaponIndexPath)!;
        // Index 1 is valid for the Gunslinger's two templates, so it is kept and GunMultiTargets
        // is expected below.
        held.Set(1f);
        var player = PlayerBuilder.Build(Vector3.Zero);
        Assert.Equal("Gunslinger", CharacterLevelParts.ApplySelected(player)!.characterName);
        Assert.True(world.Logs.Contains(LogLevel.Warning, "using the first"));
        world.Host.RunFrames(2);
        Assert.IsType<GunMultiTargets>(player.GetComponent<CharacterAttacker>()!.HeldWeapon);

        container.characters[1].SetUnlockedState(true);
        // The held index is still 1 from above, but the Hunter has a single template. Dressing
        // must write 0 back to the shared value, or the lookup would run past the end of the list.
        container.SetSelectedCharacterIndex(1);
        var second = PlayerBuilder.Build(new Vector3(5f, 0f, 0f));
        CharacterLevelParts.ApplySelected(second);
        world.Host.RunFrames(2);
        Assert.Equal(0f, held.GetValue());
        Assert.IsType<Crossbow>(second.GetComponent<CharacterAttacker>()!.HeldWeapon);
    }

    [Fact]
    public void Dressing_again_while_armed_swaps_the_weapon_too()
    {
        using var world = new CharacterWorld();
        var container = CharacterWorld.Container();
        var player = PlayerBuilder.Build(Vector3.Zero);
        CharacterLevelParts.ApplySelected(player);
        world.Host.RunFrames(2);
        Assert.IsType<Gun>(player.GetComponent<CharacterAttacker>()!.HeldWeapon);

        // Dress is called directly and the stored selection stays as it was, so the Staff can only
        // come from the character passed in.
        player.GetComponent<PlayerSkinner>()!.Dress(container.characters[2]);
        world.Host.RunFrames(1);
        Assert.IsType<Staff>(player.GetComponent<CharacterAttacker>()!.HeldWeapon);
        // After one frame the old rig and the old weapon must both be gone; each check fails on
        // two matches as well as on none.
        Assert.Single(Descendants(player.Transform), t => t.Find("Body") is not null);
        Assert.Single(Descendants(player.Transform), t => t.GameObject.GetComponent<Weapon>() is not null);
    }

    /// <summary>
    /// Yields each child before that child's own descendants and leaves out the starting transform.
    /// It is lazy, so the hierarchy is read while the caller enumerates.
    /// </summary>
    private static IEnumerable<Transform> Descendants(Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            yield return c;
            foreach (var d in Descendants(c))
            {
                yield return d;
            }
        }
    }
}
