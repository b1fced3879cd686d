using System.Numerics;
using Engine;
using Engine.Rendering;

namespace SkullSiege.Content;

/// <summary>
/// Puts a crowd's body together: the parts under each node (a bone, or a holder of details) are
/// gathered into one mesh for that node, with the parts' colours in its vertices, and drawn by
/// one renderer on the node (glowing parts by a second, unlit, on the same node). A walker is then
/// seven draws instead of twenty-odd, with no transform per part to keep up as the bones move. Every
/// copy of a model kind asks for the same parts, so each node's mesh is made once and shared.
/// Parts that are see-through keep a renderer of their own, as they are drawn after the rest.
/// </summary>
internal sealed class MergedModelKit : PartKit
{
    // Meshes made so far, by what they are made of: a copy built later finds its node's mesh here.
    private static readonly Dictionary<PartSet, Mesh> Shared = [];

    private readonly List<Group> groups = [];
    private readonly ModelKit loose = new();
    private MeshRenderer[]? made;

    /// <summary>A lit primitive under <paramref name="parent"/>, merged into the node's mesh.</summary>
    public void Add(Transform parent, string name, PrimitiveShape shape, Vector3 localPosition, Vector3 size, Color color, Vector3? euler = null, bool unlit = false) =>
        Place(parent, name, shape, localPosition, size, color, euler, unlit);

    /// <summary>Makes the nodes' meshes and renderers (once); the parts are fixed from then on.</summary>
    public override MeshRenderer[] ToArray()
    {
        if (made is not null)
        {
            return made;
        }

        var renderers = new List<MeshRenderer>(groups.Count + loose.Renderers.Count);
        foreach (var group in groups)
        {
            var key = new PartSet(group.Parts.ToArray());
            if (!Shared.TryGetValue(key, out var mesh))
            {
                var combiner = new MeshCombiner();
                foreach (var part in key.Parts)
                {
                    combiner.Add(part.Shape, part.Local, part.Color);
                }

                mesh = combiner.ToMesh();
                Shared[key] = mesh;
            }

            var r = group.Node.GameObject.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.color = Color.White;
            r.unlit = group.Unlit;
            renderers.Add(r);
        }

        renderers.AddRange(loose.Renderers);
        made = [.. renderers];
        return made;
    }

    protected override void Place(Transform parent, string name, PrimitiveShape shape, Vector3 localPosition, Vector3 size, Color color, Vector3? euler, bool unlit)
    {
        if (made is not null)
        {
            throw new InvalidOperationException($"part '{name}' added after the model's meshes were made");
        }

        if (color.A < 1f)
        {
            loose.Add(parent, name, shape, localPosition, size, color, euler, unlit);
            return;
        }

        var rotation = euler is { } e ? QuaternionUtil.Euler(e) : Quaternion.Identity;
        var local = Matrix4x4.CreateScale(ModelKit.ScaleFor(shape, size)) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(localPosition);
        GroupOf(parent, unlit).Parts.Add(new Part(shape, local, color));
    }

    private Group GroupOf(Transform node, bool unlit)
    {
        foreach (var group in groups)
        {
            if (ReferenceEquals(group.Node, node) && group.Unlit == unlit)
            {
                return group;
            }
        }

        var fresh = new Group(node, unlit);
        groups.Add(fresh);
        return fresh;
    }

    private sealed record Group(Transform Node, bool Unlit)
    {
        public List<Part> Parts { get; } = [];
    }

    private readonly record struct Part(PrimitiveShape Shape, Matrix4x4 Local, Color Color);

    /// <summary>A node's parts, equal to another list of the same parts in the same order.</summary>
    private sealed class PartSet(Part[] parts) : IEquatable<PartSet>
    {
        private readonly int hash = HashOf(parts);

        public Part[] Parts { get; } = parts;

        public bool Equals(PartSet? other) => other is not null && hash == other.hash && Parts.AsSpan().SequenceEqual(other.Parts);

        public override bool Equals(object? obj) => Equals(obj as PartSet);

        public override int GetHashCode() => hash;

        private static int HashOf(Part[] parts)
        {
            var h = new HashCode();
            foreach (var p in parts)
            {
                h.Add(p);
            }

            return h.ToHashCode();
        }
    }
}
