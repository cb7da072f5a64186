/*
 * Converts JSON tokens to .NET values and writes them to the members of components and data
 * objects. ApplyMembers looks up each named member, has Convert turn its token into the member's
 * type, and sets it; Convert picks a reader by type, and the readers for lists and data objects
 * call back into Convert or ApplyMembers one level deeper. References are passed to
 * ITemplateReferences. Unusable values raise TemplateValueException, whose message gains a field
 * name or item index at each level on the way out. The class keeps no state of its own.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>Resolves the references a template value makes (to its own objects, or to assets).</summary>
internal interface ITemplateReferences
{
    /// <summary>The object at a path in the template tree (a GameObject, or a component on it).</summary>
    EngineObject ResolveObject(string path, string? componentType, Type wanted);

    /// <summary>The asset of that name and type.</summary>
    EngineObject ResolveAsset(string name, Type wanted);
}

/// <summary>Turns template JSON values into values of the member types they are written to.</summary>
internal static class TemplateValues
{
    /// <summary>How deeply values (lists, data objects) may nest inside a field.</summary>
    public const int MaxDepth = 16;

    /// <summary>
    /// The result is boxed and has the requested type, or is null where the type allows it. The
    /// order of the tests matters: the vector, colour and rectangle types must come before
    /// IsDataType, which would accept them as plain structs and lose their list form.
    /// </summary>
    public static object? Convert(JToken token, Type type, ITemplateReferences refs, int depth = 0)
    {
        // A field's own value is converted at depth 1, because ApplyMembers adds one. For a
        // List<int[]> field the list is at 1, the arrays at 2 and the numbers at 3; depth 16 is
        // accepted and 17 fails.
        if (depth > MaxDepth) throw new TemplateValueException("values are nested too deeply");
        var underlying = Nullable.GetUnderlyingType(type);
        if (token.Type == JTokenType.Null)
        {
            if (type.IsValueType && underlying is null) throw new TemplateValueException($"null is not a value of type {type.Name}");
            return null;
        }
        // Null has been dealt with, so from here an int? is read just like an int.
        if (underlying is not null) type = underlying;

        // Texts and booleans are not coerced: the number 5 is refused for a string member, and the
        // text "true" for a bool.
        if (type == typeof(string)) return token.Type == JTokenType.String ? (string)token! : throw Expected("a text", token);
        if (type == typeof(bool)) return token.Type == JTokenType.Boolean ? (bool)token : throw Expected("true or false", token);
        if (type.IsEnum) return ReadEnum(token, type);
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(token, type);
        if (type == typeof(Vector2)) { var f = Floats(token, 2, 2, "x", "y"); return new Vector2(f[0], f[1]); }
        // The third part is optional: [1, 2] gives (1, 2, 0).
        if (type == typeof(Vector3)) { var f = Floats(token, 2, 3, "x", "y", "z"); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { var f = Floats(token, 4, 4, "x", "y", "z", "w"); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion)) return ReadQuaternion(token);
        if (type == typeof(Color)) return ReadColor(token);
        if (type == typeof(Color32)) return ReadColor(token).ToColor32();
        if (type == typeof(Rect)) { var f = Floats(token, 4, 4, "x", "y", "width", "height"); return new Rect(f[0], f[1], f[2], f[3]); }
        if (typeof(EngineObject).IsAssignableFrom(type)) return ReadReference(token, type, refs);
        if (type.IsArray) return ReadArray(token, type.GetElementType()!, refs, depth);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(token, type, refs, depth);
        if (IsDataType(type)) return ReadData(token, type, refs, depth);
        throw new TemplateValueException($"values of type {type.FullName} cannot be read from a template");
    }

    /// <summary>Writes the members named in a JSON object onto an object (a component or a data object).</summary>
    public static void ApplyMembers(object target, JObject members, ITemplateReferences refs, int depth = 0)
    {
        // The runtime type is used, so members of a derived class are found although the parameter
        // is only an object.
        var type = target.GetType();
        foreach (var (name, value) in members)
        {
            var member = TemplateMembers.Find(type, name)
                ?? throw new TemplateValueException($"{type.Name} has no serialized field or settable property '{name}'");
            object? converted;
            // Each level puts its place in front of the message, giving for example "field 'items'
            // of Bag: item 2: field 'count' of Slot: expected a number but found a list". Only
            // TemplateValueException is wrapped; an exception from another template passes through
            // untouched.
            try { converted = Convert(value!, member.Type, refs, depth + 1); }
            catch (TemplateValueException e) { throw new TemplateValueException($"field '{name}' of {type.Name}: {e.Message}"); }
            try { member.Set(target, converted); }
            catch (Exception e)
            {
                // Reflection wraps what a property setter throws in TargetInvocationException,
                // whose own message says nothing about the cause, so the inner exception's message
                // is reported.
                var inner = e is TargetInvocationException { InnerException: not null } t ? t.InnerException! : e;
                throw new TemplateValueException($"field '{name}' of {type.Name} could not be set: {inner.Message}");
            }
        }
    }

    /// <summary>
    /// Accepts any struct that is not primitive, and a concrete class only if it carries
    /// [Serializable] itself. Enums, decimal and engine objects have been handled by Convert before
    /// this test.
    /// </summary>
    private static bool IsDataType(Type type) =>
        (type.IsValueType && !type.IsPrimitive) || type.IsDefined(typeof(SerializableAttribute), false) && type.IsClass && !type.IsAbstract;

    private static TemplateValueException Expected(string what, JToken token) =>
        new($"expected {what} but found {Describe(token)}");

    /// <summary>
    /// Objects and lists are named only by kind, which keeps a large subtree out of the message;
    /// numbers, booleans and null appear as JSON text.
    /// </summary>
    private static string Describe(JToken token) => token.Type switch
    {
        JTokenType.Object => "an object",
        JTokenType.Array => "a list",
        JTokenType.String => $"the text \"{(string)token!}\"",
        _ => token.ToString(Newtonsoft.Json.Formatting.None),
    };

    private static object ReadNumber(JToken token, Type type)
    {
        // JSON has no literal for these; the writer gives them as texts.
        if (token.Type == JTokenType.String && (type == typeof(float) || type == typeof(double)) && NonFinite((string)token!) is { } special)
            return type == typeof(float) ? (object)(float)special : special;
        if (token.Type is not (JTokenType.Integer or JTokenType.Float)) throw Expected("a number", token);
        // The token holds a long or a double, or a BigInteger for integers beyond long, which
        // ChangeType rejects with InvalidCastException. 300 for a byte overflows and is reported
        // the same way. A fraction for an integer type is rounded, halves to the even neighbour:
        // 2.5 gives 2 and 3.5 gives 4.
        try { return System.Convert.ChangeType(((JValue)token).Value!, type, CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is OverflowException or InvalidCastException or FormatException)
        {
            throw new TemplateValueException($"{token} is not a value of type {type.Name}");
        }
    }

    private static object ReadEnum(JToken token, Type type)
    {
        if (token.Type == JTokenType.Integer) return EnumFromNumber(token, type);
        if (token.Type != JTokenType.String) throw Expected($"a name of {type.Name}", token);
        string text = (string)token!;
        // Every part is checked against the names first, because Enum.Parse alone would also
        // accept digits such as "3" and so bypass the check in EnumFromNumber. Several names may
        // be joined by commas, in any case.
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            if (!Enum.GetNames(type).Any(n => string.Equals(n, part, StringComparison.OrdinalIgnoreCase)))
                throw new TemplateValueException($"'{part}' is not a value of {type.Name} (one of: {string.Join(", ", Enum.GetNames(type))})");
        return Enum.Parse(type, text, ignoreCase: true);
    }

    /// <summary>
    /// The spelling must match exactly; for other texts null sends ReadNumber on to its "expected a
    /// number" error.
    /// </summary>
    private static double? NonFinite(string text) => text switch
    {
        "NaN" => double.NaN,
        "Infinity" => double.PositiveInfinity,
        "-Infinity" => double.NegativeInfinity,
        _ => null,
    };

    /// <summary>A number must be a declared value, or for a flags enum a combination of declared flags.</summary>
    private static object EnumFromNumber(JToken token, Type type)
    {
        string names = string.Join(", ", Enum.GetNames(type));
        // An integer outside the range of long is not stored as a long and is refused here.
        if (((JValue)token).Value is not long number)
            throw new TemplateValueException($"{token} is not a value of {type.Name} (one of: {names})");
        object value;
        // The number is first converted to the enum's underlying type so that it overflows instead
        // of wrapping: 256 for a byte enum is an error, not 0.
        try { value = Enum.ToObject(type, System.Convert.ChangeType(number, Enum.GetUnderlyingType(type), CultureInfo.InvariantCulture)); }
        catch (OverflowException) { throw new TemplateValueException($"{number} is not a value of {type.Name} (one of: {names})"); }
        if (!IsNamedValue(type, value))
            throw new TemplateValueException($"{number} is not a value of {type.Name} (one of: {names})");
        return value;
    }

    /// <summary>Whether a value is declared (or made of declared flags), so that its name can be written and read back.</summary>
    internal static bool IsNamedValue(Type enumType, object value)
    {
        if (Enum.IsDefined(enumType, value)) return true;
        if (!enumType.IsDefined(typeof(FlagsAttribute), false)) return false;
        // Collects the bits of all declared values. With flags 1, 2 and 8 the mask is 11: 3 is
        // accepted, while 4 leaves a bit outside the mask and is refused.
        ulong declared = 0;
        foreach (var v in Enum.GetValues(enumType)) declared |= Bits(v);
        return (Bits(value) & ~declared) == 0;
    }

    /// <summary>
    /// Neither conversion covers every enum: ToUInt64 overflows on negative values and ToInt64 on
    /// large ulong ones. A signed -1 becomes a pattern with all 64 bits set.
    /// </summary>
    private static ulong Bits(object enumValue) =>
        Type.GetTypeCode(Enum.GetUnderlyingType(enumValue.GetType())) == TypeCode.UInt64
            ? System.Convert.ToUInt64(enumValue, CultureInfo.InvariantCulture)
            : unchecked((ulong)System.Convert.ToInt64(enumValue, CultureInfo.InvariantCulture));

    private static float[] Floats(JToken token, int min, int max, params string[] names) => Floats(token, min, max, names, 0f);

    /// <summary>Reads [a, b, ...] or {"x": a, ...}; a missing last part takes lastDefault.</summary>
    private static float[] Floats(JToken token, int min, int max, string[] names, float alphaDefault)
    {
        var result = new float[max];
        // Only the last part can have a default other than 0. A colour [1, 0, 0] keeps the alpha
        // of 1 placed here, while a list of full length overwrites it.
        result[max - 1] = alphaDefault;
        if (token is JArray arr)
        {
            if (arr.Count < min || arr.Count > max)
                throw new TemplateValueException(min == max ? $"expected {max} numbers but found {arr.Count}" : $"expected {min} to {max} numbers but found {arr.Count}");
            for (int i = 0; i < arr.Count; i++) result[i] = (float)ReadNumber(arr[i], typeof(float));
            return result;
        }
        if (token is JObject obj)
        {
            // The minimum count applies to the list form only. Here any part may be left out, so
            // {"y": 5} for a Vector3 gives (0, 5, 0).
            foreach (var (key, value) in obj)
            {
                int i = Array.FindIndex(names, n => string.Equals(n, key, StringComparison.OrdinalIgnoreCase));
                if (i < 0) throw new TemplateValueException($"unknown part '{key}' (expected {string.Join(", ", names)})");
                result[i] = (float)ReadNumber(value!, typeof(float));
            }
            return result;
        }
        throw Expected($"a list of numbers or an object with {string.Join(", ", names)}", token);
    }

    private static Quaternion ReadQuaternion(JToken token)
    {
        // Three numbers in a list are Euler angles; four numbers, or an object with x, y, z and w,
        // are the quaternion itself.
        if (token is JArray { Count: 3 })
        {
            var e = Floats(token, 3, 3, "x", "y", "z");
            return Rotation.Euler(e[0], e[1], e[2]);
        }
        var f = Floats(token, 4, 4, "x", "y", "z", "w");
        // Normalized because hand-written parts need not have length 1: (0, 0, 0, 2) becomes (0,
        // 0, 0, 1).
        return Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
    }

    private static Color ReadColor(JToken token)
    {
        if (token.Type == JTokenType.String)
        {
            string text = (string)token!;
            return Color.TryParseHtml(text, out var c) ? c : throw new TemplateValueException($"\"{text}\" is not a colour (use \"#RRGGBB\" or \"#RRGGBBAA\")");
        }
        var f = Floats(token, 3, 4, new[] { "r", "g", "b", "a" }, alphaDefault: 1f);
        return new Color(f[0], f[1], f[2], f[3]);
    }

    private static object? ReadReference(JToken token, Type type, ITemplateReferences refs)
    {
        // Decides what a bare text means: a path in this template for GameObject and component
        // members, an asset name for other types. The object form overrides this, so {"asset":
        // "pfb_Alert"} can put another template into a GameObject member.
        bool inTree = type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type);
        if (token.Type == JTokenType.String)
        {
            string text = (string)token!;
            return inTree ? refs.ResolveObject(text, null, type) : refs.ResolveAsset(text, type);
        }
        if (token is not JObject obj) throw Expected("a reference (a path, or an object with \"ref\" or \"asset\")", token);
        if (obj.TryGetValue("ref", out var path))
        {
            if (path.Type != JTokenType.String) throw Expected("a path for \"ref\"", path);
            string? component = obj.TryGetValue("component", out var ct) ? (string?)ct : null;
            // Since "ref" is looked for first, an object that has both "ref" and "asset" fails
            // here with "asset" as the unknown key.
            CheckKeys(obj, "ref", "component");
            return refs.ResolveObject((string)path!, component, type);
        }
        if (obj.TryGetValue("asset", out var name))
        {
            if (name.Type != JTokenType.String) throw Expected("an asset name for \"asset\"", name);
            CheckKeys(obj, "asset", "type");
            // "type" narrows the request when the member's type is a general one. The named type
            // must fit the member, which is checked before the resolver is asked.
            var wanted = type;
            if (obj.TryGetValue("type", out var tn))
            {
                wanted = ComponentTypes.Resolve((string)tn!, typeof(EngineObject));
                if (!type.IsAssignableFrom(wanted)) throw new TemplateValueException($"an asset of type {wanted.Name} cannot be stored in a field of type {type.Name}");
            }
            return refs.ResolveAsset((string)name!, wanted);
        }
        throw new TemplateValueException("a reference object needs \"ref\" (a path in the template) or \"asset\" (an asset name)");
    }

    private static void CheckKeys(JObject obj, params string[] allowed)
    {
        foreach (var p in obj.Properties())
            if (!allowed.Contains(p.Name)) throw new TemplateValueException($"unknown key '{p.Name}' in a reference (allowed: {string.Join(", ", allowed)})");
    }

    private static Array ReadArray(JToken token, Type elementType, ITemplateReferences refs, int depth)
    {
        if (token is not JArray arr) throw Expected("a list", token);
        var result = Array.CreateInstance(elementType, arr.Count);
        // SetValue stores the boxed element into the typed array; an empty JSON list gives an
        // array of length 0, not null.
        for (int i = 0; i < arr.Count; i++) result.SetValue(Element(arr[i], elementType, refs, depth, i), i);
        return result;
    }

    private static IList ReadList(JToken token, Type listType, ITemplateReferences refs, int depth)
    {
        if (token is not JArray arr) throw Expected("a list", token);
        var elementType = listType.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(listType)!;
        for (int i = 0; i < arr.Count; i++) list.Add(Element(arr[i], elementType, refs, depth, i));
        return list;
    }

    private static object? Element(JToken token, Type elementType, ITemplateReferences refs, int depth, int index)
    {
        // Adds one level of depth and the zero-based index, so an error in the first element reads
        // "item 0: ...".
        try { return Convert(token, elementType, refs, depth + 1); }
        catch (TemplateValueException e) { throw new TemplateValueException($"item {index}: {e.Message}"); }
    }

    private static object ReadData(JToken token, Type type, ITemplateReferences refs, int depth)
    {
        if (token is not JObject obj) throw Expected($"an object for {type.Name}", token);
        // Held as object so that a struct is boxed once: reflection writes the members into that
        // box, and the same box is returned. With a typed local the writes would go to a copy.
        object instance;
        // Non-public constructors count too. Members the JSON does not name keep what the
        // constructor gave them.
        try { instance = Activator.CreateInstance(type, nonPublic: true)!; }
        catch (MissingMethodException) { throw new TemplateValueException($"{type.Name} has no constructor without parameters"); }
        // The depth is passed on unchanged because ApplyMembers adds the level itself.
        ApplyMembers(instance, obj, refs, depth);
        return instance;
    }
}
