using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The world matrices of a grouped model's parts, kept by the render system in one array, each
/// part after its parent. Asked part by part, every part of a model in view walks its chain up
/// to the root to learn whether it is out of date, and the chains overlap; here the model is
/// walked once, top down, and a part is worked out again only when its own local values or the
/// part above it changed. The sums are the transform's own, in the same order, so the matrices
/// match what the transform would answer to the last bit.
/// </summary>
internal sealed class ModelParts
{
    private Node[] nodes = [];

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
    }

    /// <summary>
    /// Brings every part's world matrix up to date. A part found under another parent than the
    /// one listed (the model was rearranged) has the parts listed again. Between the sums, the
    /// transforms of <paramref name="next"/>'s parts are read (see <see cref="Warm"/>): their
    /// fetches from memory overlap the work here instead of waiting on their own. Returns what
    /// was read, for the caller to keep so the reads are not dropped.
    /// </summary>
    public int Update(Transform root, Span<PackedList<MeshRenderer, MeshRenderer.Look>.Entry> members, ModelParts? next)
    {
        var ahead = next is null ? [] : next.nodes.AsSpan(0, next.count);
        var touched = 0;
        if (stale || !TryUpdate(root, ahead, ref touched))
        {
            List(root, members);
            TryUpdate(root, [], ref touched);
        }

        for (var i = Math.Max(1, count); i < ahead.Length; i++)
        {
            touched += ahead[i].Transform.LocalVersion;
        }

        return touched;
    }

    /// <summary>The node of a member, by its slot in the group, or -1: see <see cref="Update"/>.</summary>
    public int NodeOf(int member) => memberNodes[member];

    public ref readonly Matrix4x4 WorldOf(int node) => ref nodes[node].World;

    /// <summary>
    /// Reads what the next update reads of each part's transform, in loads that do not wait on
    /// one another, so the model's scattered transforms arrive while the model before it is drawn.
    /// </summary>
    public int Warm()
    {
        var sum = 0;
        var list = nodes.AsSpan(0, count);
        for (var i = 1; i < list.Length; i++)
        {
            var t = list[i].Transform;
            sum += t.LocalVersion + (t.Parent is null ? 1 : 0);
        }

        return sum;
    }

    private bool TryUpdate(Transform root, ReadOnlySpan<Node> ahead, ref int touched)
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
        for (var i = 1; i < list.Length; i++)
        {
            if (i < ahead.Length)
            {
                touched += ahead[i].Transform.LocalVersion;
            }

            ref var node = ref list[i];
            ref readonly var parent = ref list[node.Parent];
            var t = node.Transform;
            if (!ReferenceEquals(t.Parent, parent.Transform))
            {
                return false;
            }

            var version = t.LocalVersion;
            var changed = !node.Known || version != node.LocalVersion;
            if (changed)
            {
                node.Local = LocalMatrix(t);
                node.LocalVersion = version;
                node.Known = true;
            }

            node.Moved = changed || parent.Moved;
            if (node.Moved)
            {
                node.World = node.Local * parent.World;
            }
        }

        return true;
    }

    private static Matrix4x4 LocalMatrix(Transform t) => Transform.Compose(t.LocalPosition, t.LocalRotation, t.LocalScale);

    private void List(Transform root, Span<PackedList<MeshRenderer, MeshRenderer.Look>.Entry> members)
    {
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

        stale = false;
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

    private struct Node
    {
        public Matrix4x4 World;
        public Matrix4x4 Local;
        public Transform Transform;
        public int Parent;
        public int LocalVersion;
        public bool Known;

        /// <summary>Whether the world matrix was worked out again this update.</summary>
        public bool Moved;
    }
}
