using Engine.Rendering;
using StbImageSharp;

namespace Engine;

/// <summary>Decodes PNG and JPEG files into RGBA32 textures with rows from the bottom up.</summary>
public static class ImageDecoder
{
    /// <summary>Decodes the image; throws <see cref="InvalidDataException"/> for data that is not a readable image.</summary>
    public static Texture2D Decode(byte[] data, string name = "")
    {
        var (width, height, pixels) = DecodePixels(data);
        var texture = new Texture2D(width, height, name);
        pixels.CopyTo(texture.Pixels, 0);
        texture.Apply();
        return texture;
    }

    /// <summary>Decodes to RGBA32 bottom-up rows without creating a texture (safe off the main thread).</summary>
    public static (int Width, int Height, byte[] Pixels) DecodePixels(byte[] data)
    {
        ImageResult image;
        try { image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"The data is not a readable PNG or JPEG image: {e.Message}", e);
        }
        if (image is null || image.Width <= 0 || image.Height <= 0) throw new InvalidDataException("The data is not a readable PNG or JPEG image.");
        return (image.Width, image.Height, FlipRows(image.Data, image.Width, image.Height));
    }

    private static byte[] FlipRows(byte[] topDown, int width, int height)
    {
        int stride = width * 4;
        var result = new byte[topDown.Length];
        for (int y = 0; y < height; y++)
            Buffer.BlockCopy(topDown, y * stride, result, (height - 1 - y) * stride, stride);
        return result;
    }
}
