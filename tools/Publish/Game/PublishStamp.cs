using System.Security.Cryptography;
using System.Text;
using Tidepool.Engine.Device;
using Tidepool.Publish.Code;

namespace Tidepool.Publish.Game;

/// <summary>
/// A digest of everything a game publish reads: the content and package folders, the built assemblies, the
/// signing key, the options and the publisher itself. A publish writes it last; an equal digest later means
/// the output is still what the sources make.
/// </summary>
public static class PublishStamp
{
    public static string Compute(GamePublishOptions options, string gameAssembly)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        void Add(string text) => hash.AppendData(Encoding.UTF8.GetBytes(text + "\n"));
        void AddFile(string name, string path)
        {
            Add(name);
            if (File.Exists(path))
            {
                hash.AppendData(SHA256.HashData(File.ReadAllBytes(path)));
            }
        }

        Add(typeof(PublishStamp).Assembly.ManifestModule.ModuleVersionId.ToString());
        Add(string.Join(';', options.BaseUrls));
        Add(options.GameServerUrl);
        Add(options.ErrorReportUrl);
        Add(options.Platform);
        Add(options.ClientVersion);
        foreach (var (label, folder) in new[] { ("content", Path.GetFullPath(options.ContentFolder)), ("package", options.PackageFolderPath) })
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                AddFile($"{label}/{Path.GetRelativePath(folder, file)}", file);
            }
        }
        var beside = Path.GetDirectoryName(Path.GetFullPath(gameAssembly))!;
        AddFile("assembly", gameAssembly);
        foreach (var name in CodePublishOptions.DefaultMetadataAssemblies)
        {
            AddFile(name, Path.Combine(beside, name + ".dll"));
        }
        AddFile("key", Path.Combine(Path.GetFullPath(options.KeyFolder), SigningKey.FileName));
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>Whether the output folder holds a complete publish of exactly these inputs.</summary>
    public static bool IsCurrent(GamePublishOptions options, string gameAssembly)
    {
        var output = Path.GetFullPath(options.OutputFolder);
        var stamp = GameOutputLayout.Stamp(output);
        return File.Exists(stamp) && File.Exists(GameOutputLayout.Package(output))
            && File.Exists(Path.Combine(GameOutputLayout.Tree(output), Tree.ContentTreeLayout.VersionFileName))
            && File.ReadAllText(stamp).Trim() == Compute(options, gameAssembly);
    }

    public static void Remove(GamePublishOptions options)
    {
        var stamp = GameOutputLayout.Stamp(Path.GetFullPath(options.OutputFolder));
        if (File.Exists(stamp))
        {
            File.Delete(stamp);
        }
    }

    public static void Write(GamePublishOptions options, string gameAssembly) =>
        AtomicFile.WriteAllText(GameOutputLayout.Stamp(Path.GetFullPath(options.OutputFolder)), Compute(options, gameAssembly) + "\n");
}
