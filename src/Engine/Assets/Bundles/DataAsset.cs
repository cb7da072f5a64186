using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Engine;

/// <summary>
/// A data object stored as an asset (for example the resource lookup). In a bundle it is JSON:
/// {"type": full class name, "fields": {...}}; fields are filled by name (public fields and
/// properties, and private fields marked [JsonProperty]). The class needs a parameterless constructor.
/// </summary>
public abstract class DataAsset : EngineObject
{
    private static readonly JsonSerializer Serializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        MissingMemberHandling = MissingMemberHandling.Error,
        ContractResolver = new StoredFieldsOnly(),
    });

    /// <summary>The JSON form the bundle builder stores.</summary>
    public static string ToJson(DataAsset asset)
    {
        var doc = new JObject
        {
            ["type"] = asset.GetType().FullName,
            ["fields"] = JObject.FromObject(asset, Serializer),
        };
        return doc.ToString(Formatting.Indented);
    }

    /// <summary>Builds the data object from its JSON form; an unknown type or field is an error.</summary>
    public static DataAsset FromJson(string json, string name)
    {
        var doc = JObject.Parse(json);
        string typeName = (string?)doc["type"] ?? throw new InvalidDataException($"The data asset '{name}' names no type.");
        var type = FindType(typeName) ?? throw new InvalidDataException($"The data asset '{name}' has the unknown type '{typeName}'.");
        if (!typeof(DataAsset).IsAssignableFrom(type)) throw new InvalidDataException($"The type '{typeName}' of the data asset '{name}' is not a data asset.");
        var asset = (DataAsset)(doc["fields"] is JObject fields ? fields.ToObject(type, Serializer)! : Activator.CreateInstance(type)!);
        asset.Name = name;
        asset.OnLoaded();
        return asset;
    }

    /// <summary>Called once the stored fields are filled.</summary>
    protected virtual void OnLoaded() { }

    /// <summary>Leaves out what every engine object has (name, destroyed flag): only the data class's own members are stored.</summary>
    private sealed class StoredFieldsOnly : DefaultContractResolver
    {
        protected override IList<JsonProperty> CreateProperties(Type type, MemberSerialization memberSerialization) =>
            base.CreateProperties(type, memberSerialization)
                .Where(p => p.DeclaringType != typeof(EngineObject) && p.DeclaringType != typeof(DataAsset))
                .ToList();
    }

    private static Type? FindType(string fullName)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            if (assembly.GetType(fullName, throwOnError: false) is { } t) return t;
        return null;
    }
}
