using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>A member a template value is written to: a field or a settable property.</summary>
internal sealed class TemplateMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public TemplateMember(FieldInfo field) { _field = field; Type = field.FieldType; Name = field.Name; }
    public TemplateMember(PropertyInfo property) { _property = property; Type = property.PropertyType; Name = property.Name; }

    public Type Type { get; }
    public string Name { get; }

    public void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}

/// <summary>
/// Maps the member names used in template data to fields and properties. A data name matches a
/// serialized field (public or [SerializeField]) by its name, with or without a leading "_" or
/// "m_", ignoring case; failing that, a public settable property of that name.
/// </summary>
internal static class TemplateMembers
{
    private static readonly ConcurrentDictionary<(Type, string), TemplateMember?> Cache = new();

    internal static void Forget(Func<Type, bool> which)
    {
        foreach (var key in Cache.Keys.Where(k => which(k.Item1)).ToList()) Cache.TryRemove(key, out _);
    }

    public static TemplateMember? Find(Type type, string dataName) =>
        Cache.GetOrAdd((type, dataName), static key => Lookup(key.Item1, key.Item2));

    private static TemplateMember? Lookup(Type type, string dataName)
    {
        var fields = SerializedFields(type);
        foreach (var f in fields)
            if (string.Equals(Plain(f.Name), Plain(dataName), StringComparison.OrdinalIgnoreCase)) return new TemplateMember(f);
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
        {
            var p = t.GetProperty(dataName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase | BindingFlags.DeclaredOnly);
            if (p is { CanWrite: true } && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0) return new TemplateMember(p);
        }
        return null;
    }

    /// <summary>The fields a clone copies; for plain data classes, their public and [SerializeField] fields.</summary>
    private static IEnumerable<FieldInfo> SerializedFields(Type type)
    {
        if (typeof(Component).IsAssignableFrom(type)) return ObjectCloner.CopyableFields(type);
        return type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => !f.IsInitOnly && !f.IsLiteral && (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))));
    }

    private static string Plain(string name)
    {
        if (name.StartsWith("m_", StringComparison.Ordinal)) return name[2..];
        return name.TrimStart('_');
    }
}
