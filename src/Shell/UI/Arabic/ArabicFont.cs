using Engine.Text;

namespace Shell.UI.Arabic;

/// <summary>
/// The shipped Arabic font (<c>fonts/NotoSansArabic-Regular.ttf</c>, with its presentation
/// forms) backed by the default font for everything else, for labels laid out in the Arabic mode.
/// </summary>
public static class ArabicFont
{
    public const string FontPath = "fonts/NotoSansArabic-Regular.ttf";

    private static Font? _font;
    private static bool _missingLogged;

    /// <summary>The Arabic font, or the default font (logged once) when the file is missing.</summary>
    public static Font? Shared
    {
        get
        {
            if (_font is { IsDestroyed: false }) return _font;
            foreach (var dir in new[] { Application.DataPath, AppContext.BaseDirectory })
            {
                if (string.IsNullOrEmpty(dir)) continue;
                var path = Path.Combine(dir, FontPath);
                if (!File.Exists(path)) continue;
                _font = Font.Load(path);
                if (Font.Default is { } fallback) _font.AddFallback(fallback);
                return _font;
            }
            if (!_missingLogged) EngineLog.LogWarning($"The Arabic font \"{FontPath}\" was not found; Arabic is drawn with the default font.");
            _missingLogged = true;
            return Font.Default;
        }
    }
}
