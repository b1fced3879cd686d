/*
 * Checks how scenes load by index and by name, with immediate and asynchronous calls, and how
 * object lookups treat inactive objects. Each test creates its own HeadlessHost, in most cases
 * from the two scenes that List defines. A load call only queues work, so the tests step frames
 * with RunFrames before they look at the result. The log list handed to List records when a
 * scene's build callback runs relative to the caller.
 */
using Engine;

namespace Platform.Tests.Core;

public class SceneTests
{
    private sealed class Marker : Component
    {
        public static int Awakened;

        protected override void Awake() => Awakened++;
    }

    /// <summary>
    /// Position in the array is the build index: Splash is 0 and Home is 1, so LoadScene(1) builds
    /// Home.
    /// </summary>
    private static SceneDefinition[] List(List<string> log) =>
    [
        new("Splash", s => { log.Add("build Splash"); new GameObject("splash").AddComponent<Marker>(); }),
        new("Home", s => { log.Add("build Home"); new GameObject("home").AddComponent<Marker>(); }),
    ];

    [Fact]
    public void Load_by_index_builds_after_the_caller_returns_and_notifies_once()
    {
        var log = new List<string>();
        using var host = new HeadlessHost(List(log));
        var loaded = new List<string>();
        SceneManager.SceneLoaded += s => loaded.Add($"{s.BuildIndex}:{s.Name}");

        SceneManager.LoadScene(1);
        log.Add("returned");
        Assert.Equal(["returned"], log);

        // Three frames, not one, so that a second build or a second notification in a later frame
        // would show up in the lists.
        host.RunFrames(3);
        Assert.Equal(["returned", "build Home"], log);
        Assert.Equal(["1:Home"], loaded);
        Assert.Equal("Home", SceneManager.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("home"));
    }

    [Fact]
    public void Loading_replaces_the_scene_but_keeps_objects_kept_across_loads()
    {
        var log = new List<string>();
        using var host = new HeadlessHost(List(log));
        SceneManager.LoadScene("Splash");
        host.RunFrames(1);
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var splash = GameObject.Find("splash")!;

        SceneManager.LoadScene("Home");
        host.RunFrames(1);
        Assert.False(splash.Alive());
        Assert.True(kept.Alive());
        Assert.NotNull(GameObject.Find("kept"));
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Async_load_holds_at_point_nine_until_activation_is_allowed()
    {
        var log = new List<string>();
        using var host = new HeadlessHost(List(log));
        var op = SceneManager.LoadSceneAsync(1)!;
        op.AllowSceneActivation = false;
        var completed = 0;
        op.Completed += _ => completed++;

        host.RunFrames(10);
        // Ten frames are far more than the load needs, so 0.9 is a hold and not a passing value.
        // The empty log shows that the build callback is held back too.
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Empty(log);

        op.AllowSceneActivation = true;
        host.RunFrames(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        Assert.Equal(["build Home"], log);
    }

    [Fact]
    public void Unknown_scenes_are_refused_with_an_error()
    {
        using var host = new HeadlessHost(List([]));
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            Assert.Null(SceneManager.LoadSceneAsync("Nope"));
            // Index 7 lies outside the two-entry list. The call does not throw, and the scene that
            // was active before stays active.
            SceneManager.LoadScene(7);
            host.RunFrames(1);
            Assert.Equal("Untitled", SceneManager.ActiveScene.Name);
            Assert.True(sink.Contains(LogLevel.Error, "'Nope'"));
        }
        finally
        {
            // The log's sinks are static, so without this removal the sink would go on receiving
            // messages from later tests.
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void Find_by_tag_name_and_type_see_active_objects_only()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a") { Tag = "Player" };
        var b = new GameObject("b") { Tag = "Player" };
        b.AddComponent<Marker>();
        b.SetActive(false);
        Assert.Same(a, GameObject.FindWithTag("Player"));
        Assert.Null(GameObject.Find("b"));
        Assert.Null(EngineObject.FindObjectOfType<Marker>());
        Assert.NotNull(EngineObject.FindObjectOfType<Marker>(includeInactive: true));
        var found = new List<GameObject>();
        GameObject.FindGameObjectsWithTag("Player", found);
        Assert.Equal([a], found);
    }
}
