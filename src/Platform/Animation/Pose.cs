using System.Numerics;

namespace Engine.Animation;

/// <summary>The named parts of a character built from primitives (see <see cref="CharacterRig"/>).</summary>
public enum RigPart
{
    Body,
    Head,
    ArmL,
    ArmR,
    LegL,
    LegR,
    Weapon,
}

/// <summary>
/// Offsets from a rig's rest pose that a motion writes: per part a turn about the part's joint
/// (shoulder, hip, neck, hips) and a shift, both in the part's parent space (character space for
/// parts directly under the character: +X right, +Y up, +Z forward), and a turn and shift of the
/// whole rig about the character's feet (<see cref="RootRotation"/>, <see cref="RootPosition"/>).
/// A pose also lends scratch poses to blend trees and cross-fades. They come from one pool per
/// thread, shared by every pose: a scratch pose is only held while one pose is worked out, so
/// a crowd needs no more of them than the deepest blend, and evaluating allocates nothing once
/// the first few have been made (not a few per character, as each comes into view).
/// </summary>
public sealed class Pose
{
    public const int PartCount = 7;

    [ThreadStatic]
    private static ScratchPool? sharedScratch;

    // Held in the pose itself rather than in arrays of their own: a pass in view reads the
    // whole pose, and one object is one fetch from memory instead of three.
    private PartVectors positions;
    private PartRotations rotations;

    public Pose() => Reset();

    public Vector3 RootPosition { get; set; }

    public Quaternion RootRotation { get; set; } = Quaternion.Identity;

    /// <summary>Length of the character's legs, hip to foot, in metres (from the rig; 0.8 when unknown).</summary>
    public float LegLength { get; set; } = 0.8f;

    /// <summary>Height of the character standing, in metres (from the rig; 1.8 when unknown).</summary>
    public float Height { get; set; } = 1.8f;

    /// <summary>How thick the body is front to back, in metres: how high a lying character's centre sits.</summary>
    public float BodyDepth { get; set; } = 0.4f;

    public Vector3 GetPosition(RigPart part) => positions[(int)part];

    /// <summary>Asks for the pose's memory (a hint, see the animation system's fetching ahead).</summary>
    internal void Warm() => Prefetch.Lines(this, 5);

    public Quaternion GetRotation(RigPart part) => rotations[(int)part];

    public void SetPosition(RigPart part, Vector3 offset) => positions[(int)part] = offset;

    public void SetRotation(RigPart part, Quaternion offset) => rotations[(int)part] = offset;

    /// <summary>Adds a shift to the part (parent space).</summary>
    public void Translate(RigPart part, Vector3 offset) => positions[(int)part] += offset;

    /// <summary>Turns the part further by q about its joint (applied after the part's current offset, parent space).</summary>
    public void Rotate(RigPart part, Quaternion q) => rotations[(int)part] = Quaternion.Normalize(q * rotations[(int)part]);

    public void TranslateRoot(Vector3 offset) => RootPosition += offset;

    /// <summary>Turns the whole rig about the character's feet (its origin).</summary>
    public void RotateRoot(Quaternion q) => RootRotation = Quaternion.Normalize(q * RootRotation);

    /// <summary>Back to the rest pose (keeps the rig measurements).</summary>
    public void Reset()
    {
        for (var i = 0; i < PartCount; i++)
        {
            positions[i] = Vector3.Zero;
            rotations[i] = Quaternion.Identity;
        }

        RootPosition = Vector3.Zero;
        RootRotation = Quaternion.Identity;
    }

    public void CopyFrom(Pose other)
    {
        positions = other.positions;
        rotations = other.rotations;
        RootPosition = other.RootPosition;
        RootRotation = other.RootRotation;
        CopyMeasurements(other);
    }

    public void CopyMeasurements(Pose other)
    {
        LegLength = other.LegLength;
        Height = other.Height;
        BodyDepth = other.BodyDepth;
    }

    /// <summary>This pose becomes a blended between a (weight 0) and b (weight 1).</summary>
    public void Blend(Pose a, Pose b, float weight)
    {
        var w = MathUtil.Clamp01(weight);
        for (var i = 0; i < PartCount; i++)
        {
            positions[i] = Vector3.Lerp(a.positions[i], b.positions[i], w);
            rotations[i] = Quaternion.Lerp(a.rotations[i], b.rotations[i], w);
        }

        RootPosition = Vector3.Lerp(a.RootPosition, b.RootPosition, w);
        RootRotation = Quaternion.Lerp(a.RootRotation, b.RootRotation, w);
    }

    /// <summary>Layers another pose's offsets on top of this one (turns compose, shifts add).</summary>
    public void Add(Pose other, float weight = 1f)
    {
        var w = MathUtil.Clamp01(weight);
        for (var i = 0; i < PartCount; i++)
        {
            positions[i] += other.positions[i] * w;
            var q = w >= 1f ? other.rotations[i] : Quaternion.Lerp(Quaternion.Identity, other.rotations[i], w);
            rotations[i] = Quaternion.Normalize(q * rotations[i]);
        }

        RootPosition += other.RootPosition * w;
        var r = w >= 1f ? other.RootRotation : Quaternion.Lerp(Quaternion.Identity, other.RootRotation, w);
        RootRotation = Quaternion.Normalize(r * RootRotation);
    }

    /// <summary>Borrows a cleared pose with the same measurements; give it back with <see cref="ReturnScratch"/> in reverse order.</summary>
    public Pose RentScratch()
    {
        var pool = sharedScratch ??= new ScratchPool();
        if (pool.Used == pool.Poses.Count)
        {
            pool.Poses.Add(new Pose());
        }

        var p = pool.Poses[pool.Used++];
        p.Reset();
        p.CopyMeasurements(this);
        return p;
    }

    public void ReturnScratch(Pose pose)
    {
        var pool = sharedScratch;
        if (pool is not null && pool.Used > 0 && ReferenceEquals(pool.Poses[pool.Used - 1], pose))
        {
            pool.Used--;
        }
    }

    /// <summary>How many scratch poses this thread has lent out, for <see cref="ReleaseScratch"/>.</summary>
    internal static int ScratchInUse => sharedScratch?.Used ?? 0;

    /// <summary>Takes back whatever was lent after <paramref name="mark"/>, e.g. by a motion that threw halfway.</summary>
    internal static void ReleaseScratch(int mark)
    {
        if (sharedScratch is { } pool && pool.Used > mark)
        {
            pool.Used = Math.Max(0, mark);
        }
    }

    /// <summary>The scratch poses of one thread.</summary>
    private sealed class ScratchPool
    {
        public List<Pose> Poses { get; } = [];

        public int Used { get; set; }
    }
}
