using System.Security.Cryptography;
using System.Text;
using Tidepool.Engine.Device;

namespace Tidepool.Publish.Client;

/// <summary>
/// A digest of what a client publish is made from: the names and contents of the client's built assemblies,
/// dependency and runtime files and application package, and the publish settings.
/// </summary>
internal static class ClientPublishStamp
{
    public const string FileName = "client.stamp";

    private static readonly string[] s_extensions = [".dll", ".json", ".apk"];

    /// <exception cref="PublishException">The client's build output is missing.</exception>
    public static string Compute(ClientPublishOptions options)
    {
        var build = Path.GetFullPath(options.BuildFolder);
        if (!Directory.Exists(build))
        {
            throw new PublishException($"the client is not built ({build})");
        }
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        void Add(string text) => hash.AppendData(Encoding.UTF8.GetBytes(text + "\n"));

        Add(string.Join(' ', options.Settings));
        var files = Directory.EnumerateFiles(build)
            .Where(file => s_extensions.Contains(Path.GetExtension(file), StringComparer.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal);
        foreach (var file in files)
        {
            Add(Path.GetFileName(file));
            hash.AppendData(SHA256.HashData(File.ReadAllBytes(file)));
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>Whether the output folder holds a complete publish whose stamp is <paramref name="digest"/>.</summary>
    public static bool Matches(ClientPublishOptions options, string digest)
    {
        var output = Path.GetFullPath(options.OutputFolder);
        var stamp = Path.Combine(output, FileName);
        return File.Exists(stamp) && File.Exists(Path.Combine(output, ClientCommand.AssemblyFileName))
            && File.ReadAllText(stamp).Trim() == digest;
    }

    public static void Remove(ClientPublishOptions options) => File.Delete(Path.Combine(Path.GetFullPath(options.OutputFolder), FileName));

    public static void Write(ClientPublishOptions options, string digest) =>
        AtomicFile.WriteAllText(Path.Combine(Path.GetFullPath(options.OutputFolder), FileName), digest + "\n");
}
