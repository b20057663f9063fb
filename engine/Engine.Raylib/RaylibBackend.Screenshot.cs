/*
 * Writes the texture that frames are drawn into as an image file, returning false rather than
 * throwing when no window is open or the folder cannot be made.
 */
using Rl = Raylib_cs.Raylib;

namespace Tidepool.Engine.Raylib;

public sealed partial class RaylibBackend
{
    /// <summary>Writes the device screen at its own pixel size, whatever the window's size.</summary>
    public bool SaveScreenshot(string path)
    {
        if (!_isOpen)
        {
            return false;
        }
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
        var image = Rl.LoadImageFromTexture(_screen.Texture);
        // The texture holds its bottom row first, so without this flip the picture would be saved
        // upside down.
        Rl.ImageFlipVertical(ref image);
        bool saved = Rl.ExportImage(image, fullPath);
        Rl.UnloadImage(image);
        return saved;
    }
}
