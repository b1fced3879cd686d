/*
 * Checks scale and transform motions as the host advances time, from cyclic motions driven by a
 * wrap mode to one-shot motions that are initialised and then played. Each test gets its own host
 * with 0.05 s frames, disposed afterwards. Pulse prepares the scale motion shared by the wrap mode
 * tests, and linear easing there makes the scale proportional to time, so expected ranges can be
 * worked out by hand. ScaleMotionControl is tested as a popup that pairs a show motion with a hide
 * motion.
 */
using System.Numerics;
using Engine;
using VelkinKit;

namespace Game.Tests.Presentation;

public sealed class MotionTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.05f);

    public void Dispose() => host.Dispose();

    private static EasingType Linear => new(MotionType.Linear, new EasingEquationsParameters());

    private static ScaleToScaleMotion Pulse(MotionWrapMode wrap)
    {
        var go = new GameObject("pulse");
        // Fields are filled in while the object is inactive, because activating it is what starts
        // the motion.
        go.SetActive(false);
        var motion = go.AddComponent<ScaleToScaleMotion>();
        motion.scaleA = Vector3.One;
        motion.scaleB = new Vector3(1.2f);
        motion.cycleDuration = 0.5f;
        motion.easingType = Linear;
        motion.wrapMode = wrap;
        go.SetActive(true);
        return motion;
    }

    [Fact]
    public void A_ping_pong_pulse_goes_up_in_one_cycle_and_down_in_the_next()
    {
        var motion = Pulse(MotionWrapMode.PingPong);
        host.RunSeconds(0.3f);
        // 0.3 s of a 0.5 s cycle is 60 percent, so 1 + 0.2 * 0.6 = 1.12; the range leaves room for
        // a frame or so.
        Assert.InRange(motion.Transform.LocalScale.X, 1.08f, 1.15f);
        host.RunSeconds(0.3f);
        // Exact timing would give 1.16 on the way down at 0.6 s. The range starts at 1.17, so the
        // motion is expected to run slightly behind the clock, and the same holds for the next
        // check.
        Assert.InRange(motion.Transform.LocalScale.X, 1.17f, 1.2f);
        host.RunSeconds(0.5f);
        Assert.InRange(motion.Transform.LocalScale.X, 1f, 1.03f);
        Assert.All(new[] { motion.Transform.LocalScale.Y, motion.Transform.LocalScale.Z }, v => Assert.Equal(motion.Transform.LocalScale.X, v));
    }

    [Fact]
    public void A_looping_pulse_jumps_back_to_its_start_after_each_cycle()
    {
        var motion = Pulse(MotionWrapMode.Loop);
        var seen = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            host.RunFrames(1);
            seen.Add(motion.Transform.LocalScale.X);
        }

        // A frame normally adds 0.02, so a fall of more than 0.1 can only be the jump back. 30
        // frames last 1.5 s, or three cycles, and the last jump may fall just outside.
        var drops = seen.Zip(seen.Skip(1)).Count(p => p.Second < p.First - 0.1f);
        Assert.InRange(drops, 2, 3);
        Assert.All(seen, v => Assert.InRange(v, 1f, 1.2f));
    }

    [Fact]
    public void A_once_motion_ends_after_one_cycle_but_reports_playing_until_stopped()
    {
        var motion = Pulse(MotionWrapMode.Once);
        // Three cycles' worth of time, so a motion that wrapped would not be resting at 1.2.
        host.RunSeconds(1.5f);
        Assert.Equal(1.2f, motion.Transform.LocalScale.X, 3);
        Assert.True(motion.IsPlaying());
        motion.Stop();
        Assert.False(motion.IsPlaying());
        motion.GoToNormalState();
        Assert.Equal(Vector3.One, motion.Transform.LocalScale);
    }

    [Fact]
    public void Reenabling_an_object_starts_its_motion_over_from_the_first_cycle()
    {
        var motion = Pulse(MotionWrapMode.PingPong);
        // Far enough to be in the downward cycle, so resuming instead of restarting would give a
        // different scale below.
        host.RunSeconds(0.7f);
        motion.GameObject.SetActive(false);
        // Set by hand while disabled: if the motion were still running it would overwrite this
        // value before the next check.
        motion.Transform.LocalScale = Vector3.One;
        host.RunSeconds(0.3f);
        Assert.Equal(1f, motion.Transform.LocalScale.X);
        motion.GameObject.SetActive(true);
        host.RunSeconds(0.3f);
        Assert.InRange(motion.Transform.LocalScale.X, 1.08f, 1.15f);
    }

    [Fact]
    public void A_trans_to_trans_motion_starts_at_its_first_marker_and_travels_to_the_second()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        b.Position = new Vector3(10f, 0f, 0f);
        b.LocalScale = new Vector3(2f);
        var go = new GameObject("traveller");
        go.SetActive(false);
        go.Transform.Position = new Vector3(-5f, 0f, 0f);
        var motion = go.AddComponent<TransToTransMotion>();
        motion.pointA = a;
        motion.pointB = b;
        motion.easingType = Linear;
        motion.wrapMode = MotionWrapMode.Once;
        motion.cycleDuration = 1f;
        go.SetActive(true);
        // No frame has run since activation, so the jump from x -5 to the first marker happens
        // within SetActive itself.
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        host.RunSeconds(2f);
        Assert.Equal(new Vector3(10f, 0f, 0f), go.Transform.Position);
        Assert.Equal(new Vector3(2f), go.Transform.LocalScale);
    }

    [Fact]
    public void Hiding_keeps_the_object_active_at_the_hidden_scale_and_showing_wakes_an_inactive_one()
    {
        var go = new GameObject("popup");
        var control = go.AddComponent<ScaleMotionControl>();
        // Adding the control is enough to hide the object; no frame or call is needed.
        Assert.Equal(Vector3.Zero, go.Transform.LocalScale);
        Assert.False(control.isVisible);

        control.Show(false);
        var peak = 0f;
        // The largest scale is recorded frame by frame, since the overshoot is gone once the
        // motion settles at 1.
        for (var i = 0; i < 10; i++)
        {
            host.RunFrames(1);
            peak = MathF.Max(peak, go.Transform.LocalScale.X);
        }

        Assert.True(peak > 1f, "the back ease overshoots");
        Assert.Equal(Vector3.One, go.Transform.LocalScale);

        control.Hide(false);
        host.RunSeconds(0.5f);
        Assert.True(go.ActiveSelf);
        Assert.Equal(Vector3.Zero, go.Transform.LocalScale);

        go.SetActive(false);
        // True skips the animation: full scale is expected with no frame run, and the inactive
        // object is switched on first.
        control.Show(true);
        Assert.True(go.ActiveSelf);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }

    [Fact]
    public void Showing_during_a_hide_takes_over_from_where_the_hide_got_to()
    {
        var control = new GameObject("popup").AddComponent<ScaleMotionControl>();
        control.Show(true);
        control.Hide(false);
        host.RunFrames(2);
        var mid = control.Transform.LocalScale.X;
        Assert.InRange(mid, 0.01f, 0.99f);
        control.Show(false);
        // Checked before another frame runs, so Show itself must stop the hide; otherwise both
        // motions would write the same scale.
        Assert.False(control.hideMotion.IsPlaying());
        host.RunSeconds(0.5f);
        Assert.Equal(Vector3.One, control.Transform.LocalScale);
    }

    [Fact]
    public void An_uninitialised_one_shot_motion_refuses_to_play_or_stop()
    {
        // Initialize is left out on purpose, so the motion has no target and both calls must
        // throw.
        var motion = new ScaleMotion(0f, 1f, Linear, false, Vector3.One);
        Assert.Equal("Motion was not initialized.", Assert.Throws<InvalidOperationException>(() => motion.Play(false)).Message);
        Assert.Throws<InvalidOperationException>(motion.Stop);
    }

    [Fact]
    public void A_one_shot_scale_waits_its_delay_in_game_time()
    {
        var go = new GameObject("grow");
        var player = go.AddComponent<ScaleMotionControl>();
        var motion = new ScaleMotion(0.5f, 0.5f, Linear, false, new Vector3(3f));
        motion.Initialize(player, go.Transform);
        var before = go.Transform.LocalScale;
        motion.Play(false);
        // The 0.5 s delay comes before the 0.5 s growth: untouched at 0.45 s, partway at 0.8 s,
        // finished by 1.1 s.
        host.RunSeconds(0.45f);
        Assert.Equal(before, go.Transform.LocalScale);
        host.RunSeconds(0.35f);
        Assert.InRange(go.Transform.LocalScale.X, 0.5f, 2.9f);
        host.RunSeconds(0.3f);
        Assert.Equal(new Vector3(3f), go.Transform.LocalScale);
        Assert.False(motion.IsPlaying());
    }
}
