using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Shell.Base;

/// <summary>A record member carrying this is left out when the record is written as JSON.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DisableJsonSerAttribute : Attribute { }

/// <summary>A property of a non-public type carrying this is still written as JSON.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ForceJsonSerAttribute : Attribute { }

/// <summary>
/// The JSON mapper of the shell and the game module. Writing takes public fields and properties
/// (honouring <see cref="DisableJsonSerAttribute"/> and <see cref="ForceJsonSerAttribute"/>);
/// reading fills every public field and property of the same name.
/// </summary>
public static class ShellJson
{
    private static readonly JsonSerializerSettings WriteSettings = new() { ContractResolver = new WriteResolver() };
    private static readonly JsonSerializerSettings ReadSettings = new() { ContractResolver = new ReadResolver() };

    public static string ToJson(object? value) => JsonConvert.SerializeObject(value, WriteSettings);

    public static T? FromJson<T>(string json) => JsonConvert.DeserializeObject<T>(json, ReadSettings);

    public static object? FromJson(string json, Type type) => JsonConvert.DeserializeObject(json, type, ReadSettings);

    private static bool HasIgnore(MemberInfo m) => m.IsDefined(typeof(JsonIgnoreAttribute), true);

    private sealed class WriteResolver : DefaultContractResolver
    {
        protected override List<MemberInfo> GetSerializableMembers(Type objectType)
        {
            var members = new List<MemberInfo>();
            foreach (var f in objectType.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static))
            {
                if (HasIgnore(f) || f.IsStatic) continue;
                if (f.IsDefined(typeof(DisableJsonSerAttribute), true))
                {
                    EngineLog.Log("Ignore DisabeJsonSer: " + objectType.Name + "." + f.Name);
                    continue;
                }
                members.Add(f);
            }
            foreach (var p in objectType.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (p.Name == "Item" || p.GetIndexParameters().Length > 0 || !p.CanRead) continue;
                // "Declared type" is the type that declares the property: properties of records
                // that are not public themselves are written only when forced.
                var declaring = p.DeclaringType!;
                bool typeIsPublic = declaring.IsPublic || declaring.IsNestedPublic;
                if (typeIsPublic)
                {
                    if (HasIgnore(p) || p.IsDefined(typeof(DisableJsonSerAttribute), true)) continue;
                }
                else if (!p.IsDefined(typeof(ForceJsonSerAttribute), true)) continue;
                members.Add(p);
            }
            return members;
        }

        protected override JsonProperty CreateProperty(MemberInfo member, MemberSerialization memberSerialization)
        {
            var prop = base.CreateProperty(member, memberSerialization);
            prop.Ignored = false;
            prop.Readable = true;
            prop.ShouldSerialize = _ => true;
            return prop;
        }
    }

    private sealed class ReadResolver : DefaultContractResolver
    {
        protected override List<MemberInfo> GetSerializableMembers(Type objectType)
        {
            var members = new List<MemberInfo>();
            foreach (var f in objectType.GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (!HasIgnore(f)) members.Add(f);
            foreach (var p in objectType.GetProperties(BindingFlags.Public | BindingFlags.Instance))
                if (!HasIgnore(p) && p.GetIndexParameters().Length == 0) members.Add(p);
            return members;
        }
    }
}
