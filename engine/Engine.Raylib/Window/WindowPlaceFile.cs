using Tidepool.Engine.Device;

namespace Tidepool.Engine.Raylib;

/// <summary>The small file that keeps the window's place from one run to the next.</summary>
public sealed class WindowPlaceFile(string path)
{
    public const string DefaultFileName = "window-place";

    public string Path { get; } = System.IO.Path.GetFullPath(path);

    /// <summary>The stored place; null for none, with <paramref name="problem"/> saying why when the file exists but cannot serve.</summary>
    internal WindowPlace? Load(out string? problem)
    {
        problem = null;
        string text;
        try
        {
            if (!File.Exists(Path))
            {
                return null;
            }
            text = File.ReadAllText(Path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            problem = $"the window place file \"{Path}\" cannot be read ({error.Message})";
            return null;
        }
        var place = WindowPlace.Parse(text);
        if (place is null)
        {
            problem = $"the window place file \"{Path}\" does not hold a window place";
        }
        return place;
    }

    /// <summary>Stores the place; null when it was written, else why not.</summary>
    internal string? Save(WindowPlace place)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            AtomicFile.WriteAllText(Path, place.ToText());
            return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return $"the window place could not be stored in \"{Path}\" ({error.Message})";
        }
    }
}
