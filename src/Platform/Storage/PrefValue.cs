namespace Engine.Storage;

/// <summary>The kind of value a preferences key holds.</summary>
public enum PrefKind : byte
{
    Int,
    Float,
    String,
}

/// <summary>One stored preference: exactly one of the three kinds.</summary>
internal readonly struct PrefValue
{
    private PrefValue(PrefKind kind, int intValue, float floatValue, string? stringValue)
    {
        Kind = kind;
        Int = intValue;
        Float = floatValue;
        String = stringValue;
    }

    public PrefKind Kind { get; }

    public int Int { get; }

    public float Float { get; }

    public string? String { get; }

    public static PrefValue FromInt(int value) => new(PrefKind.Int, value, 0f, null);

    public static PrefValue FromFloat(float value) => new(PrefKind.Float, 0, value, null);

    public static PrefValue FromString(string value) => new(PrefKind.String, 0, 0f, value);

    /// <summary>Same kind and same value; floats compare by bits so -0 and NaN payloads count as changes.</summary>
    public bool SameAs(PrefValue other) =>
        Kind == other.Kind && Kind switch
        {
            PrefKind.Int => Int == other.Int,
            PrefKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            _ => string.Equals(String, other.String, StringComparison.Ordinal),
        };
}
