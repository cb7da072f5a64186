using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Shell.Net;

namespace HotFix.Demo;

/// <summary>Which page the demo shows.</summary>
internal enum DemoPage
{
    Login,
    Servers,
    Map,
}

/// <summary>
/// What a reload in place hands from the old module to the new one: the page shown, the road's
/// choices so far and the map's camera, as plain JSON text (the two modules share no types).
/// </summary>
internal sealed record DemoHandOff(DemoPage Page, string Account, string Secret, int HeadIcon, string RoleName, P_ServerLoginInfo? Server, Vector3? Camera)
{
    public string ToText() => new JObject
    {
        ["page"] = Page.ToString(),
        ["account"] = Account,
        ["secret"] = Secret,
        ["headIcon"] = HeadIcon,
        ["roleName"] = RoleName,
        ["server"] = Server is null ? null : JObject.FromObject(Server),
        ["camera"] = Camera is { } c ? new JArray(c.X, c.Y, c.Z) : null,
    }.ToString(Formatting.None);

    /// <summary>The state in <paramref name="text"/>; null (start on the login screen) when it cannot be read.</summary>
    public static DemoHandOff? FromText(string text)
    {
        try
        {
            var o = JObject.Parse(text);
            var page = Enum.TryParse<DemoPage>((string?)o["page"], out var p) ? p : DemoPage.Login;
            var server = o["server"] is JObject s ? s.ToObject<P_ServerLoginInfo>() : null;
            Vector3? camera = o["camera"] is JArray { Count: 3 } a ? new Vector3((float)a[0], (float)a[1], (float)a[2]) : null;
            return new DemoHandOff(page, (string?)o["account"] ?? "", (string?)o["secret"] ?? "", (int?)o["headIcon"] ?? 0, (string?)o["roleName"] ?? "", server, camera);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or ArgumentException)
        {
            Engine.EngineLog.LogWarning("HotFix: the handed-over state cannot be read; starting on the login screen: " + e.Message);
            return null;
        }
    }
}
