/*
 * Runs the camera pieces over simulated frames and checks what they leave on the virtual camera
 * and the canvases. The shake, follow and height-lock tests start from a PlayerLevel, while the
 * cinematic test builds its own canvases in a bare KitWorld. Each test sets the scene up, lets the
 * host advance, then reads values between steps, so the run times are chosen to land inside or
 * just past a phase.
 */
using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.UI;
using Game.Tests.Kit;
using Game.Tests.Player;
using VelkinKit;

namespace Game.Tests.Cameras;

public class CameraRigTests
{
    [Fact]
    public void A_second_shake_replaces_the_first_at_once_and_the_camera_rests_its_duration_later()
    {
        using var level = new PlayerLevel(frameTime: 0.01f);
        var shaker = level.Shaker;
        var cam = level.VirtualCamera;
        Assert.Equal(0f, cam.amplitudeGain);
        Assert.Same(shaker.noiseSettings, cam.noise);

        shaker.ShakeCam(0.3f);
        Assert.Equal(1f, cam.amplitudeGain);
        level.World.Host.RunSeconds(0.05f);
        shaker.ShakeCam(0.2f, 2f, 3f);
        Assert.Equal(2f, cam.amplitudeGain);
        Assert.Equal(3f, cam.frequencyGain);
        // The second shake starts at 0.05 s and lasts 0.2 s, so it ends at 0.25 s. This run stops
        // at 0.23 s, still shaking, and the next at 0.27 s. That is before the 0.30 s at which the
        // first shake would have ended, so a leftover first timer would fail the test.
        level.World.Host.RunSeconds(0.18f);
        Assert.Equal(2f, cam.amplitudeGain);
        level.World.Host.RunSeconds(0.04f);
        Assert.Equal(0f, cam.amplitudeGain);
        Assert.Equal(0f, cam.frequencyGain);
        Assert.False(shaker.IsShaking);
    }

    [Fact]
    public void The_follow_offset_eases_toward_the_target_within_the_look_ahead_and_back()
    {
        using var level = new PlayerLevel(configure: l => l.Motor.GameObject.AddComponent<CharacterAttacker>());
        var camGO = level.VirtualCamera.GameObject;
        var playerCamera = camGO.AddComponent<PlayerCamera>();
        var defaultOffset = level.VirtualCamera.followOffset;
        level.World.Host.RunFrames(1);
        Assert.Equal(defaultOffset, playerCamera.DefaultOffset);

        var enemy = new GameObject("enemy");
        enemy.Transform.Position = level.Motor.Transform.Position + new Vector3(10f, 0f, 0f);
        level.Motor.GetComponent<CharacterAttacker>()!.SwitchTarget(enemy);
        level.World.Host.RunFrames(1);
        // The enemy stands 10 units away, yet the offset moves by 1, so the shift is capped
        // instead of growing with the distance.
        Assert.Equal(defaultOffset + new Vector3(1f, 0f, 0f), playerCamera.TargetOffset);

        level.World.Host.RunSeconds(0.3f);
        var partway = level.VirtualCamera.followOffset.X - defaultOffset.X;
        // The bounds rule out both a camera that snaps to the target offset and one that has not
        // moved.
        Assert.InRange(partway, 0.05f, 0.9f);
        level.World.Host.RunSeconds(3f);
        Assert.Equal(1f, level.VirtualCamera.followOffset.X - defaultOffset.X, 1);

        // The null goes straight to the camera, not through the attacker, and must bring the
        // offset back to the default.
        playerCamera.OnSwitchTarget(null);
        level.World.Host.RunSeconds(4f);
        Assert.Equal(defaultOffset.X, level.VirtualCamera.followOffset.X, 1);
    }

    [Fact]
    public void The_height_lock_pins_the_placed_camera()
    {
        using var level = new PlayerLevel(configure: l =>
        {
            var lockY = l.VirtualCamera.GameObject.AddComponent<LockCameraY>();
            lockY.m_YPosition = 7.5f;
        });
        // The player moves to a height of 4, so a camera still following it vertically would miss
        // 7.5.
        level.Motor.Transform.Position = new Vector3(3f, 4f, 2f);
        level.World.Host.RunFrames(2);
        Assert.Equal(7.5f, level.VirtualCamera.Transform.Position.Y, 3);
    }

    [Fact]
    public void The_cinematic_fades_on_real_time_and_returns_from_a_partly_faded_opacity()
    {
        using var world = new KitWorld(frameTime: 0.02f);
        CinematicManager.ResetStatics();
        var groups = new List<CanvasGroup>();
        for (var i = 0; i < 2; i++)
        {
            // The tagged canvases must exist before the manager is added, because its group count
            // is checked straight afterwards.
            var canvas = new GameObject("hud" + i) { Tag = LevelManager.MainCanvasTag };
            canvas.AddComponent<Canvas>();
            groups.Add(canvas.AddComponent<CanvasGroup>());
        }

        // Without the main canvas tag this group must stay out of the fade, which the count of 2
        // and the final alpha of 1 confirm.
        var untagged = new GameObject("popup").AddComponent<CanvasGroup>();
        var barsGO = new GameObject("bars");
        barsGO.AddComponent<Canvas>();
        var bars = barsGO.AddComponent<UIView>();
        bars.startVisible = false;
        var manager = new GameObject("cinematic").AddComponent<CinematicManager>();
        manager.cinematicBarsUIEG = bars;
        var second = new GameObject("second").AddComponent<CinematicManager>();
        Assert.Same(manager, CinematicManager.Instance);
        Assert.Equal(2, manager.MainCanvasGroups.Count);
        world.Host.RunFrames(1);

        // At this scale 0.2 s of real time is 0.02 s of game time, so a fade on scaled time would
        // hardly have left 1.
        Time.TimeScale = 0.1f;
        manager.Activate();
        Assert.True(bars.IsVisible);
        world.Host.RunSeconds(0.2f);
        var partly = groups[0].alpha;
        Assert.InRange(partly, 0.45f, 0.7f);
        manager.Deactivate();
        Assert.False(bars.IsVisible);
        world.Host.RunSeconds(0.1f);
        // The return must climb from the alpha reached so far: from 0.6, say, the value has to lie
        // between 0.61 and 0.8. A restart from 0 or a jump to 1 falls outside.
        Assert.InRange(groups[1].alpha, partly + 0.01f, partly + 0.2f);
        world.Host.RunSeconds(0.45f);
        Assert.Equal(1f, groups[0].alpha);
        Assert.Equal(1f, groups[1].alpha);
        Assert.Equal(1f, untagged.alpha);

        // Every gameplay canvas gone: fading is a no-op, not a crash.
        foreach (var g in groups)
        {
            EngineObject.Destroy(g.GameObject);
        }

        world.Host.RunFrames(1);
        manager.Activate();
        world.Host.RunSeconds(0.6f);
        Assert.Empty(manager.MainCanvasGroups);
        // The instance and the time scale are static and outlive this world, so they are put back
        // for later tests.
        CinematicManager.ResetStatics();
        Time.TimeScale = 1f;
        second.Enabled = false;
    }
}
