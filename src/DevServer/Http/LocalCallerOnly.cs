using Microsoft.AspNetCore.Http;

namespace DevServer.Http;

/// <summary>
/// The admin switches answer this machine's own tools only: the caller is on loopback, the Host
/// names a loopback address ("localhost", 127.x, [::1]), and a request that carries an Origin
/// (a browser page) comes from a loopback origin too. So a page in a local browser cannot flip
/// the switches, nor can a name that resolves to this machine (DNS rebinding).
/// </summary>
internal static class LocalCallerOnly
{
    public static async ValueTask<object?> Filter(EndpointFilterInvocationContext ctx, EndpointFilterDelegate next) =>
        IsLocal(ctx.HttpContext.Request, ctx.HttpContext.Connection.RemoteIpAddress) ? await next(ctx) : Results.StatusCode(403);

    public static bool IsLocal(HttpRequest request, System.Net.IPAddress? remote)
    {
        if (remote is null || !System.Net.IPAddress.IsLoopback(remote)) return false;
        if (!IsLoopbackHost(request.Host.Host)) return false;
        var origin = request.Headers.Origin.ToString();
        if (origin.Length == 0) return true;
        return Uri.TryCreate(origin, UriKind.Absolute, out var o) && IsLoopbackHost(o.Host);
    }

    private static bool IsLoopbackHost(string host)
    {
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return System.Net.IPAddress.TryParse(host.Trim('[', ']'), out var ip) && System.Net.IPAddress.IsLoopback(ip);
    }
}
