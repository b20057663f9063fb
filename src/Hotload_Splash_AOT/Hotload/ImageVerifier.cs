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

    /// <summary>
    /// Checks a made-up signature against the curve's generator point on a worker, once per process: the first use
    /// of the system's cryptography loads its library, which then overlaps the start-up scene and the first request
    /// instead of delaying the check of the version file. No key is made, which would cost more than the check.
    /// </summary>
    public static void WarmUp()
    {
        if (Interlocked.Exchange(ref s_warmedUp, 1) != 0)
        {
            return;
        }
        System.Threading.Tasks.Task.Run(() =>
        {
            using var ecdsa = ECDsa.Create(new ECParameters
            {
                Curve = ECCurve.NamedCurves.nistP256,
                Q = new ECPoint
                {
                    X = Convert.FromHexString("6B17D1F2E12C4247F8BCE6E563A440F277037D812DEB33A0F4A13945D898C296"),
                    Y = Convert.FromHexString("4FE342E2FE1A7F9B8EE7EB4A7C0F9E162BCE33576B315ECECBB6406837BF51F5"),
                },
            });
            byte[] signature = [.. Enumerable.Repeat((byte)1, 64)];
            ecdsa.VerifyData(new byte[] { 1 }, signature, HashAlgorithmName.SHA256);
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
