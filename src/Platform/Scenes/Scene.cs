namespace Engine;

/// <summary>A loaded scene: its place in the scene list and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = [];

    internal Scene(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    /// <summary>Index in the scene list, or -1 for the scratch and keep-alive scenes.</summary>
    public int BuildIndex { get; }

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    public int RootCount => roots.Count;

    public GameObject GetRoot(int index) => roots[index];

    public void GetRootGameObjects(List<GameObject> results) => results.AddRange(roots);

    internal void AddRoot(GameObject go)
    {
        if (!ReferenceEquals(go.Scene, this))
        {
            Lifecycle.MoveToScene(go, this, false);
        }

        roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    internal List<GameObject> RootsRaw => roots;

    public override string ToString() => $"{Name} (#{BuildIndex})";
}

/// <summary>One entry of the scene list: a name and the code that builds its objects.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Build = build;
    }

    public string Name { get; }

    /// <summary>Creates the scene's objects. Their components wake after it returns.</summary>
    public Action<Scene> Build { get; }
}
