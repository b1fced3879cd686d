using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;

namespace SkullSiege.Content;

/// <summary>
/// The models that stand on the home screen's turntable, one per character, as templates among
/// the loadable resources: the character with its weapon in hand, an idle that now and then
/// breaks into a cheer or a flourish, and a hop when it steps onto the turntable.
/// </summary>
public static class CharacterDisplays
{
    public const string Folder = "Characters/Selection/";
    public const string SpawnState = "Spawn";
    public const int SpecialMoves = 2;

    private static readonly Lazy<AnimatorController> SharedController = new(BuildController);

    public static AnimatorController Controller => SharedController.Value;

    public static void Register(ResourceRegistry registry)
    {
        registry.Register(Folder + "Gunslinger", () => Display("Gunslinger", root => GunslingerModel.Build(root, withGun: true), null));
        registry.Register(Folder + "Hunter", () => Display("Hunter", root => HunterModel.Build(root), hand => WeaponMeshes.Crossbow(hand)));
        registry.Register(Folder + "Witch", () => Display("Witch", root => WitchModel.Build(root), Upright(hand => WeaponMeshes.Staff(hand, Color.Hex("#8ff0c8")))));
        registry.Register(Folder + "Barbarian", () => Display("Barbarian", root => BarbarianModel.Build(root), hand => MeleeWeaponMeshes.Axe(hand, Color.Hex("#ffffff")).SetActive(false)));
    }

    // The hand holds a weapon pointing where it shoots, down along the hanging arm; a staff at rest
    // stands up beside her instead of trailing on the ground.
    private static Action<GameObject> Upright(Action<GameObject> weapon) => held =>
    {
        held.Transform.LocalRotation = QuaternionUtil.Euler(-90f, 0f, 0f);
        weapon(held);
    };

    public static GameObject Display(string name, Func<GameObject, CharacterModel> build, Action<GameObject>? weapon)
    {
        using var scope = TemplateScope.Open();
        var root = new GameObject(name + " Display");
        var model = build(root);
        if (weapon is not null && model.WeaponHoldingPoint is { } hand)
        {
            var held = new GameObject("Weapon");
            held.Transform.SetParent(hand, false);
            weapon(held);
        }

        model.Animator.controller = Controller;
        var display = root.AddComponent<HomeScreenCharacter>();
        display.animator = model.Animator;
        display.specialMovesCount = SpecialMoves;
        display.durationBetweenSpecialMoves = new VelkinKit.FloatRange(5f, 9f);
        return root;
    }

    /// <summary>
    /// Idle, the entrance hop on "Spawn", and the special move "SpecialMoveIndex" picks on
    /// "SpecialMove". It also carries the parameters the characters' own drivers write, so a
    /// display model keeps its drivers without them writing to parameters that are not there.
    /// </summary>
    private static AnimatorController BuildController()
    {
        var c = new AnimatorController { Name = "Home Display", DefaultState = CharacterControllers.IdleState };
        c.AddTrigger("Spawn");
        c.AddTrigger("SpecialMove");
        c.AddInt("SpecialMoveIndex");
        c.AddFloat(AnimationNames.MoveX);
        c.AddFloat(AnimationNames.MoveZ);
        c.AddFloat(AnimationNames.Speed);
        c.AddFloat(AnimationNames.AimWeight);
        c.AddFloat(AnimationNames.ShootKick);
        c.AddFloat(AnimationNames.MovementSpeedMultiplier, 1f);
        c.AddBool(AnimationNames.AimingWeapon);
        c.AddBool(AnimationNames.HoldingWeapon);
        c.AddTrigger(AnimationNames.Shoot);

        c.AddState(CharacterControllers.IdleState, new IdleMotion(), 2.8f);
        c.AddState(SpawnState, new JumpMotion { Height = 0.35f }, 0.8f, loop: false);
        c.AddState("Cheer", new DanceMotion(), 1.6f, loop: false);
        c.AddState("Flourish", new AttackSwingMotion(), 0.9f, loop: false);
        c.AddAnyStateTransition(SpawnState, 0.05f).If("Spawn");
        c.AddAnyStateTransition("Cheer", 0.2f).If("SpecialMove").EqualTo("SpecialMoveIndex", 0);
        c.AddAnyStateTransition("Flourish", 0.15f).If("SpecialMove").EqualTo("SpecialMoveIndex", 1);
        foreach (var state in new[] { SpawnState, "Cheer", "Flourish" })
        {
            c.AddTransition(state, CharacterControllers.IdleState, 0.2f).AfterExitTime(1f);
        }

        return c;
    }
}
