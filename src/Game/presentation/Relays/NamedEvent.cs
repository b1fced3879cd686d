using System.Reflection;
using Engine.UI;

namespace VelkinKit;

/// <summary>
/// An event found by name on an object: a C# event (a field-like event member) or a UI event
/// field or property (<see cref="UIEvent"/>, <see cref="UIEvent{T}"/>). Handlers of the matching
/// delegate type are attached and detached through it.
/// </summary>
public sealed class NamedEvent
{
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private readonly object holder;
    private readonly EventInfo? eventInfo;
    private readonly object? uiEvent;

    private NamedEvent(object holder, EventInfo? eventInfo, object? uiEvent, Type? argument)
    {
        this.holder = holder;
        this.eventInfo = eventInfo;
        this.uiEvent = uiEvent;
        Argument = argument;
    }

    /// <summary>The type of the event's one argument; none for an event without one.</summary>
    public Type? Argument { get; }

    /// <summary>The event named <paramref name="name"/> on <paramref name="holder"/>, looked up along its types; none when absent or not an event of one argument at most.</summary>
    public static NamedEvent? Find(object holder, string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        for (var type = holder.GetType(); type is not null; type = type.BaseType)
        {
            var ev = type.GetEvent(name, Members | BindingFlags.DeclaredOnly);
            if (ev?.EventHandlerType is { } handlerType && ArgumentOf(handlerType, out var argument))
            {
                return new NamedEvent(holder, ev, null, argument);
            }

            var field = type.GetField(name, Members | BindingFlags.DeclaredOnly);
            var value = field?.GetValue(holder);
            if (value is null)
            {
                var property = type.GetProperty(name, Members | BindingFlags.DeclaredOnly);
                value = property is { CanRead: true } && property.GetIndexParameters().Length == 0 ? property.GetValue(holder) : null;
            }

            if (value is UIEvent)
            {
                return new NamedEvent(holder, null, value, null);
            }

            if (value is not null && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(UIEvent<>))
            {
                return new NamedEvent(holder, null, value, value.GetType().GetGenericArguments()[0]);
            }
        }

        return null;
    }

    public void Add(Delegate handler)
    {
        if (eventInfo is not null)
        {
            eventInfo.GetAddMethod(nonPublic: true)!.Invoke(holder, [handler]);
            return;
        }

        uiEvent!.GetType().GetMethod(nameof(UIEvent.AddListener))!.Invoke(uiEvent, [handler]);
    }

    public void Remove(Delegate handler)
    {
        if (eventInfo is not null)
        {
            eventInfo.GetRemoveMethod(nonPublic: true)!.Invoke(holder, [handler]);
            return;
        }

        uiEvent!.GetType().GetMethod(nameof(UIEvent.RemoveListener))!.Invoke(uiEvent, [handler]);
    }

    private static bool ArgumentOf(Type handlerType, out Type? argument)
    {
        argument = null;
        if (handlerType == typeof(Action))
        {
            return true;
        }

        if (handlerType.IsGenericType && handlerType.GetGenericTypeDefinition() == typeof(Action<>))
        {
            argument = handlerType.GetGenericArguments()[0];
            return true;
        }

        return false;
    }
}
