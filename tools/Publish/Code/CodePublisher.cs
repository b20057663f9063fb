using System.Text.Json;
using Tidepool.Engine.Device;

namespace Tidepool.Publish.Code;

/// <summary>
/// Writes the code package and metadata images into "Hotload/" of a resource folder, each with its detached
/// signature ("{image}.sig", see <see cref="ImageSigner"/>), and the "Hotload/Hotload.config" that lists them.
/// </summary>
public static class CodePublisher
{
    public const string Folder = "Hotload";
    public const string ConfigFileName = "Hotload.config";
    public const string ImageExtension = ".dll.bytes";
    public const string SignatureExtension = ".sig";

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true };

    /// <exception cref="PublishException">An assembly is missing, the key is unusable, or a file cannot be written.</exception>
    public static CodePublishResult Publish(CodePublishOptions options)
    {
        var gameAssembly = Path.GetFullPath(options.AssemblyPath);
        if (!File.Exists(gameAssembly))
        {
            throw new PublishException($"the game assembly {gameAssembly} does not exist; build game/GameLogic first");
        }
        var sources = new List<(string Name, string Path)> { (CodePublishOptions.GameAssemblyName, gameAssembly) };
        var beside = Path.GetDirectoryName(gameAssembly)!;
        foreach (var name in options.MetadataAssemblies)
        {
            var path = Path.Combine(beside, name + ".dll");
            if (!File.Exists(path))
            {
                throw new PublishException($"no {name}.dll beside {gameAssembly} for the metadata image {name}");
            }
            sources.Add((name, path));
        }

        using var key = SigningKey.LoadOrCreate(options.KeyFolder);
        var folder = Path.Combine(Path.GetFullPath(options.OutputFolder), Folder);
        try
        {
            Directory.CreateDirectory(folder);
            var images = sources.Select(source => WriteImage(folder, source.Name, source.Path)).ToList();
            ImageSigner.Sign(folder, options.ResourceVersion, key);
            var configPath = Path.Combine(folder, ConfigFileName);
            AtomicFile.WriteAllText(configPath, ConfigText(options.MetadataAssemblies) + "\n");
            return new CodePublishResult(images, configPath, key.FilePath, key.PublicKey);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new PublishException($"cannot write into {folder}: {error.Message}", error);
        }
    }

    private static string WriteImage(string folder, string name, string source)
    {
        var image = Path.Combine(folder, name + ImageExtension);
        // The old signature goes first: a publish cut short leaves an image the client refuses, never one it trusts wrongly.
        File.Delete(image + SignatureExtension);
        AtomicFile.Copy(source, image);
        return image;
    }

    private static string ConfigText(IReadOnlyList<string> metadataAssemblies) =>
        JsonSerializer.Serialize(new Dictionary<string, IReadOnlyList<string>>
        {
            ["hotUpdateAssemblies"] = [CodePublishOptions.GameAssemblyName],
            ["AOTMetaAssemblyNames"] = metadataAssemblies,
        }, s_json);
}
