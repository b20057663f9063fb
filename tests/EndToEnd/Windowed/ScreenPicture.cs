using StbImageSharp;

namespace Tidepool.EndToEnd.Windowed;

/// <summary>A screenshot the client saved, read back as RGB pixels, with questions about what was drawn.</summary>
internal sealed class ScreenPicture
{
    private readonly ImageResult _image;

    private ScreenPicture(ImageResult image) => _image = image;

    public int Width => _image.Width;

    public int Height => _image.Height;

    public static ScreenPicture Load(string path) => new(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue));

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        var at = ((y * Width) + x) * 3;
        return (_image.Data[at], _image.Data[at + 1], _image.Data[at + 2]);
    }

    /// <summary>How many different colours the picture holds: a blank or one-colour screen has one or two.</summary>
    public int ColourCount()
    {
        var colours = new HashSet<int>();
        for (var at = 0; at < _image.Data.Length; at += 3)
        {
            colours.Add((_image.Data[at] << 16) | (_image.Data[at + 1] << 8) | _image.Data[at + 2]);
        }
        return colours.Count;
    }

    /// <summary>How many pixels lie within <paramref name="distance"/> (summed over the channels) of the colour.</summary>
    public int CountNear(byte r, byte g, byte b, int distance)
    {
        var count = 0;
        for (var at = 0; at < _image.Data.Length; at += 3)
        {
            count += Math.Abs(_image.Data[at] - r) + Math.Abs(_image.Data[at + 1] - g) + Math.Abs(_image.Data[at + 2] - b) <= distance ? 1 : 0;
        }
        return count;
    }

    /// <summary>The share of pixels that clearly differ from the same pixel of <paramref name="other"/>.</summary>
    public double ShareDifferentFrom(ScreenPicture other)
    {
        var different = 0;
        for (var at = 0; at < _image.Data.Length; at += 3)
        {
            var distance = Math.Abs(_image.Data[at] - other._image.Data[at]) + Math.Abs(_image.Data[at + 1] - other._image.Data[at + 1])
                + Math.Abs(_image.Data[at + 2] - other._image.Data[at + 2]);
            different += distance > 60 ? 1 : 0;
        }
        return different / (double)(Width * Height);
    }
}
