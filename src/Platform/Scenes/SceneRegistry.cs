/*
 * Keeps one active scene and one permanent keep-alive scene, and replaces the active one while
 * ApplyPending runs. Request checks a scene and queues an operation; ApplyPending advances the
 * queue and hands ready operations to Switch, which destroys the old roots, builds the new scene
 * and then signals listeners. Objects given to KeepAcrossLoads move to the keep-alive scene, whose
 * roots Switch leaves alone. The searches walk the live root lists of both scenes, active scene
 * first.
 */
namespace Engine;

/// <summary>The scene list, the loaded scenes and the loads waiting for the next frame.</summary>
internal sealed class SceneRegistry
{
    private readonly EngineRuntime runtime;
    private readonly List<SceneDefinition> definitions;
    private readonly List<SceneLoadOperation> pending = [];
    private readonly Scene keepAlive = new(-1, "DontDestroyOnLoad");

    /// <summary>
    /// Copies the list, so later changes to the caller's collection cannot shift the indexes that
    /// queued loads hold. An empty scene with index -1 is Active until the first switch.
    /// </summary>
    public SceneRegistry(EngineRuntime runtime, IEnumerable<SceneDefinition> list)
    {
        this.runtime = runtime;
        definitions = [.. list];
        Active = new Scene(-1, "Untitled");
    }

    public Scene Active { get; private set; }

    public Scene ActiveSceneForNewObjects => Active;

    public int Count => definitions.Count;

    public event Action<Scene>? Loaded;

    public SceneDefinition Definition(int index) => definitions[index];

    /// <summary>
    /// Case counts, and the first of two equal names wins.
    /// </summary>
    public int IndexOf(string name) => definitions.FindIndex(d => string.Equals(d.Name, name, StringComparison.Ordinal));

    /// <summary>
    /// Only queues the load. A bad index is logged and gives null, so callers must check the
    /// result.
    /// </summary>
    public SceneLoadOperation? Request(int index, bool immediate)
    {
        if (index < 0 || index >= definitions.Count)
        {
            Log.Error($"Scene index {index} is not in the scene list ({definitions.Count} scenes).");
            return null;
        }

        var op = new SceneLoadOperation(index, immediate);
        pending.Add(op);
        return op;
    }

    public SceneLoadOperation? Request(string name, bool immediate)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' is not in the scene list.");
            return null;
        }

        return Request(index, immediate);
    }

    /// <summary>Start of a frame: advance asynchronous loads and switch in the ones that are ready.</summary>
    public void ApplyPending()
    {
        // An asynchronous load goes 0, 0.3, 0.6, 0.9 over three calls and switches at the fourth
        // if activation is allowed; an immediate one starts at 0.9. A held load matches neither
        // branch and stays queued without blocking later ones. Two ready loads switch in request
        // order, so the last stays active.
        for (var i = 0; i < pending.Count; i++)
        {
            var op = pending[i];
            if (op.ReadyToActivate)
            {
                // Dequeued before Switch, whose callbacks may call Request and append to this
                // list. Stepping i back visits the entry that slid into this slot.
                pending.RemoveAt(i);
                i--;
                Switch(op);
            }
            else if (op.Progress < 0.9f)
            {
                op.Progress = MathF.Min(0.9f, op.Progress + 0.3f);
            }
        }
    }

    public void KeepAcrossLoads(GameObject go)
    {
        if (go.Transform.Parent is not null)
        {
            Log.Warning($"'{go.Name}' is not a root object; its root is kept across loads instead.");
            go = go.Transform.Root.GameObject;
        }

        if (ReferenceEquals(go.Scene, keepAlive) || go.IsTemplate)
        {
            return;
        }

        // Leaves the old root list while go.Scene still names that scene; a root still listed
        // there would be destroyed at the next switch.
        go.Scene?.RemoveRoot(go);
        keepAlive.AddRoot(go);
    }

    private void Switch(SceneLoadOperation op)
    {
        var old = Active;
        // A snapshot, since destroying a root may change the list being walked.
        var doomed = old.RootsRaw.ToArray();
        for (var i = 0; i < doomed.Length; i++)
        {
            EngineObject.Destroy(doomed[i]);
        }

        old.IsLoaded = false;
        var def = definitions[op.BuildIndex];
        var scene = new Scene(op.BuildIndex, def.Name);
        // Set before the build, so ActiveSceneForNewObjects already gives the new scene while its
        // objects are created.
        Active = scene;
        runtime.BuildDeferred(() => def.Build(scene));
        // Listeners run before Finish, so IsDone is still false for them.
        Loaded?.Invoke(scene);
        op.Finish();
    }

    public GameObject? FindObject(Func<GameObject, bool> match)
    {
        return Search(Active.RootsRaw, match) ?? Search(keepAlive.RootsRaw, match);

        static GameObject? Search(List<GameObject> roots, Func<GameObject, bool> match)
        {
            for (var i = 0; i < roots.Count; i++)
            {
                var found = Walk(roots[i], match);
                if (found is not null)
                {
                    return found;
                }
            }

            return null;
        }

        static GameObject? Walk(GameObject go, Func<GameObject, bool> match)
        {
            // Skips the whole branch, children included.
            if (!go.ActiveInHierarchy)
            {
                return null;
            }

            if (match(go))
            {
                return go;
            }

            var children = go.Transform.children;
            for (var i = 0; i < children.Count; i++)
            {
                var found = Walk(children[i].GameObject, match);
                if (found is not null)
                {
                    return found;
                }
            }

            return null;
        }
    }

    public void FindObjects(Func<GameObject, bool> match, List<GameObject> results)
    {
        ForEachObject(go =>
        {
            if (go.ActiveInHierarchy && match(go))
            {
                results.Add(go);
            }
        });
    }

    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        T? result = null;
        ForEachObject(go =>
        {
            // The walk has no early exit; this test keeps the first match and skips later lookups.
            if (result is null && (includeInactive || go.ActiveInHierarchy))
            {
                var c = go.GetComponent<T>();
                if (c is not null && (includeInactive || c is not Component comp || comp.Enabled))
                {
                    result = c;
                }
            }
        });
        return result;
    }

    public void FindAll<T>(List<T> results, bool includeInactive) where T : class
    {
        ForEachObject(go =>
        {
            if (includeInactive || go.ActiveInHierarchy)
            {
                var comps = go.components;
                for (var i = 0; i < comps.Count; i++)
                {
                    // includeInactive lifts the active and enabled tests but not IsAlive.
                    if (comps[i] is T match && comps[i].IsAlive && (includeInactive || comps[i].Enabled))
                    {
                        results.Add(match);
                    }
                }
            }
        });
    }

    /// <summary>Visits every object of the active and keep-alive scenes, parents before children.</summary>
    public void ForEachObject(Action<GameObject> visit)
    {
        // The lists are read live by index. A visitor may append, but removing an entry shifts the
        // rest and makes the walk skip one.
        Visit(Active.RootsRaw, visit);
        Visit(keepAlive.RootsRaw, visit);

        static void Visit(List<GameObject> roots, Action<GameObject> visit)
        {
            for (var i = 0; i < roots.Count; i++)
            {
                Walk(roots[i], visit);
            }
        }

        static void Walk(GameObject go, Action<GameObject> visit)
        {
            visit(go);
            var children = go.Transform.children;
            for (var i = 0; i < children.Count; i++)
            {
                Walk(children[i].GameObject, visit);
            }
        }
    }

    /// <summary>Destroys every object of every scene (host shutdown).</summary>
    public void DestroyEverything()
    {
        foreach (var go in Active.RootsRaw.ToArray())
        {
            EngineObject.Destroy(go);
        }

        foreach (var go in keepAlive.RootsRaw.ToArray())
        {
            EngineObject.Destroy(go);
        }
    }
}
