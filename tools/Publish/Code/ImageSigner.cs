using Orvik;
using Tidepool.Engine.Device;

namespace Tidepool.Publish.Code;

/// <summary>
/// Signs the code images of a "Hotload/" folder for one resource version: each "{image}.sig" is the signature of
/// the image's statement (its file name, the version and its bytes). A signature already there that verifies for
/// that statement is kept, since signing is randomised and a fresh one would change an unchanged file.
/// </summary>
public static class ImageSigner
{
    /// <param name="hotloadFolder">The "Hotload" folder of a resource folder.</param>
    /// <param name="earlier">A signature published earlier for the image's file name, or null; preferred when it verifies.</param>
    /// <returns>The signature files written or replaced.</returns>
    public static List<string> Sign(string hotloadFolder, int resourceVersion, SigningKey key, Func<string, byte[]?>? earlier = null)
    {
        var written = new List<string>();
        if (!Directory.Exists(hotloadFolder))
        {
            return written;
        }
        var signatures = UpdateSignatures.ForKey(key.PublicKey);
        foreach (var image in Directory.EnumerateFiles(hotloadFolder, "*" + CodePublisher.ImageExtension).Order(StringComparer.Ordinal))
        {
            var fileName = CodePublisher.Folder + "/" + Path.GetFileName(image);
            var statement = ImageStatement.Of(fileName, resourceVersion, File.ReadAllBytes(image));
            var signaturePath = image + CodePublisher.SignatureExtension;
            var present = File.Exists(signaturePath) ? File.ReadAllBytes(signaturePath) : null;
            var kept = earlier?.Invoke(fileName) is { } published && signatures.Check(statement, published) is null ? published : null;
            if (kept is null && present is not null && signatures.Check(statement, present) is null)
            {
                continue;
            }
            if (kept is not null && present is not null && kept.AsSpan().SequenceEqual(present))
            {
                continue;
            }
            AtomicFile.WriteAllBytes(signaturePath, kept ?? key.Sign(statement));
            written.Add(signaturePath);
        }
        return written;
    }
}
