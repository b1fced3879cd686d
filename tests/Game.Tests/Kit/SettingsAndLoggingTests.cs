/*
 * Covers the kit's logging, its settings lookup and the global managers object. Settings reach the
 * code under test in two ways: the debugger's are assigned to a static field, while modules are
 * registered with the KitWorld and found by type through VelkinSettings. The KitWorld also
 * collects the log lines that the tests search.
 */
using Engine;
using VelkinKit;

namespace Game.Tests.Kit;

public class SettingsAndLoggingTests
{
    [Theory]
    [InlineData(VelkinKit.LogLevel.Warning, new[] { false, false, true, true })]
    [InlineData(VelkinKit.LogLevel.None, new[] { false, false, false, false })]
    [InlineData(VelkinKit.LogLevel.Verbose, new[] { true, true, true, true })]
    public void The_level_filter_drops_messages_below_it(VelkinKit.LogLevel level, bool[] written)
    {
        // The flags in the data follow the order of the types array, so Warning lets the last two
        // through and None drops all four.
        using var world = new KitWorld();
        VelkinDebugger.settings = new VelkinDebuggerSettings { LogLevel = level };
        var types = new[] { LogType.Verbose, LogType.Info, LogType.Warning, LogType.Error };
        for (var i = 0; i < types.Length; i++)
        {
            VelkinDebugger.Log("T", "message " + i, types[i]);
            // The search uses the engine's Info level for all four types, because the kit's own
            // type does not change the engine level that a message is written at.
            Assert.Equal(written[i], world.Logs.Contains(Engine.LogLevel.Info, "message " + i));
        }
    }

    [Fact]
    public void Messages_carry_the_kit_prefix_and_the_level_colour()
    {
        // A warning has its text wrapped in yellow, while a verbose message is left without a
        // colour tag of its own.
        Assert.Equal(
            "<color=#ff313f><b>Velkin Kit</b></color> - <color=white><b>T</b></color> - <color=yellow>x</color>",
            VelkinDebugger.Format("T", "x", LogType.Warning));
        Assert.Equal(
            "<color=#ff313f><b>Velkin Kit</b></color> - <color=white><b>T</b></color> - x",
            VelkinDebugger.Format("T", "x", LogType.Verbose));
    }

    [Fact]
    public void A_missing_module_is_reported_and_the_first_of_a_type_wins()
    {
        using var world = new KitWorld();
        // A missing module gives null plus a log line naming the type, not an exception, so
        // callers have to handle null.
        Assert.Null(VelkinSettings.GetSettings<PerformanceSettings>());
        Assert.True(world.Logs.Contains(Engine.LogLevel.Info, "Couldn't find the settings object you're looking for (PerformanceSettings)"));

        var first = world.Register(new PerformanceSettings { TargetFrameRate = 30 });
        world.Register(new PerformanceSettings { TargetFrameRate = 90 });
        Assert.Same(first, VelkinSettings.GetSettings<PerformanceSettings>());
        // Initialize reads the same lookup, so the frame rate comes from the first registration,
        // 30, and not from the later 90.
        PerformanceManager.Initialize();
        Assert.Equal(30, Application.TargetFrameRate);
    }

    [Fact]
    public void The_spawned_global_managers_survive_and_a_scene_copy_removes_itself()
    {
        using var world = new KitWorld();
        world.Register(new GlobalManagersSettings { Enabled = true });
        // The template has to be registered under TemplatePath before SpawnManagers runs, as that
        // is where the spawned object comes from.
        Resources.Registry.Register(GlobalManagers.TemplatePath, () =>
        {
            var t = GameObject.CreateTemplate("GlobalManagers");
            t.AddComponent<GlobalManagers>();
            return t;
        });
        GlobalManagers.SpawnManagers();
        var spawned = GlobalManagers.Instance!;
        Assert.True(spawned.GameObject.ActiveInHierarchy);

        var duplicate = new GameObject("dup");
        duplicate.AddComponent<GlobalManagers>();
        // No frame is run before this check, so the duplicate must be gone as soon as its
        // component is added.
        Assert.False(duplicate.Alive());

        SceneManager.LoadScene(1);
        world.Host.RunFrames(1);
        Assert.True(spawned.Alive());
    }
}
