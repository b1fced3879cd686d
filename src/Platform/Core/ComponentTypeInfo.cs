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
    private readonly ConcurrentDictionary<string, Action<Component>?> calls = new(StringComparer.Ordinal);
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

    /// <summary>
    /// A call of <see cref="FindParameterlessMethod"/>'s method on any component of this type,
    /// made once per type: animation events call by name on every enemy, and a delegate per
    /// instance would be made again for every new copy.
    /// </summary>
    public Action<Component>? FindCall(string name) => calls.GetOrAdd(name, static (n, info) =>
    {
        var method = info.FindParameterlessMethod(n);
        return method is null
            ? null
            : (Action<Component>)OpenCallMethod.MakeGenericMethod(info.Type).Invoke(null, [method])!;
    }, this);

    private static readonly MethodInfo OpenCallMethod = typeof(ComponentTypeInfo).GetMethod(nameof(OpenCall), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static Action<Component> OpenCall<T>(MethodInfo method)
        where T : Component
    {
        var typed = method.CreateDelegate<Action<T>>();
        return c => typed((T)c);
    }

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, InstanceMembers, parameters);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
