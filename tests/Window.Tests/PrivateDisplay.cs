using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Window.Tests;

/// <summary>
/// A virtual display of the tests' own, for tests that send input through the display: other
/// test assemblies open their windows on the shared display at the same time, and clicks or keys
/// would land in those. Without Xvfb the shared display is used.
/// </summary>
public sealed class PrivateDisplay : IDisposable
{
    private readonly Process? _server;

    /// <summary>The display name (":N"), or null when no private display could be started.</summary>
    public string? Name { get; }

    public PrivateDisplay()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !File.Exists("/usr/bin/Xvfb")) return;
        for (int n = 140 + Environment.ProcessId % 50; n < 260; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var server = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", $":{n} -screen 0 1280x1024x24 -nolisten tcp")
            {
                UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
            });
            if (server is null) continue;
            server.StandardError.ReadToEndAsync();
            server.StandardOutput.ReadToEndAsync();
            var ready = Stopwatch.StartNew();
            while (!server.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}") && ready.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(20);
            if (server.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                if (!server.HasExited) server.Kill();
                server.Dispose();
                continue;
            }
            _server = server;
            Name = $":{n}";
            return;
        }
    }

    /// <summary>Points DISPLAY (for the window and for tools started from here) at the private display until disposed.</summary>
    public IDisposable Use() => new DisplayScope(Name);

    public void Dispose()
    {
        if (_server is null) return;
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit(5000);
        _server.Dispose();
    }

    // The runtime keeps its own copy of the environment; the window library reads the process's.
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);

    private static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        SetNativeEnvironment("DISPLAY", value ?? "", 1);
    }

    private sealed class DisplayScope : IDisposable
    {
        private readonly string? _previous = Environment.GetEnvironmentVariable("DISPLAY");
        private readonly bool _changed;

        public DisplayScope(string? name)
        {
            if (name is null) return;
            SetDisplay(name);
            _changed = true;
        }

        public void Dispose()
        {
            if (_changed) SetDisplay(_previous);
        }
    }
}
