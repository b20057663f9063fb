/*
 * Loads the fonts the windowed tests draw with from the source tree and shares them as one chain.
 */
using Tidepool.Engine.Text;

namespace Tidepool.Client.Tests.Windowed;

/// <summary>The game's own fonts, read from the repository: Latin and Chinese first, Thai after.</summary>
internal static class TestFonts
{
    /// <summary>
    /// Built on first use and then kept, so the files are read once however many layouts ask for
    /// the chain.
    /// </summary>
    private static readonly Lazy<FontChain> s_chain = new(() => new FontChain(Load("WenQuanYiMicroHei.ttf"), Load("Loma.ttf")));

    public static FontChain Chain => s_chain.Value;

    private static FontFace Load(string fileName)
    {
        var path = Path.Combine(RepositoryRoot(), "game", "package", "assets", "Fonts", fileName);
        return FontFace.Load(fileName, File.ReadAllBytes(path));
    }

    private static string RepositoryRoot()
    {
        // Tests run from a build output folder, so the search climbs parent by parent until it
        // meets the solution file.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Tidepool.slnx")))
            {
                return folder.FullName;
            }
        }
        throw new DirectoryNotFoundException($"No Tidepool.slnx above {AppContext.BaseDirectory}.");
    }
}
