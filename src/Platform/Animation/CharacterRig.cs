using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// The moving parts of a character made of primitives: the descendants named "Body", "Head",
/// "ArmL", "ArmR", "LegL", "LegR" and "Weapon" (missing ones are skipped), and optionally a
/// "Model" node that holds them all. The rig remembers each part's rest placement and turns a
/// <see cref="Pose"/> of offsets into local placements.
///
/// Joints: a part that carries a primitive renderer itself turns about its upper end (arms, legs:
/// shoulder and hip) or its lower end (head and body: neck and hips); a part without one turns
/// about its own origin, so a builder may use an empty joint node with the mesh below it.
/// Parts built side by side under the character still move together: head and arms follow the
/// body's offset, and a weapon beside the right arm follows that arm. The whole-rig offset moves
/// the "Model" node when there is one, otherwise every part not inside another part.
/// Details such as eyes or hats should sit under the part they belong to.
/// </summary>
public sealed class CharacterRig : Component
{
    public const string ModelName = "Model";

    private static readonly string[] PartNames = ["Body", "Head", "ArmL", "ArmR", "LegL", "LegR", "Weapon"];

    // Rests, joints and links, as found by the last bind. A crowd built from a few models binds
    // to a few distinct layouts, and rigs with the same one share it (see Share): a pass in view
    // reads all of it, and one layout warm for the whole crowd saves every rig's pass the fetch
    // of its own copy.
    private static readonly Dictionary<int, Layout> Shared = [];
    private static readonly Lock SharedGate = new();
    private static int sharedCount;
    private const int MaxShared = 256;

    private PartTransforms parts;
    private Layout? layout;

    // The array in which the render system watches the parts' versions, as a part reported it
    // at the last apply: each placement writes there too, so it is asked for with the parts.
    private int[]? versionsSeen;
    private readonly Vector3[] restInRig = new Vector3[Pose.PartCount];
    private Transform? model;

    public bool IsBound { get; private set; }

    /// <summary>Hip to foot, from a bound leg's shape (0.8 m without one).</summary>
    public float LegLength { get; private set; } = 0.8f;

    /// <summary>Feet to the top of the head at rest (1.8 m without a head).</summary>
    public float Height { get; private set; } = 1.8f;

    /// <summary>Front-to-back thickness of the body (0.4 m without one).</summary>
    public float BodyDepth { get; private set; } = 0.4f;

    public static string PartName(RigPart part) => PartNames[(int)part];

    public Transform? GetPart(RigPart part)
    {
        EnsureBound();
        return parts[(int)part];
    }

    public bool HasPart(RigPart part) => GetPart(part) is not null;

    /// <summary>Where the part rests, in the character's local space (where look-at aims from).</summary>
    public Vector3 GetRestPositionInRig(RigPart part)
    {
        EnsureBound();
        return restInRig[(int)part];
    }

    /// <summary>The part follows the body (really or as its side-by-side follower), so turning the body carries it.</summary>
    internal bool FollowsBody(RigPart part)
    {
        EnsureBound();
        var i = (int)part;
        var body = parts[(int)RigPart.Body];
        if (body is null || parts[i] is null || part == RigPart.Body)
        {
            return false;
        }

        ref readonly var d = ref layout!.Data;
        for (var p = d.FollowParent[i]; p >= 0; p = d.FollowParent[p])
        {
            if (p == (int)RigPart.Body)
            {
                return true;
            }
        }

        return parts[i]!.IsChildOf(body);
    }

    /// <summary>
    /// Finds the parts again (after a model was swapped) and records their current placement as
    /// the rest pose. Parts found by an earlier bind are first put back at rest.
    /// </summary>
    public void Bind()
    {
        if (IsBound)
        {
            RestoreRestPose();
        }

        var root = Transform;
        var d = default(LayoutData);
        d.ModelRestRotation = Quaternion.Identity;
        model = root.FindDeep(ModelName);
        if (model is not null)
        {
            d.ModelRestPosition = model.LocalPosition;
            d.ModelRestRotation = model.LocalRotation;
        }

        for (var i = 0; i < Pose.PartCount; i++)
        {
            var t = root.FindDeep(PartNames[i]);
            parts[i] = t;
            d.FollowParent[i] = -1;
            if (t is null)
            {
                continue;
            }

            d.RestPosition[i] = t.LocalPosition;
            d.RestRotation[i] = t.LocalRotation;
            d.Present |= 1 << i;
            restInRig[i] = root.InverseTransformPoint(t.Position);
            d.Pivot[i] = FindPivot(t, (RigPart)i);
        }

        for (var i = 0; i < Pose.PartCount; i++)
        {
            var t = parts[i];
            if (t is null)
            {
                continue;
            }

            var leader = (RigPart)i switch
            {
                RigPart.Head or RigPart.ArmL or RigPart.ArmR => RigPart.Body,
                RigPart.Weapon => RigPart.ArmR,
                _ => (RigPart)(-1),
            };
            if ((int)leader >= 0 && parts[(int)leader] is { } lead && ReferenceEquals(lead.Parent, t.Parent))
            {
                d.FollowParent[i] = (int)leader;
            }

            if (model is null && !InsideAnotherPart(t, root))
            {
                d.TakesRoot |= 1 << i;
            }
        }

        layout = Share(in d);
        MeasureBody();
        IsBound = true;
    }

    /// <summary>Puts every bound part back where it rests.</summary>
    public void RestoreRestPose()
    {
        if (!IsBound)
        {
            return;
        }

        ref readonly var d = ref layout!.Data;
        if (model is not null && model.GameObject.IsAlive)
        {
            model.LocalPosition = d.ModelRestPosition;
            model.LocalRotation = d.ModelRestRotation;
        }

        for (var i = 0; i < Pose.PartCount; i++)
        {
            if (parts[i] is { } t && t.GameObject.IsAlive)
            {
                t.LocalPosition = d.RestPosition[i];
                t.LocalRotation = d.RestRotation[i];
            }
        }
    }

    /// <summary>Asks for the rig's memory, which <see cref="Apply"/> reads all of (a hint, see the animation system's fetching ahead).</summary>
    internal void Warm() => Prefetch.Lines(this, 4);

    /// <summary>Asks for the parts' transforms, which a pass in view is about to place.</summary>
    internal void WarmTransforms()
    {
        Prefetch.Lines(model, 3);
        for (var i = 0; i < Pose.PartCount; i++)
        {
            Prefetch.Lines(parts[i], 3);
        }

        Prefetch.Object(versionsSeen);
    }

    /// <summary>Places the parts at their rest placement plus the pose's offsets.</summary>
    public void Apply(Pose pose)
    {
        EnsureBound();

        // Each placement reads and writes a transform of its own, scattered over the heap: ask
        // for them all first, so their waits overlap instead of following one another.
        WarmTransforms();
        ref readonly var d = ref layout!.Data;
        Span<Quaternion> chainRotation = stackalloc Quaternion[Pose.PartCount];
        Span<Vector3> chainShift = stackalloc Vector3[Pose.PartCount];
        var rootRotation = pose.RootRotation;
        var rootShift = pose.RootPosition;
        if (model is not null)
        {
            Place(model, Vector3.Transform(d.ModelRestPosition, rootRotation) + rootShift, rootRotation * d.ModelRestRotation);
        }

        for (var i = 0; i < Pose.PartCount; i++)
        {
            var t = parts[i];
            if (t is null)
            {
                continue;
            }

            // The part's offset as a rigid move of its parent space: turn about the joint, then shift.
            var r = pose.GetRotation((RigPart)i);
            var shift = d.Pivot[i] - Vector3.Transform(d.Pivot[i], r) + pose.GetPosition((RigPart)i);
            var lead = d.FollowParent[i];
            if (lead >= 0)
            {
                shift = Vector3.Transform(shift, chainRotation[lead]) + chainShift[lead];
                r = chainRotation[lead] * r;
            }

            chainRotation[i] = r;
            chainShift[i] = shift;
            if ((d.TakesRoot & (1 << i)) != 0)
            {
                shift = Vector3.Transform(shift, rootRotation) + rootShift;
                r = rootRotation * r;
            }

            Place(t, Vector3.Transform(d.RestPosition[i], r) + shift, r * d.RestRotation[i]);
            versionsSeen = t.VersionSink ?? versionsSeen;
        }
    }

    /// <summary>Copies the rig's measurements into a pose, for motions that scale with the character.</summary>
    public void Measure(Pose pose)
    {
        EnsureBound();
        pose.LegLength = LegLength;
        pose.Height = Height;
        pose.BodyDepth = BodyDepth;
    }

    /// <summary>
    /// Moves a part only when the placement differs: a moved part marks everything beneath it
    /// for a fresh world placement, and a held pose (a body lying still) would otherwise redo
    /// that every pass.
    /// </summary>
    private static void Place(Transform t, Vector3 position, Quaternion rotation)
    {
        if (t.LocalRotation != Quaternion.Normalize(rotation))
        {
            t.LocalRotation = rotation;
        }

        if (t.LocalPosition != position)
        {
            t.LocalPosition = position;
        }
    }

    /// <summary>
    /// The layout equal to <paramref name="d"/> to the bit, shared by every rig that bound to it;
    /// past a few hundred distinct ones, a rig keeps its own.
    /// </summary>
    private static Layout Share(in LayoutData d)
    {
        var bytes = MemoryMarshal.AsBytes(new ReadOnlySpan<LayoutData>(in d));
        var hash = new HashCode();
        hash.AddBytes(bytes);
        var key = hash.ToHashCode();
        lock (SharedGate)
        {
            Shared.TryGetValue(key, out var first);
            for (var l = first; l is not null; l = l.Next)
            {
                if (bytes.SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<LayoutData>(in l.Data))))
                {
                    return l;
                }
            }

            var fresh = new Layout(d, first);
            if (sharedCount < MaxShared)
            {
                Shared[key] = fresh;
                sharedCount++;
            }

            return fresh;
        }
    }

    private static float HalfHeight(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Capsule or PrimitiveShape.Cylinder or PrimitiveShape.Cone => 1f,
        PrimitiveShape.Plane => 0f,
        _ => 0.5f,
    };

    private static Vector3 FindPivot(Transform t, RigPart part)
    {
        var renderer = t.GameObject.GetComponent<MeshRenderer>();
        if (renderer is null || renderer.mesh is not null || part == RigPart.Weapon)
        {
            return t.LocalPosition;
        }

        var axis = Vector3.Transform(Vector3.UnitY, t.LocalRotation) * (HalfHeight(renderer.shape) * t.LocalScale.Y);
        var upper = t.LocalPosition + (axis.Y >= 0f ? axis : -axis);
        var lower = t.LocalPosition - (axis.Y >= 0f ? axis : -axis);
        return part is RigPart.Head or RigPart.Body ? lower : upper;
    }

    private bool InsideAnotherPart(Transform t, Transform root)
    {
        for (var p = t.Parent; p is not null && !ReferenceEquals(p, root); p = p.Parent)
        {
            for (var i = 0; i < Pose.PartCount; i++)
            {
                if (ReferenceEquals(parts[i], p))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void MeasureBody()
    {
        LegLength = 0.8f;
        var leg = parts[(int)RigPart.LegL] ?? parts[(int)RigPart.LegR];
        if (leg is not null && leg.GameObject.GetComponent<MeshRenderer>() is { mesh: null } legMesh)
        {
            LegLength = MathF.Max(0.1f, 2f * HalfHeight(legMesh.shape) * leg.LossyScale.Y / MathF.Max(1e-4f, Transform.LossyScale.Y));
        }

        Height = 1.8f;
        if (parts[(int)RigPart.Head] is { } head)
        {
            var radius = head.GameObject.GetComponent<MeshRenderer>() is { } r ? HalfHeight(r.shape) * head.LocalScale.Y : 0.15f;
            Height = MathF.Max(0.3f, restInRig[(int)RigPart.Head].Y + radius);
        }

        BodyDepth = 0.4f;
        if (parts[(int)RigPart.Body] is { } body && body.GameObject.GetComponent<MeshRenderer>() is not null)
        {
            BodyDepth = MathF.Max(0.1f, body.LocalScale.Z);
        }
    }

    private void EnsureBound()
    {
        if (!IsBound)
        {
            Bind();
        }
    }

    /// <summary>What a bind finds besides the parts themselves; never changed once shared.</summary>
    private sealed class Layout(in LayoutData data, Layout? next)
    {
        public readonly LayoutData Data = data;

        /// <summary>The next shared layout whose data hashed the same.</summary>
        public readonly Layout? Next = next;
    }

    /// <summary>The bytes compared to share a layout (all of four-byte fields: no padding to compare).</summary>
    private struct LayoutData
    {
        public PartVectors RestPosition;
        public PartRotations RestRotation;
        public PartVectors Pivot;
        public PartLinks FollowParent;
        public Vector3 ModelRestPosition;
        public Quaternion ModelRestRotation;
        /// <summary>One bit per part: turned with the whole rig when there is no "Model" node.</summary>
        public int TakesRoot;

        /// <summary>One bit per part found.</summary>
        public int Present;
    }
}
