using System.IO.Compression;
using System.Text;
using Tidepool.Engine.Device;

namespace Tidepool.Orvik.Tests.Devices;

/// <summary>Application packages for tests: a ZIP whose assets/ folder holds the given files.</summary>
internal static class TestPackage
{
    /// <summary>Writes the package (replacing any at <paramref name="path"/>) and opens it.</summary>
    public static ApplicationPackage Create(string path, IEnumerable<KeyValuePair<string, byte[]>> assets)
    {
        File.Delete(path);
        using (var archive = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            foreach (var (name, bytes) in assets)
            {
                using var entry = archive.CreateEntry("assets/" + name).Open();
                entry.Write(bytes);
            }
        }
        return ApplicationPackage.Open(path);
    }

    /// <summary>The same with text files, written as UTF-8 without a byte-order mark.</summary>
    public static ApplicationPackage Create(string path, IEnumerable<KeyValuePair<string, string>> assets) =>
        Create(path, assets.Select(pair => KeyValuePair.Create(pair.Key, Utf8(pair.Value))));

    public static byte[] Utf8(string text) => new UTF8Encoding(false).GetBytes(text);
}
