using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Hotload_Splash_AOT;
using Orvik;

namespace Tidepool.Orvik.Tests.Hotload;

/// <summary>
/// Files for a test package: images of the "Hotload" folder signed with a key made for the test, and a
/// client.config that ships the key's public half.
/// </summary>
internal sealed class HotloadContent : IDisposable
{
    public ECDsa Key { get; } = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public Dictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);

    public string PublicKey => Convert.ToBase64String(Key.ExportSubjectPublicKeyInfo());

    /// <summary>Content whose client.config ships the public key.</summary>
    public static HotloadContent WithKey()
    {
        var content = new HotloadContent();
        content.Files["client.config"] = ClientConfig(content.PublicKey);
        return content;
    }

    public static byte[] ClientConfig(string publicKey) =>
        Encoding.UTF8.GetBytes($"[Application]\nSerName = game\n\n[Hotload]\nPublicKey = {publicKey}\n");

    public static string ImagePath(string name) => $"Hotload/{name}.dll.bytes";

    /// <summary>Writes Hotload.config listing these code packages and metadata images.</summary>
    public HotloadContent Config(string[] hotUpdateAssemblies, string[] aotMetaAssemblyNames)
    {
        Files["Hotload/Hotload.config"] = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string[]>
        {
            [nameof(Hotload_Config.hotUpdateAssemblies)] = hotUpdateAssemblies,
            [nameof(Hotload_Config.AOTMetaAssemblyNames)] = aotMetaAssemblyNames,
        });
        return this;
    }

    /// <summary>Adds the image with its signature beside it, for the resource version a device without an update cache has.</summary>
    public HotloadContent Signed(string name, byte[] image)
    {
        Files[ImagePath(name)] = image;
        Files[ImagePath(name) + ".sig"] = SignImage(ImagePath(name), image);
        return this;
    }

    /// <summary>The signature of the image's statement: its file name, the resource version and its bytes.</summary>
    public byte[] SignImage(string fileName, byte[] image, int resourceVersion = 0) => Sign(ImageStatement.Of(fileName, resourceVersion, image));

    public byte[] Sign(byte[] data) => Key.SignData(data, HashAlgorithmName.SHA256);

    /// <summary>Writes the key as the publisher keeps it into <paramref name="folder"/>, for a publish signed with it.</summary>
    public string WriteKeyFolder(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "hotload-signing.pem"), Key.ExportPkcs8PrivateKeyPem());
        return folder;
    }

    public void Dispose() => Key.Dispose();
}
