namespace Engine.Raylib;

/// <summary>
/// Whether this machine can have an audio device at all. On Linux, a machine with no sound card,
/// no sound server socket and no ALSA configuration of its own has none: asking the audio library
/// there only fills the console with the sound system's complaints before it fails.
/// </summary>
internal static class AudioHardware
{
    public static bool CertainlyAbsent()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (Directory.Exists("/dev/snd")) return false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH"))) return false;
        string home = Environment.GetEnvironmentVariable("HOME") ?? "";
        if (home.Length > 0 && File.Exists(Path.Combine(home, ".asoundrc"))) return false;
        if (File.Exists("/etc/asound.conf")) return false;
        string runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") ?? "";
        if (runtime.Length > 0 && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return false;
        return true;
    }
}
