using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Platform.Tests.Animation;

/// <summary>
/// Past its budget of animators in view, the animation pass poses the models far from the
/// camera's focus only some passes, in turns. These check where it starts, who takes turns,
/// and that the held passes lose no time, event or transition.
/// </summary>
public class CrowdThinningTests
{
    private const int Near = 3;
    private const int Far = 10;

    [Theory]
    [InlineData(Near + Far, false)]
    [InlineData(Near + Far - 1, true)]
    [InlineData(2, true)]
    public void Past_the_budget_the_far_models_pose_in_turns_and_the_near_ones_every_pass(int budget, bool thinned)
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var crowd = Crowd(Characters.Single(new LocomotionMotion(), length: 0.8f, loop: true), out var near, out var far);
        var system = host.Runtime.GetOrAddSystem<AnimationSystem>();
        system.PoseBudget = budget;
        host.RunFrames(4);

        var heldInRow = new int[crowd.Count];
        var everHeld = new bool[crowd.Count];
        for (var f = 0; f < 24; f++)
        {
            var legs = crowd.Select(a => Leg(a)).ToArray();
            var versions = crowd.Select(a => Characters.Part(a.GameObject, RigPart.LegL).LocalVersion).ToArray();
            host.RunFrames(1);
            Assert.Equal(thinned, system.Thinning);
            var farPosed = 0;
            for (var k = 0; k < crowd.Count; k++)
            {
                var held = system.HeldPose(crowd[k]);
                var leg = Characters.Part(crowd[k].GameObject, RigPart.LegL);
                if (held)
                {
                    // Held means untouched, not written again with the same values.
                    Assert.Equal(versions[k], leg.LocalVersion);
                    heldInRow[k]++;
                    everHeld[k] = true;
                }
                else
                {
                    Assert.NotEqual(legs[k], leg.LocalRotation);
                    heldInRow[k] = 0;
                    farPosed += k >= near.Count ? 1 : 0;
                }

                Assert.True(heldInRow[k] <= 2, $"{crowd[k].Name} held its pose {heldInRow[k]} passes in a row");
            }

            if (thinned && budget < Near + Far - 1)
            {
                // An even share a pass: never the whole far crowd at once, never none of it.
                Assert.InRange(farPosed, 1, Far - 2);
            }
        }

        for (var k = 0; k < near.Count; k++)
        {
            Assert.False(everHeld[k], $"{crowd[k].Name}, near the focus, held its pose");
        }

        Assert.Equal(thinned, far.Any(a => everHeld[crowd.IndexOf(a)]));
        if (budget == 2)
        {
            Assert.All(far, a => Assert.True(everHeld[crowd.IndexOf(a)], $"{a.Name} never took turns"));
        }
    }

    [Fact]
    public void A_far_model_taking_turns_keeps_its_events_states_and_times_frame_for_frame_and_poses_the_time_reached()
    {
        var reference = Play(budget: 1000);
        var thinned = Play(budget: 2);

        Assert.Equal(reference.Events, thinned.Events);
        Assert.Contains(thinned.Events, e => e.EndsWith(":Hit", StringComparison.Ordinal));
        Assert.Equal(reference.States, thinned.States);
        Assert.True(thinned.Held.Count(h => h) > 20, "the far model hardly ever held its pose: nothing here tested the turns");
        for (var f = 1; f < thinned.Legs.Count; f++)
        {
            if (thinned.Held[f])
            {
                Assert.Equal(thinned.Legs[f - 1], thinned.Legs[f]);
            }
            else
            {
                Assert.True(reference.Legs[f] == thinned.Legs[f], $"frame {f}: posed {thinned.Legs[f]}, expected {reference.Legs[f]}");
            }
        }
    }

    /// <summary>
    /// A walk with events, a triggered one-shot attack with its hit frame and a way back after
    /// its exit time, and a speed change, played by the farthest model of a crowd in view.
    /// </summary>
    private static Run Play(int budget)
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var c = new AnimatorController();
        c.AddFloat("Pace", 1f);
        c.AddTrigger("Attack");
        var walk = c.AddState("Walk", new LocomotionMotion(), length: 0.7f);
        walk.SpeedParameter = "Pace";
        walk.AddEvent("Begin", 0.15f).AddEvent("Ping", 0.65f);
        c.AddState("Attack", new AttackSwingMotion(), length: 0.5f, loop: false).AddEvent("Hit", 0.45f).AddEvent("AttackEnd", 1f);
        c.AddTransition("Attack", "Walk", 0.1f).AfterExitTime(1f);
        c.AddAnyStateTransition("Attack", 0.05f).If("Attack");
        Crowd(c, out _, out var far);
        var probe = far[^1];
        probe.GameObject.AddComponent<FrameLog>();
        var system = host.Runtime.GetOrAddSystem<AnimationSystem>();
        system.PoseBudget = budget;

        var run = new Run();
        for (var f = 0; f < 240; f++)
        {
            if (f is 60 or 150)
            {
                probe.SetTrigger("Attack");
            }

            if (f == 100)
            {
                probe.SetFloat("Pace", 1.6f);
            }

            host.RunFrames(1);
            if (f % 5 == 0)
            {
                // Not every frame: a look at the state takes the clock back, and the passes
                // between should run on the parked clock.
                var s = probe.GetCurrentStateInfo();
                run.States.Add($"{s.Name}@{s.NormalizedTime:R}/{probe.IsInTransition()}");
            }

            run.Legs.Add(Leg(probe));
            run.Held.Add(system.HeldPose(probe));
        }

        run.Events.AddRange(probe.GetComponent<FrameLog>()!.Calls);
        return run;
    }

    /// <summary>
    /// A camera looking down at the origin from behind, three models within a few metres of
    /// that focus and ten more 10 to 16 m beyond it, all in view and each with its view group.
    /// </summary>
    private static List<Animator> Crowd(RuntimeAnimatorController controller, out List<Animator> near, out List<Animator> far)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().fieldOfView = 60f;
        camera.Transform.Position = new Vector3(0f, 10f, -10f);
        camera.Transform.LookAt(Vector3.Zero);
        near = [];
        far = [];
        Vector3[] nearSpots = [new(-1f, 0f, 0f), new(1f, 0f, 0.5f), new(0f, 0f, 2f)];
        foreach (var at in nearSpots)
        {
            near.Add(Model(controller, $"Near{near.Count}", at));
        }

        for (var k = 0; k < Far; k++)
        {
            far.Add(Model(controller, $"Far{k}", new Vector3(-3f + (1.5f * (k % 5)), 0f, 10f + (3f * (k / 5)) + (0.1f * k))));
        }

        return [.. near, .. far];
    }

    private static Animator Model(RuntimeAnimatorController controller, string name, Vector3 at)
    {
        var a = Characters.Build(controller, name);
        a.Transform.Position = at;
        a.cullingMode = AnimatorCullingMode.CullUpdateTransforms;
        a.GameObject.AddComponent<CullGroup>().radius = 1.5f;

        // Re-activated so the animator and the renderers find the group added after them.
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        return a;
    }

    private static Quaternion Leg(Animator a) => Characters.Part(a.GameObject, RigPart.LegL).LocalRotation;

    private sealed class Run
    {
        public List<string> Events { get; } = [];

        public List<string> States { get; } = [];

        public List<Quaternion> Legs { get; } = [];

        public List<bool> Held { get; } = [];
    }
}
