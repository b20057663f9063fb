using System.Security.Cryptography;
using Orvik;

namespace Hotload_Splash_AOT;

/// <summary>
/// Checks the detached signature of a code or metadata image: a signature of the image's statement (its file
/// name, the resource version in use and its bytes) by the packaged key, see <see cref="UpdateSignatures"/>.
/// </summary>
internal sealed class ImageVerifier
{
    public const string SignatureExtension = UpdateSignatures.SignatureExtension;

    private static int s_warmedUp;

    private readonly UpdateSignatures _signatures;
    private readonly int _resourceVersion;

    private ImageVerifier(UpdateSignatures signatures, int resourceVersion)
    {
        _signatures = signatures;
        _resourceVersion = resourceVersion;
    }

    /// <summary>A verifier with the packaged key for the resource version of the update cache (0 without one).</summary>
    public static ImageVerifier FromPackagedConfig() =>
        new(UpdateSignatures.FromPackagedConfig(), UpdateManager.Get()?.CachedAssetsVersion() ?? 0);

    public static ImageVerifier ForKey(string? base64PublicKey, int resourceVersion = 0) =>
        new(UpdateSignatures.ForKey(base64PublicKey), resourceVersion);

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

    /// <summary>Null when the signature verifies for the image at <paramref name="fileName"/>; otherwise why the image is refused.</summary>
    public string? Check(string fileName, byte[] image, byte[]? signature)
    {
        var problem = _signatures.Check(ImageStatement.Of(fileName, _resourceVersion, image), signature);
        if (problem == "signature does not verify")
        {
            if (_signatures.AllowsUnsigned && _signatures.Check(image, signature) is null)
            {
                // A tree published before images were signed with their version, taken under the development switch.
                return null;
            }
            return $"signature does not verify for {fileName} in resource version {_resourceVersion}";
        }
        return problem;
    }
}
