/*
 * Assembles the player object on an inactive GameObject and switches it on once the components are
 * wired to one another. The model is built first, because its animator, damage point, holding
 * point and dimensions feed the health, collider, attacker and references. A character record made
 * here carries the sounds and the gun template; the attacker takes its weapons from it and the hit
 * reactor keeps the record itself. The caller gets back an active player, to which LevelScene then
 * applies the selected character.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>The gunslinger as a level holds him: health, body, motor, attacker with his gun, life-cycle reactions.</summary>
public static class PlayerBuilder
{
    public const int MaxHealth = 200;

    public static GameObject Build(Vector3 at)
    {
        var go = new GameObject("Player") { Layer = HealthyTarget.PlayerLayer, Tag = "Player" };
        // Kept inactive until the end, so the components wake with their fields already set; a
        // component added after the final SetActive would wake before its fields are filled.
        go.SetActive(false);
        go.Transform.Position = at;
        var model = GunslingerModel.Build(go, withGun: false);

        var healthy = go.AddComponent<Healthy>();
        healthy.maxHealth = MaxHealth;
        healthy.id = "Player";
        healthy.damageTarget = model.DamagePoint;
        healthy.hitAudio = null;

        var collider = go.AddComponent<CapsuleCollider>();
        collider.radius = model.Radius;
        collider.height = model.Height;
        // Raised by half the height, so the capsule's foot lies at the object's origin: a height
        // of 2 puts the centre at Y 1.
        collider.center = new Vector3(0f, model.Height * 0.5f, 0f);
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        // With gravity off and Y frozen the player stays at the height he was placed at, and
        // collisions cannot tip or spin him.
        body.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;

        var motor = go.AddComponent<PlayerMotor>();
        motor.movementSpeed = 6.5f;
        var motorAnimator = go.AddComponent<RigidCharacterMotorAnimator>();
        motorAnimator.motor = motor;
        motorAnimator.healthy = healthy;
        motorAnimator.myBody = body;

        var refs = go.AddComponent<PlayableCharacterReferences>();
        refs.weaponHoldingPoint = model.WeaponHoldingPoint;
        refs.damagePoint = model.DamagePoint;

        var character = new PlayableCharacter
        {
            characterName = "Gunslinger",
            hitSFX = [SoundOf("hit")],
            deathSFX = SoundOf("death"),
        };
        // When the gun template does not load, nothing is added and the player is still built.
        if (Resources.Load<GameObject>(WeaponTemplates.GunPath) is { } gun)
        {
            character.weaponTemplates.Add(gun);
        }

        var attacker = go.AddComponent<CharacterAttacker>();
        attacker.animator = model.Animator;
        attacker.weaponHoldingPoint = model.WeaponHoldingPoint;
        attacker.heldWeaponIndexSF = Resources.Load<ScriptableFloat>(WeaponTemplates.HeldWeaponIndexPath);
        // Passes a new collection, so templates added to the character afterwards do not reach the
        // attacker.
        attacker.SetWeapons([.. character.weaponTemplates]);

        var root = go.AddComponent<global::Player>();
        root.animator = model.Animator;
        root.motorAnimator = motorAnimator;
        go.AddComponent<PlayerReviver>().characterAnimator = model.Animator;
        go.AddComponent<AnimationClipEventRedirector>();

        var blood = BloodFrame(go.Transform);
        var reactor = go.AddComponent<PlayerHitReactor>();
        reactor.character = character;
        // The view sits directly under the canvas made in BloodFrame, so its parent is that
        // canvas.
        reactor.canvasTransform = blood.Transform.Parent;
        reactor.bloodUIE = blood;

        go.SetActive(true);
        return go;
    }

    private static SFXClip SoundOf(string name) => new() { clip = Engine.Audio.SoundLibrary.Get(name) };

    /// <summary>The red frame that flashes round the screen when the player is hit.</summary>
    private static UIView BloodFrame(Transform player)
    {
        var canvas = Ui.Canvas("Blood Frame", sortingOrder: 40);
        // Hangs the canvas under the player, so it is switched off and on together with him.
        canvas.Transform.SetParent(player, false);
        var frame = Ui.Fill("Blood", canvas);
        var image = Ui.Image(frame, new Engine.Color(0.75f, 0.05f, 0.04f, 0.45f));
        // Starts hidden; the view goes to PlayerHitReactor as its bloodUIE.
        var view = Ui.FadeView(frame, 0.12f, startVisible: false);
        return view;
    }
}
