using System.Globalization;
using System.Reflection;

namespace Engine.UI;

/// <summary>What a persistent listener passes to its method.</summary>
public enum PersistentListenerMode
{
    /// <summary>The event's own argument (nothing for an event without one).</summary>
    EventDefined,
    Void,
    Int,
    Float,
    String,
    Bool,
}

/// <summary>
/// A listener stored as data (written by object templates): a method, by name, on a component or
/// a scene object of the template, with an optional fixed argument. Cloning the template points
/// the clone's calls at the clone's own objects.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    /// <summary>The component whose method is called.</summary>
    public Component? Target;
    /// <summary>A scene object whose method is called when <see cref="Target"/> is not set (e.g. SetActive).</summary>
    public GameObject? TargetObject;
    public string MethodName = "";
    public PersistentListenerMode Mode = PersistentListenerMode.EventDefined;
    public int IntArgument;
    public float FloatArgument;
    public string StringArgument = "";
    public bool BoolArgument;

    [NonSerialized] private MethodInfo? _method;
    [NonSerialized] private Type? _resolvedFor;
    [NonSerialized] private Type? _resolvedArg;

    public EngineObject? TargetOf => Target is not null ? Target : TargetObject;

    /// <summary>Calls the method; eventArgType is null for an event without an argument.</summary>
    internal void Invoke(Type? eventArgType, object? eventArg)
    {
        var target = TargetOf;
        if (target is null || target.IsDestroyed) return; // a destroyed target is skipped, as a run-time listener's owner would be
        var method = Resolve(target.GetType(), eventArgType)
            ?? throw new MissingMethodException($"{target.GetType().Name} has no method '{MethodName}' that takes {Describe(eventArgType)}.");
        method.Invoke(target, Arguments(method, eventArg));
    }

    private MethodInfo? Resolve(Type targetType, Type? eventArgType)
    {
        if (_method is not null && _resolvedFor == targetType && _resolvedArg == eventArgType) return _method;
        var wanted = ParameterType(eventArgType);
        MethodInfo? found = null;
        for (var t = targetType; t is not null && found is null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != MethodName || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (wanted is null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(wanted))
                {
                    found = m;
                    break;
                }
            }
        }
        _method = found;
        _resolvedFor = targetType;
        _resolvedArg = eventArgType;
        return found;
    }

    private Type? ParameterType(Type? eventArgType) => Mode switch
    {
        PersistentListenerMode.EventDefined => eventArgType,
        PersistentListenerMode.Int => typeof(int),
        PersistentListenerMode.Float => typeof(float),
        PersistentListenerMode.String => typeof(string),
        PersistentListenerMode.Bool => typeof(bool),
        _ => null,
    };

    private object?[] Arguments(MethodInfo method, object? eventArg)
    {
        if (method.GetParameters().Length == 0) return Array.Empty<object?>();
        return Mode switch
        {
            PersistentListenerMode.Int => new object?[] { IntArgument },
            PersistentListenerMode.Float => new object?[] { FloatArgument },
            PersistentListenerMode.String => new object?[] { StringArgument },
            PersistentListenerMode.Bool => new object?[] { BoolArgument },
            _ => new[] { eventArg },
        };
    }

    private string Describe(Type? eventArgType)
    {
        var p = ParameterType(eventArgType);
        return p is null ? "no argument" : "one argument of type " + p.Name;
    }

    public override string ToString() =>
        $"{TargetOf?.Name ?? "(none)"}.{MethodName}({Mode.ToString().ToLower(CultureInfo.InvariantCulture)})";
}
