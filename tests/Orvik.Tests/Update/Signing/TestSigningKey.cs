using System.Security.Cryptography;
using System.Text;

namespace Tidepool.Orvik.Tests.Update.Signing;

/// <summary>
/// The key the update tests' content servers sign with, and the packaged client.config that ships its public half;
/// made once per test run.
/// </summary>
internal static class TestSigningKey
{
    private static readonly ECDsa s_key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public static string PublicKey { get; } = Convert.ToBase64String(s_key.ExportSubjectPublicKeyInfo());

    /// <summary>A folder holding the key as the publisher keeps it, for publishes signed with it.</summary>
    public static string KeyFolder { get; } = WriteKeyFolder();

    /// <summary>A packaged client.config with the public key.</summary>
    public static string ClientConfig { get; } = $"[Hotload]\nPublicKey = {PublicKey}\n";

    public static byte[] Sign(byte[] data)
    {
        lock (s_key)
        {
            return s_key.SignData(data, HashAlgorithmName.SHA256);
        }
    }

    public static byte[] Sign(string text) => Sign(Encoding.UTF8.GetBytes(text));

    private static string WriteKeyFolder()
    {
        var folder = Directory.CreateTempSubdirectory("orvik-test-key-").FullName;
        File.WriteAllText(Path.Combine(folder, "hotload-signing.pem"), s_key.ExportPkcs8PrivateKeyPem());
        return folder;
    }

    /// <summary>Writes the file and its signature beside it.</summary>
    public static void WriteSigned(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        File.WriteAllBytes(path + ".sig", Sign(File.ReadAllBytes(path)));
    }
}
