using System.Collections;
using System.Globalization;
using Engine.Networking;
using Newtonsoft.Json.Linq;
using Shell.UI;

namespace Shell.Platform.Desktop;

/// <summary>
/// Pays on desktop runs by asking the test payment endpoint (setting "TestPayUrl", path
/// "/w38s/s_pay_callback2.php") to credit the order with the game money the product maps to. A
/// failed request or an answer whose "code" is not 1 is shown in an OK dialog. A paid order
/// raises no <see cref="SDKCallback.OnPay"/>: the game learns of the credit from its server.
/// </summary>
public static class PaymentSimulation
{
    public const string UrlSetting = "TestPayUrl";
    public const string RequestTitle = "模拟支付";
    public const string Currency = "CNY";

    /// <summary>The game money of a product id: listed in <see cref="PlatformLocal.RechargeMap"/>, else 0.</summary>
    public static int GameMoneyOf(string? productId) =>
        int.TryParse(productId, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) && PlatformLocal.RechargeMap.TryGetValue(id, out int money) ? money : 0;

    /// <summary>The endpoint's query for one order (values escaped, so an order id cannot add fields).</summary>
    public static string QueryOf(P_PaymentSendData data)
    {
        static string E(string? v) => Uri.EscapeDataString(v ?? "");
        return string.Format(CultureInfo.InvariantCulture, "?cp_order_id={0}&order_id={1}&game_money={2}&currency={3}&pay_amount={4}",
            E(data.server_id + "_" + data.order_id), E(data.order_id), GameMoneyOf(data.product_id), Currency,
            E(data.order_money.ToString(CultureInfo.InvariantCulture)));
    }

    public static IEnumerator Run(P_PaymentSendData data, SDKCallback receiver)
    {
        string url = ShellSettings.Get(UrlSetting) + QueryOf(data);
        using var request = WebRequest.Get(url);
        yield return request.SendWebRequest();
        if (request.Result != WebRequestResult.Success)
        {
            Alert.Ok(RequestTitle + ": " + (request.Error ?? "request failed"), "");
            yield break;
        }
        string answer = request.DownloadHandler.Text;
        if (CodeOf(answer) != 1) Alert.Ok(answer, "");
    }

    /// <summary>The answer's "code", or null when it is not a JSON object with a whole-number code.</summary>
    private static int? CodeOf(string answer)
    {
        try
        {
            var code = JObject.Parse(answer)["code"];
            if (code is null) return null;
            if (code.Type == JTokenType.Integer) return code.Value<int>();
            return int.TryParse(code.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int c) ? c : null;
        }
        catch (Newtonsoft.Json.JsonException) { return null; }
    }
}
