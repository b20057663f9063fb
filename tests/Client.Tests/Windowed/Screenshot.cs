/*
 * Reads a PNG back into memory and answers questions about single pixels, opacity, equality and
 * ink. Ink is whatever stands out from a given background colour; InkCount and InkBounds both get
 * it from ForEachInk and differ only in what they gather on each visit.
 */
using StbImageSharp;
using Tidepool.Engine;

namespace Tidepool.Client.Tests.Windowed;

/// <summary>A saved screenshot read back as RGBA pixels, with questions about where ink landed.</summary>
internal sealed class Screenshot
{
    /// <summary>
    /// Compared with the sum of the three channel differences: 20 off in each channel gives 60 and
    /// is still background, 61 in total is ink.
    /// </summary>
    private const int InkThreshold = 60;

    private readonly ImageResult _image;

    private Screenshot(ImageResult image)
    {
        _image = image;
    }

    public int Width => _image.Width;
    public int Height => _image.Height;

    public static Screenshot Load(string path) =>
        new(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha));

    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        // Rows follow each other from the top, four bytes a pixel: at width 2340, pixel (1, 1)
        // starts at byte 9364. Callers must keep x below Width, as a larger one reads into the
        // next row.
        var at = ((y * Width) + x) * 4;
        return (_image.Data[at], _image.Data[at + 1], _image.Data[at + 2], _image.Data[at + 3]);
    }

    public bool IsOpaque()
    {
        // Alpha is the fourth byte of each pixel, so the walk starts at 3.
        for (var at = 3; at < _image.Data.Length; at += 4)
        {
            if (_image.Data[at] != 255)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Pixels in <paramref name="region"/> that clearly differ from <paramref name="background"/>.</summary>
    public int InkCount(Rect region, Color background)
    {
        var count = 0;
        ForEachInk(region, background, (_, _) => count++);
        return count;
    }

    /// <summary>The smallest rectangle holding all ink in <paramref name="region"/>; null when there is none.</summary>
    public Rect? InkBounds(Rect region, Color background)
    {
        int left = int.MaxValue, top = int.MaxValue, right = int.MinValue, bottom = int.MinValue;
        ForEachInk(region, background, (x, y) =>
        {
            left = Math.Min(left, x);
            top = Math.Min(top, y);
            right = Math.Max(right, x);
            bottom = Math.Max(bottom, y);
        });
        // An untouched left means no ink was visited. Both edges are inclusive, hence the + 1: ink
        // in columns 10 to 12 is 3 wide.
        return left == int.MaxValue ? null : new Rect(left, top, right - left + 1, bottom - top + 1);
    }

    public bool SamePixels(Screenshot other) => _image.Data.AsSpan().SequenceEqual(other._image.Data);

    private void ForEachInk(Rect region, Color background, Action<int, int> visit)
    {
        var (r, g, b) = ((int)MathF.Round(background.R * 255), (int)MathF.Round(background.G * 255), (int)MathF.Round(background.B * 255));
        // The region is cut to the image, so it may reach past the edges; its right and bottom
        // edges are exclusive.
        for (var y = Math.Max(0, (int)region.Y); y < Math.Min(Height, (int)region.Bottom); y++)
        {
            for (var x = Math.Max(0, (int)region.X); x < Math.Min(Width, (int)region.Right); x++)
            {
                var pixel = Pixel(x, y);
                if (Math.Abs(pixel.R - r) + Math.Abs(pixel.G - g) + Math.Abs(pixel.B - b) > InkThreshold)
                {
                    visit(x, y);
                }
            }
        }
    }
}
