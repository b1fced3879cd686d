/*
 * Holds the opening and closing steps of building a character. A builder gets its root from
 * RootOrNew and its parent for parts from ModelNode, may use InModel to carry a point from a
 * tilted limb into model space, and calls Finish once its parts are placed.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace SkullSiege.Content;

/// <summary>The steps every character builder shares: the root, the model node, the rig, the animator and the shadow.</summary>
internal static class ModelAssembly
{
    /// <summary>
    /// The name is used only when a new root is made.
    /// </summary>
    public static GameObject RootOrNew(GameObject? root, string name) => root ?? new GameObject(name);

    /// <summary>The node all visible parts hang under, <paramref name="height"/> over the root.</summary>
    public static Transform ModelNode(GameObject root, float height = 0f) => ModelKit.Node(CharacterRig.ModelName, root.Transform, new Vector3(0f, height, 0f));

    /// <summary>
    /// The hover height only picks the shadow's opacity and is recorded; the lift itself comes from
    /// the height given to ModelNode.
    /// </summary>
    public static CharacterModel Finish(
        GameObject root,
        Transform model,
        PartKit kit,
        RuntimeAnimatorController controller,
        float height,
        float radius,
        float damagePointHeight,
        float shadowRadius,
        float hoverHeight = 0f,
        Transform? weaponHoldingPoint = null,
        Transform? muzzle = null,
        bool varyGait = true)
    {
        // Bind runs even on a rig that was already there, after the builder has made its joints
        // and before the animator gets the rig.
        var rig = root.GetComponent<CharacterRig>() ?? root.AddComponent<CharacterRig>();
        rig.Bind();
        var animator = root.GetComponent<Animator>() ?? root.AddComponent<Animator>();
        animator.controller = controller;
        animator.Rig = rig;

        if (varyGait && root.GetComponent<GaitVariation>() is null)
        {
            root.AddComponent<GaitVariation>();
        }

        // Hangs under the root, not the model node, so its height is measured from the root.
        var damagePoint = ModelKit.Node("DamagePoint", root.Transform, new Vector3(0f, damagePointHeight, 0f));
        var shadow = root.GetComponent<BlobShadow>() ?? root.AddComponent<BlobShadow>();
        shadow.radius = shadowRadius;
        shadow.opacity = hoverHeight > 0f ? 0.3f : 0.45f;

        // ToArray closes the kit: a MergedModelKit throws on parts added later, and a ModelKit's
        // later parts would be missing from Renderers.
        return new CharacterModel
        {
            Root = root,
            Animator = animator,
            Rig = rig,
            Model = model,
            DamagePoint = damagePoint,
            WeaponHoldingPoint = weaponHoldingPoint,
            Muzzle = muzzle,
            Shadow = shadow,
            Renderers = kit.ToArray(),
            Height = height,
            Radius = radius,
            HoverHeight = hoverHeight,
        };
    }

    /// <summary>Where a point given in a part's space lies in the model node's space.</summary>
    public static Vector3 InModel(Transform model, Transform part, Vector3 local) => model.InverseTransformPoint(part.TransformPoint(local));
}
