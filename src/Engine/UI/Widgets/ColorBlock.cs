namespace Engine.UI;

/// <summary>The tint colours of a selectable in each of its states, and how fast it fades between them.</summary>
[Serializable]
public struct ColorBlock : IEquatable<ColorBlock>
{
    public Color NormalColor;
    public Color HighlightedColor;
    public Color PressedColor;
    /// <summary>The tint while the widget is the selected one (focused by a press or by Tab) and the pointer is not over it.</summary>
    public Color SelectedColor;
    public Color DisabledColor;
    /// <summary>Multiplies every state colour (values above 1 brighten).</summary>
    public float ColorMultiplier;
    /// <summary>Seconds (unscaled) a change of state takes; 0 switches at once.</summary>
    public float FadeDuration;

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        // Above 1 brightens: a hovered or selected widget lights up clearly, a pressed one darkens.
        HighlightedColor = new Color(1.3f, 1.3f, 1.3f, 1f),
        PressedColor = new Color(0.7f, 0.7f, 0.7f, 1f),
        SelectedColor = new Color(1.2f, 1.2f, 1.2f, 1f),
        DisabledColor = new Color(0.7843137f, 0.7843137f, 0.7843137f, 0.5019608f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };

    public readonly bool Equals(ColorBlock other) =>
        NormalColor == other.NormalColor && HighlightedColor == other.HighlightedColor && PressedColor == other.PressedColor && SelectedColor == other.SelectedColor &&
        DisabledColor == other.DisabledColor && ColorMultiplier == other.ColorMultiplier && FadeDuration == other.FadeDuration;

    public override readonly bool Equals(object? obj) => obj is ColorBlock c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(NormalColor, HighlightedColor, PressedColor, SelectedColor, DisabledColor, ColorMultiplier, FadeDuration);
    public static bool operator ==(ColorBlock a, ColorBlock b) => a.Equals(b);
    public static bool operator !=(ColorBlock a, ColorBlock b) => !a.Equals(b);
}
