using Engine.UI;
using Shell.Platform;
using Shell.Tests.Platform;
using Shell.UI;

namespace Shell.Tests.App;

public sealed class ExceptionHandleTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Counts the children of the alert root, or 0 while there is no root. A closed dialog stays a
    /// child until the host steps a frame, so this is not the number of open dialogs; OpenAlert
    /// tells that.
    /// </summary>
    private static int Dialogs => Alert.root is { } r ? r.ChildCount : 0;

    /// <summary>
    /// Throws and catches the exception, because one that was only created has no stack trace to
    /// show.
    /// </summary>
    private static Exception Thrown(string message)
    {
        try { throw new InvalidOperationException(message); }
        catch (Exception e) { return e; }
    }

    [Fact]
    public void Two_logged_exceptions_open_one_dialog_and_after_its_button_the_next_opens_a_new_one()
    {
        NativeBridge.Current = new RecordingNativeBridge().Answer("PlatformGetName", "store").Answer("PlatformGetChannel", "ch");
        int quits = 0;
        ZxDefaultExceptionHandle.Init(() => quits++, new Shell.Platform.Android.PlatformAndroid(), () => "S12", () => "1.2.3", () => "777");
        EngineLog.LogException(Thrown("first"));
        EngineLog.LogException(Thrown("second"));
        EngineLog.LogError("an error is not shown");
        EngineLog.LogWarning("nor a warning");
        // While a dialog is open, a further exception neither opens another one nor adds to its
        // text. The error and the warning are not shown at all.
        Assert.Equal(1, Dialogs);
        var dialog = ZxDefaultExceptionHandle.OpenAlert!;
        string text = dialog.AlertText!.Value;
        Assert.StartsWith("Version=1.2.3,Uid=777,Server=S12,Time=", text);
        Assert.Contains(",Platform=store,channel=ch\n\nInvalidOperationException: first\n\n", text);
        Assert.DoesNotContain("second", text);
        Assert.Equal("Quit game", dialog._textBtnYes!.Value);
        Assert.Equal("Something went wrong... we are very sorry.\nYou can try again or restart the game.", dialog._textBrief!.Value);

        dialog._btnYes!.Press();
        Assert.Equal(1, quits);
        Assert.Null(ZxDefaultExceptionHandle.OpenAlert);
        EngineLog.LogAssertion("assertion failed");
        // No frame has been stepped since the first dialog closed, so it is still counted next to
        // the new one.
        Assert.Equal(2, Dialogs);
        ZxDefaultExceptionHandle.OpenAlert!._btnNo!.Press();
        Assert.Null(ZxDefaultExceptionHandle.OpenAlert);
        EngineLog.LogException(Thrown("third"));
        ZxDefaultExceptionHandle.OpenAlert!._btnClose!.Press();
        Assert.Null(ZxDefaultExceptionHandle.OpenAlert);
    }

    [Fact]
    public void Before_init_logged_exceptions_open_nothing_but_handed_failures_do_with_null_fields()
    {
        EngineLog.LogException(Thrown("logged"));
        Assert.Equal(0, Dialogs);
        // A failure handed over directly needs no Init, whereas logged ones are picked up only
        // after it. Sources that were not set appear as the word null.
        ZxDefaultExceptionHandle.ShowExceptionAlert(Thrown("handed"), "");
        var text = ZxDefaultExceptionHandle.OpenAlert!.AlertText!.Value;
        Assert.StartsWith("Version=null,Uid=null,Server=null,Time=", text);
        // The message stands here without its type name, unlike a logged exception, which reads
        // InvalidOperationException: first.
        Assert.Contains(",Platform=null,channel=null\n\nhanded\n\n", text);
    }

    [Theory]
    [InlineData("", "boom\n\n")]
    [InlineData("Start", "Start\n\nboom\n\n")]
    public void Extra_text_comes_before_the_message_with_an_empty_line(string extra, string expected)
    {
        ZxDefaultExceptionHandle.ShowExceptionAlert(Thrown("boom"), extra);
        var text = ZxDefaultExceptionHandle.OpenAlert!.AlertText!.Value;
        // Skips the header, which ends at the first empty line, and cuts the rest to the expected
        // length because the stack text follows. For boom and two line breaks that is 6
        // characters.
        Assert.Equal(expected, text[(text.IndexOf("\n\n", StringComparison.Ordinal) + 2)..][..expected.Length]);
    }

    [Fact]
    public void Stack_lines_lose_their_source_folders_up_to_the_last_scripts_folder_and_breaks_double()
    {
        const string stack = "at Game.Run () in /src/Assets/Scripts/Net/Scripts/Socket.cs:12\nat Other.Go () in /x/y.cs:3";
        // In the first line everything from behind "at " up to the last Scripts folder goes, the
        // method name included. The second line has no such folder and stays whole, and the single
        // break between them becomes two.
        Assert.Equal("at Socket.cs:12\n\nat Other.Go () in /x/y.cs:3", ZxDefaultExceptionHandle.StackText(stack));
    }

    [Fact]
    public void Clear_closes_the_open_dialog_and_a_new_init_replaces_the_sources()
    {
        ZxDefaultExceptionHandle.Init(null, null, null, () => "v1", null);
        EngineLog.LogException(Thrown("x"));
        // The second Init closes the dialog the first one opened. The object itself leaves the
        // root only with the next step.
        ZxDefaultExceptionHandle.Init(null, null, null, () => "v2", null);
        Assert.Null(ZxDefaultExceptionHandle.OpenAlert);
        _host.Step(0.03f);
        Assert.Equal(0, Dialogs);
        EngineLog.LogException(Thrown("y"));
        Assert.StartsWith("Version=v2,", ZxDefaultExceptionHandle.OpenAlert!.AlertText!.Value);
    }

    [Fact]
    public void Exceptions_logged_on_another_thread_open_no_dialog()
    {
        ZxDefaultExceptionHandle.Init(null, null, null, null, null);
        var worker = new Thread(() => EngineLog.LogException(Thrown("worker")));
        worker.Start();
        // Waits for the worker to finish, so that the check cannot run before the exception has
        // been logged.
        worker.Join();
        Assert.Equal(0, Dialogs);
    }

    [Fact]
    public void A_new_host_forgets_the_sources_and_the_open_dialog_and_hooks_the_log_again_on_init()
    {
        ZxDefaultExceptionHandle.Init(() => { }, new Shell.Platform.Android.PlatformAndroid(), () => "S12", () => "1.2.3", () => "777");
        ZxDefaultExceptionHandle.ShowExceptionAlert(Thrown("first host"), "");
        Assert.NotNull(ZxDefaultExceptionHandle.OpenAlert);

        using var next = HeadlessHost.CreateTemp();
        Assert.Null(ZxDefaultExceptionHandle.OpenAlert);
        Assert.StartsWith("Version=null,Uid=null,Server=null,Time=", ZxDefaultExceptionHandle.Header());
        Assert.EndsWith(",Platform=null,channel=null\n\n", ZxDefaultExceptionHandle.Header());
        EngineLog.LogException(Thrown("before init"));
        Assert.Equal(0, Dialogs);
        ZxDefaultExceptionHandle.Init(null, null, null, null, null);
        EngineLog.LogException(Thrown("after init"));
        Assert.Equal(1, Dialogs);
        Assert.Contains("after init", ZxDefaultExceptionHandle.OpenAlert!.AlertText!.Value);
    }
}

public sealed class CrashReporterTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    private readonly LoopbackHttp _collector = new();

    /// <summary>
    /// Desktop runs do not report, so the tests start out as Android, and the one about desktop
    /// runs switches back to Local.
    /// </summary>
    public CrashReporterTests()
    {
        NativeBridge.Current = new RecordingNativeBridge().Answer("getPackageName", "com.example.game");
        PlatformSdk.PlatformType = PlatformType.Android;
    }

    public void Dispose()
    {
        // Reporting is shut down first, while the collector it sends to still exists.
        CrashReporter.Shutdown();
        _collector.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Builds a Sentry address for the local collector: a key in front of the host and the project
    /// number 42 as the path.
    /// </summary>
    private string Dsn => _collector.BaseUrl.Replace("http://", "http://publickey@") + "/42";

    [Fact]
    public void Without_an_address_nothing_is_reported_and_no_connection_is_made()
    {
        ShellSettings.Set(CrashReporter.AppIdSetting, "");
        CrashReporter.Init();
        // With reporting off, reporting and flushing must still be harmless to call, since callers
        // do not have to ask first.
        CrashReporter.ReportException(new InvalidOperationException("x"), "m");
        CrashReporter.Flush(TimeSpan.FromSeconds(1));
        Assert.False(CrashReporter.IsReporting);
        Assert.False(Sentry.SentrySdk.IsEnabled);
        Assert.Empty(_collector.Targets);
    }

    [Fact]
    public void Desktop_runs_never_report()
    {
        PlatformSdk.PlatformType = PlatformType.Local;
        // A valid address is set, so only the platform type can be what keeps reporting off.
        ShellSettings.Set(CrashReporter.AppIdSetting, Dsn);
        CrashReporter.Init();
        Assert.False(CrashReporter.IsReporting);
    }

    [Fact]
    public void A_new_host_stops_the_last_hosts_reporting_and_can_start_its_own()
    {
        ShellSettings.Set(CrashReporter.AppIdSetting, Dsn);
        CrashReporter.Init();
        Assert.True(CrashReporter.IsReporting);
        Assert.True(Sentry.SentrySdk.IsEnabled);

        using var next = HeadlessHost.CreateTemp();
        Assert.False(CrashReporter.IsReporting);
        Assert.False(Sentry.SentrySdk.IsEnabled);
        NativeBridge.Current = new RecordingNativeBridge().Answer("getPackageName", "com.example.game");
        PlatformSdk.PlatformType = PlatformType.Android;
        ShellSettings.Set(CrashReporter.AppIdSetting, Dsn);
        CrashReporter.Init();
        Assert.True(CrashReporter.IsReporting);
    }

    [Fact]
    public void With_an_address_a_reported_failure_reaches_the_collector()
    {
        ShellSettings.Set(CrashReporter.AppIdSetting, Dsn);
        CrashReporter.Init();
        Assert.True(CrashReporter.IsReporting);
        CrashReporter.SetUid("777");
        CrashReporter.ReportException(new InvalidOperationException("reported"), "during start-up");
        // Reports are sent in the background. Without this wait of up to ten seconds the check
        // could run before the request arrives.
        CrashReporter.Flush(TimeSpan.FromSeconds(10));
        Assert.Contains(_collector.Targets, t => t.StartsWith("/api/42/envelope", StringComparison.Ordinal));
    }
}

public sealed class ZxDebugTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    public void Dispose() => _host.Dispose();

    private sealed class Ship
    {
        public string Name = "Aurora";
        public int Hull = 90;
        public Ship? Escort;
        public Dictionary<string, int> Cargo = new() { ["ore"] = 3 };
    }

    /// <summary>
    /// Has no public fields, so the dump falls back to its ToString text.
    /// </summary>
    private sealed class Opaque
    {
        public override string ToString() => "opaque!";
    }

    [Fact]
    public void A_list_dumps_as_seven_lines_indented_by_level()
    {
        Assert.Equal("Dump: h\n{\n    [\n        0 = 1\n        1 = 2\n    ]\n}", ZxDebug.DumpAsString(new List<int> { 1, 2 }, "h"));
    }

    [Fact]
    public void Objects_dump_their_public_fields_in_order_maps_their_keys_and_a_loop_still_ends()
    {
        var ship = new Ship();
        ship.Escort = ship;
        string dump = ZxDebug.DumpAsString(ship, "s");
        Assert.Equal(
            "Dump: s\n{\n    <Ship>{\n        Name = \"Aurora\"\n        Hull = 90\n        Escort = <Ship>{ (already being dumped) }\n" +
            "        Cargo = <Dictionary`2>{\n            ore = 3\n        }\n    }\n}", dump);
        Assert.Equal("Dump: o\n{\n    <Opaque>{ opaque! }\n}", ZxDebug.DumpAsString(new Opaque(), "o"));
        Assert.Equal("Dump: n\n{\n    null\n}", ZxDebug.DumpAsString(null, "n"));
    }

    [Fact]
    public void Stopwatches_grow_their_table_by_doubling_and_measure_real_time()
    {
        Assert.Equal(16, ZxDebug.TimeTableLength);
        ZxDebug.TimeStart(40);
        // The table has room for 0 to 15. Index 40 needs two doublings, 16 to 32 to 64.
        Assert.Equal(64, ZxDebug.TimeTableLength);
        var lines = new List<string>();
        EngineLog.MessageReceived += (m, _, _) => lines.Add(m);
        _host.RunFor(0.5f, 0.05f);
        float elapsed = ZxDebug.TimeEnd(40, "login");
        Assert.Equal(0.5f, elapsed, 2);
        var line = lines.Single(l => l.StartsWith("debugTime"));
        var m = System.Text.RegularExpressions.Regex.Match(line, @"^debugTime\[40\]: (\d+(\.\d+)?)ms - login$");
        Assert.True(m.Success, line);
        Assert.Equal(500.0, double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 0);
        // 64 is the first index past the table of 0 to 63. TimeEnd does not grow the table as
        // TimeStart does, so it throws.
        Assert.Throws<IndexOutOfRangeException>(() => ZxDebug.TimeEnd(64, "beyond"));
    }

    [Fact]
    public void Error_raises_the_formatted_message_and_the_file_panel_answers_a_fixed_path()
    {
        Assert.Equal("bad 3 of x", Assert.Throws<InvalidOperationException>(() => ZxDebug.Error("bad {0} of {1}", 3, "x")).Message);
        // The path is the same whatever title, folder or extension is passed in, and no panel
        // opens.
        Assert.Equal("BattleLog/4192496.txt", ZxFileOpenHelper.OpenFilePanel("t", "/d", "txt"));
    }

    [Fact]
    public void The_silent_logger_writes_nothing()
    {
        var lines = new List<string>();
        EngineLog.MessageReceived += (m, _, _) => lines.Add(m);
        Shell.Base.Diagnostics.Debug.Log("a");
        Shell.Base.Diagnostics.Debug.LogError("b");
        Shell.Base.Diagnostics.Debug.LogException(new Exception("c"));
        Shell.Base.Diagnostics.Debug.Assert(false, "d");
        Assert.Empty(lines);
    }

    [Fact]
    public void The_loading_profiler_writes_its_labels_in_milliseconds_only_when_it_exists()
    {
        _LoadingProfiler.SetTimeLogin(1f); // no panel: nothing happens
        var go = new GameObject("Profiler", typeof(RectTransform));
        // The object stays inactive while the component is added and the labels are assigned, so
        // the profiler becomes active only with both fields filled.
        go.SetActive(false);
        var p = go.AddComponent<_LoadingProfiler>();
        p.TimeConnect = new GameObject("C", typeof(RectTransform)).AddComponent<Text>();
        p.TimeLoadScene = new GameObject("L", typeof(RectTransform)).AddComponent<Text>();
        go.SetActive(true);
        _LoadingProfiler.SetTimeConnect(0.25f);
        _LoadingProfiler.SetTimeLoadScene(1.5f);
        // The setters take seconds and the labels show milliseconds: 0.25 becomes 250 and 1.5
        // becomes 1500.
        Assert.Equal("ConnectTime: 250ms", p.TimeConnect.Value);
        Assert.Equal("LoadSceneTime: 1500ms", p.TimeLoadScene.Value);
    }
}
