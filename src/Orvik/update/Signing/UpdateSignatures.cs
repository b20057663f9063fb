using System.Security.Cryptography;

namespace Orvik;

/// <summary>
/// Checks the detached signatures ("{file}.sig") that the publisher writes beside the version file, the server
/// list, every update manifest and every code image: ECDSA on the P-256 curve over SHA-256, against the public key
/// that the packaged client.config holds as "Hotload.PublicKey" (Base64 of the key's SubjectPublicKeyInfo). The key
/// is read from the application package only, so no downloaded file can change whom the client trusts.
/// </summary>
public sealed class UpdateSignatures
{
    public const string PublicKeyVariable = "Hotload.PublicKey";
    public const string AllowUnsignedVariable = "Update.AllowUnsigned";
    public const string SignatureExtension = ".sig";

    // The application package does not change while the client runs: its checks are made once.
    private static UpdateSignatures? s_packaged;

    private readonly byte[]? _publicKey;
    private readonly Lock _verifying = new();
    private string? _keyProblem;
    private ECDsa? _key;

    private UpdateSignatures(byte[]? publicKey, string? keyProblem, bool allowsUnsigned)
    {
        _publicKey = publicKey;
        _keyProblem = keyProblem;
        AllowsUnsigned = allowsUnsigned;
    }

    /// <summary>
    /// The development switch "Update.AllowUnsigned" of the packaged client.config: a file without a signature is
    /// taken, and a code image signed the earlier way (its bytes alone) too. A signature that is there must still verify.
    /// </summary>
    public bool AllowsUnsigned { get; }

    /// <summary>
    /// The checks with the packaged key and switch, read from the package once per process; without a usable key
    /// every file is refused.
    /// </summary>
    public static UpdateSignatures FromPackagedConfig()
    {
        if (s_packaged is { } known)
        {
            return known;
        }
        var config = PackagedClientConfig.ReadText();
        var signatures = ForKey(
            config is null ? null : PackagedClientConfig.Find(config, PublicKeyVariable),
            config is not null && GeneralUtils.ForceBool(PackagedClientConfig.Find(config, AllowUnsignedVariable)));
        // A package that could not be read is asked again next time.
        if (config is not null)
        {
            s_packaged = signatures;
        }
        return signatures;
    }

    internal static void ResetForTests() => s_packaged = null;

    /// <summary>The checks with a key given as Base64; the key is read at the first check, so making these costs nothing.</summary>
    public static UpdateSignatures ForKey(string? base64PublicKey, bool allowsUnsigned = false)
    {
        if (string.IsNullOrEmpty(base64PublicKey))
        {
            return new UpdateSignatures(null, $"no public key: {PublicKeyVariable} is missing from the packaged client.config", allowsUnsigned);
        }
        try
        {
            return new UpdateSignatures(Convert.FromBase64String(base64PublicKey), null, allowsUnsigned);
        }
        catch (FormatException error)
        {
            return new UpdateSignatures(null, $"{PublicKeyVariable} is not a valid public key ({error.Message})", allowsUnsigned);
        }
    }

    /// <summary>Null when <paramref name="signature"/> is one of <paramref name="signed"/> by the key; otherwise why not.</summary>
    public string? Check(ReadOnlySpan<byte> signed, byte[]? signature)
    {
        if (_publicKey is null)
        {
            return _keyProblem;
        }
        if (signature is null)
        {
            return "signature missing";
        }
        // One imported key serves every check; checks may come from more than one thread.
        lock (_verifying)
        {
            if (_key is null && _keyProblem is null)
            {
                _key = ImportKey(_publicKey, out _keyProblem);
            }
            if (_key is null)
            {
                return _keyProblem;
            }
            return _key.VerifyData(signed, signature, HashAlgorithmName.SHA256) ? null : "signature does not verify";
        }
    }

    private static ECDsa? ImportKey(byte[] publicKey, out string? problem)
    {
        var ecdsa = ECDsa.Create();
        try
        {
            ecdsa.ImportSubjectPublicKeyInfo(publicKey, out _);
        }
        catch (CryptographicException error)
        {
            ecdsa.Dispose();
            problem = $"{PublicKeyVariable} is not a valid public key ({error.Message})";
            return null;
        }
        if (ecdsa.KeySize != 256)
        {
            ecdsa.Dispose();
            problem = $"{PublicKeyVariable} is not a P-256 key";
            return null;
        }
        problem = null;
        return ecdsa;
    }

    /// <summary>The check of a downloaded file; a missing signature passes only under the development switch.</summary>
    public string? CheckFile(ReadOnlySpan<byte> file, byte[]? signature) =>
        signature is null && AllowsUnsigned && _publicKey is not null ? null : Check(file, signature);
}
