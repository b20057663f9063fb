using System.Security.Cryptography;

namespace Hotload_Splash_AOT;

/// <summary>
/// Checks the detached signature of a code or metadata image: ECDSA on the P-256 curve over SHA-256, against the
/// public key that the packaged client.config holds as "Hotload.PublicKey" (Base64 of the key's
/// SubjectPublicKeyInfo).
/// </summary>
internal sealed class ImageVerifier
{
    public const string PublicKeyVariable = "Hotload.PublicKey";
    public const string SignatureExtension = ".sig";

    private static int s_warmedUp;

    private readonly byte[]? _publicKey;
    private readonly string? _keyProblem;

    private ImageVerifier(byte[]? publicKey, string? keyProblem)
    {
        _publicKey = publicKey;
        _keyProblem = keyProblem;
    }

    /// <summary>A verifier with the packaged key; without a usable key it refuses every image.</summary>
    public static ImageVerifier FromPackagedConfig() => ForKey(PackagedClientConfig.Read(PublicKeyVariable));

    public static ImageVerifier ForKey(string? base64PublicKey)
    {
        if (string.IsNullOrEmpty(base64PublicKey))
        {
            return new ImageVerifier(null, $"no public key: {PublicKeyVariable} is missing from the packaged client.config");
        }
        try
        {
            var key = Convert.FromBase64String(base64PublicKey);
            using var ecdsa = ECDsa.Create();
            ecdsa.ImportSubjectPublicKeyInfo(key, out _);
            return ecdsa.KeySize == 256
                ? new ImageVerifier(key, null)
                : new ImageVerifier(null, $"{PublicKeyVariable} is not a P-256 key");
        }
        catch (Exception error) when (error is FormatException or CryptographicException)
        {
            return new ImageVerifier(null, $"{PublicKeyVariable} is not a valid public key ({error.Message})");
        }
    }

    /// <summary>
    /// Signs and checks a few bytes with a throw-away key on a worker, once per process: the first use of the
    /// system's cryptography loads its library, which then overlaps the version check instead of delaying the first image.
    /// </summary>
    public static void WarmUp()
    {
        if (Interlocked.Exchange(ref s_warmedUp, 1) != 0)
        {
            return;
        }
        Task.Run(() =>
        {
            using var ecdsa = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            byte[] data = [1];
            ecdsa.VerifyData(data, ecdsa.SignData(data, HashAlgorithmName.SHA256), HashAlgorithmName.SHA256);
        });
    }

    /// <summary>Null when the signature verifies; otherwise why the image is refused.</summary>
    public string? Check(byte[] image, byte[]? signature)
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
        ecdsa.ImportSubjectPublicKeyInfo(_publicKey, out _);
        return ecdsa.VerifyData(image, signature, HashAlgorithmName.SHA256) ? null : "signature does not verify";
    }
}
