using System.Security.Cryptography;

namespace Tidepool.Publish.Code;

/// <summary>
/// The publisher's ECDSA P-256 key for code images, kept as a PKCS #8 PEM file in the user's data folder (never in
/// the repository or the build output). Made on first use, readable only by its owner.
/// </summary>
public sealed class SigningKey : IDisposable
{
    public const string FileName = "hotload-signing.pem";

    private readonly ECDsa _key;

    private SigningKey(ECDsa key, string path)
    {
        _key = key;
        FilePath = path;
    }

    public static string DefaultFolder =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Tidepool", "keys");

    public string FilePath { get; }

    /// <summary>Base64 of the public key's SubjectPublicKeyInfo.</summary>
    public string PublicKey => Convert.ToBase64String(_key.ExportSubjectPublicKeyInfo());

    /// <exception cref="PublishException">The key file cannot be made or read, or holds no P-256 key.</exception>
    public static SigningKey LoadOrCreate(string folder)
    {
        var path = Path.Combine(Path.GetFullPath(folder), FileName);
        var key = ECDsa.Create();
        try
        {
            if (File.Exists(path))
            {
                key.ImportFromPem(File.ReadAllText(path));
                if (key.KeySize != 256)
                {
                    throw new PublishException($"the signing key {path} is not a P-256 key");
                }
            }
            else
            {
                key.GenerateKey(ECCurve.NamedCurves.nistP256);
                Create(path, key.ExportPkcs8PrivateKeyPem());
            }
            return new SigningKey(key, path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or CryptographicException or ArgumentException)
        {
            key.Dispose();
            throw new PublishException($"cannot use the signing key {path}: {error.Message}", error);
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }

    /// <summary>The detached signature of the bytes: SHA-256, in the fixed-size r‖s form.</summary>
    public byte[] Sign(byte[] data) => _key.SignData(data, HashAlgorithmName.SHA256);

    public void Dispose() => _key.Dispose();

    private static void Create(string path, string pem)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        using var writer = new StreamWriter(path, System.Text.Encoding.ASCII, options);
        writer.Write(pem);
    }
}
