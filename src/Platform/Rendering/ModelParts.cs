using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The world matrices of a grouped model's parts, kept by the render system in one array, each
/// part after its parent. Asked part by part, every part of a model in view walks its chain up
/// to the root to learn whether it is out of date, and the chains overlap; here the model is
/// walked once, top down, and a part is worked out again only when its own local values or the
/// part above it changed. The sums are the transform's own, in the same order, so the matrices
/// match what the transform would answer to the last bit. Each part's transform writes its
/// version into an array here as it changes, so the still parts (most of a walking model's)
/// are passed over without reading their transforms at all.
/// </summary>
internal sealed class ModelParts
{
    // How many parts ahead a transform is asked for: far enough that it has arrived when its
    // part's turn comes, near enough that it is still in the cache.
    private const int Ahead = 8;

    private Node[] nodes = [];

    // Each watched part's version, by node, written by its transform as it changes; and the
    // array the parts listed last were told to write into (room is made in it ahead, so the
    // one in use may be older).
    private int[] versions = [];
    private int[]? watching;

    // For each member of the group, by its slot there: its node, or -1 when it does not lie
    // beneath the group's object (it then asks its transform).
    private int[] memberNodes = [];
    private int count;
    private bool stale = true;
    private bool rootKnown;
    private long rootStamp;

    /// <summary>
    /// Called when the group's members change: the parts are listed again before their next use.
    /// Room is made here, as a renderer is enabled, so that the first frame to draw the model
    /// (a copy made long ago, first coming into view) allocates nothing.
    /// </summary>
    public void Invalidate(int members)
    {
        // Let go of the parts now rather than at the next listing: a model taken from a pool
        // enables its shadow too, which watches the model's root part for itself.
        Unwatch();
        stale = true;
        var parts = members + (members / 2) + 1;
        if (nodes.Length < parts)
        {
            Array.Resize(ref nodes, Math.Max(parts, nodes.Length * 2));
        }

        if (memberNodes.Length < members)
        {
            Array.Resize(ref memberNodes, Math.Max(members, memberNodes.Length * 2));
        }

        if (versions.Length < nodes.Length)
        {
            versions = new int[nodes.Length];
        }
    }

    /// <summary>
    /// Brings every part's world matrix up to date. A part found under another parent than the
    /// one listed (the model was rearranged) has the parts listed again. The transforms a few
    /// parts ahead are asked for while each part is worked out, running on into
    /// <paramref name="next"/>'s parts near the end, so their fetches from memory overlap the
    /// sums here instead of each waiting on its own.
    /// </summary>
    public void Update(Transform root, Span<PackedList<MeshRenderer, MeshRenderer.Look>.Entry> members, ModelParts? next)
    {
        if (stale || !TryUpdate(root, next))
        {
            List(root, members);
            TryUpdate(root, next);
        }
    }

    /// <summary>The node of a member, by its slot in the group, or -1: see <see cref="Update"/>.</summary>
    public int NodeOf(int member) => memberNodes[member];

    public ref readonly Matrix4x4 WorldOf(int node) => ref nodes[node].World;

    /// <summary>Asks for the first parts' transforms, for a model whose update comes next but not straight away.</summary>
    public void Prefetch()
    {
        var end = Math.Min(count, Ahead + 1);
        for (var i = 1; i < end; i++)
        {
            Engine.Prefetch.Lines(nodes[i].Transform, 3);
        }
    }

    /// <summary>Asks for the start of the arrays, for an update that comes soon.</summary>
    public void PrefetchArrays()
    {
        Engine.Prefetch.Object(nodes);
        Engine.Prefetch.Object(memberNodes);
        Engine.Prefetch.Object(versions);
    }

    private bool TryUpdate(Transform root, ModelParts? next)
    {
        ref var top = ref nodes[0];
        var stamp = root.PlacementStamp;
        top.Moved = !rootKnown || stamp != rootStamp;
        if (top.Moved)
        {
            top.World = root.LocalToWorldMatrix;
            rootStamp = stamp;
            rootKnown = true;
        }

        var list = nodes.AsSpan(0, count);
        var marks = versions.AsSpan(0, count);
        for (var i = 1; i < list.Length; i++)
        {
            var ahead = i + Ahead;
            if (ahead < list.Length)
            {
                PrefetchIfChanged(in list[ahead], marks[ahead]);
            }
            else if (next is not null && ahead - list.Length + 1 < next.count)
            {
                ahead -= list.Length - 1;
                PrefetchIfChanged(in next.nodes[ahead], next.versions[ahead]);
            }

            if (next is not null && i < next.count)
            {
                next.PrefetchNode(i);
            }

            ref var node = ref list[i];
            ref readonly var parent = ref list[node.Parent];
            var version = node.Watched ? marks[i] : node.Transform.LocalVersion;
            var changed = !node.Known || version != node.LocalVersion;

            // A part re-parented changes its version too, so a still part is still where it was listed.
            if (changed || !node.Watched)
            {
                var t = node.Transform;
                if (!ReferenceEquals(t.Parent, parent.Transform))
                {
                    return false;
                }
            }

            var local = default(Matrix4x4);
            if (changed)
            {
                var t = node.Transform;
                node.Position = t.LocalPosition;
                node.Rotation = t.LocalRotation;
                node.Scale = t.LocalScale;
                local = Transform.Compose(node.Position, node.Rotation, node.Scale);
                node.LocalIsIdentity = local.IsIdentity;
                node.LocalVersion = version;
                node.Known = true;
            }

            // The holders between a model's root and its bones mostly sit at the identity: their
            // world is the one above, without a product.
            node.Moved = changed || parent.Moved;
            if (node.Moved)
            {
                if (node.LocalIsIdentity)
                {
                    node.World = parent.World;
                }
                else
                {
                    if (!changed)
                    {
                        local = Transform.Compose(node.Position, node.Rotation, node.Scale);
                    }

                    node.World = local * parent.World;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Asks for a node's lines, for the update that comes next: a model's nodes are kilobytes
    /// of matrices, and walked while the model before is, they arrive without waits of their own.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void PrefetchNode(int i) => Engine.Prefetch.At(ref nodes[i], 3);

    /// <summary>
    /// Asks for a part's transform when its update will read it: three lines, for the local
    /// values lie past the first two wherever the object starts in its line.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void PrefetchIfChanged(in Node node, int version)
    {
        if (!node.Watched || !node.Known || version != node.LocalVersion)
        {
            Engine.Prefetch.Lines(node.Transform, 3);
        }
    }

    private void List(Transform root, Span<PackedList<MeshRenderer, MeshRenderer.Look>.Entry> members)
    {
        Unwatch();
        Array.Clear(nodes, 0, count);
        count = 0;
        rootKnown = false;
        Append(root, -1);
        if (memberNodes.Length < members.Length)
        {
            Array.Resize(ref memberNodes, Math.Max(members.Length, memberNodes.Length * 2));
        }

        for (var i = 0; i < members.Length; i++)
        {
            memberNodes[i] = Place(members[i].Transform, root);
        }

        Watch();
        stale = false;
    }

    /// <summary>
    /// Has the listed parts write their versions here. A part watched already (by its shadow, or
    /// by another model it moved over from) is read directly.
    /// </summary>
    private void Watch()
    {
        if (versions.Length < count)
        {
            versions = new int[nodes.Length];
        }

        for (var i = 1; i < count; i++)
        {
            ref var node = ref nodes[i];
            if (node.Transform.TryWatchVersion(versions, i))
            {
                node.Watched = true;
            }
        }

        watching = versions;
    }

    /// <summary>Lets go of the parts listed: some may have left the model, and another may want them.</summary>
    private void Unwatch()
    {
        if (watching is null)
        {
            return;
        }

        for (var i = 1; i < count; i++)
        {
            var t = nodes[i].Transform;
            if (nodes[i].Watched && ReferenceEquals(t.VersionSink, watching))
            {
                t.VersionSink = null;
            }
        }

        watching = null;
    }

    /// <summary>The node of <paramref name="t"/>, listing it and the parts above it first; -1 when it is not beneath the root.</summary>
    private int Place(Transform t, Transform root)
    {
        if (ReferenceEquals(t, root))
        {
            return 0;
        }

        for (var i = count - 1; i > 0; i--)
        {
            if (ReferenceEquals(nodes[i].Transform, t))
            {
                return i;
            }
        }

        if (t.Parent is not { } parent)
        {
            return -1;
        }

        var above = Place(parent, root);
        return above < 0 ? -1 : Append(t, above);
    }

    private int Append(Transform t, int parent)
    {
        if (count == nodes.Length)
        {
            Array.Resize(ref nodes, Math.Max(8, nodes.Length * 2));
        }

        nodes[count] = new Node { Transform = t, Parent = parent };
        return count++;
    }

    /// <summary>
    /// A part as the update reads it. The local values are kept rather than their matrix, which is
    /// composed again when only the part above moved: the same sums give the same bits, and a
    /// node is 128 bytes instead of 152, which a crowd in view reads and writes every frame.
    /// </summary>
    private struct Node
    {
        public Matrix4x4 World;
        public Quaternion Rotation;
        public Vector3 Position;
        public Vector3 Scale;
        public Transform Transform;
        public int Parent;
        public int LocalVersion;
        public bool Known;

        /// <summary>Whether the transform writes its version into this model's array.</summary>
        public bool Watched;

        /// <summary>Whether the world matrix was worked out again this update.</summary>
        public bool Moved;

        /// <summary>Whether the matrix of the local values is the identity.</summary>
        public bool LocalIsIdentity;
    }
}
