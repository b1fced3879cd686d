/*
 * Tests the tweening code on a headless host whose frames advance time by a fixed step, so values
 * at a given frame can be worked out by hand. A tween is set up with Construct or a ZTweener
 * builder, runs on a ZTweenPlayer, and reports through its updated, completed and terminated
 * listeners. The tests cover timing, restarting, stopping, the loss of the player or the subject,
 * and the plain value maths that needs no player. The log sink is added in the constructor and
 * removed in Dispose to keep messages within one test.
 */
using System.Numerics;
using Engine;
using VelkinKit;
using VelkinKit.ZTweeners;

namespace Game.Tests.Presentation;

public sealed class TweenTests : IDisposable
{
    private readonly MemoryLogSink logs = new();

    public TweenTests()
    {
        // The settings are static, so they are cleared to keep another test's choice from
        // affecting what is logged.
        VelkinDebugger.settings = null;
        Log.AddSink(logs);
    }

    public void Dispose() => Log.RemoveSink(logs);

    /// <summary>
    /// Gives a test its own player instead of the global one, so it can be switched off without
    /// touching other tweens. Callers create their HeadlessHost first.
    /// </summary>
    private static ZTweenPlayer NewHost() => new GameObject("host").AddComponent<ZTweenPlayer>();

    [Fact]
    public void A_float_tween_climbs_from_0_through_its_duration_and_lands_exactly_on_the_target()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var values = new List<float>();
        var tween = new ZTweenFloat(values.Add);
        var completed = 0;
        ZTweener.FloatChange(tween, 2f, 4f, 1f, NewHost())!.SetOnCompleted(() => completed++);

        Assert.True(tween.IsPlaying);
        // FloatChange starts the run itself and reports the start value at once, before any frame
        // has passed.
        Assert.Equal([2f], values);

        host.RunFrames(15);
        Assert.False(tween.IsPlaying);
        Assert.Equal(1, completed);
        Assert.Equal(4f, values[^1]);
        Assert.Equal(4f, tween.CurValue);
        Assert.All(values, v => Assert.InRange(v, 2f, 4f));
        Assert.True(values.Zip(values.Skip(1)).All(p => p.First <= p.Second));
        // One start value plus ten steps of 0.1 s makes 11; the range allows one step either way
        // for rounding in the summed time.
        Assert.InRange(values.Count, 10, 12);
    }

    [Fact]
    public void A_zero_duration_jumps_to_the_target_raising_updated_and_completed_once()
    {
        using var host = new HeadlessHost();
        var tween = new ZTweenFloat();
        var updated = 0;
        var completed = 0;
        // Listeners must be attached before PlayTween, because a run of zero length completes
        // inside that call.
        tween.Construct(0f, 5f, 0f, NewHost()).SetOnUpdated(() => updated++).SetOnCompleted(() => completed++);
        ZTweener.PlayTween(tween);

        Assert.Equal(5f, tween.CurValue);
        Assert.Equal((1, 1), (updated, completed));
        Assert.False(tween.IsPlaying);
        host.RunFrames(5);
        Assert.Equal((1, 1), (updated, completed));

        var moved = new GameObject("moved").Transform;
        // Half a millisecond counts as zero: the target is reached without running a frame.
        ZTweener.Move(null, moved, new Vector3(1f, 2f, 3f), 0.0005f);
        Assert.Equal(new Vector3(1f, 2f, 3f), moved.Position);
    }

    [Fact]
    public void A_real_time_delay_and_run_go_on_while_the_game_is_paused()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        Engine.Time.TimeScale = 0f;
        var real = new ZTweenFloat().SetDelay(0.5f).SetUnscaledTimeUsage(true);
        var game = new ZTweenFloat().SetDelay(0.5f);
        ZTweener.FloatChange(real, 0f, 1f, 0.5f, NewHost());
        ZTweener.FloatChange(game, 0f, 1f, 0.5f, NewHost());

        // 0.4 s is still within the 0.5 s delay, and a waiting tween already counts as playing.
        // Eight more frames bring real time to 1.2 s, past delay and run together (1.0 s), while
        // the game-time tween has not left its delay.
        host.RunFrames(4);
        Assert.Equal(0f, real.CurValue);
        Assert.True(real.IsPlaying);

        host.RunFrames(8);
        Assert.Equal(1f, real.CurValue);
        Assert.False(real.IsPlaying);

        Assert.True(game.IsPlaying);
        Assert.Equal(0f, game.CurValue);
    }

    [Fact]
    public void Switching_to_real_time_just_after_a_builder_call_measures_the_whole_run_on_real_time()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        Engine.Time.TimeScale = 0f;
        var content = new GameObject("content").Transform;
        // MoveLocal has already started the run when the clock is switched. The start time must
        // follow the switch, or progress would mix two clocks; after 0.5 s of real time the
        // content is halfway, at -5.
        var tween = ZTweener.MoveLocal(null, content, new Vector3(0f, -10f, 0f), 1f).SetUnscaledTimeUsage(true);

        host.RunFrames(5);
        Assert.Equal(-5f, content.LocalPosition.Y, 3);
        host.RunFrames(6);
        Assert.False(tween.IsPlaying);
        Assert.Equal(-10f, content.LocalPosition.Y);
    }

    [Fact]
    public void A_move_restarted_mid_run_continues_from_where_it_was_and_completes_once()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var box = new GameObject("box").Transform;
        var player = NewHost();
        var tween = ZTweener.Move(null, box, new Vector3(10f, 0f, 0f), 1f, player);
        var firstRunCompleted = 0;
        tween.SetOnCompleted(() => firstRunCompleted++);
        host.RunFrames(5);
        var midway = box.Position.X;
        Assert.Equal(5f, midway, 3);

        var terminated = 0;
        tween.SetOnTerminated(() => terminated++);
        // Passing the running tween reuses the same object and starts from the box's present
        // position. The old run is replaced silently: its terminated listener is not called.
        var again = ZTweener.Move(tween, box, new Vector3(20f, 0f, 0f), 1f, player);
        Assert.Same(tween, again);
        Assert.Equal(0, terminated);
        Assert.Equal(midway, box.Position.X, 4);

        var completed = 0;
        var steps = 0;
        // Listeners are set again for the new run. The first run's completed listener must stay
        // unheard, which the last assertion checks.
        tween.SetOnUpdated(() => steps++).SetOnCompleted(() => completed++);
        host.RunFrames(1);
        Assert.Equal(1, steps);
        // One frame is a tenth of the new run, so from 5 the box moves to 5 + 15 * 0.1 = 6.5. A
        // restart from the original position would give 2.
        Assert.Equal(midway + (20f - midway) * 0.1f, box.Position.X, 3);

        host.RunFrames(15);
        Assert.Equal(20f, box.Position.X);
        Assert.Equal(1, completed);
        Assert.Equal(0, firstRunCompleted);
    }

    [Fact]
    public void An_ease_out_back_overshoots_during_the_run_and_ends_exactly_on_the_target()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var values = new List<float>();
        var tween = new ZTweenFloat(values.Add).SetEasingType(new EasingType(MotionType.EaseOutBack, new EasingEquationsParameters()));
        ZTweener.FloatChange(tween, 0f, 10f, 1f, NewHost());
        host.RunFrames(30);

        // The eased progress must be allowed above 1 during the run, here by at least 5 percent,
        // while the last value is still exactly the target.
        Assert.True(values.Max() > 10.5f, $"peaked at {values.Max()}");
        Assert.Equal(10f, values[^1]);
        Assert.False(tween.IsPlaying);
    }

    [Fact]
    public void A_completed_listener_may_start_the_tween_again()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var player = NewHost();
        var tween = new ZTweenFloat();
        var runs = 0;
        // Restarts the tween from inside its own completed event. This works only if the finished
        // run is fully closed before the listener is called; otherwise its clean-up would end the
        // new run.
        void Loop()
        {
            runs++;
            if (runs < 3)
            {
                tween.Construct(0f, 1f, 0.3f, player).SetOnCompleted(Loop);
                ZTweener.PlayTween(tween);
            }
        }

        tween.Construct(0f, 1f, 0.3f, player).SetOnCompleted(Loop);
        ZTweener.PlayTween(tween);
        // A run of 0.3 s takes about three frames, so after four the first has completed and the
        // second is under way. Twenty more are ample for the other two.
        host.RunFrames(4);
        Assert.Equal(1, runs);
        Assert.True(tween.IsPlaying);

        host.RunFrames(20);
        Assert.Equal(3, runs);
        Assert.False(tween.IsPlaying);
    }

    [Fact]
    public void Playing_a_running_tween_again_leaves_a_single_run()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var steps = 0;
        var completed = 0;
        var tween = new ZTweenFloat(_ => steps++);
        tween.Construct(0f, 1f, 0.5f, NewHost()).SetOnCompleted(() => completed++);
        tween.Play();
        host.RunFrames(2);
        tween.Play();
        // Reset after Play, so that anything reported by the call itself is not counted. Three
        // frames must then give three steps; two runs side by side would give six.
        steps = 0;
        host.RunFrames(3);
        Assert.Equal(3, steps);
        host.RunFrames(10);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Stop_ends_the_run_without_completion_even_from_inside_a_listener()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var tween = new ZTweenFloat();
        var completed = 0;
        var terminated = 0;
        tween.Construct(0f, 1f, 1f, NewHost())
            .SetOnCompleted(() => completed++)
            .SetOnTerminated(() => terminated++)
            .SetOnUpdated(() =>
            {
                // With steps of 0.1 the first value above 0.25 is about 0.3. Stopping there must
                // keep that value, raise terminated once and skip completed, although the call
                // comes from within the tween's own update.
                if (tween.CurValue > 0.25f)
                {
                    tween.Stop();
                }
            });
        ZTweener.PlayTween(tween);
        host.RunFrames(20);

        Assert.Equal(0, completed);
        Assert.Equal(1, terminated);
        Assert.False(tween.IsPlaying);
        Assert.InRange(tween.CurValue, 0.25f, 0.35f);
    }

    [Fact]
    public void A_tween_ends_with_its_host_and_does_not_start_on_an_inactive_one()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var player = NewHost();
        var tween = new ZTweenFloat();
        var completed = 0;
        tween.Construct(0f, 1f, 1f, player).SetOnCompleted(() => completed++);
        ZTweener.PlayTween(tween);
        host.RunFrames(3);
        // Deactivating the player ends its runs without completion and leaves the value near 0.3.
        player.GameObject.SetActive(false);
        host.RunFrames(20);
        Assert.False(tween.IsPlaying);
        Assert.Equal(0, completed);
        Assert.InRange(tween.CurValue, 0.2f, 0.4f);

        // Even a zero duration, which otherwise jumps straight to the target, must do nothing on
        // an inactive player. Construct alone does not change the current value either.
        tween.Construct(0f, 1f, 0f, player);
        ZTweener.PlayTween(tween);
        Assert.False(tween.IsPlaying);
        Assert.InRange(tween.CurValue, 0.2f, 0.4f);
    }

    [Fact]
    public void Tweens_without_a_host_run_on_one_global_player_kept_across_scene_loads()
    {
        using var host = new HeadlessHost(
            [new SceneDefinition("A", _ => { }), new SceneDefinition("B", _ => { })], frameTime: 0.1f);
        ZTweener.Initialize();
        var global = ZTweener.tweenPlayer;
        Assert.True(global.Alive());
        Assert.Equal("ZTweenPlayer", global!.Name);
        // A second Initialize must keep the existing player, as running tweens depend on it.
        ZTweener.Initialize();
        Assert.Same(global, ZTweener.tweenPlayer);

        // The load would destroy an ordinary object of scene A; the global player must survive it
        // and still drive new tweens.
        SceneManager.LoadScene("B");
        host.RunFrames(1);
        var tween = ZTweener.ChangeColor(null, Color.Black, Color.White, 0.5f);
        Assert.Same(global, tween.Player);
        host.RunFrames(10);
        Assert.Equal(Color.White, tween.CurColor);
        Assert.True(global.Alive());
    }

    [Fact]
    public void A_subject_destroyed_mid_run_stops_its_tween_on_the_global_player()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var box = new GameObject("box");
        var tween = ZTweener.Scale(null, box.Transform, new Vector3(3f), 1f);
        host.RunFrames(2);
        // The global player outlives the box, so the tween has to notice for itself that its
        // subject is gone.
        EngineObject.Destroy(box);
        host.RunFrames(3);
        Assert.False(tween.IsPlaying);
    }

    [Fact]
    public void Null_float_tweens_are_refused_with_an_error()
    {
        using var host = new HeadlessHost();
        Assert.Null(ZTweener.FloatChange(null, 0f, 1f, 1f));
        Assert.True(logs.Contains(Engine.LogLevel.Info, "<b>ZTweener</b></color> - <color=red>You can't use null float tweens.</color>"));
    }

    [Fact]
    public void Transform_builders_read_their_start_from_the_subject_and_reach_the_target()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(5f, 0f, 0f);
        var child = new GameObject("child").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalScale = new Vector3(2f);

        var scale = child.ZTweenScale(null, new Vector3(4f), 1f);
        // The move target is in world space. With the parent at x = 5, world (5, 3, 0) is local
        // (0, 3, 0), which is the local position expected at the end.
        var move = child.ZTweenMove(null, new Vector3(5f, 3f, 0f), 1f);
        var yaw = QuaternionUtil.Euler(0f, 90f, 0f);
        var rotate = child.ZTweenRotateLocal(null, yaw, 1f);
        host.RunFrames(5);
        // Halfway values: scale from 2 to 4 gives 3, height from 0 to 3 gives 1.5, and the turn
        // from 0 to 90 degrees gives 45.
        Assert.Equal(3f, child.LocalScale.X, 3);
        Assert.Equal(1.5f, child.LocalPosition.Y, 3);
        Assert.Equal(45f, QuaternionUtil.Angle(Quaternion.Identity, child.LocalRotation), 1);

        host.RunFrames(10);
        Assert.Equal(new Vector3(4f), child.LocalScale);
        Assert.Equal(new Vector3(0f, 3f, 0f), child.LocalPosition);
        Assert.Equal(0f, QuaternionUtil.Angle(yaw, child.LocalRotation), 2);
        Assert.False(scale.IsPlaying || move.IsPlaying || rotate.IsPlaying);

        var euler = child.ZTweenEulerLocal(null, new Vector3(0f, 90f, 30f), 0f);
        Assert.Equal(90f, euler.CurValue.Y);
        Assert.Equal(30f, child.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Value_scrubs_are_not_clamped_and_rotations_take_the_shorter_way()
    {
        // Scrub sets the value directly without playing, so a null player is enough. Progress 1.5
        // extends past the end: 0.5 * 1.5 = 0.75 for green.
        var color = new ZTweenColor().Construct(new Color(0f, 0f, 0f, 0f), new Color(1f, 0.5f, 0f, 1f), 1f, null);
        color.Scrub(1.5f);
        Assert.Equal(new Color(1.5f, 0.75f, 0f, 1.5f), color.CurColor);

        var vector = new ZTweenVector3().Construct(Vector3.Zero, Vector3.One, 1f, null);
        vector.Scrub(-0.5f);
        Assert.Equal(new Vector3(-0.5f), vector.CurValue);

        var a = QuaternionUtil.Euler(0f, 10f, 0f);
        // A negated quaternion is the same rotation. Blending the raw numbers would go the long
        // way round, so Nlerp has to flip one sign to reach 30 degrees, and it must return unit
        // length.
        var b = -QuaternionUtil.Euler(0f, 50f, 0f);
        var half = ZTweenQuaternion.Nlerp(a, b, 0.5f);
        Assert.Equal(0f, QuaternionUtil.Angle(QuaternionUtil.Euler(0f, 30f, 0f), half), 2);
        Assert.Equal(1f, half.Length(), 5);
    }

    [Theory]
    [InlineData(0.5f, 1f, 1f)]
    [InlineData(1.5f, 2f, 0f)]
    [InlineData(-1f, 0f, 0f)]
    public void Bezier_points_follow_the_clamped_progress(float t, float x, float y)
    {
        // At 0.5 the weights are 0.25, 0.5 and 0.25, so x = 0.5 + 0.5 = 1 and y = 0.5 * 2 = 1.
        // Progress outside 0 to 1 gives the nearer end point.
        var point = ZBezier.GetPointOnQuadraticCurve(t, Vector3.Zero, new Vector3(1f, 2f, 0f), new Vector3(2f, 0f, 0f));
        Assert.Equal(new Vector3(x, y, 0f), point);
    }
}
