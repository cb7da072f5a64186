using Newtonsoft.Json;

namespace Shell.Net;

/// <summary>Parameters of game requests as JSON arrays. Main thread only (one shared list).</summary>
public static class Json
{
    private static readonly List<object?> Args = new();

    /// <summary>A JSON array of the arguments; none give "[]".</summary>
    public static string ToJsonString(params object?[] args)
    {
        Args.Clear();
        Args.AddRange(args);
        return JsonConvert.SerializeObject(Args);
    }
}
