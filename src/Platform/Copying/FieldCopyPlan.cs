/*
 * Carries level data from one object into another of the same type. For hands out a cached
 * delegate, which Build assembles from the fields CopiedFields selects; each value passes through
 * the ValueCopier of its declared type. That copier passes plain values on, remaps engine
 * references through the CopyContext, and duplicates arrays, lists and nested serializable
 * objects, the last by calling back into For. The context must already hold the originals and
 * their copies when a delegate runs, because an unmapped reference is kept as it is.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine;

/// <summary>
/// Which fields a copy carries over, per type, compiled once into a delegate so copying does
/// no reflection afterwards. Carried: public fields and fields marked
/// <see cref="SerializeFieldAttribute"/>, except read-only, <see cref="NonSerializedAttribute"/>
/// and delegate (event) fields. Everything else starts from the copy's own initialisers.
/// </summary>
internal static class FieldCopyPlan
{
    private static readonly ConcurrentDictionary<Type, Action<object, object, CopyContext>> Plans = new();

    /// <summary>
    /// Two threads asking for a new type at once may both run Build, but GetOrAdd keeps and returns
    /// a single delegate.
    /// </summary>
    public static Action<object, object, CopyContext> For(Type type) => Plans.GetOrAdd(type, Build);

    /// <summary>The copied fields of <paramref name="type"/>, base classes first, up to (not including) <paramref name="stopAt"/>.</summary>
    public static List<FieldInfo> CopiedFields(Type type, Type? stopAt)
    {
        var chain = new List<Type>();
        // Stopping before Component and EngineObject leaves attachment and lifecycle state to the
        // code that creates the copy.
        for (var t = type; t is not null && t != stopAt && t != typeof(object) && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
        {
            chain.Add(t);
        }

        chain.Reverse();
        var fields = new List<FieldInfo>();
        foreach (var t in chain)
        {
            // DeclaredOnly at each level finds the private fields of base classes, which a lookup
            // on the derived type leaves out, and lists no inherited field twice.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsCopied(f))
                {
                    fields.Add(f);
                }
            }
        }

        return fields;
    }

    private static bool IsCopied(FieldInfo f)
    {
        // Expression.Assign rejects a read-only field, and a copied delegate would make the copy
        // call the original's subscribers.
        if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), inherit: false) || typeof(Delegate).IsAssignableFrom(f.FieldType))
        {
            return false;
        }

        return f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), inherit: false);
    }

    private static Action<object, object, CopyContext> Build(Type type)
    {
        var src = Expression.Parameter(typeof(object), "src");
        var dst = Expression.Parameter(typeof(object), "dst");
        var ctx = Expression.Parameter(typeof(CopyContext), "ctx");
        var typedSrc = Expression.Variable(type, "s");
        var typedDst = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(typedSrc, Expression.Convert(src, type)),
            Expression.Assign(typedDst, Expression.Convert(dst, type)),
        };
        foreach (var f in CopiedFields(type, null))
        {
            // The int only helps to spell the member name; the copier used is the one for the
            // field's declared type.
            var copier = typeof(ValueCopier<>).MakeGenericType(f.FieldType).GetField(nameof(ValueCopier<int>.Copy))!;
            var copied = Expression.Invoke(Expression.Field(null, copier), Expression.Field(typedSrc, f), ctx);
            body.Add(Expression.Assign(Expression.Field(typedDst, f), copied));
        }

        // Two entries are just the casts above, so the type has no fields to carry.
        if (body.Count == 2)
        {
            return static (_, _, _) => { };
        }

        var block = Expression.Block([typedSrc, typedDst], body);
        return Expression.Lambda<Action<object, object, CopyContext>>(block, src, dst, ctx).Compile();
    }
}

/// <summary>How one value of type T is carried into a copy, decided once per T.</summary>
internal static class ValueCopier<T>
{
    public static readonly Func<T, CopyContext, T> Copy = Build();

    private static Func<T, CopyContext, T> Build()
    {
        var t = typeof(T);
        if (t.IsValueType || t == typeof(string))
        {
            return static (v, _) => v;
        }

        if (typeof(EngineObject).IsAssignableFrom(t))
        {
            return static (v, ctx) => (T)(object)ctx.Remap((EngineObject?)(object?)v)!;
        }

        if (t == typeof(Transform))
        {
            // The context maps game objects and components, not transforms, so the lookup goes
            // through the owning object and takes the transform of its copy.
            return static (v, ctx) => v is null ? v : (T)(object)((GameObject)ctx.Remap((object)((Transform)(object)v).GameObject)!).Transform;
        }

        if (t.IsArray && t.GetArrayRank() == 1)
        {
            // Found by name, so CopyArray must stay public and without overloads.
            var m = typeof(CollectionCopier).GetMethod(nameof(CollectionCopier.CopyArray))!.MakeGenericMethod(t.GetElementType()!);
            return m.CreateDelegate<Func<T, CopyContext, T>>();
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var m = typeof(CollectionCopier).GetMethod(nameof(CollectionCopier.CopyList))!.MakeGenericMethod(t.GetGenericArguments()[0]);
            return m.CreateDelegate<Func<T, CopyContext, T>>();
        }

        // A class marked serializable is duplicated only if it is concrete, has a public
        // parameterless constructor and comes from outside the core library; a Dictionary, for
        // example, stays shared.
        if (t.IsDefined(typeof(SerializableAttribute), inherit: false) && t.Assembly != typeof(object).Assembly
            && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is { } ctor)
        {
            var create = Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ctor), typeof(object))).Compile();
            return (v, ctx) =>
            {
                if (v is null)
                {
                    return v;
                }

                // The plan for T does not know a subclass's fields, so a subclass instance is
                // shared rather than cut down to T.
                if (v.GetType() != typeof(T))
                {
                    return v;
                }

                var clone = create();
                // Looking up the plan during the copy, not while building the copier, lets a class
                // hold a field of its own type.
                FieldCopyPlan.For(typeof(T))(v, clone, ctx);
                return (T)clone;
            };
        }

        // Data assets and other shared objects: the copy refers to the same instance.
        return static (v, _) => v;
    }
}

internal static class CollectionCopier
{
    public static TElement[]? CopyArray<TElement>(TElement[]? source, CopyContext ctx)
    {
        if (source is null)
        {
            return null;
        }

        var copy = new TElement[source.Length];
        var element = ValueCopier<TElement>.Copy;
        for (var i = 0; i < source.Length; i++)
        {
            // Null elements and references outside the hierarchy keep their slot, so indices match
            // the source.
            copy[i] = element(source[i], ctx);
        }

        return copy;
    }

    public static List<TElement>? CopyList<TElement>(List<TElement>? source, CopyContext ctx)
    {
        if (source is null)
        {
            return null;
        }

        var copy = new List<TElement>(source.Count);
        var element = ValueCopier<TElement>.Copy;
        for (var i = 0; i < source.Count; i++)
        {
            copy.Add(element(source[i], ctx));
        }

        return copy;
    }
}
