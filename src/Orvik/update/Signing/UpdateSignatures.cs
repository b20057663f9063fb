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

    private readonly byte[]? _publicKey;
    private readonly string? _keyProblem;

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

    /// <summary>The checks with the packaged key and switch; without a usable key every file is refused.</summary>
    public static UpdateSignatures FromPackagedConfig() =>
        ForKey(PackagedClientConfig.Read(PublicKeyVariable), GeneralUtils.ForceBool(PackagedClientConfig.Read(AllowUnsignedVariable)));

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
        using var ecdsa = ECDsa.Create();
        try
        {
            ecdsa.ImportSubjectPublicKeyInfo(_publicKey, out _);
        }
        catch (CryptographicException error)
        {
            return $"{PublicKeyVariable} is not a valid public key ({error.Message})";
        }
        if (ecdsa.KeySize != 256)
        {
            return $"{PublicKeyVariable} is not a P-256 key";
        }
        return ecdsa.VerifyData(signed, signature, HashAlgorithmName.SHA256) ? null : "signature does not verify";
    }

    /// <summary>The check of a downloaded file; a missing signature passes only under the development switch.</summary>
    public string? CheckFile(ReadOnlySpan<byte> file, byte[]? signature) =>
        signature is null && AllowsUnsigned && _publicKey is not null ? null : Check(file, signature);
}
