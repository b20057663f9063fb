/*
 * Finds the repository by walking up from the test binaries and loads the shipped fonts from it,
 * as faces for tests that need real metrics and as raw bytes for those that patch a file.
 */
using Tidepool.Engine.Text;

namespace Tidepool.Engine.Tests.Text;

/// <summary>The fonts the application package ships, loaded once.</summary>
internal static class TestFonts
{
    /// <summary>
    /// Must stay above the faces: static initializers run from top to bottom, and Load reads
    /// Folder.
    /// </summary>
    public static readonly string Folder = Path.Combine(FindRepositoryRoot(), "game", "package", "assets", "Fonts");

    public static readonly FontFace WenQuanYi = Load("WenQuanYiMicroHei");

    public static readonly FontFace Loma = Load("Loma");

    /// <summary>Latin and Chinese first, Thai from the second face.</summary>
    public static readonly FontChain Chain = new(WenQuanYi, Loma);

    public static byte[] Read(string name) => File.ReadAllBytes(Path.Combine(Folder, name + ".ttf"));

    private static FontFace Load(string name) => FontFace.Load(name, Read(name));

    private static string FindRepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Tidepool.slnx")))
            {
                return folder.FullName;
            }
        }
        throw new InvalidOperationException($"No Tidepool.slnx above {AppContext.BaseDirectory}.");
    }
}
