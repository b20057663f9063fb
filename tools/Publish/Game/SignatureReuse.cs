using Tidepool.Publish.Code;

namespace Tidepool.Publish.Game;

/// <summary>
/// Keeps an earlier signature of an unchanged image. Signing is randomised, so a fresh signature of the same
/// bytes differs each time; keeping the earlier one lets an unchanged image leave the resource files unchanged.
/// </summary>
public static class SignatureReuse
{
    /// <summary>For every image in <paramref name="newHotload"/> whose signature for <paramref name="resourceVersion"/>
    /// is in <paramref name="oldHotload"/> and verifies, puts the old signature back.</summary>
    public static void Apply(string newHotload, string oldHotload, int resourceVersion, SigningKey key)
    {
        if (!Directory.Exists(oldHotload))
        {
            return;
        }
        ImageSigner.Sign(newHotload, resourceVersion, key, fileName =>
        {
            var oldSignature = Path.Combine(oldHotload, Path.GetFileName(fileName) + CodePublisher.SignatureExtension);
            return File.Exists(oldSignature) ? File.ReadAllBytes(oldSignature) : null;
        });
    }
}
