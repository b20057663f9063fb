namespace Tidepool.Engine.Device;

/// <summary>Rules for pack names and for the names of the entries inside a pack.</summary>
public static class AssetPackNames
{
    /// <summary>Ending of a pack file's name: pack "pack_ui" is the file "pack_ui.pack".</summary>
    public const string FileExtension = ".pack";

    private const string CharactersRefusedInPackNames = "/\\:*?\"<>|";

    /// <summary>The pack file's name beside the application package.</summary>
    /// <exception cref="ArgumentException">The pack name is not a plain file name.</exception>
    public static string FileNameFor(string packName) =>
        IsValidPackName(packName)
            ? packName + FileExtension
            : throw new ArgumentException($"Not a valid asset pack name: \"{packName}\"", nameof(packName));

    /// <summary>True for a name that stays a plain file name on every desktop system.</summary>
    public static bool IsValidPackName(string packName)
    {
        ArgumentNullException.ThrowIfNull(packName);
        if (packName.Length == 0 || packName == "." || packName == ".." || packName.EndsWith(' ') || packName.EndsWith('.'))
        {
            return false;
        }
        foreach (var c in packName)
        {
            if (char.IsControl(c) || CharactersRefusedInPackNames.Contains(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// True for a plain relative path with forward slashes, such as "Movies/intro.mp4": no leading slash,
    /// no backslash, colon or control character, no empty, "." or ".." segment, so it never leaves its folder.
    /// </summary>
    public static bool IsSafeEntryName(string entryName)
    {
        ArgumentNullException.ThrowIfNull(entryName);
        if (entryName.Length == 0)
        {
            return false;
        }
        foreach (var c in entryName)
        {
            if (c == '\\' || c == ':' || char.IsControl(c))
            {
                return false;
            }
        }
        foreach (var segment in entryName.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
            {
                return false;
            }
        }
        return true;
    }
}
