using System.Security.Cryptography;
using Tidepool.Publish.Code;

namespace Tidepool.Publish.Game;

/// <summary>
/// Keeps an earlier signature of an unchanged image. Signing is randomised, so a fresh signature of the same
/// bytes differs each time; keeping the earlier one lets an unchanged image leave the resource files unchanged.
/// </summary>
public static class SignatureReuse
{
    /// <summary>For every image in <paramref name="newHotload"/> whose bytes equal the one in <paramref name="oldHotload"/>
    /// and whose old signature verifies with <paramref name="publicKey"/>, puts the old signature back.</summary>
    public static void Apply(string newHotload, string oldHotload, string publicKey)
    {
        if (!Directory.Exists(oldHotload) || !Directory.Exists(newHotload))
        {
            return;
        }
        using var key = ECDsa.Create();
        key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey), out _);
        foreach (var image in Directory.EnumerateFiles(newHotload, "*" + CodePublisher.ImageExtension))
        {
            var oldImage = Path.Combine(oldHotload, Path.GetFileName(image));
            var oldSignature = oldImage + CodePublisher.SignatureExtension;
            if (!File.Exists(oldImage) || !File.Exists(oldSignature))
            {
                continue;
            }
            var bytes = File.ReadAllBytes(image);
            var signature = File.ReadAllBytes(oldSignature);
            if (bytes.AsSpan().SequenceEqual(File.ReadAllBytes(oldImage)) && key.VerifyData(bytes, signature, HashAlgorithmName.SHA256))
            {
                File.WriteAllBytes(image + CodePublisher.SignatureExtension, signature);
            }
        }
    }
}
