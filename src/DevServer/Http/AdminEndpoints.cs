/*
 * Lets a tool on the same machine read and change the fault switches and trigger game pushes while
 * the servers run. Map registers the routes on one filtered group, and its handlers act directly
 * on the shared Faults and GameServer objects passed in, so a change reaches whatever else holds
 * those instances. Posted switches go one by one through Set, which converts the JSON value and
 * reports failure as false. Describe then builds the answer from the live state, so the caller
 * sees the values as stored.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using DevServer.Game;

namespace DevServer.Http;

/// <summary>
/// The fault switches and pushes over HTTP, for loopback callers only:
/// GET /admin/faults, POST /admin/faults (a JSON object of switch names and values),
/// POST /admin/clear, POST /admin/push?opcode=N (body: the JSON text), POST /admin/notice,
/// POST /admin/maintenance, POST /admin/conflict (body: the text), POST /admin/heartbeat,
/// POST /admin/reset, POST /admin/close.
/// </summary>
internal static class AdminEndpoints
{
    public static void Map(WebApplication app, Faults faults, GameServer game)
    {
        // The filter sits on the group, so a route mapped from admin answers 403 to callers that
        // LocalCallerOnly rejects. A new admin route must be mapped on admin, not on app, to get
        // that check.
        var admin = app.MapGroup("/admin").AddEndpointFilter(LocalCallerOnly.Filter);
        admin.MapGet("/faults", () => Results.Text(Describe(faults, game), "application/json"));
        admin.MapPost("/faults", async (HttpRequest req) =>
        {
            string body = await new StreamReader(req.Body).ReadToEndAsync();
            try
            {
                // Switches are applied in body order as they are read, with no rollback. A body of
                // {"Stall":true,"Bogus":1} sets Stall first and then answers 400 for Bogus.
                foreach (var (name, value) in JObject.Parse(body))
                    if (!Set(faults, name, value)) return Results.BadRequest("unknown switch or bad value: " + name);
            }
            catch (JsonException e) { return Results.BadRequest("the body is not a JSON object: " + e.Message); }
            return Results.Text(Describe(faults, game), "application/json");
        });
        admin.MapPost("/clear", () => { faults.Clear(); return Results.Text(Describe(faults, game), "application/json"); });
        admin.MapPost("/push", async (HttpRequest req, int opcode) =>
        {
            // Both bounds are accepted: 2000 and 2999 pass, 1999 and 3000 are refused before the
            // body is read.
            if (opcode < 2000 || opcode > 2999) return Results.BadRequest("push opcodes lie between 2000 and 2999");
            game.PushAll(opcode, await new StreamReader(req.Body).ReadToEndAsync());
            return Results.Ok();
        });
        admin.MapPost("/notice", async (HttpRequest req) => { game.PushNotice(await new StreamReader(req.Body).ReadToEndAsync()); return Results.Ok(); });
        admin.MapPost("/maintenance", async (HttpRequest req) => { game.PushMaintenance(await new StreamReader(req.Body).ReadToEndAsync()); return Results.Ok(); });
        admin.MapPost("/conflict", async (HttpRequest req) => { game.PushAccountConflict(await new StreamReader(req.Body).ReadToEndAsync()); return Results.Ok(); });
        admin.MapPost("/heartbeat", () => { game.PushHeartbeat(); return Results.Ok(); });
        admin.MapPost("/reset", () => { game.ResetAll(); return Results.Ok(); });
        admin.MapPost("/close", () => { game.CloseAll(); return Results.Ok(); });
    }

    /// <summary>
    /// Matches names exactly, including case, and returns false for an unknown name or a value that
    /// fails with one of the caught conversion errors. The assignment comes after the conversion,
    /// so a rejected value leaves the switch as it was.
    /// </summary>
    private static bool Set(Faults f, string name, JToken? value)
    {
        try
        {
            switch (name)
            {
                case nameof(Faults.CloseAfterFrames): f.CloseAfterFrames = (int)value!; return true;
                case nameof(Faults.ResetAfterFrames): f.ResetAfterFrames = (int)value!; return true;
                case nameof(Faults.RefuseConnections): f.RefuseConnections = (bool)value!; return true;
                case nameof(Faults.Stall): f.Stall = (bool)value!; return true;
                // A negative delay is stored as 0, so posting -50 succeeds and Describe then shows
                // 0.
                case nameof(Faults.AnswerDelayMs): f.AnswerDelayMs = Math.Max(0, (int)value!); return true;
                case nameof(Faults.DropHeartbeats): f.DropHeartbeats = (bool)value!; return true;
                case nameof(Faults.Maintenance): f.Maintenance = (bool)value!; return true;
                case nameof(Faults.PaymentFails): f.PaymentFails = (bool)value!; return true;
                case nameof(Faults.NextFrame):
                    // The frame is given by its name in any letter case; a JSON null becomes a
                    // null string, fails to parse and is refused.
                    if (!Enum.TryParse<FaultFrame>((string?)value, true, out var frame)) return false;
                    f.NextFrame = frame;
                    return true;
                default: return false;
            }
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidCastException or NullReferenceException)
        {
            return false;
        }
    }

    /// <summary>
    /// The switch keys come from the same nameof expressions that Set matches, and NextFrame is
    /// written as text, so these entries can be posted back. The two counters are read-only:
    /// posting the whole answer applies the switches and then gets a 400 at "connections".
    /// </summary>
    private static string Describe(Faults f, GameServer game) => new JObject
    {
        [nameof(Faults.CloseAfterFrames)] = f.CloseAfterFrames,
        [nameof(Faults.ResetAfterFrames)] = f.ResetAfterFrames,
        [nameof(Faults.RefuseConnections)] = f.RefuseConnections,
        [nameof(Faults.Stall)] = f.Stall,
        [nameof(Faults.AnswerDelayMs)] = f.AnswerDelayMs,
        [nameof(Faults.DropHeartbeats)] = f.DropHeartbeats,
        [nameof(Faults.NextFrame)] = f.NextFrame.ToString(),
        [nameof(Faults.Maintenance)] = f.Maintenance,
        [nameof(Faults.PaymentFails)] = f.PaymentFails,
        ["connections"] = game.ConnectionCount,
        ["accepted"] = game.Stats.Accepted,
    }.ToString(Formatting.None);
}
