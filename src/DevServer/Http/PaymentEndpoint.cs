/*
 * Checks a payment callback's query and records the order in memory. Handle runs the tests in a
 * fixed order and the first failure decides the code; only a request that passes them all reaches
 * _paid. Both outcomes are JSON, apart from the simulated outage.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.AspNetCore.Http;
using Newtonsoft.Json.Linq;

namespace DevServer.Http;

/// <summary>
/// The simulated payment of desktop runs: "?cp_order_id=&lt;server&gt;_&lt;order&gt;&amp;order_id=..&amp;game_money=..&amp;currency=CNY&amp;pay_amount=..".
/// Answers {"code":1,...} for a well-formed new order and {"code":&lt;0,"msg":..} otherwise.
/// </summary>
public sealed class PaymentEndpoint
{
    public const string Path = "/w38s/s_pay_callback2.php";

    /// <summary>
    /// Keyed by the order id alone, so the same id from a second server counts as paid already.
    /// </summary>
    private readonly ConcurrentDictionary<string, int> _paid = new(StringComparer.Ordinal);

    /// <summary>Game money credited per order id.</summary>
    public IReadOnlyDictionary<string, int> Paid => _paid;

    public IResult Handle(HttpRequest request, Faults faults)
    {
        // Comes before the checks, so nothing is recorded and the order can be sent again later.
        if (faults.PaymentFails) return Results.Text("payment service unavailable", statusCode: 500);
        var q = request.Query;
        string cp = q["cp_order_id"].ToString();
        string order = q["order_id"].ToString();
        string money = q["game_money"].ToString();
        string currency = q["currency"].ToString();
        string amount = q["pay_amount"].ToString();
        if (order.Length == 0) return Fail(-1, "order_id is missing");
        // Splits at the last underscore, so server ids may contain one: "a_b_77" gives server
        // "a_b" and order "77". An order id with an underscore never matches.
        int sep = cp.LastIndexOf('_');
        if (sep <= 0 || cp[(sep + 1)..] != order) return Fail(-1, "cp_order_id must be <server id>_<order id>");
        // NumberStyles.None admits digits only, so signs, spaces and separators fail, as do
        // numbers beyond the int range.
        if (!int.TryParse(money, NumberStyles.None, CultureInfo.InvariantCulture, out int gameMoney) || gameMoney <= 0)
            return Fail(-2, "game_money must be a whole number above 0 (unknown product?)");
        if (currency != "CNY") return Fail(-3, "currency must be CNY");
        // "6.00" and 0 pass, "1,000" does not. The amount is only checked, not stored.
        if (!decimal.TryParse(amount, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var paid) || paid < 0)
            return Fail(-4, "pay_amount must be a non-negative number");
        // TryAdd tests and records in one step, so of two simultaneous requests for one order only
        // one succeeds. It stands last so that a rejected request does not use up its order id.
        if (!_paid.TryAdd(order, gameMoney)) return Fail(-5, "order " + order + " was paid already");
        var ok = new JObject { ["code"] = 1, ["msg"] = "ok", ["order_id"] = order, ["server_id"] = cp[..sep], ["game_money"] = gameMoney };
        return Results.Text(ok.ToString(Newtonsoft.Json.Formatting.None), "application/json");
    }

    /// <summary>
    /// Sent with HTTP status 200, so callers must read the code to notice a refusal.
    /// </summary>
    private static IResult Fail(int code, string msg) =>
        Results.Text(new JObject { ["code"] = code, ["msg"] = msg }.ToString(Newtonsoft.Json.Formatting.None), "application/json");
}
