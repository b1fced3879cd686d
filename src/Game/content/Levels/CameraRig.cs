/*
 * Creates the main camera with its blending brain and two virtual cameras, both left inactive. The
 * main camera is placed at the arena's start view at once, so there is a sensible picture before a
 * player exists. Follow then hands the level camera its target and switches it on. The wave-end
 * camera is only exposed through its property, for whoever runs that shot to aim and activate.
 */
using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Rendering;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>The level's cameras: the main camera with its brain, the following level camera with its shaker, and the wave-end shot.</summary>
public sealed class CameraRig
{
    private CameraRig(Camera camera, VirtualCamera levelCamera, VirtualCamera waveCompleted)
    {
        Camera = camera;
        LevelCamera = levelCamera;
        WaveCompletedCamera = waveCompleted;
    }

    public Camera Camera { get; }

    public VirtualCamera LevelCamera { get; }

    public VirtualCamera WaveCompletedCamera { get; }

    public static CameraRig Build(ArenaLayout arena)
    {
        var start = arena.PlayerStart.Position;
        var main = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        main.Transform.Position = start + ArenaLayout.CameraOffset;
        main.Transform.LookAt(start);
        var camera = main.AddComponent<Camera>();
        camera.fieldOfView = ArenaLayout.CameraFieldOfView;
        // Blends run in real time: the wave-end shot plays in slow motion and must still arrive.
        var brain = main.AddComponent<CameraBrain>();
        brain.ignoreTimeScale = true;
        brain.defaultBlend = new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 0.6f);

        var levelGo = new GameObject("Level Camera");
        // Kept inactive while it is set up, so that it does not run without a target; Follow
        // activates it.
        levelGo.SetActive(false);
        var level = levelGo.AddComponent<VirtualCamera>();
        level.priority = 10;
        level.followOffset = ArenaLayout.CameraOffset;
        level.fieldOfView = ArenaLayout.CameraFieldOfView;
        level.aim = CameraAim.None;
        level.damping = new Vector3(0.35f, 0.35f, 0.35f);
        // With no aim the camera does not turn towards its target, so it takes the main camera's
        // rotation. Offset and field of view match as well, which keeps the opening view unchanged
        // when it takes over.
        levelGo.Transform.Rotation = main.Transform.Rotation;
        var shaker = levelGo.AddComponent<CameraShaker>();
        shaker.noiseSettings = NoiseSettings.Simple(new Vector3(0.25f, 0.25f, 0.1f), new Vector3(0.8f, 0.8f, 0.4f), 1f);
        levelGo.AddComponent<PlayerCamera>().maxLookAhead = 1.5f;

        var waveGo = new GameObject("Wave Completed Camera");
        waveGo.SetActive(false);
        var wave = waveGo.AddComponent<VirtualCamera>();
        // Ranks above the level camera's 10, so this shot wins while both are active.
        wave.priority = 20;
        wave.followOffset = new Vector3(0f, 6f, -6.5f);
        wave.fieldOfView = 42f;
        wave.lookAtOffset = new Vector3(0f, 0.5f, 0f);
        wave.damping = Vector3.Zero;
        wave.aimDamping = 0f;
        return new CameraRig(camera, level, wave);
    }

    public void Follow(Transform player)
    {
        // The target is set before activation, so the camera has something to follow from its
        // first active moment.
        LevelCamera.follow = player;
        LevelCamera.GameObject.SetActive(true);
    }
}
