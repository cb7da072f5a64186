using System.Diagnostics;
using DevServer;
using Shell.Net;
using Shell.Net.Widgets;

namespace Content.Tests.Demo;

/// <summary>
/// Plays the demo road headless at the game's pace (30 frames a second of real time) while the
/// game server's faults are switched at random, and counts what happened: requests sent,
/// answered and failed, dialogs, reconnections, stuck states (a loading dialog or the touch
/// block shown longer than <see cref="StuckLimitSeconds"/>, or a dialog whose button does
/// nothing) and the process's RSS over time.
/// </summary>
public sealed class DemoSoak
{
    /// <summary>
    /// The longest a loading dialog or the touch block may stay: the request limit, then a
    /// reconnection's connect and login limits, with room to spare.
    /// </summary>
    public const float StuckLimitSeconds = BaseRpc.RequestTimeout + ZxSocket.ConnectTimeOut + _ZxSocketManager.LoginAnswerTimeout + 15f;

    public sealed class Report
    {
        public long Frames, RequestsSent, RequestsAnswered, RequestsFailed, FleetTaps, Dialogs, ConnectFailures, Logins, Reconnections, FaultsSwitched;
        public long PendingAtEnd;
        public readonly List<string> Stuck = new();
        public readonly List<(double Minutes, long RssMiB)> Rss = new();
        public readonly List<(double Minutes, long MiB)> Managed = new();

        public override string ToString()
        {
            var lines = new List<string>
            {
                $"frames {Frames}, faults switched {FaultsSwitched}",
                $"requests sent {RequestsSent}, answered {RequestsAnswered}, failed with a message {RequestsFailed}, pending at the end {PendingAtEnd}",
                $"fleet taps {FleetTaps}, logins {Logins}, reconnections {Reconnections}, dialogs {Dialogs}, connect failures {ConnectFailures}",
                $"stuck states {Stuck.Count}" + (Stuck.Count == 0 ? "" : ": " + string.Join("; ", Stuck.Take(10))),
                "RSS MiB over time: " + string.Join(", ", Rss.Select(r => $"{r.Minutes:0.#} min {r.RssMiB}")),
                "managed heap MiB after a full collection: " + string.Join(", ", Managed.Select(r => $"{r.Minutes:0.#} min {r.MiB}")),
            };
            return string.Join(Environment.NewLine, lines);
        }
    }

    private readonly DemoWorld _w;
    private readonly Random _random;
    private readonly Report _report = new();
    private readonly Action<string> _progress;
    private int _reconnectLines;
    private double _loadingSince = -1, _blockSince = -1;
    private GameObject? _lastDialog;
    private int _sameDialogClicks;

    public DemoSoak(DemoWorld world, int seed, Action<string> progress)
    {
        _w = world;
        _random = new Random(seed);
        _progress = progress;
        EngineLog.MessageReceived += Count;
    }

    private void Count(string message, string stack, LogType type)
    {
        if (message == "[socket_0] reconnected") Interlocked.Increment(ref _reconnectLines);
        if (message.StartsWith("HotFix: connect failed")) Interlocked.Increment(ref _report.ConnectFailures);
    }

    public Report Run(TimeSpan duration, TimeSpan rssEvery)
    {
        // The first login registers the account; later ones are answered from the remembered account.
        _w.LogIn();
        var start = BaseRpc.Totals;
        int loginsAtStart = _w.Server.Game.Stats.Logins;
        var clock = Stopwatch.StartNew();
        var nextFault = TimeSpan.FromSeconds(5);
        var faultEnds = TimeSpan.MaxValue;
        var nextAct = TimeSpan.Zero;
        var nextRss = TimeSpan.Zero;
        long frame = 0;
        try
        {
            while (clock.Elapsed < duration)
            {
                var now = clock.Elapsed;
                if (now >= nextRss)
                {
                    SampleRss(now);
                    nextRss = now + rssEvery;
                }
                if (now >= faultEnds)
                {
                    _w.Server.Faults.Clear();
                    faultEnds = TimeSpan.MaxValue;
                }
                if (now >= nextFault)
                {
                    faultEnds = now + TimeSpan.FromSeconds(SwitchFault());
                    nextFault = faultEnds + TimeSpan.FromSeconds(_random.Next(5, 25));
                }
                if (now >= nextAct)
                {
                    Act();
                    nextAct = now + TimeSpan.FromMilliseconds(_random.Next(300, 1500));
                }
                _w.Host.Step(DemoWorld.Dt);
                frame++;
                WatchStuck(now.TotalSeconds);
                // Paced as the game runs: the next frame at its 30 fps slot of real time.
                var wait = TimeSpan.FromSeconds(frame * DemoWorld.Dt) - clock.Elapsed;
                if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            }
            // Faults off: whatever waits must come to an end within the limits.
            _w.Server.Faults.Clear();
            var drainEnd = clock.Elapsed + TimeSpan.FromSeconds(StuckLimitSeconds);
            while (BaseRpc.PendingCount > 0 && clock.Elapsed < drainEnd)
            {
                _w.Host.Step(DemoWorld.Dt);
                Thread.Sleep(33);
            }
            SampleRss(clock.Elapsed);
        }
        finally
        {
            EngineLog.MessageReceived -= Count;
        }
        var end = BaseRpc.Totals;
        _report.Frames = frame;
        _report.RequestsSent = end.Sent - start.Sent;
        _report.RequestsAnswered = end.Answered - start.Answered;
        _report.RequestsFailed = end.Failed - start.Failed;
        _report.PendingAtEnd = BaseRpc.PendingCount;
        _report.Reconnections = _reconnectLines;
        _report.Logins = _w.Server.Game.Stats.Logins - loginsAtStart;
        return _report;
    }

    private void SampleRss(TimeSpan at)
    {
        using var p = Process.GetCurrentProcess();
        p.Refresh();
        _report.Rss.Add((at.TotalMinutes, p.WorkingSet64 / (1024 * 1024)));
        // The managed heap after a full collection tells a leak of objects from a heap that only grew.
        long managed = GC.GetTotalMemory(forceFullCollection: true) / (1024 * 1024);
        _report.Managed.Add((at.TotalMinutes, managed));
        _progress($"{at.TotalMinutes:0.0} min: RSS {p.WorkingSet64 / (1024 * 1024)} MiB, managed after a full collection {managed} MiB, requests {BaseRpc.Totals}, stuck {_report.Stuck.Count}, screen: {Screen()}");
    }

    /// <summary>What the player sees, for the progress lines.</summary>
    private string Screen()
    {
        var names = new[] { "AlertOK", "ConnectFailed", "AlertLoading", "ReconnectLoading", "pfb_LocalAccount", "MapHud", "EnterButton", "LoginButton" };
        return string.Join(",", names.Where(n => _w.FindAll(n).Count > 0)) + $" faults: {_w.Server.Faults.Stall}/{_w.Server.Faults.RefuseConnections}/{_w.Server.Faults.AnswerDelayMs}/{_w.Server.Faults.Maintenance}";
    }

    /// <summary>Switches one fault on; returns how long it stays (0 for a one-shot).</summary>
    private int SwitchFault()
    {
        var f = _w.Server.Faults;
        _report.FaultsSwitched++;
        switch (_random.Next(10))
        {
            case 0: f.Stall = true; return _random.Next(5, 50);
            case 1: f.RefuseConnections = true; return _random.Next(3, 20);
            case 2: f.AnswerDelayMs = _random.Next(500, 5000); return _random.Next(5, 30);
            case 3: f.DropHeartbeats = true; return _random.Next(20, 60);
            case 4: f.NextFrame = FaultFrame.Garbage; return 5;
            case 5: f.NextFrame = FaultFrame.WrongIndex; return 5;
            case 6: f.NextFrame = FaultFrame.Truncated; return 5;
            case 7: _w.Server.Game.CloseAll(); return 0;
            case 8: f.Maintenance = true; return _random.Next(2, 8);
            default: f.ResetAfterFrames = _random.Next(0, 5); return _random.Next(3, 10);
        }
    }

    /// <summary>One step of a player who taps whatever the screen offers.</summary>
    private void Act()
    {
        try
        {
            if (_w.FindAll("AlertOK") is [var ok, ..])
            {
                CountDialogClick(ok);
                if (Descendant(ok, "Button") is { } button) _w.Click(button);
            }
            else if (_w.FindAll("ConnectFailed") is [var failed, ..])
            {
                CountDialogClick(failed);
                var button = failed.Transform.Find(_random.Next(3) == 0 ? "Bg/No" : "Bg/Yes")?.GameObject;
                if (button is not null) _w.Click(button);
            }
            else if (_w.FindAll("AlertLoading").Count > 0 || _w.FindAll("ReconnectLoading").Count > 0)
            {
                // Waiting is all a player can do; the watch below says when it lasts too long.
            }
            else if (_w.Find("MapHud") is not null)
            {
                if (_random.Next(40) == 0) _w.Click("LogoutButton");
                else if (_random.Next(3) == 0) SendFleet();
            }
            else if (_w.Find("EnterButton") is not null)
            {
                _w.Click("EnterButton");
            }
            else if (_w.Find("LoginButton") is not null)
            {
                _w.Click("LoginButton");
            }
        }
        catch (Xunit.Sdk.XunitException)
        {
            // The screen changed between the look and the tap: the next step looks again.
        }
    }

    private static GameObject? Descendant(GameObject root, string name)
    {
        foreach (Transform child in root.Transform)
        {
            if (child.GameObject.Name == name && child.GameObject.ActiveInHierarchy) return child.GameObject;
            if (Descendant(child.GameObject, name) is { } found) return found;
        }
        return null;
    }

    private void CountDialogClick(GameObject dialog)
    {
        _report.Dialogs += dialog == _lastDialog ? 0 : 1;
        _sameDialogClicks = dialog == _lastDialog ? _sameDialogClicks + 1 : 0;
        _lastDialog = dialog;
        if (_sameDialogClicks == 3)
        {
            _report.Stuck.Add($"a dialog ({dialog.Name}) that its button does not close");
            _progress("stuck: " + _report.Stuck[^1] + ", screen: " + Screen());
        }
    }

    private void SendFleet()
    {
        var planet = _w.SomePlanetOrNull();
        if (planet is null) return;
        _w.ClickWorld(planet);
        if (_w.Find("SendFleetButton") is null) return;
        _w.Click("SendFleetButton");
        _report.FleetTaps++;
    }

    private void WatchStuck(double now)
    {
        bool loading = _w.FindAll("AlertLoading").Count > 0 || _w.FindAll("ReconnectLoading").Count > 0;
        bool blocked = _TouchBlockLayer.Instance is { IsBlocking: true };
        Watch(loading, ref _loadingSince, now, "a loading dialog");
        Watch(blocked, ref _blockSince, now, "the touch block");
    }

    private void Watch(bool shown, ref double since, double now, string what)
    {
        if (!shown)
        {
            since = -1;
            return;
        }
        if (since < 0) since = now;
        if (now - since > StuckLimitSeconds)
        {
            _report.Stuck.Add($"{what} shown for {now - since:0} s at {now / 60:0.0} min");
            _progress("stuck: " + _report.Stuck[^1] + ", screen: " + Screen());
            since = now;
        }
    }
}
