using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Enemies;
using Game.Tests.Services;
using SkullSiege.Content;
using VelkinKit;

namespace Game.Tests.Screens;

/// <summary>
/// The wave world with the level's own screens on it: a camera looking down on the arena, a
/// player that can be revived, the real HUD and result screen, and a fake channel for adverts
/// and analytics.
/// </summary>
public sealed class HudWorld : IDisposable
{
    public HudWorld()
    {
        Waves = new WaveWorld();
        Channel = new FakeChannelSdk();
        Sdks.Channel = Channel;
        var cameraGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera = cameraGo.AddComponent<Camera>();
        cameraGo.Transform.Position = new Vector3(0f, 20f, -8f);
        cameraGo.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 65f * MathF.PI / 180f);
        Player = Waves.PlayerHealth.GameObject;
        Reviver = Player.AddComponent<PlayerReviver>();
        EndScreenBuilder.ExperienceSource = () => Waves.Exp;
        Waves.Host.RunFrames(1);
    }

    public WaveWorld Waves { get; }

    public FakeChannelSdk Channel { get; }

    public Camera Camera { get; }

    public GameObject Player { get; }

    public PlayerReviver Reviver { get; }

    public HeadlessHost Host => Waves.Host;

    public WavesHandler Handler => Waves.Handler;

    public WavesProgressUI Bar { get; private set; } = null!;

    public WavesNotificationUI Banner { get; private set; } = null!;

    public NextWaveBtn NextWave { get; private set; } = null!;

    public TimerUI Clock { get; private set; } = null!;

    public LevelEndScreen EndScreen { get; private set; } = null!;

    /// <summary>Waves of <paramref name="perWave"/> enemies each, with the given start delays.</summary>
    public WavesHandler StartWaves(int perWave, params float[] delays)
    {
        var pool = Waves.Pool(4);
        var waves = new Wave[delays.Length];
        for (var i = 0; i < delays.Length; i++)
        {
            waves[i] = WaveWorld.Wave(delays[i], Waves.Burst("N", 0f, (0, perWave)));
        }

        var handler = Waves.Start(waves, [pool], run: false);
        var canvas = HudBuilder.Build(handler, Camera);
        Bar = canvas.GameObject.GetComponentInChildren<WavesProgressUI>()!;
        Banner = canvas.GameObject.GetComponentInChildren<WavesNotificationUI>()!;
        NextWave = canvas.GameObject.GetComponentInChildren<NextWaveBtn>(includeInactive: true)!;
        Clock = canvas.GameObject.GetComponentInChildren<TimerUI>()!;
        EndScreen = EndScreenBuilder.Build(handler, Player);
        Host.RunFrames(1);
        return handler;
    }

    /// <summary>A click on a button, as the pointer would give it.</summary>
    public static void Click(Button? button) => button!.OnClick.Invoke();

    public void Dispose()
    {
        EndScreenBuilder.CharactersSource = null;
        EndScreenBuilder.AwardsSource = null;
        EndScreenBuilder.ExperienceSource = null;
        EndScreenBuilder.GameModeSource = null;
        Sdks.Channel = null;
        NextWaveBtn.ResetStatics();
        Waves.Dispose();
    }
}
