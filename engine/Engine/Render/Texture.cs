using StbImageSharp;

namespace Tidepool.Engine.Render;

/// <summary>
/// A picture in memory as RGBA8 pixels, top row first. The windowed back end uploads it to the GPU
/// the first time it is drawn; headless players only keep the pixels.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"Texture {name}: {width}x{height} does not match {pixels.Length} bytes of RGBA pixels.");
        }
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Set by the back end that uploaded the pixels; changes when the pixels change.</summary>
    internal object? GpuHandle { get; set; }

    /// <summary>Decodes PNG, JPEG, BMP, TGA or GIF bytes; throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static Texture Decode(string name, byte[] encoded)
    {
        try
        {
            if (PngFastPath.TryDecode(encoded) is var (width, height, pixels))
            {
                return new Texture(name, width, height, pixels);
            }
            var image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
            return new Texture(name, image.Width, image.Height, image.Data);
        }
        catch (Exception error) when (error is not InvalidDataException)
        {
            throw new InvalidDataException($"Texture {name} is not a picture the player can decode: {error.Message}", error);
        }
    }
}
