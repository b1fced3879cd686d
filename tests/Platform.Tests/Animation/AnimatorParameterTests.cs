/*
 * Checks how an animator's parameters behave: triggers, damped floats, access by name or hash, and
 * writes that match no declared parameter or the wrong type. The tests build a small controller in
 * code, put it on a character from Characters.Build and read the values back through the
 * animator's getters. Two of them also step a HeadlessHost in 0.02 s frames, so that transitions
 * and warnings get repeated passes; the other two write and read without running a frame.
 */
using Engine;
using Engine.Animation;

namespace Platform.Tests.Animation;

public class AnimatorParameterTests
{
    [Fact]
    public void A_trigger_is_consumed_by_the_one_transition_that_takes_it_and_otherwise_stays_set()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var c = new AnimatorController();
        c.AddTrigger("Go").AddTrigger("Unused");
        c.AddState("A", null);
        c.AddState("B", null);
        c.AddState("C", null);
        // Both transitions wait on the same trigger and have no fade. Taking A to B must clear Go,
        // or one of the ten frames would carry the state on to C.
        c.AddTransition("A", "B", 0f).If("Go");
        c.AddTransition("B", "C", 0f).If("Go");
        var animator = Characters.Build(c);

        animator.SetTrigger("Go");
        animator.SetTrigger("Unused");
        host.RunFrames(10);

        Assert.True(animator.GetCurrentStateInfo().IsName("B"));
        Assert.False(animator.GetBool("Go"));
        Assert.True(animator.GetBool("Unused"));

        animator.ResetTrigger("Unused");
        Assert.False(animator.GetBool("Unused"));
    }

    [Theory]
    [InlineData(0f, 1f, 0.3f)]
    [InlineData(1f, 0f, 0.3f)]
    [InlineData(-2f, 3f, 1f)]
    public void A_damped_float_moves_monotonically_to_its_target_without_passing_it(float start, float target, float dampTime)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var c = new AnimatorController().AddFloat("Blend", start);
        c.AddState("Only", null);
        var animator = Characters.Build(c);

        var previous = animator.GetFloat("Blend");
        // The sign folds rising and falling cases into one check: from 1 to 0 it is -1, so a step
        // from 1 to 0.9 gives (0.9 - 1) * -1 = 0.1 and counts as progress.
        var direction = MathF.Sign(target - start);
        // Runs for five damp times, about 75 steps when dampTime is 0.3. By then the value must be
        // within 2% of the whole distance, which is 0.1 for the move from -2 to 3.
        for (var step = 0; step < (int)(5f * dampTime / 0.02f); step++)
        {
            animator.SetFloat("Blend", target, dampTime, 0.02f);
            var value = animator.GetFloat("Blend");
            Assert.True((value - previous) * direction >= 0f, $"step {step} went back: {previous} -> {value}");
            Assert.True((target - value) * direction >= -1e-6f, $"step {step} passed the target: {value}");
            previous = value;
        }

        Assert.Equal(target, previous, 0.02f * MathF.Abs(target - start));

        // Setting without damping lands at once and forgets the spring's speed.
        animator.SetFloat("Blend", start);
        Assert.Equal(start, animator.GetFloat("Blend"));
    }

    [Fact]
    public void Parameters_read_and_write_by_name_and_hash_alike()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController().AddFloat("Speed").AddInt("Hit Index").AddBool("Holding Weapon");
        c.AddState("Only", null);
        var animator = Characters.Build(c);

        animator.SetFloat(Animator.StringToHash("Speed"), 0.75f);
        animator.SetInteger("Hit Index", 2);
        animator.SetBool(Animator.StringToHash("Holding Weapon"), true);

        Assert.Equal(0.75f, animator.GetFloat("Speed"));
        Assert.Equal(2, animator.GetInteger(Animator.StringToHash("Hit Index")));
        Assert.True(animator.GetBool("Holding Weapon"));
        Assert.Equal(Animator.StringToHash("Speed"), Animator.StringToHash("Speed"));
        Assert.NotEqual(Animator.StringToHash("MoveX"), Animator.StringToHash("MoveZ"));
    }

    [Fact]
    public void An_unknown_or_mistyped_parameter_does_nothing_and_is_reported_once()
    {
        // Sinks are registered on the static Log, so the finally block takes this one off even
        // when an assertion fails.
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            using var host = new HeadlessHost(frameTime: 0.02f);
            var c = new AnimatorController().AddFloat("Speed");
            c.AddState("Only", null);
            var animator = Characters.Build(c, "WarnOnceHero");
            for (var i = 0; i < 50; i++)
            {
                animator.SetFloat("NoSuchParameter7", 1f);
                animator.SetBool("Speed", true);
                host.RunFrames(1);
            }

            Assert.Equal(0f, animator.GetFloat("Speed"));
            // Assert.Single fails on no match as well as on two, so fifty bad writes must leave
            // exactly one warning.
            Assert.Single(sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("NoSuchParameter7", StringComparison.Ordinal));
            Assert.Single(sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("WarnOnceHero", StringComparison.Ordinal) && e.Message.Contains("is a Float", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
