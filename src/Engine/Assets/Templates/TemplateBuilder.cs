/*
 * Turns a parsed JSON tree into a template object in two passes. Build calls BuildNode, which
 * recurses through the children, creates the objects, sets transforms and components, and queues
 * the "fields" objects it meets. Build then hands the queue to TemplateValues.ApplyMembers, which
 * calls back into ResolveObject and ResolveAsset for references. The passes share _root, the queue
 * and _currentPath, the place an error message names. This state is never cleared, so one instance
 * serves one Build call.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// Builds one object template from its JSON tree: first every object with its transform and
/// components, then the field values (so references can point anywhere in the tree). On any
/// error the partly built template is destroyed and a <see cref="TemplateException"/> is thrown.
/// </summary>
internal sealed class TemplateBuilder : ITemplateReferences
{
    /// <summary>
    /// The key lists are compared by exact case, as the lookups are, so "Name" is reported as
    /// unknown instead of being silently ignored.
    /// </summary>
    private static readonly string[] NodeKeys = { "name", "layer", "active", "tag", "transform", "components", "children" };
    private static readonly string[] TransformKeys = { "type", "position", "rotation", "scale", "fields" };
    private static readonly string[] ComponentKeys = { "type", "enabled", "fields" };

    private readonly string _templateName;
    private readonly Func<string, Type, EngineObject?> _assets;
    /// <summary>
    /// Filled in tree order by BuildNode and emptied of meaning only after the whole tree exists.
    /// Each entry keeps its own path, because _currentPath has moved on by the time the fields are
    /// applied.
    /// </summary>
    private readonly List<(object target, JObject fields, string path)> _pendingFields = new();
    /// <summary>
    /// Set as soon as the root object is created, not when BuildNode returns, so that Build can
    /// destroy a half-built tree.
    /// </summary>
    private GameObject? _root;
    private string _currentPath = "";

    public TemplateBuilder(string templateName, Func<string, Type, EngineObject?> assets)
    {
        _templateName = templateName;
        _assets = assets;
    }

    public GameObject Build(JToken document)
    {
        // Until the root's name has been read, errors are placed at the template's name.
        _currentPath = _templateName;
        try
        {
            if (document is not JObject rootNode) throw new TemplateValueException("the template must be a JSON object describing the root object");
            _root = BuildNode(rootNode, null, _templateName, 1);
            foreach (var (target, fields, path) in _pendingFields)
            {
                _currentPath = path;
                TemplateValues.ApplyMembers(target, fields, this);
                // ApplyMembers may write straight into fields, past the property setters, so the
                // transform has to be marked as changed here.
                if (target is Transform t) t.MarkDirty();
            }
            return _root;
        }
        catch (Exception e)
        {
            if (_root is not null) EngineObject.DestroyImmediate(_root);
            // A TemplateException comes from another template, loaded through the asset resolver
            // while a reference was resolved. It already names its own template and place, so it
            // passes unchanged.
            if (e is TemplateException) throw;
            string problem = e is TemplateValueException ? e.Message : $"{e.GetType().Name}: {e.Message}";
            throw new TemplateException(_templateName, _currentPath, problem, e);
        }
    }

    private GameObject BuildNode(JObject node, GameObject? parent, string defaultName, int depth)
    {
        // A name of the wrong type falls back to the default here so that the path can be formed;
        // the Convert call below then reports it. An explicit null passes that call and keeps the
        // default name.
        string name = node.TryGetValue("name", out var n) && n.Type == JTokenType.String ? (string)n! : defaultName;
        // On entry _currentPath is the parent's path, which is why the loop over the children must
        // restore it after each child.
        _currentPath = parent is null ? name : _currentPath + "/" + name;
        string path = _currentPath;
        // The root has depth 1, so level 128 is accepted and level 129 fails before its object is
        // created.
        if (depth > ObjectTemplates.MaxObjectDepth)
            throw new TemplateValueException($"objects are nested more than {ObjectTemplates.MaxObjectDepth} levels deep");
        CheckKeys(node, NodeKeys, "an object");
        if (n is not null) TemplateValues.Convert(n, typeof(string), this);

        var go = GameObject.CreateTemplate(name);
        if (parent is null) _root = go;
        try
        {
            // The transform comes before the components, since AddComponents treats go.Transform
            // as already taken. ReadTransform also attaches the object to its parent; without a
            // "transform" key that is done here.
            if (node.TryGetValue("transform", out var tr)) ReadTransform(go, tr, parent);
            else if (parent is not null) go.Transform.SetParent(parent.Transform, false);
            if (node.TryGetValue("layer", out var layer))
            {
                int value = (int)TemplateValues.Convert(layer, typeof(int), this)!;
                if (value is < 0 or > 31) throw new TemplateValueException($"layer {value} is not a layer from 0 to 31");
                go.Layer = value;
            }
            if (node.TryGetValue("tag", out var tag)) go.Tag = (string)TemplateValues.Convert(tag, typeof(string), this)!;
            if (node.TryGetValue("active", out var active) && !(bool)TemplateValues.Convert(active, typeof(bool), this)!) go.SetActive(false);
            if (node.TryGetValue("components", out var comps)) AddComponents(go, comps);
        }
        catch when (parent is not null && go.Transform.Parent is null)
        {
            // A child that failed before it was attached cannot be reached from the root, so
            // Build's cleanup would miss it. An attached child is left to that cleanup, and so is
            // the root.
            EngineObject.DestroyImmediate(go);
            throw;
        }

        if (node.TryGetValue("children", out var children))
        {
            if (children is not JArray list) throw new TemplateValueException("\"children\" must be a list of objects");
            foreach (var child in list)
            {
                if (child is not JObject childNode) throw new TemplateValueException("each child must be an object");
                BuildNode(childNode, go, "GameObject", depth + 1);
                _currentPath = path;
            }
        }
        return go;
    }

    private void ReadTransform(GameObject go, JToken token, GameObject? parent)
    {
        if (token is not JObject tr) throw new TemplateValueException("\"transform\" must be an object");
        CheckKeys(tr, TransformKeys, "a transform");
        if (tr.TryGetValue("type", out var typeName))
        {
            var type = ComponentTypes.Resolve((string)TemplateValues.Convert(typeName, typeof(string), this)!, typeof(Transform));
            go.AddComponent(type);
        }
        // The parent is set, and go.Transform read, only after AddComponent, so that both act on
        // the transform the object ends up with when "type" names another one.
        if (parent is not null) go.Transform.SetParent(parent.Transform, false);
        var t = go.Transform;
        if (tr.TryGetValue("position", out var p)) t.LocalPosition = (Vector3)TemplateValues.Convert(p, typeof(Vector3), this)!;
        if (tr.TryGetValue("rotation", out var r)) t.LocalRotation = (Quaternion)TemplateValues.Convert(r, typeof(Quaternion), this)!;
        if (tr.TryGetValue("scale", out var s)) t.LocalScale = (Vector3)TemplateValues.Convert(s, typeof(Vector3), this)!;
        if (tr.TryGetValue("fields", out var f)) _pendingFields.Add((t, AsObject(f, "the transform's \"fields\""), _currentPath));
    }

    private void AddComponents(GameObject go, JToken token)
    {
        if (token is not JArray list) throw new TemplateValueException("\"components\" must be a list");
        // Holds the components already matched to an entry, compared by identity. If A requires B
        // and the list is A, B, adding A also brings a B, which the second entry then takes over.
        // A second B entry finds only a claimed one and adds another.
        var claimed = new HashSet<Component>(ReferenceEqualityComparer.Instance) { go.Transform };
        foreach (var item in list)
        {
            if (item is not JObject comp) throw new TemplateValueException("each component must be an object with a \"type\"");
            CheckKeys(comp, ComponentKeys, "a component");
            if (!comp.TryGetValue("type", out var typeToken) || typeToken.Type != JTokenType.String)
                throw new TemplateValueException("a component needs a \"type\" (its class name)");
            var type = ComponentTypes.Resolve((string)typeToken!);
            if (typeof(Transform).IsAssignableFrom(type))
                throw new TemplateValueException($"'{type.Name}' is a transform; give it as \"transform\": {{ \"type\": \"{type.Name}\" }}");
            // A component added earlier because another one requires it is taken for this entry.
            var component = go.ComponentList.FirstOrDefault(c => c.GetType() == type && !claimed.Contains(c)) ?? go.AddComponent(type);
            claimed.Add(component);
            if (comp.TryGetValue("enabled", out var enabled) && component is Behaviour b)
                b.Enabled = (bool)TemplateValues.Convert(enabled, typeof(bool), this)!;
            if (comp.TryGetValue("fields", out var fields))
                _pendingFields.Add((component, AsObject(fields, $"the \"fields\" of {type.Name}"), _currentPath));
        }
    }

    private static JObject AsObject(JToken token, string what) =>
        token as JObject ?? throw new TemplateValueException($"{what} must be an object of field names and values");

    private static void CheckKeys(JObject obj, string[] allowed, string what)
    {
        foreach (var p in obj.Properties())
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw new TemplateValueException($"unknown key '{p.Name}' in {what} (allowed: {string.Join(", ", allowed)})");
    }

    public EngineObject ResolveObject(string path, string? componentType, Type wanted)
    {
        // Field values are converted only in the second pass, so _root is set and the tree
        // complete when a reference gets here. A path may therefore point forwards, to an object
        // listed later.
        var target = FindInTree(path) ?? throw new TemplateValueException($"the reference '{path}' names no object in this template");
        if (componentType is not null)
        {
            var c = target.GetComponent(componentType)
                ?? throw new TemplateValueException($"the object '{path}' has no component '{componentType}'");
            if (!wanted.IsInstanceOfType(c)) throw new TemplateValueException($"the component '{componentType}' at '{path}' is not a {wanted.Name}");
            return c;
        }
        // The second test covers a wider field type such as EngineObject, which receives the
        // GameObject itself.
        if (wanted == typeof(GameObject) || wanted.IsInstanceOfType(target)) return target;
        // A field of the bare type Component would match whichever component came first, so the
        // reference has to name one.
        if (wanted == typeof(Component))
            throw new TemplateValueException($"the reference to '{path}' must name its component: {{ \"ref\": \"{path}\", \"component\": \"...\" }}");
        return target.GetComponent(wanted) ?? throw new TemplateValueException($"the object '{path}' has no component of type {wanted.Name}");
    }

    private GameObject? FindInTree(string path) => TemplatePaths.Find(_root!, path);

    /// <summary>
    /// The resolver can be replaced, so its answer is checked here: it must exist, not be
    /// destroyed, and fit the wanted type. Otherwise the mismatch would surface only when the
    /// member is set.
    /// </summary>
    public EngineObject ResolveAsset(string name, Type wanted)
    {
        var asset = _assets(name, wanted);
        if (asset is null || asset.IsDestroyed) throw new TemplateValueException($"the asset '{name}' ({wanted.Name}) was not found");
        if (!wanted.IsInstanceOfType(asset)) throw new TemplateValueException($"the asset '{name}' is a {asset.GetType().Name}, not a {wanted.Name}");
        return asset;
    }
}
