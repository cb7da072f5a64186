/*
 * Turns a function name and its JSON parameters into the answer of a game request. Call parses the
 * parameters, offers the call to FleetFunctions and then falls back to its own switch; Array
 * writes the short result arrays. The error flag goes back beside the text, because the connection
 * picks the answer's opcode from it and not from the result code.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace DevServer.Game;

/// <summary>The server functions a game request can call. An answer is a JSON array whose first element is the result code.</summary>
internal static class GameFunctions
{
    private static readonly string[] Names = { "Vega", "Orion", "Lyra", "Draco", "Cygnus", "Altair" };

    /// <summary>The answer text and whether it is an error answer (opcode 1000).</summary>
    public static (string Json, bool IsError) Call(GameConnection connection, string func, string? parameters, int timeZoneHours)
    {
        JArray args;
        try { args = string.IsNullOrEmpty(parameters) ? new JArray() : JArray.Parse(parameters); }
        catch (JsonException) { return (Array(-6, "parameters are not a JSON array"), true); }
        // A non-null result ends the call here, so a name that FleetFunctions answers never
        // reaches the switch below.
        if (FleetFunctions.TryCall(connection, func, args) is { } fleet) return fleet;
        switch (func)
        {
            case "getUnixTimeStamp":
                return (Array(1, DateTimeOffset.UtcNow.ToUnixTimeSeconds(), timeZoneHours), false);
            case "echo":
                // The 1 is the first element, not a capacity: parameters [5,"a"] come back as
                // [1,5,"a"].
                var echo = new JArray(1);
                foreach (var a in args) echo.Add(a);
                return (echo.ToString(Formatting.None), false);
            case "counter":
                if (connection.Account is not { } account) return (Array(-4, "not logged in"), true);
                int step = args.Count > 0 && args[0].Type == JTokenType.Integer ? (int)args[0] : 1;
                // Connections logged in to the same account share its counter, hence the atomic
                // add. It returns the new value: 4 with a step of 3 answers [1,7].
                return (Array(1, Interlocked.Add(ref account.Counter, step)), false);
            case "blob":
                // [length, seed]: a text of random letters that hardly compresses, for large frames.
                int length = args.Count > 0 && args[0].Type == JTokenType.Integer ? (int)args[0] : 0;
                if (length < 0 || length > 8_000_000) return (Array(-6, "length must lie between 0 and 8000000"), true);
                // The same length and seed give the same text again; without an integer seed, 0 is
                // used.
                var rnd = new Random(args.Count > 1 && args[1].Type == JTokenType.Integer ? (int)args[1] : 0);
                var text = new char[length];
                for (int i = 0; i < length; i++) text[i] = (char)('a' + rnd.Next(26));
                return (Array(1, new string(text)), false);
            case "getRecommendState":
                return (Array(1, 0, 100, "Vega-7"), false);
            case "getRandName":
                // The upper bound is exclusive, so the number has three digits, 100 to 999.
                return (Array(1, Names[Random.Shared.Next(Names.Length)] + "-" + Random.Shared.Next(100, 1000)), false);
            case "fail":
                // Lets the caller choose the error: [-3,"x"] answers [-3,"x"], and no parameters
                // answer [-9,"failed on request"]. The error flag is set even for a positive code.
                int code = args.Count > 0 && args[0].Type == JTokenType.Integer ? (int)args[0] : -9;
                return (Array(code, args.Count > 1 ? (string?)args[1] ?? "" : "failed on request"), true);
            default:
                return (Array(-1, "undefined function: " + func), true);
        }
    }

    public static string Array(params object[] values) => new JArray(values).ToString(Formatting.None);
}
