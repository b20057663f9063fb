using StbImageSharp;

namespace Tidepool.Engine.Render;

/// <summary>
/// A picture in memory as RGBA8 pixels, top row first. The windowed back end uploads it to the GPU
/// the first time it is drawn; headless players only keep the pixels.
/// </summary>
public sealed class Texture
{
    private readonly Lock? _decoding;
    private byte[]? _pixels;
    private byte[]? _encoded;

    public Texture(string name, int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"Texture {name}: {width}x{height} does not match {pixels.Length} bytes of RGBA pixels.");
        }
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    private Texture(string name, int width, int height, byte[] encoded, Lock decoding)
    {
        Name = name;
        Width = width;
        Height = height;
        _encoded = encoded;
        _decoding = decoding;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// The pixels; a texture from <see cref="DecodeOnFirstUse"/> decodes them here the first time. A picture that then
    /// turns out damaged throws <see cref="InvalidDataException"/> once and is fully transparent from then on.
    /// </summary>
    public byte[] Pixels => Volatile.Read(ref _pixels) ?? DecodePending();

    /// <summary>Set by the back end that uploaded the pixels; changes when the pixels change.</summary>
    internal object? GpuHandle { get; set; }

    /// <summary>Decodes PNG, JPEG, BMP, TGA or GIF bytes; throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static Texture Decode(string name, byte[] encoded)
    {
        var (width, height, pixels) = DecodePixels(name, encoded);
        return new Texture(name, width, height, pixels);
    }

    /// <summary>
    /// As <see cref="Decode"/>, but a PNG only has its size read now and its pixels decoded when they are first asked
    /// for, so a picture that is never drawn, or is drawn by a back end that does not upload pixels, costs nothing.
    /// </summary>
    public static Texture DecodeOnFirstUse(string name, byte[] encoded) =>
        PngFastPath.Size(encoded) is var (width, height) ? new Texture(name, width, height, encoded, new Lock()) : Decode(name, encoded);

    private byte[] DecodePending()
    {
        lock (_decoding!)
        {
            if (_pixels is { } decoded)
            {
                return decoded;
            }
            var encoded = _encoded!;
            _encoded = null;
            try
            {
                var (width, height, pixels) = DecodePixels(Name, encoded);
                if ((width, height) != (Width, Height))
                {
                    throw new InvalidDataException($"Texture {Name} decodes to {width}x{height}, though its header says {Width}x{Height}");
                }
                Volatile.Write(ref _pixels, pixels);
                return pixels;
            }
            catch (InvalidDataException)
            {
                Volatile.Write(ref _pixels, new byte[Width * Height * 4]);
                throw;
            }
        }
    }

    private static (int Width, int Height, byte[] Pixels) DecodePixels(string name, byte[] encoded)
    {
        try
        {
            if (PngFastPath.TryDecode(encoded) is { } fast)
            {
                return fast;
            }
            var image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
            return (image.Width, image.Height, image.Data);
        }
        catch (Exception error) when (error is not InvalidDataException)
        {
            throw new InvalidDataException($"Texture {name} is not a picture the player can decode: {error.Message}", error);
        }
    }
}
