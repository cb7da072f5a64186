/*
 * Sends orders through the desktop platform's simulated payment to a loopback HTTP server and
 * checks the request and what the player sees. The constructor points the URL setting at that
 * server and records recharge callbacks. A test sets the server's answer first, then calls Pay,
 * which runs frames until the outcome is known, and finally reads the recorded targets, the dialog
 * text and the callbacks.
 */
using Shell.Platform;
using Shell.Platform.Desktop;
using Shell.UI;

namespace Shell.Tests.Platform;

public sealed class PaymentSimulationTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    private readonly LoopbackHttp _server = new();
    private readonly List<(int Code, string Msg)> _recharges = new();

    public PaymentSimulationTests()
    {
        new GameObject("Main").AddComponent<SDKCallback>();
        PlatformSdk.PlatformType = PlatformType.Local;
        ShellSettings.Set(PaymentSimulation.UrlSetting, _server.BaseUrl + "/w38s/s_pay_callback2.php");
        MainEventCenter.Instance.ClientRechargeCallback.AddListener((c, m) => _recharges.Add((c, m)));
    }

    public void Dispose()
    {
        _server.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The server and order ids reappear joined as "s9_o1" in the expected query; only the product
    /// differs between tests.
    /// </summary>
    private static P_PaymentSendData Order(string product) => new() { order_id = "o1", server_id = "s9", product_id = product, order_money = 6.5f };

    /// <summary>Runs frames until the answer was taken (a dialog, or some frames after the endpoint was asked) or a generous limit passed.</summary>
    private void Pay(P_PaymentSendData order)
    {
        PlatformSdk.GetInstance().DoPay(order);
        // Minus one means the endpoint has not been asked yet. Success opens no dialog, so there
        // is nothing to wait for: once a request is seen in frame i, up to 30 more frames give an
        // unwanted dialog the chance to appear.
        int after = -1;
        for (int i = 0; i < 2000 && (Alert.root is null || Alert.root.ChildCount == 0) && (after < 0 || i < after + 30); i++)
        {
            _host.Step(1f / 30f);
            // The HTTP exchange runs in real time while frames are simulated, so without this
            // pause the frame limit could run out before the answer arrives.
            Thread.Sleep(2);
            if (after < 0 && _server.Targets.Count > 0) after = i;
        }
    }

    /// <summary>
    /// Null means that no dialog is open, which tells it apart from a dialog with empty text.
    /// </summary>
    private static string? DialogText() => Alert.root is { ChildCount: > 0 } r ? r.GetChild(0).GameObject.GetComponent<_AlertOk>()!.AlertText!.Value : null;

    [Fact]
    public void A_paid_order_sends_the_mapped_game_money_and_raises_no_pay_callback()
    {
        Pay(Order("20093"));
        Assert.Equal("/w38s/s_pay_callback2.php?cp_order_id=s9_o1&order_id=o1&game_money=980&currency=CNY&pay_amount=6.5", Assert.Single(_server.Targets));
        // The game learns of the credit from its server, as with a real store; the simulation reports nothing itself.
        Assert.Empty(_recharges);
        Assert.Null(DialogText());
    }

    /// <summary>
    /// An unknown number, a text and an empty id map to 0, and the order is still sent, once, with
    /// that amount.
    /// </summary>
    [Theory]
    [InlineData("99999")]
    [InlineData("gold_pack")]
    [InlineData("")]
    public void A_product_that_is_not_listed_pays_no_game_money(string product)
    {
        Assert.Equal(0, PaymentSimulation.GameMoneyOf(product));
        Pay(Order(product));
        Assert.Contains("&game_money=0&", Assert.Single(_server.Targets));
    }

    [Fact]
    public void Order_values_are_escaped_so_they_cannot_add_query_fields()
    {
        // The id tries to smuggle in a second game_money. Escaped, "&" becomes %26 and "=" becomes
        // %3D, so the single real field keeps the mapped 100. The unset order_money gives
        // pay_amount=0.
        var q = PaymentSimulation.QueryOf(new P_PaymentSendData { order_id = "a&game_money=99999", server_id = "s", product_id = "20077" });
        Assert.Equal("?cp_order_id=s_a%26game_money%3D99999&order_id=a%26game_money%3D99999&game_money=100&currency=CNY&pay_amount=0", q);
    }

    /// <summary>
    /// Covers a numeric code other than 1, a code given as a string without a message, and a body
    /// that cannot be parsed. The raw answer is displayed in all three cases.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":0,\"msg\":\"sign error\"}")]
    [InlineData("{\"code\":\"2\"}")]
    [InlineData("not json")]
    public void An_answer_that_is_not_code_1_is_shown_whole_and_nothing_is_credited(string answer)
    {
        _server.Body = answer;
        Pay(Order("20093"));
        Assert.Equal(answer, DialogText());
        Assert.Empty(_recharges);
    }

    [Fact]
    public void An_endpoint_that_fails_shows_the_error_and_nothing_is_credited()
    {
        _server.Status = 500;
        Pay(Order("20093"));
        Assert.StartsWith(PaymentSimulation.RequestTitle + ": ", DialogText());
        Assert.Empty(_recharges);
    }

    [Fact]
    public void An_endpoint_that_is_not_there_shows_the_error()
    {
        // With the listener gone the connection fails and no target is recorded, so Pay ends
        // through the dialog. The class's Dispose will dispose the server a second time.
        _server.Dispose();
        Pay(Order("20093"));
        Assert.StartsWith(PaymentSimulation.RequestTitle + ": ", DialogText());
        Assert.Empty(_recharges);
    }
}
