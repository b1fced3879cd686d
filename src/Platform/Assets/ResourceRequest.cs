namespace Engine.Assets;

/// <summary>Something <see cref="ResourceRegistry.Update"/> finishes.</summary>
internal interface IPendingResourceRequest
{
    void Complete();
}

/// <summary>
/// An asynchronous load from <see cref="ResourceRegistry.LoadAsync{T}"/>. It completes at the
/// registry's next <see cref="ResourceRegistry.Update"/> (once per frame), never during the call
/// that made it; <see cref="Progress"/> is 0 until then and 1 after. A failed load completes with a
/// null <see cref="Asset"/> and the failure in the log.
/// </summary>
public sealed class ResourceRequest<T> : IPendingResourceRequest
    where T : class
{
    private readonly ResourceRegistry registry;
    private Action<ResourceRequest<T>>? completed;

    internal ResourceRequest(ResourceRegistry registry, string path)
    {
        this.registry = registry;
        Path = path;
    }

    public string Path { get; }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    public T? Asset { get; private set; }

    /// <summary>Raised once when the request completes; a handler added after that runs at once.</summary>
    public event Action<ResourceRequest<T>>? Completed
    {
        add
        {
            if (IsDone)
            {
                value?.Invoke(this);
            }
            else
            {
                completed += value;
            }
        }

        remove => completed -= value;
    }

    void IPendingResourceRequest.Complete()
    {
        Asset = registry.Load<T>(Path);
        IsDone = true;
        var handlers = completed;
        completed = null;
        try
        {
            handlers?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Error($"A handler of the load of '{Path}' failed: {e}");
        }
    }
}
