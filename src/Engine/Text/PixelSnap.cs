using System.Numerics;

namespace Engine.Text;

/// <summary>
/// Keeps glyph images on whole screen pixels. Text layouts place each glyph a whole number of
/// pixels from the label's origin; the renderer then moves a label on a screen-space canvas so
/// that its origin falls on a pixel too.
/// </summary>
public static class PixelSnap
{
    /// <summary>value (layout units) rounded to the nearest whole pixel at pixelsPerUnit.</summary>
    public static float Round(float value, float pixelsPerUnit) => MathF.Round(value * pixelsPerUnit) / pixelsPerUnit;

    /// <summary>A screen-pixel model matrix whose translation is rounded to whole pixels (x and y).</summary>
    public static Matrix4x4 Translation(in Matrix4x4 model)
    {
        var snapped = model;
        snapped.M41 = MathF.Round(model.M41);
        snapped.M42 = MathF.Round(model.M42);
        return snapped;
    }
}
