/*
 * Turns a live GameObject tree into indented JSON. Write starts WriteNode at the root; it recurses
 * through the children and passes each transform and component to WriteFields, which hands the
 * fields that differ from a new instance to WriteValue. WriteValue recurses through lists and
 * nested objects and sends engine objects to WriteReference. A value with no written form stops
 * the whole write: it surfaces as TemplateValueException, which Write wraps in a TemplateException
 * naming the node in _currentPath.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// Writes an object tree in the template format that <see cref="TemplateBuilder"/> reads: tools
/// use it to turn objects built in code into template files. Fields equal to those of a new
/// component are left out. References inside the tree become paths; other engine objects become
/// asset names (through the given naming function).
/// </summary>
internal sealed class TemplateWriter
{
    private readonly GameObject _root;
    private readonly Func<EngineObject, string?> _assetName;
    /// <summary>
    /// Set on entry to each node and not restored when a child returns. That is enough because a
    /// node's transform and components are written before its children, so during field writing it
    /// still names the node that owns the field.
    /// </summary>
    private string _currentPath = "";

    public TemplateWriter(GameObject root, Func<EngineObject, string?> assetName)
    {
        _root = root;
        _assetName = assetName;
    }

    public string Write()
    {
        try { return WriteNode(_root, _root.Name, 1).ToString(Formatting.Indented); }
        catch (TemplateValueException e) { throw new TemplateException(_root.Name, _currentPath, e.Message, e); }
    }

    private JObject WriteNode(GameObject go, string path, int depth)
    {
        _currentPath = path;
        // The root counts as level 1, so a tree of exactly MaxObjectDepth levels is accepted and
        // the next level down is refused.
        if (depth > ObjectTemplates.MaxObjectDepth)
            throw new TemplateValueException($"the object tree is more than {ObjectTemplates.MaxObjectDepth} levels deep, more than a template may hold");
        var node = new JObject { ["name"] = go.Name };
        if (go.Layer != 0) node["layer"] = go.Layer;
        if (go.Tag != "Untagged") node["tag"] = go.Tag;
        if (!go.ActiveSelf) node["active"] = false;
        var transform = WriteTransform(go.Transform);
        if (transform.Count > 0) node["transform"] = transform;

        var components = new JArray();
        foreach (var c in go.Components)
        {
            // The transform already has its own entry above, so listing it here would write it
            // twice.
            if (c is Transform || c.IsDestroyed) continue;
            var entry = new JObject { ["type"] = c.GetType().FullName };
            if (c is Behaviour { Enabled: false }) entry["enabled"] = false;
            var fields = WriteFields(c);
            if (fields.Count > 0) entry["fields"] = fields;
            components.Add(entry);
        }
        if (components.Count > 0) node["components"] = components;

        var children = new JArray();
        // This path only serves error messages and starts with the root's name: child B of root A
        // is "A/B" here, while PathOf, which makes the references, gives "B".
        foreach (var child in go.Transform.Children)
            if (!child.IsDestroyed) children.Add(WriteNode(child.GameObject, path + "/" + child.GameObject.Name, depth + 1));
        if (children.Count > 0) node["children"] = children;
        return node;
    }

    /// <summary>
    /// Leaves out each part that is at its default, so an untouched plain transform gives an empty
    /// object and WriteNode then omits the "transform" entry. A subclass of Transform is never
    /// empty, because its type has to be named.
    /// </summary>
    private JObject WriteTransform(Transform t)
    {
        var result = new JObject();
        if (t.GetType() != typeof(Transform)) result["type"] = t.GetType().FullName;
        if (t.LocalPosition != Vector3.Zero) result["position"] = Floats(t.LocalPosition.X, t.LocalPosition.Y, t.LocalPosition.Z);
        if (t.LocalRotation != Quaternion.Identity) result["rotation"] = Floats(t.LocalRotation.X, t.LocalRotation.Y, t.LocalRotation.Z, t.LocalRotation.W);
        if (t.LocalScale != Vector3.One) result["scale"] = Floats(t.LocalScale.X, t.LocalScale.Y, t.LocalScale.Z);
        var fields = WriteFields(t);
        if (fields.Count > 0) result["fields"] = fields;
        return result;
    }

    private JObject WriteFields(Component c)
    {
        var result = new JObject();
        // Holds what the constructor and field initialisers leave, on an instance that is not
        // attached to a GameObject here. When it is null there is nothing to compare with, and
        // every copyable field is written.
        object? defaults = NewDefault(c.GetType());
        foreach (var f in ObjectCloner.CopyableFields(c.GetType()))
        {
            var value = f.GetValue(c);
            if (defaults is not null && SameValue(value, f.GetValue(defaults))) continue;
            // Depth 1, as the reader counts a field's value.
            try { result[f.Name] = WriteValue(value, f.FieldType, 1); }
            catch (TemplateValueException e) { throw new TemplateValueException($"field '{f.Name}' of {c.GetType().Name}: {e.Message}"); }
        }
        return result;
    }

    /// <summary>
    /// Gives null when the type has no parameterless constructor, public or not, or when that
    /// constructor throws. The output then grows, but the write goes on.
    /// </summary>
    private static object? NewDefault(Type type)
    {
        try { return Activator.CreateInstance(type, nonPublic: true); }
        catch (Exception) { return null; }
    }

    /// <summary>
    /// Decides whether a field may be left out, and answers false when unsure, which only costs a
    /// longer file. Engine objects match by identity, value types and strings by Equals. Other
    /// class objects count as different even when their contents agree.
    /// </summary>
    private static bool SameValue(object? a, object? b)
    {
        if (a is null || b is null) return a is null && b is null;
        if (a is EngineObject || b is EngineObject) return ReferenceEquals(a, b);
        if (a.GetType().IsValueType || a is string) return a.Equals(b);
        // Lists match only when both are empty: [1, 2] against a default of [1, 2] is still
        // written. A null list against an empty default has already been found different above, so
        // it is written as null.
        if (a is IList la && b is IList lb) return la.Count == 0 && lb.Count == 0;
        return false;
    }

    /// <summary>
    /// The order of the cases matters: vectors, colours and rectangles are structs and would
    /// otherwise reach the field-by-field branch at the end, and engine objects must become
    /// references before their contents are looked at.
    /// </summary>
    private JToken WriteValue(object? value, Type declared, int depth)
    {
        // A field's own value is at depth 1, the items of a list in it at depth 2, and so on. The
        // limit also ends the recursion when serializable objects refer to each other in a circle.
        if (depth > TemplateValues.MaxDepth) throw new TemplateValueException($"values are nested more than {TemplateValues.MaxDepth} levels deep");
        switch (value)
        {
            case null: return JValue.CreateNull();
            case string s: return s;
            case bool b: return b;
            // For an undeclared value ToString gives digits instead of a name, so such a value is
            // refused rather than written.
            case Enum e: return TemplateValues.IsNamedValue(e.GetType(), e) ? e.ToString()
                : throw new TemplateValueException($"{System.Convert.ToString(e, System.Globalization.CultureInfo.InvariantCulture)} is not a declared value of {e.GetType().Name}");
            case float f: return f;
            case double d: return d;
            case decimal m: return m;
            case Vector2 v: return Floats(v.X, v.Y);
            case Vector3 v: return Floats(v.X, v.Y, v.Z);
            case Vector4 v: return Floats(v.X, v.Y, v.Z, v.W);
            case Quaternion q: return Floats(q.X, q.Y, q.Z, q.W);
            // The short hex form is used only when the trip through Color32 gives back exactly the
            // same colour. A channel of 0.5 lies between 127/255 and 128/255, so that colour is
            // written as four floats.
            case Color c: return c.ToColor32().ToColor() == c ? "#" + c.ToHtmlRgba() : Floats(c.R, c.G, c.B, c.A);
            case Color32 c: return "#" + c.ToColor().ToHtmlRgba();
            case Rect r: return Floats(r.X, r.Y, r.Width, r.Height);
            case EngineObject eo: return WriteReference(eo);
            case Delegate: throw new TemplateValueException("delegates cannot be written to a template");
        }
        var type = value.GetType();
        if (type.IsPrimitive) return JToken.FromObject(value);
        if (value is IList list)
        {
            var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments().FirstOrDefault() ?? typeof(object);
            var arr = new JArray();
            foreach (var item in list) arr.Add(WriteValue(item, element, depth + 1));
            return arr;
        }
        if (type.IsValueType || type.IsDefined(typeof(SerializableAttribute), false))
        {
            var obj = new JObject();
            // Takes public fields and those marked SerializeField, but no readonly ones. Nothing
            // is compared with defaults here: once a nested object is written, all its eligible
            // fields are.
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (!f.IsInitOnly && (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))))
                    obj[f.Name] = WriteValue(f.GetValue(value), f.FieldType, depth + 1);
            return obj;
        }
        throw new TemplateValueException($"values of type {type.FullName} cannot be written to a template");
    }

    /// <summary>
    /// A GameObject in the tree becomes a bare path string; a component there needs its type as
    /// well, so an AudioSource on Arm/Hand becomes { "ref": "Arm/Hand", "component":
    /// "Engine.AudioSource" }. Anything else needs an asset name, and a null name is an error.
    /// </summary>
    private JToken WriteReference(EngineObject target)
    {
        var go = target switch { GameObject g => g, Component c => c.GameObject, _ => null };
        if (go is not null && go.Transform.IsChildOf(_root.Transform))
        {
            string path = PathOf(go);
            // Looks the path up again and demands the very same object, since names need not be
            // unique. With two siblings called Arm, the one that the lookup does not return is
            // refused instead of silently pointing at the other.
            if (!ReferenceEquals(Resolve(path), go))
                throw new TemplateValueException($"the object '{path}' cannot be referred to by its path: a sibling has the same name, or its name holds '/' or blanks at an end");
            if (target is GameObject) return path;
            return new JObject { ["ref"] = path, ["component"] = target.GetType().FullName };
        }
        var name = _assetName(target)
            ?? throw new TemplateValueException($"'{target.Name}' ({target.GetType().Name}) is outside the template and has no asset name");
        return new JObject { ["asset"] = name };
    }

    /// <summary>
    /// Climbs from the object to the root, so the names come out lowest first and are reversed. The
    /// root's own name is left out, and the root itself is ".". The object must lie in the root's
    /// tree, or the climb would run past the topmost parent.
    /// </summary>
    private string PathOf(GameObject go)
    {
        if (ReferenceEquals(go, _root)) return ".";
        var parts = new List<string>();
        for (var t = go.Transform; !ReferenceEquals(t, _root.Transform); t = t.Parent!) parts.Add(t.GameObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    private GameObject? Resolve(string path) => TemplatePaths.Find(_root, path);

    private static JArray Floats(params float[] values) => new(values.Select(v => new JValue(v)).ToArray());
}
