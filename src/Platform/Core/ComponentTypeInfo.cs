using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine;

/// <summary>
/// What the engine needs to know about a component type, worked out once per type: how to
/// create one, which per-frame hooks it overrides, and its methods callable by name.
/// </summary>
internal sealed class ComponentTypeInfo
{
    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();
    private readonly ConcurrentDictionary<string, MethodInfo?> methods = new(StringComparer.Ordinal);
    private readonly Func<Component> factory;

    private ComponentTypeInfo(Type type)
    {
        Type = type;
        factory = type.GetConstructor(Type.EmptyTypes) is { } ctor
            ? Expression.Lambda<Func<Component>>(Expression.New(ctor)).Compile()
            : () => throw new MissingMethodException($"{type.Name} needs a parameterless constructor");
        HasUpdate = Overrides(type, "Update");
        HasFixedUpdate = Overrides(type, "FixedUpdate");
        HasLateUpdate = Overrides(type, "LateUpdate");
        HasFocusHook = Overrides(type, "OnApplicationFocus", typeof(bool));
    }

    public Type Type { get; }

    public bool HasUpdate { get; }

    public bool HasFixedUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasFocusHook { get; }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    public Component Create() => factory();

    /// <summary>A parameterless instance method by exact name, searched up the class chain.</summary>
    public MethodInfo? FindParameterlessMethod(string name) => methods.GetOrAdd(name, static (n, type) =>
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(n, InstanceMembers | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void))
            {
                return m;
            }
        }

        return null;
    }, Type);

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, InstanceMembers, parameters);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
