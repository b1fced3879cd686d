/*
 * Raises the component hooks that follow from adding, enabling, activating and destroying, and
 * keeps the Awoken, Live and ActiveInHierarchy flags in step with the runtime's registrations.
 * Wake leads into GoLive, while deactivation, disabling and Retire lead into GoDormant; Live is
 * set here just in those two. Hooks go through runtime.Guard and can re-enter this class by
 * toggling or destroying objects. For that reason state is written before a hook runs and read
 * again afterwards.
 */
namespace Engine;

/// <summary>
/// The rules that turn activation, enabling, adding and destroying into component hooks.
/// Everything here runs on the runtime of the current thread.
/// </summary>
internal static class Lifecycle
{
    /// <summary>A component was just added to its object.</summary>
    public static void ComponentAdded(Component component)
    {
        var runtime = EngineRuntime.Current;
        // A deferred component gets no hooks here, even on an active object; Apply and
        // EnabledChanged skip it too while it stays deferred.
        if (runtime.TryDefer(component))
        {
            return;
        }

        if (component.GameObject.ActiveInHierarchy)
        {
            Wake(runtime, component);
        }
    }

    /// <summary>Brings a component up on an active object: Awake once, then OnEnable when enabled.</summary>
    public static void Wake(EngineRuntime runtime, Component component)
    {
        if (!component.IsAlive || !component.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (!component.Awoken)
        {
            component.Awoken = true;
            runtime.Guard(component, static c => c.RunAwake());
            // Awake may have destroyed the component or deactivated its object, and OnEnable must
            // not follow then.
            if (!component.IsAlive || !component.GameObject.ActiveInHierarchy)
            {
                return;
            }
        }

        // Awoken was set before Awake ran, so an enable change inside Awake can already have made
        // the component live; the Live test prevents a second OnEnable.
        if (component.Enabled && !component.Live)
        {
            GoLive(runtime, component);
        }
    }

    public static void EnabledChanged(Component component)
    {
        var runtime = EngineRuntime.Current;
        // Before Awake nothing needs raising: Wake reads Enabled when the object becomes active.
        if (!component.Awoken || !component.GameObject.ActiveInHierarchy || runtime.IsDeferred(component))
        {
            return;
        }

        if (component.Enabled)
        {
            GoLive(runtime, component);
        }
        else
        {
            // Disabling leaves the component's routines running; deactivating the object or
            // destroying the component stops them.
            GoDormant(runtime, component, stopRoutines: false);
        }
    }

    /// <summary>Recomputes the active-in-hierarchy flag of a subtree and raises the hooks that follow.</summary>
    public static void RefreshActive(GameObject root)
    {
        var runtime = EngineRuntime.Current;
        var parent = root.Transform.Parent;
        // A root has no parent to wait for, so it counts as under an active one unless it is a
        // template.
        var parentActive = parent is null ? !root.IsTemplate : parent.GameObject.ActiveInHierarchy;
        Apply(runtime, root, parentActive);
    }

    private static void Apply(EngineRuntime runtime, GameObject go, bool parentActive)
    {
        var now = parentActive && go.ActiveSelf && !go.IsTemplate;
        if (now != go.ActiveInHierarchy)
        {
            go.ActiveInHierarchy = now;
            var comps = go.components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (runtime.IsDeferred(c))
                {
                    continue;
                }

                if (now)
                {
                    Wake(runtime, c);
                }
                else if (c.Live)
                {
                    GoDormant(runtime, c, stopRoutines: true);
                }
            }

            // A hook toggled this object again. With SetActive(true) and an OnEnable that calls
            // SetActive(false), the nested Apply has already walked the children with false, so
            // this outer pass stops.
            if (go.ActiveInHierarchy != now)
            {
                return;
            }
        }

        var children = go.Transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            Apply(runtime, children[i].GameObject, go.ActiveInHierarchy);
        }
    }

    /// <summary>A reparented object takes the scene (or template status) of its new parent, with its subtree.</summary>
    public static void MoveToScene(GameObject go, Scene? scene, bool template)
    {
        go.Scene = scene;
        go.IsTemplate = template;
        var children = go.Transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            MoveToScene(children[i].GameObject, scene, template);
        }
    }

    public static void DestroyObject(GameObject go)
    {
        var runtime = EngineRuntime.Current;
        if (!go.IsAlive)
        {
            return;
        }

        // Only the top object is detached, before any teardown hook runs; descendants are torn
        // down in place.
        go.Transform.DetachFromParentOrScene();
        Tear(runtime, go);
    }

    private static void Tear(EngineRuntime runtime, GameObject go)
    {
        var children = go.Transform.children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            Tear(runtime, children[i].GameObject);
        }

        var comps = go.components;
        for (var i = comps.Count - 1; i >= 0; i--)
        {
            Retire(runtime, comps[i]);
        }

        // Marked after its components are retired, so their OnDisable and OnDestroy still see a
        // living object.
        go.MarkDestroyed();
        go.ActiveInHierarchy = false;
    }

    public static void DestroyComponent(Component component)
    {
        if (!component.IsAlive)
        {
            return;
        }

        var runtime = EngineRuntime.Current;
        Retire(runtime, component);
        component.GameObject.components.Remove(component);
    }

    private static void Retire(EngineRuntime runtime, Component c)
    {
        if (!c.IsAlive)
        {
            return;
        }

        if (c.Live)
        {
            GoDormant(runtime, c, stopRoutines: true);
        }

        // Repeats the stop for components that were already dormant, since disabling alone keeps
        // routines alive.
        runtime.Routines.StopAll(c);
        runtime.Invokes.Cancel(c, null);
        // Marked before OnDestroy, so destroying it again from that hook returns early.
        c.MarkDestroyed();
        if (c.Awoken)
        {
            runtime.Guard(c, static x => x.RunOnDestroy());
        }
    }

    private static void GoLive(EngineRuntime runtime, Component c)
    {
        c.Live = true;
        runtime.Register(c);
        runtime.Guard(c, static x => x.RunOnEnable());
        // OnEnable may have switched it off again, and a component that has already started is not
        // queued twice.
        if (!c.Started && c.Live)
        {
            runtime.QueueStart(c);
        }
    }

    private static void GoDormant(EngineRuntime runtime, Component c, bool stopRoutines)
    {
        c.Live = false;
        runtime.Unregister(c);
        if (stopRoutines)
        {
            runtime.Routines.StopAll(c);
        }

        runtime.Guard(c, static x => x.RunOnDisable());
    }
}
