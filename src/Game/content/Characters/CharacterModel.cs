using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace SkullSiege.Content;

/// <summary>
/// A character built from primitives: the root it was built on (which carries the animator, so
/// the attack's animation events reach the components beside it), the visual model that the
/// animation moves, the points other systems aim at, and the renderers a hit flash tints.
/// </summary>
public sealed class CharacterModel
{
    public required GameObject Root { get; init; }

    public required Animator Animator { get; init; }

    public required CharacterRig Rig { get; init; }

    /// <summary>The node holding every visible part ("Model"); for a flyer it hangs above the root.</summary>
    public required Transform Model { get; init; }

    /// <summary>Where shots, enemies and damage numbers aim (chest height).</summary>
    public required Transform DamagePoint { get; init; }

    /// <summary>The hand that holds a weapon (the player's gun, the brute's club).</summary>
    public Transform? WeaponHoldingPoint { get; init; }

    /// <summary>The muzzle, where bullets leave the gun (player only).</summary>
    public Transform? Muzzle { get; init; }

    public required BlobShadow Shadow { get; init; }

    public required MeshRenderer[] Renderers { get; init; }

    /// <summary>Height of the top of the model over its root, standing.</summary>
    public float Height { get; init; }

    /// <summary>Radius of the body seen from above: a good collider and agent radius.</summary>
    public float Radius { get; init; }

    /// <summary>How far the model floats over its root (flyers only, 0 for walkers).</summary>
    public float HoverHeight { get; init; }
}
