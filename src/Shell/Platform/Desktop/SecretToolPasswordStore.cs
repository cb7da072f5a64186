/*
 * Keeps one login password in the desktop keyring by running the secret-tool command once per
 * operation. TryOpen is the only way to get an instance: it checks the system and the path, then
 * probes the keyring with a lookup. Reading, writing and deleting all go through Run, which turns
 * a time-out or a failed start into code -1 with a message instead of an exception.
 */
using System.Diagnostics;

namespace Shell.Platform.Desktop;

/// <summary>
/// The desktop's own credential store (the Secret Service keyring, through the standard
/// "secret-tool" command). The password passes on standard input/output, never on a command line.
/// </summary>
public sealed class SecretToolPasswordStore : IPasswordStore
{
    private const string Service = "spaceshell";
    private const string Account = "loginPassword";
    private const int TimeoutMs = 3000;

    private SecretToolPasswordStore() { }

    public string Name => "os-keyring";

    /// <summary>The store when the command exists and a keyring answers; else null.</summary>
    public static SecretToolPasswordStore? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"))) return null;
        if (!OnPath("secret-tool")) return null;
        // A lookup of a missing item exits 1 silently; a missing keyring service prints an error.
        var (code, _, error) = Run(null, "lookup", "service", Service, "account", "probe");
        // Exit 1 with empty error text counts as a working keyring that lacks the probe item; exit
        // 1 with a message, or Run's -1, gives null.
        return code is 0 or 1 && error.Length == 0 ? new SecretToolPasswordStore() : null;
    }

    public string? Read()
    {
        var (code, output, _) = Run(null, "lookup", "service", Service, "account", Account);
        // Null covers a missing item, a time-out and a failed start alike.
        return code == 0 ? output : null;
    }

    public void Write(string password)
    {
        var (code, _, error) = Run(password ?? "", "store", "--label=Space Shell local account", "service", Service, "account", Account);
        if (code != 0) throw new IOException("The keyring did not store the password: " + error.Trim());
    }

    /// <summary>
    /// The result is dropped, so a failed clear raises nothing, unlike a failed Write.
    /// </summary>
    public void Delete() => Run(null, "clear", "service", Service, "account", Account);

    private static bool OnPath(string command) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, command)));

    private static (int Code, string Output, string Error) Run(string? input, params string[] args)
    {
        var info = new ProcessStartInfo("secret-tool")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info)!;
            if (input is not null) p.StandardInput.Write(input);
            // Closing the input marks its end; a command that reads to the end would otherwise
            // keep waiting.
            p.StandardInput.Close();
            // Both reads start before the wait, because a child blocked on a full output pipe
            // could not exit and would run into the time-out.
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeoutMs))
            {
                p.Kill();
                return (-1, "", "timed out");
            }
            return (p.ExitCode, output.Result, error.Result);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return (-1, "", e.Message);
        }
    }
}
