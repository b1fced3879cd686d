using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using VelkinKit;

/// <summary>
/// Dresses the level's player as the selected character: the character's rig in place of the
/// old one, its weapon templates on the attacker, its animation controller on the animator, and
/// the weapon and damage points moved onto the new rig's hand and chest.
/// </summary>
public class PlayerSkinner : Component
{
    public static readonly int MovementSpeedMultiplierHash = Animator.StringToHash("MovementSpeedMultiplier");

    public PlayableCharactersContainer? playableCharactersContainer;
    public Transform? rigHolder;
    public Animator? animator;
    public Transform? weaponHoldingPoint;
    public Transform? damagePoint;
    public CharacterAttacker? characterAttacker;

    /// <summary>The character the player was last dressed as.</summary>
    public PlayableCharacter? Dressed { get; private set; }

    /// <summary>Dresses the player from the selection (or the given character). Returns the character worn, none when there is none.</summary>
    public PlayableCharacter? Dress(PlayableCharacter? character = null)
    {
        character ??= playableCharactersContainer?.GetSelectedOrFirst();
        if (character is null)
        {
            Log.Error("PlayerSkinner: there is no character to dress the player as.");
            return null;
        }

        var holder = rigHolder ?? Transform;

        // The points outlive the old rig: they are what the attacker, the health and the enemies hold on to.
        KeepOutside(weaponHoldingPoint, holder);
        KeepOutside(damagePoint, holder);
        for (var i = holder.ChildCount - 1; i >= 0; i--)
        {
            Destroy(holder.GetChild(i).GameObject);
        }

        var weapons = character.GetWeaponTemplates();
        characterAttacker?.SetWeapons([.. weapons]);

        // A held-weapon index kept from a character with more weapons would leave this one unarmed.
        if (characterAttacker?.heldWeaponIndexSF is { } held && weapons.Count > 0 && held.GetValue() >= weapons.Count)
        {
            held.Set(weapons.Count - 1, false);
        }

        RuntimeAnimatorController? rigController = null;
        var speedMultiplier = float.NaN;
        if (character.GetPlayableRig() is { } rigTemplate)
        {
            var copy = Instantiate(rigTemplate, holder);
            copy.Transform.LocalPosition = Vector3.Zero;
            copy.Transform.LocalRotation = Quaternion.Identity;
            rigController = copy.GetComponent<Animator>()?.controller;
            var refs = copy.GetComponent<PlayableCharacterReferences>();
            if (refs is not null)
            {
                speedMultiplier = refs.GetMovementSpeedAnimationMultiplier();
            }

            MatchShadow(copy);
            for (var i = copy.Transform.ChildCount - 1; i >= 0; i--)
            {
                copy.Transform.GetChild(i).SetParent(holder, true);
            }

            if (refs is not null)
            {
                Attach(weaponHoldingPoint, refs.GetWeaponHoldingPoint());
                Attach(damagePoint, refs.GetDamagePoint());
            }

            Destroy(copy);
        }
        else
        {
            Log.Warning($"PlayerSkinner: {character.GetName()} has no rig; the player is left bare.");
        }

        Rebind(character.GetRuntimeAnimatorController() ?? rigController, speedMultiplier);
        ReequipIfHolding();
        Dressed = character;
        return character;
    }

    protected override void Awake()
    {
        // Set up by a builder before the player comes alive: dress now, before anything uses it.
        if (playableCharactersContainer is not null && Dressed is null)
        {
            Dress();
        }
    }

    private static void KeepOutside(Transform? point, Transform holder)
    {
        if (point is not null && point.IsChildOf(holder))
        {
            point.SetParent(holder.Parent, true);
        }
    }

    private static void Attach(Transform? point, Transform? onto)
    {
        if (point is null || onto is null)
        {
            return;
        }

        point.SetParent(onto, false);
        point.LocalPosition = Vector3.Zero;
        point.LocalRotation = Quaternion.Identity;
    }

    private void MatchShadow(GameObject rig)
    {
        if (rig.GetComponent<BlobShadow>() is { } worn && GetComponent<BlobShadow>() is { } own)
        {
            own.radius = worn.radius;
        }
    }

    private void Rebind(RuntimeAnimatorController? controller, float speedMultiplier)
    {
        var a = animator;
        if (a is null)
        {
            return;
        }

        if (controller is not null)
        {
            a.controller = controller;
        }

        // The parts are found again by name, now that the new rig is in place.
        if (a.Rig is { } rig)
        {
            rig.Bind();
        }

        a.Rebind();
        if (float.IsFinite(speedMultiplier))
        {
            if (a.HasParameter(MovementSpeedMultiplierHash))
            {
                a.SetFloat(MovementSpeedMultiplierHash, speedMultiplier);
            }

            // The motor animator writes the parameter every physics step from its own copy.
            if (GetComponent<RigidCharacterMotorAnimator>() is { } motorAnimator)
            {
                motorAnimator.MovementSpeedMultiplier = speedMultiplier;
            }
        }
    }

    private void ReequipIfHolding()
    {
        if (characterAttacker is { } attacker && attacker.HeldWeapon.Alive())
        {
            attacker.EquipWeaponWithIndex(Math.Min(attacker.CurWeaponIndex, attacker.Weapons.Count - 1), true);
        }
    }
}
