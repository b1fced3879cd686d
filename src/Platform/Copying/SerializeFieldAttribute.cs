namespace Engine;

/// <summary>
/// Marks a non-public field as level data: template copies carry its value over. Public
/// fields are copied anyway; <see cref="NonSerializedAttribute"/> opts a public field out.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
