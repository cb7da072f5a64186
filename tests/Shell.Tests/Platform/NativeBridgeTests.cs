/*
 * Checks what the Android and iOS platform classes send to native code and how they read the
 * answers. The constructor puts a RecordingNativeBridge in NativeBridge.Current, so a call made
 * through either class ends up in its Calls list, and Answer sets the text it returns. One table,
 * Operations, drives both platforms through Invoke: Android must call a static method on a named
 * class, iOS a single gateway with the same entry name and argument. The remaining tests cover
 * payments, configuration answers, the device record and the choice of platform in PlatformSdk.
 */
using Shell.Platform;
using Shell.Platform.Android;
using Shell.Platform.IOS;

namespace Shell.Tests.Platform;

/// <summary>Each operation of the Android and iOS bridges reaches its native entry with its argument text.</summary>
public sealed class NativeBridgeTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    private readonly RecordingNativeBridge _native = new();

    public NativeBridgeTests()
    {
        // Must be in place before a platform object makes its first call, since the static bridge
        // is what that call goes through.
        NativeBridge.Current = _native;
        // PlatformSdk builds its instance from this type, which the device record and facade tests
        // rely on.
        PlatformSdk.PlatformType = PlatformType.Android;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The argument is compared as text, so member order, spacing and the empty otherParams are all
    /// part of what is checked.
    /// </summary>
    private const string Login = "{\"callback\":\"Main:OnLogin\",\"otherParams\":\"\"}";

    /// <summary>
    /// Only five members are set, to show how the rest are written: numbers as 0 and texts as "",
    /// never left out. The server time is too large for 32 bits, so it also catches a narrowing to
    /// int.
    /// </summary>
    private static readonly P_DTData Role = new() { role_id = 7, role_name = "Ann", server_id = "s1", server_time = 1234567890123, login_serssion = "tok" };
    /// <summary>
    /// The spelling "login_serssion" is part of the text sent to native code; correcting it on one
    /// side only would lose the value.
    /// </summary>
    private const string RoleJson = "{\"role_id\":7,\"role_name\":\"Ann\",\"role_level\":0,\"role_gold\":0,\"role_vip\":0,\"role_create_ts\":\"\",\"server_id\":\"s1\",\"server_name\":\"\",\"server_time\":1234567890123,\"login_id\":\"\",\"login_serssion\":\"tok\",\"login_account\":\"\"}";

    /// <summary>(operation, native entry, argument, whether the entry returns text).</summary>
    public static TheoryData<string, string, string, bool> Operations => new()
    {
        { "getPlatformName", "PlatformGetName", "", true },
        { "GetChannel", "PlatformGetChannel", "", true },
        { "GetMainServerUrl", "getMainServerUrl", "", true },
        { "GetPlatformOSType", "getPlatformOS", "", true },
        { "DoLoginWithChannel", "PlatformLoginWithChannel", "{\"callback\":\"Main:OnLogin\",\"otherParams\":\"ch\"}", true },
        { "SwitchAccountWithChannel", "PlatfromSwitchAccountWithChannel", "{\"callback\":\"Main:OnLogin\",\"otherParams\":\"ch\"}", true },
        { "SwitchChannelAccountInGame", "PlatfromSwitchAccountWithChannel", "{\"callback\":\"Main:OnChannelAccountChangeInGame\",\"otherParams\":\"ch\"}", true },
        { "LogoutChannelAccount", "doChannelLogout", "ch", true },
        { "DoLogin", "PlatformLogin", Login, true },
        { "SwitchAccount", "PlatformSwitchAccount", Login, true },
        { "GetDeviceModel", "getDeviceModel", "", true },
        { "GetDevicePushId", "getDevicePushId", "", true },
        { "GetDeviceId", "getDeviceId", "", true },
        { "GetPackageName", "getPackageName", "", true },
        { "GetDeviceIdIMEI", "getDeviceImei", "", true },
        { "GetDeviceIdfa", "getDeviceIdfa", "", true },
        { "DoPackageUpdate", "doPackageUpdate", "{\"url\":\"http://u/p.apk\",\"mode\":2,\"force\":1}", true },
        { "SubmitUinfo", "PlatformSubmitUinfo", RoleJson, true },
        { "CreateUinfo", "PlatformCreateUinfo", RoleJson, true },
        { "CompleteGuide", "PlatformCompleteGuide", "", true },
        { "GetLanguage", "getLanguage", "", true },
        { "OpenCustomerService", "PlatformOpenKefu", "{\"sid\":\"3\",\"uid\":\"\",\"uname\":\"\",\"uversion\":\"\",\"ulv\":\"\",\"ustate\":\"\",\"uvip\":\"\",\"upayfee\":\"\",\"uphoto\":\"\",\"uos\":\"\",\"sname\":\"\",\"glang\":\"\",\"account\":\"a\"}", true },
        { "PlatformLogEvent", "PlatformLogEvent", "{\"eventName\":\"ev\",\"extra\":\"x\"}", true },
        { "AFLogEvent", "afLogEvent", "{\"eventName\":\"ev\",\"extra\":\"x\"}", true },
        { "GetAppCountry", "getAppCountry", "", true },
        { "IsNeedSdkExit", "getGameConfig", "NeedSdkExit", true },
        { "DoSdkExit", "PlatformDoSdkExit", "{\"callback\":\"Main:DoExitGame\",\"otherParams\":\"\"}", true },
        { "GetClipBoardString", "getClipBoardString", "", true },
        { "WriteClipBoardString", "writeClipBoardString", "", true },
        { "GetLogoType", "getGameConfig", "LogoType", true },
        { "OnGameLogout", "onGameLogout", "", true },
        { "IsCoverRelogin", "getGameConfig", "CoverRelogin", true },
        { "IsOversea", "getGameConfig", "Oversea", true },
        { "CopyAssetBundleZip", "copyAssetBundleZip", "/data/ab.zip", false },
        { "InitNaverCafe", "PlatformInitNaverCafe", "", false },
        { "ShareScreenshots", "PlatformShareScreenshots", "/tmp/s.png", false },
        { "OpenNaverCafe", "PlatformOpenNaverCafe", "", false },
        { "InvokeNativeCommon", "invokeNativeCommon", "{\"methodName\":\"voice\",\"methodParams\":\"{}\"}", true },
        { "OpenUrlInApp", "openUrlInApp", "https://example.org/", true },
    };

    /// <summary>
    /// Turns an operation name from the table into the real call. A new row in Operations needs a
    /// case here, or the default branch throws and its test fails. Results are ignored because only
    /// the recorded call matters.
    /// </summary>
    private static void Invoke(IPlatform p, string operation)
    {
        switch (operation)
        {
            case "getPlatformName": p.getPlatformName(); break;
            case "GetChannel": p.GetChannel(); break;
            case "GetMainServerUrl": p.GetMainServerUrl(); break;
            case "GetPlatformOSType": p.GetPlatformOSType(); break;
            case "DoLoginWithChannel": p.DoLoginWithChannel("ch"); break;
            case "SwitchAccountWithChannel": p.SwitchAccountWithChannel("ch"); break;
            // Uses the same native entry as SwitchAccountWithChannel. The callback name in the
            // argument is all that sets the two apart, so the in-game switch must pass its own.
            case "SwitchChannelAccountInGame": p.SwitchChannelAccountInGame("ch"); break;
            case "LogoutChannelAccount": p.LogoutChannelAccount("ch"); break;
            case "DoLogin": p.DoLogin(); break;
            case "SwitchAccount": p.SwitchAccount(); break;
            case "GetDeviceModel": p.GetDeviceModel(); break;
            case "GetDevicePushId": p.GetDevicePushId(); break;
            case "GetDeviceId": p.GetDeviceId(); break;
            case "GetPackageName": p.GetPackageName(); break;
            case "GetDeviceIdIMEI": p.GetDeviceIdIMEI(); break;
            case "GetDeviceIdfa": p.GetDeviceIdfa(); break;
            // The callback throws, so the test fails if the bridge runs it instead of handing the
            // update to native code. The 2 and 1 must arrive as mode and force, in that order.
            case "DoPackageUpdate": p.DoPackageUpdate("http://u/p.apk", 2, 1, () => throw new InvalidOperationException("not used")); break;
            case "SubmitUinfo": p.SubmitUinfo(Role); break;
            case "CreateUinfo": p.CreateUinfo(Role); break;
            case "CompleteGuide": p.CompleteGuide(); break;
            case "GetLanguage": p.GetLanguage(); break;
            // Only sid and account are set; the members left alone must still appear as empty
            // texts.
            case "OpenCustomerService": p.OpenCustomerService(new P_ServiceParams { sid = "3", account = "a" }); break;
            case "PlatformLogEvent": p.PlatformLogEvent("ev", "x"); break;
            case "AFLogEvent": p.AFLogEvent("ev", "x"); break;
            case "GetAppCountry": p.GetAppCountry(); break;
            // Five operations share the getGameConfig entry and differ only in the key passed as
            // the argument, here "NeedSdkExit".
            case "IsNeedSdkExit": p.IsNeedSdkExit(); break;
            case "DoSdkExit": p.DoSdkExit(); break;
            case "GetClipBoardString": p.GetClipBoardString(); break;
            // Null must reach native code as an empty text, which is what the table expects for
            // this row.
            case "WriteClipBoardString": p.WriteClipBoardString(null); break;
            case "GetLogoType": p.GetLogoType(); break;
            case "OnGameLogout": p.OnGameLogout(); break;
            case "IsCoverRelogin": p.IsCoverRelogin(); break;
            case "IsOversea": p.IsOversea(); break;
            case "CopyAssetBundleZip": p.CopyAssetBundleZip("/data/ab.zip"); break;
            case "InitNaverCafe": p.InitNaverCafe(); break;
            case "ShareScreenshots": p.ShareScreenshots("/tmp/s.png"); break;
            case "OpenNaverCafe": p.OpenNaverCafe(); break;
            case "InvokeNativeCommon": p.InvokeNativeCommon("voice", "{}"); break;
            case "OpenUrlInApp": p.OpenUrlInApp("https://example.org/"); break;
            default: throw new ArgumentException(operation);
        }
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void An_android_operation_calls_its_static_entry_on_the_native_class_with_its_argument(string operation, string entry, string argument, bool returnsText)
    {
        Invoke(new PlatformAndroid(), operation);
        // Fails on no call and on more than one, so an operation that makes an extra native call
        // is caught too.
        var call = Assert.Single(_native.Calls);
        // Operations marked as returning nothing must use the void kind of call, which is why the
        // table carries that flag.
        Assert.Equal(new NativeCall(returnsText ? NativeCallKind.StaticText : NativeCallKind.StaticVoid, "com.vornsoft.MyPlatform", entry, argument), call);
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void An_ios_operation_calls_the_gateway_with_the_android_entry_name_and_argument(string operation, string entry, string argument, bool returnsText)
    {
        // The gateway has one kind of call for both cases, so the flag has no use here. The
        // parameter stays because the rows shared with Android have four values.
        _ = returnsText;
        Invoke(new PlatformIos(), operation);
        if (operation == "CopyAssetBundleZip")
        {
            Assert.Empty(_native.Calls); // the packaged archive is a readable file on iOS
            return;
        }
        // The class name is empty because the gateway finds its target by entry name alone.
        Assert.Equal(new NativeCall(NativeCallKind.Gateway, "", entry, argument), Assert.Single(_native.Calls));
    }

    [Fact]
    public void A_payment_sends_the_purchase_as_json_text_inside_the_outer_record_on_both_bridges()
    {
        // The quote inside order_id has to be escaped twice, once in the purchase and once more
        // when that JSON becomes a text in the outer record. A bridge that joined the texts by
        // hand would break the parse below.
        var data = new P_PaymentSendData { order_id = "o\"1", product_id = "20093", order_money = 6.5f, product_count = 1, server_time = 42 };
        new PlatformAndroid().DoPay(data);
        new PlatformIos().DoPay(data);
        var android = _native.Calls[0];
        Assert.Equal("PlatformPay", android.Entry);
        // Calls are kept in order, so index 0 is Android and index 1 is iOS, and both must send
        // the same text.
        Assert.Equal(android.Argument, _native.Calls[1].Argument);
        var outer = Newtonsoft.Json.Linq.JObject.Parse(android.Argument);
        Assert.Equal(new[] { "callback", "otherParams" }, outer.Properties().Select(p => p.Name));
        Assert.Equal("Main:OnPay", (string?)outer["callback"]);
        // The purchase must arrive as a string holding JSON and not as a nested object, since the
        // receiver has to parse it a second time.
        Assert.Equal(Newtonsoft.Json.Linq.JTokenType.String, outer["otherParams"]!.Type);
        var inner = Newtonsoft.Json.Linq.JObject.Parse((string)outer["otherParams"]!);
        Assert.Equal("o\"1", (string?)inner["order_id"]);
        // 6.5 has an exact binary form, so the comparison needs no tolerance.
        Assert.Equal(6.5f, (float)inner["order_money"]!);
        // Fixes the order as well as the names: this member is the sixteenth of seventeen.
        Assert.Equal("login_serssion", inner.Properties().ElementAt(15).Name);
        Assert.Equal(17, inner.Properties().Count());
    }

    /// <summary>
    /// The answer is compared as exact text. " 1" is not trimmed and "true" is not understood, so
    /// both count as off, as does an empty answer.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("", false)]
    [InlineData("true", false)]
    [InlineData(" 1", false)]
    [InlineData("0", false)]
    public void Only_the_answer_1_switches_a_configuration_entry_on(string answer, bool on)
    {
        // No argument is given, so the same answer serves all three configuration keys read below.
        _native.Answer("getGameConfig", answer);
        foreach (IPlatform p in new IPlatform[] { new PlatformAndroid(), new PlatformIos() })
        {
            Assert.Equal(on, p.IsOversea());
            Assert.Equal(on, p.IsCoverRelogin());
            Assert.Equal(on, p.IsNeedSdkExit());
        }
    }

    [Fact]
    public void Text_answers_pass_through_and_the_sdk_configuration_is_parsed()
    {
        // The last answer is tied to the "LogoType" key, so GetLogoType gets "3" only if it passes
        // that key along.
        _native.Answer("PlatformGetName", "googleplay").Answer("getSDKConfig", "{\"DefaultLang\":\"en\",\"LangMode\":2}")
            .Answer("getGameConfig", "3", argument: "LogoType");
        var android = new PlatformAndroid();
        Assert.Equal("googleplay", android.getPlatformName());
        Assert.Equal("3", android.GetLogoType());
        var config = new PlatformIos().GetSDKConfig();
        // The iOS class must parse the text into typed members, with LangMode as a number.
        Assert.Equal("en", config.DefaultLang);
        Assert.Equal(2, config.LangMode);
    }

    [Fact]
    public void Empty_urls_make_no_native_call_and_ios_answers_its_start_time_itself()
    {
        new PlatformAndroid().OpenUrlInApp("");
        new PlatformIos().OpenUrlInApp("");
        // iOS answers without a native call, so this has to come before the check that nothing was
        // recorded.
        Assert.Equal("0", new PlatformIos().GetInitTime());
        Assert.Empty(_native.Calls);
        new PlatformAndroid().GetInitTime();
        // After that check, the Android call is the first one recorded, which lets Single prove
        // that it does ask native code.
        Assert.Equal("getInitTimeMillis", Assert.Single(_native.Calls).Entry);
    }

    [Fact]
    public void The_device_record_names_the_current_platform_and_the_screen()
    {
        // Different texts for channel and name, so a swap of the two in the record would show.
        _native.Answer("PlatformGetChannel", "ch7").Answer("PlatformGetName", "store");
        new PlatformAndroid().GameInitSuccess();
        // Building the record asks native code for other values too, so the call is picked out by
        // entry name instead of by position.
        var sent = Newtonsoft.Json.Linq.JObject.Parse(_native.Calls.Single(c => c.Entry == "gameInitSuccess").Argument);
        Assert.Equal(new[] { "Device", "Gpu", "GLESVersion", "Cpu", "TotalMemory", "OS", "Screen", "Channel", "Platform" }, sent.Properties().Select(p => p.Name));
        // The host was created without a size, so this is its default screen, written as width,
        // "x" and height.
        Assert.Equal("540x960", (string?)sent["Screen"]);
        Assert.Equal("ch7", (string?)sent["Channel"]);
        Assert.Equal("store", (string?)sent["Platform"]);
    }

    [Fact]
    public void The_facade_keeps_one_instance_until_switched_and_refuses_unknown_types()
    {
        // The first request creates the object for the type set in the constructor, and later
        // requests return that same object.
        var first = PlatformSdk.GetInstance();
        Assert.IsType<PlatformAndroid>(first);
        Assert.Same(first, PlatformSdk.GetInstance());
        var ios = PlatformSdk.Switch(PlatformType.Ios);
        Assert.IsType<PlatformIos>(ios);
        Assert.Same(ios, PlatformSdk.GetInstance());
        var fresh = PlatformSdk.Switch(PlatformType.Android);
        // Going back to Android builds a new object, so nothing kept on the first one carries
        // over, and references held from before a switch are out of date.
        Assert.NotSame(first, fresh);
        // A number outside the enum can still be cast to it, so the facade has to refuse it at run
        // time and name the value.
        var e = Assert.Throws<InvalidOperationException>(() => PlatformSdk.Switch((PlatformType)7));
        Assert.Equal("Undefined platform type: 7", e.Message);
    }

    [Fact]
    public void The_recording_stand_in_keeps_only_its_most_recent_calls()
    {
        // Ten calls beyond the limit push out the oldest ten, "0" to "9". The list then starts at
        // "10" and ends at MaxRecorded + 9, which shows that order is kept as well as the count.
        for (int i = 0; i < RecordingNativeBridge.MaxRecorded + 10; i++) _native.Gateway("f", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(RecordingNativeBridge.MaxRecorded, _native.Calls.Count);
        Assert.Equal("10", _native.Calls[0].Argument);
        Assert.Equal((RecordingNativeBridge.MaxRecorded + 9).ToString(System.Globalization.CultureInfo.InvariantCulture), _native.Calls[^1].Argument);
    }
}
