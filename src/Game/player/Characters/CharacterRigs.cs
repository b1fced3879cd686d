using Engine;
using Engine.Assets;

namespace SkullSiege.Content;

/// <summary>
/// The characters' rigs as templates among the loadable resources, built from primitives: the
/// model with its animator, and the references that tell the player skinner where the hand and
/// the chest are.
/// </summary>
public static class CharacterRigs
{
    public const string Folder = "Characters/Rigs/";
    public const string GunslingerPath = Folder + "Gunslinger";
    public const string HunterPath = Folder + "Hunter";
    public const string WitchPath = Folder + "Witch";
    public const string BarbarianPath = Folder + "Barbarian";

    public static void Register(ResourceRegistry registry)
    {
        registry.Register(GunslingerPath, () => Rig("Gunslinger", root => GunslingerModel.Build(root, withGun: false), 1f));

        // The hunter strides long and light; the witch glides in small steps under her robe.
        registry.Register(HunterPath, () => Rig("Hunter", root => HunterModel.Build(root), 1.1f));
        registry.Register(WitchPath, () => Rig("Witch", root => WitchModel.Build(root), 0.9f));

        // The barbarian stamps along in heavy strides.
        registry.Register(BarbarianPath, () => Rig("Barbarian", root => BarbarianModel.Build(root), 0.95f));
    }

    public static GameObject Rig(string name, Func<GameObject, CharacterModel> build, float movementSpeedMultiplier)
    {
        using var scope = TemplateScope.Open();
        var root = new GameObject(name);
        var model = build(root);
        var refs = root.AddComponent<PlayableCharacterReferences>();
        refs.weaponHoldingPoint = model.WeaponHoldingPoint;
        refs.damagePoint = model.DamagePoint;
        refs.movementSpeedAnimationMultiplier = movementSpeedMultiplier;
        return root;
    }
}
