using System.Reflection;

namespace Game;

/// <summary>The game's version, as built into the executable.</summary>
internal static class GameVersion
{
    public static string Text
    {
        get
        {
            var info = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (string.IsNullOrEmpty(info)) return typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
            int plus = info.IndexOf('+'); // the build adds "+<commit>"
            return plus > 0 ? info[..plus] : info;
        }
    }
}
