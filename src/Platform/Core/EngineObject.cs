namespace Engine;

/// <summary>
/// Base of everything that lives in a scene: game objects and their components. A destroyed
/// object stays a valid C# reference but reads as gone: <see cref="IsAlive"/> is false. Test
/// with <c>obj.Alive()</c>, which is also false for null.
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;

    private string name = "";

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextInstanceId);
    }

    public int InstanceId { get; }

    public virtual string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive { get; private protected set; } = true;

    /// <summary>Destroys a game object (with its children) or a component, now or after a delay in game seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!obj.Alive())
        {
            return;
        }

        if (delay > 0f)
        {
            EngineRuntime.Current.ScheduleDestroy(obj!, delay);
            return;
        }

        obj!.DestroyNow();
    }

    /// <summary>Copies a template game object (with its hierarchy and components) into the active scene.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false) =>
        ObjectCopier.Copy(original, parent, worldPositionStays);

    /// <summary>Copies a template and places the copy at a world position and rotation.</summary>
    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCopier.Copy(original, parent, false, position, rotation);
        return copy;
    }

    /// <summary>Copies the game object a component sits on and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = ObjectCopier.Copy(original.GameObject, parent, false);
        return (T)ObjectCopier.Counterpart(original, copy);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go.Alive())
        {
            EngineRuntime.Current.Scenes.KeepAcrossLoads(go!);
        }
    }

    /// <summary>The first live component of type T in the loaded scenes, active ones only unless asked.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        EngineRuntime.Current.Scenes.FindFirst<T>(includeInactive);

    /// <summary>Adds every live component of type T in the loaded scenes to <paramref name="results"/>.</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class =>
        EngineRuntime.Current.Scenes.FindAll(results, includeInactive);

    private protected abstract void DestroyNow();

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool Alive(this EngineObject? obj) => obj is not null && obj.IsAlive;
}
