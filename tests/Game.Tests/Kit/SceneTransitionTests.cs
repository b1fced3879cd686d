/*
 * Checks which scene transition VelkinSceneManager uses and how it handles bad registrations.
 * Template makes an object carrying the Recording transition, the manager creates its own copy
 * from it, and Recording notes the In and Out calls. A test that reads those calls has to empty
 * the shared list first.
 */
using Engine;
using VelkinKit;
using VelkinKit.SceneManagement;

namespace Game.Tests.Kit;

public class SceneTransitionTests
{
    /// <summary>
    /// The list is static because the manager creates the instances itself. KitWorld does not clear
    /// it. Each override notes the call before running the base, which keeps the order right even
    /// when the base calls onFinished at once.
    /// </summary>
    private sealed class Recording : SceneTransition
    {
        public static List<string> Calls = [];

        public override void In(Action? onFinished = null)
        {
            Calls.Add("in");
            base.In(onFinished);
        }

        public override void Out(Action? onFinished = null)
        {
            Calls.Add("out");
            base.Out(onFinished);
        }
    }

    private static GameObject Template(string name)
    {
        var t = GameObject.CreateTemplate(name);
        t.AddComponent<Recording>();
        return t;
    }

    /// <summary>
    /// No SceneManagerSettings are registered, so there is no default transition and the load goes
    /// straight through.
    /// </summary>
    [Fact]
    public void Without_a_transition_loads_are_immediate()
    {
        using var world = new KitWorld();
        VelkinSceneManager.Initialize();
        VelkinSceneManager.LoadScene("Home");
        world.Host.RunFrames(1);
        Assert.Equal("Home", SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// The second transition is registered after Initialize has set up the default, so it takes
    /// precedence. One in and one out, both seen before a frame runs, show that a single transition
    /// played. It survives the scene change. The newest sits at index 0, so unregistering 0
    /// destroys it and brings the default back.
    /// </summary>
    [Fact]
    public void The_newest_registered_transition_is_used_until_unregistered()
    {
        using var world = new KitWorld();
        Recording.Calls = [];
        world.Register(new SceneManagerSettings { DefaultTransition = Template("Default") });
        VelkinSceneManager.Initialize();
        var second = VelkinSceneManager.RegisterSceneTransition(Template("Second"))!;
        Assert.Same(second, VelkinSceneManager.GetActiveTransition());

        VelkinSceneManager.LoadScene(1);
        Assert.Equal(["in", "out"], Recording.Calls);
        world.Host.RunFrames(1);
        Assert.True(second.Alive());

        VelkinSceneManager.UnregisterSceneTransition(0);
        Assert.False(second.Alive());
        Assert.Equal("Default", VelkinSceneManager.GetActiveTransition()!.Name);
    }

    /// <summary>
    /// Null and a template without a transition component are both refused with null and do not
    /// enter the list. With a and b registered the valid indexes are 0 and 1, so 5 is logged and
    /// removes nothing.
    /// </summary>
    [Fact]
    public void Registration_and_unregistration_mistakes_are_logged()
    {
        using var world = new KitWorld();
        Assert.Null(VelkinSceneManager.RegisterSceneTransition(null));
        Assert.Null(VelkinSceneManager.RegisterSceneTransition(GameObject.CreateTemplate("bare")));
        VelkinSceneManager.RegisterSceneTransition(Template("a"));
        VelkinSceneManager.RegisterSceneTransition(Template("b"));
        VelkinSceneManager.UnregisterSceneTransition(5);
        Assert.True(world.Logs.Contains(Engine.LogLevel.Info, "The transition you're attempting to register is null."));
        Assert.True(world.Logs.Contains(Engine.LogLevel.Info, "(5) isn't in the range of the active transitions list (count: 2)."));
        Assert.Equal(2, VelkinSceneManager.activeTransitions.Count);
    }
}
