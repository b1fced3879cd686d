namespace Engine;

/// <summary>
/// A node of a scene: a name, a tag, a layer, a <see cref="Transform"/> and an ordered list of
/// components. New objects go into the active scene as roots. Templates (made with
/// <see cref="CreateTemplate"/>) belong to no scene and never run; copies of them do.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> components = [];
    private bool activeSelf = true;
    private int layer;

    public GameObject(string name = "GameObject")
        : this(name, EngineRuntime.Current.Scenes.ActiveSceneForNewObjects, asRoot: true)
    {
    }

    /// <summary>An object of <paramref name="scene"/> (a template when null), added as a root or left for the caller to parent.</summary>
    internal GameObject(string name, Scene? scene, bool asRoot)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
        if (scene is null)
        {
            IsTemplate = true;
        }
        else if (asRoot)
        {
            scene.AddRoot(this);
            ActiveInHierarchy = true;
        }
    }

    public Transform Transform { get; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer, 0..31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            if (layer == value)
            {
                return;
            }

            layer = value;

            // Colliders are filed by layer: move them now, so a query right after sees the new layer.
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Physics.Collider { IsRegistered: true } c)
                {
                    c.World?.LayerChanged(c);
                }
            }
        }
    }

    /// <summary>The scene the object lives in; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Part of a template: never active, never updated.</summary>
    public bool IsTemplate { get; internal set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and all its parents are active (always false for templates).</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public int ComponentCount => components.Count;

    /// <summary>Creates the root of a template: an object outside every scene that is only ever copied.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, asRoot: false);

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (!IsAlive || activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        Lifecycle.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(ComponentTypeInfo.Of(typeof(T)).Create());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        }

        return AddComponent(ComponentTypeInfo.Of(type).Create());
    }

    internal Component AddComponent(Component component)
    {
        if (!IsAlive)
        {
            throw new InvalidOperationException($"cannot add a component to the destroyed object '{Name}'");
        }

        component.Attach(this);
        components.Add(component);
        Lifecycle.ComponentAdded(component);
        return component;
    }

    public Component GetComponentAt(int index) => components[index];

    /// <summary>Calls the parameterless method of that name on every enabled component that has one; returns how many did.</summary>
    public int SendMessage(string methodName)
    {
        var called = 0;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsAlive && c.Enabled && c.SendMessage(methodName))
            {
                called++;
            }
        }

        return called;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && components[i].IsAlive)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && components[i].IsAlive)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var children = Transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return;
        }

        GetComponents(results);
        var children = Transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first T on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy && !t.GameObject.IsTemplate)
            {
                continue;
            }

            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first active object of the loaded scenes with this name.</summary>
    public static GameObject? Find(string name) => EngineRuntime.Current.Scenes.FindObject(go => go.Name == name);

    /// <summary>The first active object of the loaded scenes with this tag.</summary>
    public static GameObject? FindWithTag(string tag) => EngineRuntime.Current.Scenes.FindObject(go => go.CompareTag(tag));

    public static void FindGameObjectsWithTag(string tag, List<GameObject> results) =>
        EngineRuntime.Current.Scenes.FindObjects(go => go.CompareTag(tag), results);

    private protected override void DestroyNow() => Lifecycle.DestroyObject(this);

    internal void MarkDestroyed() => IsAlive = false;

    internal void SetActiveSelfRaw(bool value) => activeSelf = value;
}
