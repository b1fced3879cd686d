namespace Engine.Physics;

/// <summary>
/// A set of physics layers as bits (layer n is bit 1 &lt;&lt; n), usable wherever an int mask is.
/// Layer names live with the runtime: the built-in ones ("Default" 0, "TransparentFX" 1,
/// "Ignore Raycast" 2, "Water" 4, "UI" 5) and those the game registers.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public readonly int Value => value;

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    public static bool operator ==(LayerMask left, LayerMask right) => left.value == right.value;

    public static bool operator !=(LayerMask left, LayerMask right) => left.value != right.value;

    /// <summary>The mask of the given layer numbers.</summary>
    public static int GetMask(params int[] layers)
    {
        var mask = 0;
        foreach (var layer in layers)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(layer);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
            mask |= 1 << layer;
        }

        return mask;
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    /// <summary>The layer number of a name, or -1.</summary>
    public static int NameToLayer(string layerName) => PhysicsWorld.Current.NameToLayer(layerName);

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer) => PhysicsWorld.Current.LayerToName(layer);

    /// <summary>Names a layer for this run (a layer has one name; naming it again replaces it).</summary>
    public static void Register(string layerName, int layer) => PhysicsWorld.Current.RegisterLayer(layerName, layer);

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;

    public readonly bool Contains(int layer) => Contains(value, layer);

    public readonly bool Equals(LayerMask other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override readonly int GetHashCode() => value;

    public override readonly string ToString() => $"LayerMask(0x{value:X8})";
}
