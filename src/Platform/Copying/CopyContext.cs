namespace Engine;

/// <summary>Maps the objects of a copied hierarchy to their copies while fields are copied.</summary>
internal sealed class CopyContext
{
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    public void Add(object original, object copy) => map[original] = copy;

    public object? Lookup(object original) => map.TryGetValue(original, out var copy) ? copy : null;

    /// <summary>The copy of an object inside the copied hierarchy, or the object itself when it lies outside.</summary>
    public T? Remap<T>(T? value) where T : class
    {
        if (value is null)
        {
            return null;
        }

        return map.TryGetValue(value, out var copy) ? (T)copy : value;
    }
}
