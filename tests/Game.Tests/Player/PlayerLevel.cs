/*
 * Builds a complete, running player level for tests and takes it down again. The constructor
 * resets static state, registers settings and starts the services, then assembles the camera and
 * player while both are inactive. The configure callback runs next, followed by activation, the
 * level manager and one frame, so tests receive a level that has already started. Dispose undoes
 * the static parts, so each level must be disposed, usually with a using declaration.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Cameras;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Kit;
using VelkinKit;

namespace Game.Tests.Player;

/// <summary>
/// A level's player side as a level scene holds it: camera with shaker, joystick, the player
/// (health, body, motor, root, reviver, hit reactor with its red frame) and the level manager.
/// </summary>
internal sealed class PlayerLevel : IDisposable
{
    /// <summary>
    /// Half a second of sound, against a tenth for the cry, so a moan is still playing when tests
    /// hit again straight away.
    /// </summary>
    public static readonly AudioClip Moan = AudioClip.Create("moan", 22050, 1, 44100);
    public static readonly AudioClip Cry = AudioClip.Create("cry", 4410, 1, 44100);

    public PlayerLevel(float frameTime = 0.02f, Action<PlayerLevel>? configure = null)
    {
        World = new KitWorld(frameTime: frameTime);
        // These statics outlive a single level, so they are reset here as well as in Dispose, and
        // a test does not depend on the previous one having cleaned up.
        LevelManager.ResetStatics();
        PlayerHaptics.ResetStatics();
        World.Register(new ProgressManagerSettings { Level1IndexInBuild = 2 });
        World.Register(new SFXPlayerSettings { Enabled = true });
        ProgressManager.Initialize(0);
        SFXPlayer.Initialize();
        ProgressManager.OpenedLevelNumber = 1;
        // The event is static: without the matching removal in Dispose, this level would stay
        // referenced and go on counting failures of later ones.
        ProgressManager.OnLevelFailed += CountFailure;

        var camGO = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGO.Transform.Position = new Vector3(0f, 12f, -8f);
        camGO.Transform.LookAt(Vector3.Zero);
        camGO.AddComponent<Camera>();
        camGO.AddComponent<CameraBrain>();

        var vcamGO = new GameObject("Level Camera");
        vcamGO.SetActive(false);
        VirtualCamera = vcamGO.AddComponent<VirtualCamera>();
        Shaker = vcamGO.AddComponent<CameraShaker>();
        Shaker.noiseSettings = NoiseSettings.Simple(new Vector3(0.3f), new Vector3(1f), 1f);

        Joystick = JoystickFactory.Create();

        var playerGO = new GameObject("Player");
        playerGO.SetActive(false);
        Healthy = playerGO.AddComponent<Healthy>();
        Body = playerGO.AddComponent<Rigidbody>();
        // With nothing pulling the body down, tests can compare its whole velocity with zero after
        // death.
        Body.useGravity = false;
        Motor = playerGO.AddComponent<PlayerMotor>();
        Animator = playerGO.AddComponent<Animator>();
        var controller = new AnimatorController { Name = "player", DefaultState = "Idle" };
        controller.AddTrigger("Die").AddFloat("MoveX").AddFloat("MoveZ").AddFloat("MovementSpeedMultiplier", 1f).AddBool("IsHovering");
        controller.AddState("Idle", null);
        controller.AddState("Dead", null);
        // There is no transition back from Dead, so a return to Idle after a revive has to come
        // from code, not from the controller.
        controller.AddTransition("Idle", "Dead", 0f).If("Die");
        Animator.controller = controller;
        // The global prefix is needed because inside this namespace the plain name Player means
        // the namespace Game.Tests.Player.
        Root = playerGO.AddComponent<global::Player>();
        Root.animator = Animator;
        Reviver = playerGO.AddComponent<PlayerReviver>();
        Reviver.characterAnimator = Animator;

        var frame = new GameObject("Blood Canvas");
        frame.AddComponent<Canvas>();
        var bloodRT = RectTransform.Create("Blood", RectTransform.Of(frame));
        bloodRT.GameObject.AddComponent<Image>();
        Blood = bloodRT.GameObject.AddComponent<UIView>();
        Blood.startVisible = false;
        // The frame starts under the player; PlayerLifeTests expects it to be detached by the end
        // of the first frame.
        frame.Transform.SetParent(playerGO.Transform);

        Character = new PlayableCharacter
        {
            characterName = "Gunslinger",
            hitSFX = [new SFXClip { clip = Moan }],
            deathSFX = new SFXClip { clip = Cry },
        };
        Reactor = playerGO.AddComponent<PlayerHitReactor>();
        Reactor.character = Character;
        Reactor.canvasTransform = frame.Transform;
        Reactor.bloodUIE = Blood;

        // The player and virtual camera are still inactive, so callbacks can change fields and add
        // components before anything wakes. Manager is not assigned yet and is null here.
        configure?.Invoke(this);
        vcamGO.SetActive(true);
        playerGO.SetActive(true);
        VirtualCamera.follow = playerGO.Transform;
        // Created after the player is active, because the manager is given no references and has
        // to find the player side itself.
        Manager = new GameObject("Level").AddComponent<LevelManager>();
        World.Host.RunFrames(1);
    }

    public KitWorld World { get; }

    /// <summary>
    /// Counts every failure event instead of setting a flag, so tests can tell one failure from
    /// two.
    /// </summary>
    public int Failures { get; private set; }

    public VirtualCamera VirtualCamera { get; }

    public CameraShaker Shaker { get; }

    public Joystick Joystick { get; }

    public Healthy Healthy { get; }

    public Rigidbody Body { get; }

    public PlayerMotor Motor { get; }

    public Animator Animator { get; }

    public global::Player Root { get; }

    public PlayerReviver Reviver { get; }

    public PlayerHitReactor Reactor { get; }

    public UIView Blood { get; }

    public PlayableCharacter Character { get; }

    public LevelManager Manager { get; }

    public void Dispose()
    {
        ProgressManager.OnLevelFailed -= CountFailure;
        LevelManager.ResetStatics();
        PlayerHaptics.ResetStatics();
        World.Dispose();
    }

    private void CountFailure() => Failures++;
}
