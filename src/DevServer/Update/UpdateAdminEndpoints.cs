using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace DevServer.Update;

/// <summary>
/// POST /admin/update (loopback only), body "auto", "nothing", "package", "package-force" or
/// "data": what the update query answers from now on. GET shows the mode and the latest version.
/// </summary>
internal static class UpdateAdminEndpoints
{
    public static void Map(WebApplication app, UpdateAnswers answers, PublishedVersions published)
    {
        var group = app.MapGroup("/admin/update").AddEndpointFilter(DevServer.Http.LocalCallerOnly.Filter);
        group.MapGet("", () => Results.Text($"{{\"mode\":\"{answers.Mode}\",\"latest\":\"{published.Latest()}\"}}", "application/json"));
        group.MapPost("", async (HttpRequest req) =>
        {
            string body = (await new StreamReader(req.Body).ReadToEndAsync()).Trim().ToLowerInvariant();
            switch (body)
            {
                case "auto": answers.Mode = UpdateMode.Auto; break;
                case "nothing": answers.Mode = UpdateMode.Nothing; break;
                case "package": answers.Mode = UpdateMode.Package; answers.PackageForce = false; break;
                case "package-force": answers.Mode = UpdateMode.Package; answers.PackageForce = true; break;
                case "data": answers.Mode = UpdateMode.DataFile; break;
                default: return Results.BadRequest("expected auto, nothing, package, package-force or data");
            }
            return Results.Text(answers.Mode.ToString());
        });
    }
}
