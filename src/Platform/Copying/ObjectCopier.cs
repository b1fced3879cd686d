using System.Numerics;

namespace Engine;

/// <summary>
/// Copies a game object with its whole hierarchy. First every object and component is created
/// (so the map of originals to copies is complete), then each component's level data is copied
/// with references into the hierarchy remapped, and only then do the copies wake.
/// </summary>
internal static class ObjectCopier
{
    public static GameObject Copy(GameObject original, Transform? parent, bool worldPositionStays, Vector3? position = null, Quaternion? rotation = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive)
        {
            throw new ArgumentException($"cannot copy the destroyed object '{original.Name}'", nameof(original));
        }

        var runtime = EngineRuntime.Current;
        GameObject? root = null;
        runtime.BuildDeferred(() =>
        {
            var ctx = new CopyContext();
            var scene = parent?.GameObject.Scene ?? runtime.Scenes.ActiveSceneForNewObjects;
            var pairs = new List<(Component From, Component To)>();
            root = CloneStructure(original, scene, ctx, pairs);
            root.Transform.CopyLocalFrom(original.Transform);
            scene.AddRoot(root);

            for (var i = 0; i < pairs.Count; i++)
            {
                var (from, to) = pairs[i];
                FieldCopyPlan.For(from.GetType())(from, to, ctx);
            }

            if (parent is not null)
            {
                root.Transform.SetParent(parent, worldPositionStays);
            }
            else
            {
                Lifecycle.RefreshActive(root);
            }

            if (position is { } p)
            {
                root.Transform.Position = p;
            }

            if (rotation is { } r)
            {
                root.Transform.Rotation = r;
            }
        });
        return root!;
    }

    /// <summary>The component of <paramref name="copy"/> that corresponds to <paramref name="original"/>, when the copy was made of the original's object.</summary>
    public static Component Counterpart(Component original, GameObject copy) =>
        copy.components[original.GameObject.components.IndexOf(original)];

    private static GameObject CloneStructure(GameObject original, Scene scene, CopyContext ctx, List<(Component, Component)> pairs)
    {
        var copy = new GameObject(original.Name, scene, asRoot: false)
        {
            Tag = original.Tag,
            Layer = original.Layer,
        };
        copy.SetActiveSelfRaw(original.ActiveSelf);
        ctx.Add(original, copy);

        var comps = original.components;
        for (var i = 0; i < comps.Count; i++)
        {
            var from = comps[i];
            if (!from.IsAlive)
            {
                continue;
            }

            var to = from.TypeInfo.Create();
            to.SetEnabledRaw(from.Enabled);
            copy.AddComponent(to);
            ctx.Add(from, to);
            pairs.Add((from, to));
        }

        var children = original.Transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = CloneStructure(children[i].GameObject, scene, ctx, pairs);
            child.Transform.CopyLocalFrom(children[i]);
            copy.Transform.AttachChildRaw(child.Transform);
        }

        return copy;
    }
}
