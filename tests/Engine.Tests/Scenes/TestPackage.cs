/*
 * Writes the given assets to a zip file under "assets/", opens it as an ApplicationPackage and
 * starts players on it. Every instance has a folder of its own, so tests can't meet in the same
 * file. The caller disposes the players first, then this.
 */
using System.IO.Compression;
using System.Text;
using Tidepool.Engine.Device;
using Tidepool.Engine.Loop;

namespace Tidepool.Engine.Tests.Scenes;

/// <summary>A real application package built in a temporary folder from asset paths and their bytes.</summary>
internal sealed class TestPackage : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidepool-scene-tests", Guid.NewGuid().ToString("N"));

    public TestPackage(params (string Path, byte[] Bytes)[] assets)
    {
        Directory.CreateDirectory(_folder);
        var file = Path.Combine(_folder, "app.zip");
        // The block must end before the package is opened, because the zip directory is written
        // when the archive is disposed.
        using (var archive = ZipFile.Open(file, ZipArchiveMode.Create))
        {
            foreach (var (path, bytes) in assets)
            {
                using var stream = archive.CreateEntry("assets/" + path).Open();
                stream.Write(bytes);
            }
        }
        Package = ApplicationPackage.Open(file);
    }

    public ApplicationPackage Package { get; }

    public static (string, byte[]) Text(string path, string text) => (path, Encoding.UTF8.GetBytes(text));

    /// <summary>A stepped headless player with this package.</summary>
    public Player StartPlayer() => TestPlayers.Stepped(setup: new PlayerSetup { Package = Package });

    public void Dispose()
    {
        // Closed before the delete, since Windows refuses to remove files that are open.
        Package.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
