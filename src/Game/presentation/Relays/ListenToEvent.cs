using Engine;
using Engine.UI;

namespace VelkinKit;

/// <summary>
/// A description, filled in with level data, of one event to watch: the event named
/// <see cref="EventName"/> of the component named <see cref="ComponentName"/> on the scene object
/// <see cref="Target"/> (or of a data asset given as the target), with an optional condition on
/// its argument. <see cref="OnEventFulfilled"/> is raised when the event fires and the condition holds.
/// </summary>
[Serializable]
public sealed class ListenToEvent
{
    /// <summary>A scene object, a component (replaced by its scene object when resolved) or a data asset.</summary>
    public object? Target;
    public string ComponentName = "";
    public string EventName = "";
    public NumberRelations numberRelation;
    public float numberToCompareAgainst;
    public StringRelations stringRelation;
    public string stringToCompareAgainst = "";
    public BoolRelations boolRelation;
    public AcceptedTypes selectedType;

    // Resolved at run time, by each copy for itself.
    [NonSerialized]
    public NamedEvent? targetEvent;
    [NonSerialized]
    public NamedEvent? intTargetEvent;
    [NonSerialized]
    public NamedEvent? floatTargetEvent;
    [NonSerialized]
    public NamedEvent? stringTargetEvent;
    [NonSerialized]
    public NamedEvent? boolTargetEvent;

    private Action? codeListener;
    private Action? voidHandler;
    private Action<int>? intHandler;
    private Action<float>? floatHandler;
    private Action<string>? stringHandler;
    private Action<bool>? boolHandler;
    private NamedEvent? listenedTo;

    /// <summary>Raised when the watched event fires and its condition holds; level data binds its reactions here.</summary>
    public UIEvent OnEventFulfilled { get; } = new();

    /// <summary>Resolves the event without binding it.</summary>
    public bool PreInitialization(out NamedEvent? evFieldValue)
    {
        evFieldValue = Resolve();
        return evFieldValue is not null;
    }

    /// <summary>
    /// Resolves and stores the event; <paramref name="onEventFulfilled"/> becomes the only code
    /// listener. False (and nothing bound) when the target, component or event is missing, or
    /// the event is not of the kind <see cref="selectedType"/> names.
    /// </summary>
    public bool Initialize(Action? onEventFulfilled)
    {
        var ev = Resolve();
        if (ev is null || selectedType == AcceptedTypes.None || ev.Argument != ArgumentOf(selectedType))
        {
            return false;
        }

        targetEvent = intTargetEvent = floatTargetEvent = stringTargetEvent = boolTargetEvent = null;
        switch (selectedType)
        {
            case AcceptedTypes.Void:
                targetEvent = ev;
                break;
            case AcceptedTypes.Int:
                intTargetEvent = ev;
                break;
            case AcceptedTypes.Float:
                floatTargetEvent = ev;
                break;
            case AcceptedTypes.String:
                stringTargetEvent = ev;
                break;
            default:
                boolTargetEvent = ev;
                break;
        }

        codeListener = onEventFulfilled;
        return true;
    }

    public void StartListening()
    {
        // One attachment at a time: listening twice must not double every reaction.
        StopListening();
        if (targetEvent is not null)
        {
            Attach(targetEvent, voidHandler ??= OnVoid);
        }
        else if (intTargetEvent is not null)
        {
            Attach(intTargetEvent, intHandler ??= OnInt);
        }
        else if (floatTargetEvent is not null)
        {
            Attach(floatTargetEvent, floatHandler ??= OnFloat);
        }
        else if (stringTargetEvent is not null)
        {
            Attach(stringTargetEvent, stringHandler ??= OnString);
        }
        else if (boolTargetEvent is not null)
        {
            Attach(boolTargetEvent, boolHandler ??= OnBool);
        }
    }

    public void StopListening()
    {
        if (listenedTo is null)
        {
            return;
        }

        Delegate? handler = listenedTo.Argument is null ? voidHandler
            : listenedTo.Argument == typeof(int) ? intHandler
            : listenedTo.Argument == typeof(float) ? floatHandler
            : listenedTo.Argument == typeof(string) ? stringHandler
            : boolHandler;
        if (handler is not null)
        {
            listenedTo.Remove(handler);
        }

        listenedTo = null;
    }

    public static bool Holds(NumberRelations relation, float x, float c) => relation switch
    {
        NumberRelations.Any => true,
        NumberRelations.Equals => x == c,
        NumberRelations.GreaterThan => x > c,
        NumberRelations.LessThan => x < c,
        NumberRelations.GreaterThanOrEqual => x >= c,
        NumberRelations.LessThanOrEqual => x <= c,
        _ => false,
    };

    public static bool Holds(StringRelations relation, string? s, string? c)
    {
        s ??= "";
        c ??= "";
        return relation switch
        {
            StringRelations.Any => true,
            StringRelations.Equals => string.Equals(s, c, StringComparison.Ordinal),
            StringRelations.Contiains => s.Contains(c, StringComparison.Ordinal),
            StringRelations.EndsWith => s.EndsWith(c, StringComparison.Ordinal),
            StringRelations.StartsWith => s.StartsWith(c, StringComparison.Ordinal),
            _ => false,
        };
    }

    public static bool Holds(BoolRelations relation, bool b) => relation switch
    {
        BoolRelations.Any => true,
        BoolRelations.True => b,
        BoolRelations.False => !b,
        _ => false,
    };

    private static Type? ArgumentOf(AcceptedTypes type) => type switch
    {
        AcceptedTypes.Int => typeof(int),
        AcceptedTypes.Float => typeof(float),
        AcceptedTypes.String => typeof(string),
        AcceptedTypes.Bool => typeof(bool),
        _ => null,
    };

    private NamedEvent? Resolve()
    {
        if (Target is null || (Target is EngineObject o && !o.Alive()))
        {
            return null;
        }

        if (Target is Component component)
        {
            Target = component.GameObject;
        }

        object? holder = Target;
        if (Target is GameObject go)
        {
            holder = FindComponent(go, ComponentName);
        }

        return holder is null ? null : NamedEvent.Find(holder, EventName);
    }

    private static Component? FindComponent(GameObject go, string typeName)
    {
        if (string.IsNullOrEmpty(typeName))
        {
            return null;
        }

        var all = new List<Component>();
        go.GetComponents(all);
        for (var i = 0; i < all.Count; i++)
        {
            for (var type = all[i].GetType(); type is not null && type != typeof(Component); type = type.BaseType)
            {
                if (type.Name == typeName || type.FullName == typeName)
                {
                    return all[i];
                }
            }
        }

        return null;
    }

    private void Attach(NamedEvent ev, Delegate handler)
    {
        ev.Add(handler);
        listenedTo = ev;
    }

    private void Fulfil()
    {
        OnEventFulfilled.Invoke();
        codeListener?.Invoke();
    }

    private void OnVoid() => Fulfil();

    private void OnInt(int i)
    {
        if (Holds(numberRelation, i, numberToCompareAgainst))
        {
            Fulfil();
        }
    }

    private void OnFloat(float f)
    {
        if (Holds(numberRelation, f, numberToCompareAgainst))
        {
            Fulfil();
        }
    }

    private void OnString(string s)
    {
        if (Holds(stringRelation, s, stringToCompareAgainst))
        {
            Fulfil();
        }
    }

    private void OnBool(bool b)
    {
        if (Holds(boolRelation, b))
        {
            Fulfil();
        }
    }
}
