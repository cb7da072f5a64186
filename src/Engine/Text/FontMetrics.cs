namespace Engine.Text;

/// <summary>Vertical metrics of a font at one size, in the same units as the size (y up, descent positive).</summary>
public readonly record struct FontMetrics(float Ascent, float Descent, float LineGap)
{
    /// <summary>Distance between the baselines of two lines at line spacing 1.</summary>
    public float LineHeight => Ascent + Descent + LineGap;
}
