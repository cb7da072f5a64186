namespace Engine.Rendering;

/// <summary>
/// Implemented by backends that can read back what they drew. Rows are bottom-up RGBA32, as
/// in <see cref="Texture2D.Pixels"/>. Call it after the frame was executed (e.g. from an
/// end-of-frame routine).
/// </summary>
public interface IPixelReadback
{
    /// <summary>Reads width x height pixels at (x, y) of source (null: the screen) into rgba; false when it cannot.</summary>
    bool ReadPixels(RenderTexture? source, int x, int y, int width, int height, byte[] rgba);
}
